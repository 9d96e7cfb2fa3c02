/*
 * Holds the widget references that SimplePopupWindow fills and attaches its click handlers to.
 */
using Golf.Platform;

namespace Golf;

/// <summary>The one-button popup's widgets.</summary>
public sealed class SimplePopupConnector : Behaviour
{
    public Button? closeButton;
    public Button? button;
    public Text? buttonText;
    public Text? descText;
    public Text? titleText;
}
