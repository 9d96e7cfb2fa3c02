using Golf.Platform;

namespace Golf;

/// <summary>The matchmaking window's widgets.</summary>
public sealed class MatchmakingConnector : Behaviour
{
    public Text? arenaText;
    public Text? levelText;
    public Text? playerName;
    public Text? opponentName;
    public SceneObject? findingOpponentText;
    public Image? progressBarProgress;
    public Button? backButton;
}
