using Golf.Platform;

namespace Golf;

/// <summary>The main screen's widgets.</summary>
public sealed class MainScreenConnector : Behaviour
{
    public Text? playerNameText;
    public Button? playButton;
}
