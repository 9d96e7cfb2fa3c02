using Golf.Platform;

namespace Golf;

/// <summary>The one-button popup's widgets.</summary>
public sealed class SimplePopupConnector : Behaviour
{
    public Text? titleText;
    public Text? descriptionText;
    public Text? buttonText;
    public Button? button;
}
