using Golf.Platform;

namespace Golf;

/// <summary>The widgets of both consent popups: the body text and the accept button.</summary>
public sealed class GDPRPopupConnector : Behaviour
{
    public Text? descriptionText;
    public Button? acceptButton;
}
