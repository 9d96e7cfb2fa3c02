using Golf.Platform;

namespace Golf;

/// <summary>The forced-update popup's widgets.</summary>
public sealed class ForcedUpdatePopupConnector : Behaviour
{
    public Button? updateButton;
}
