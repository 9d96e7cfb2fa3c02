using Golf.Platform;

namespace Golf;

/// <summary>
/// The match HUD template's references and tuning: both players' panels, the bet, level name and
/// par, the wind widget, the camera and settings buttons, the countdown badge, the ball widget, the
/// club strip's icon positions and timings, and the lengths of the turn and terrain callouts.
/// </summary>
public partial class MinigameWindowConnector : Component
{
    /// <summary>The local player's panel and the opponent's.</summary>
    public MinigamePlayerInfo playerInfo = new();
    public MinigamePlayerInfo opponentInfo = new();

    public Text? betCoinsText;

    /// <summary>The wind widget; built from <see cref="windWidgetTemplate"/> under <see cref="windWidgetPivot"/> when not set.</summary>
    public WindWidget? windWidget;
    public Template? windWidgetTemplate;
    public RectTransform? windWidgetPivot;

    public Button? cameraButton;
    public Text? cameraText;
    public Button? settingsButtton;
    public Animator? hudAnimator;

    /// <summary>The level's presentation overlay, shown until the HUD goes idle (not on a rejoin).</summary>
    public SceneObject? presentLevelObject;
    public Text? presentLevelNameText;
    public Text? levelNameText;
    public Text? parText;

    /// <summary>The last-seconds countdown badge; its first text shows the number.</summary>
    public Animator? timerAnimator;

    /// <summary>The x positions of the club strip's icons, in the order of the club types.</summary>
    public List<float> clubIconsPositions = [];

    /// <summary>The clips whose lengths are the turn callout's and the terrain callout's play times.</summary>
    public AnimationClip? turnInfoAnimation;
    public AnimationClip? terrainCalloutTime;

    public float firstClubShowTime = 0.5f;
    public float previousShowTime = 0.3f;
    public float clubSelectionAnimationSpeed = 5f;
    public float selectedShowTime = 0.4f;

    public FtueTooltip? ftueTooltip;

    /// <summary>Seconds a tutorial pull may be held before the release hint shows.</summary>
    public float notReleasingMaxTime = 5f;

    /// <summary>Developer switches, in <see cref="developerToggles"/>, which shows in developer mode only.</summary>
    public Toggle? botTeacher;
    public Toggle? saveStats;
    public SceneObject? developerToggles;

    /// <summary>The ball widget; built from <see cref="ballWidgetTemplate"/> when not set.</summary>
    public BallWidget? ballWidget;
    public Template? ballWidgetTemplate;
}
