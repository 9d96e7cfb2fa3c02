using Golf.Platform;

namespace Golf;

/// <summary>The match result's widgets.</summary>
public sealed class MatchResultConnector : Behaviour
{
    public Text? outcomeText;
    public Text? serverText;
    public Button? exitButton;
}
