/*
 * Holds the widget references that TwoButtonPopup fills with its captions and attaches its two
 * click actions to.
 */
using Golf.Platform;

namespace Golf;

/// <summary>The two-button confirmation's widgets.</summary>
public sealed class TwoButtonPopupConnector : Behaviour
{
    public Button? leftBtn;
    public Button? rightBtn;
    public Text? title;
    public Text? description;
    public Text? leftBtnText;
    public Text? rightBtnText;
}
