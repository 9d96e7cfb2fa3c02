using Golf.Platform;

namespace Golf;

/// <summary>The ball picker's widgets.</summary>
public sealed class GameBallPickerConnector : Behaviour
{
    public Text? title;
    public Text? ballName;
    public Button? okButton;
}
