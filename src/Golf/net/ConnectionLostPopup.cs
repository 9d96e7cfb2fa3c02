using Golf.Platform;

namespace Golf;

/// <summary>The connection-lost popup's template root: the text it shows.</summary>
[Blueprint(TemplatePath)]
public sealed class ConnectionLostPopup : Behaviour
{
    public const string TemplatePath = "GUI/Popup/connectionLost";

    public Text? message;
}
