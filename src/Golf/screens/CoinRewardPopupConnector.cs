using Golf.Platform;

namespace Golf;

/// <summary>The coin gift's widgets; the coins fly from coinStart through coinMiddle to the top bar.</summary>
public sealed class CoinRewardPopupConnector : Behaviour
{
    public Text? coinText;
    public Button? button;
    public RectTransform? coinStart;
    public RectTransform? coinMiddle;
}
