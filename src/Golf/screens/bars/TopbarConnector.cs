using Golf.Platform;

namespace Golf;

/// <summary>The top bar's widgets; coinEnd and pearlEnd are where flying coins and pearls land.</summary>
public sealed class TopbarConnector : Behaviour
{
    public Image? avatar;
    public Text? trophies;
    public Button? addGold;
    public Text? gold;
    public Text? gems;
    public Button? settingsButton;
    public Button? profileButton;
    public Animator? topBarAnimator;
    public RectTransform? coinEnd;
    public RectTransform? pearlEnd;
}
