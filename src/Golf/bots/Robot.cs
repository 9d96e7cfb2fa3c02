using Golf.Platform;

namespace Golf;

/// <summary>
/// The bot of this client: its personalities, its tuning and the shot search it runs during a bot's
/// turn. The search (<see cref="FindImpulse"/>) proposes one candidate impulse at a time, predicts
/// it with the real physics, scores where the ball comes to rest and keeps the best, for the
/// personality's think time in real seconds.
/// </summary>
/// <remarks>
/// Order of one frame: the robot's update opens a free-time bracket, starts a candidate when none
/// is in flight or ends the search once the think time is over, and closes the bracket (also in the
/// frame the search ends); the prediction manager (later in the frame) slices the prediction, and a
/// prediction that ends there starts the next candidate from its callback at once.
/// </remarks>
public partial class Robot : SceneSingleton<Robot>
{
    public List<RobotPersonality> personalities = [];

    /// <summary>How the bot's turn looks while it thinks.</summary>
    public AnimationSettings animationSettings = new();

    /// <summary>Whether the bot's hits are recorded by its ball controller (for the cloud generator).</summary>
    public bool doReportRobotHits;

    /// <summary>Bit 0 logs the search, bit 1 draws it.</summary>
    public int debugLevel;

    /// <summary>The club of this turn; its power is the base power of the search.</summary>
    public GearUpgradeModel? club;

    /// <summary>This turn uses the jump buff.</summary>
    public bool useJumpBuff;

    /// <summary>This turn's club is a jump club (a sand wedge).</summary>
    public bool useJumpClub;

    /// <summary>The running search, null when idle.</summary>
    public FindImpulseJob? findImpulseJob;

    /// <summary>The current course's graph and path, taken at the turn's start.</summary>
    public DistanceToHoleGraph? distanceToHoleGraph;
    public RobotPath? path;

    /// <summary>Predictions finished in the running search.</summary>
    public int numPredictions;

    /// <summary>
    /// Template of the predicted ball's switches: not recording, destruction not ignored, springs,
    /// wind, hazards, bumpers and irregular ground on, ignore flags not respected in prediction.
    /// </summary>
    public BallSimulationUserState defaultUserState = new()
    {
        isRecording = false,
        ignoreDestruction = false,
        springsEnabled = true,
        windEnabled = true,
        hazardsEnabled = true,
        bumpersEnabled = true,
        irregularEnabled = true,
        numBouncesAmplified = 0,
        respectIgnoreInPrediction = false,
    };

    /// <summary>The walker buff's radius, taken at the turn's start.</summary>
    public float walkerRadius = 3f;

    /// <summary>The bot's turn's factor on the game's time scale (0 while its pendulum swings).</summary>
    public readonly TimeScaleMultiplier timeScaleMult = new();

    /// <summary>Where candidates are predicted: the real physics unless a test scripts it.</summary>
    public IShotPrediction Prediction { get; set; } = FullShotPrediction.Shared;

    /// <summary>
    /// The bot's turn begins: the course's graph and path and the walker's radius are taken, and the
    /// bot's action is offered to the running turn.
    /// </summary>
    public void BeginTurn(PlayerState player)
    {
        ArgumentNullException.ThrowIfNull(player);
        TakeCourse();
        if (ConsumablesAtlas.Instance?.GetConsumableById(ConsumablesAtlas.WALKER)?.Prototype.GetComponent<WalkerConsumable>() is { } walker)
            walkerRadius = walker.radius;
        GameState.StartPlayerAction(new RobotAction(this, player));
    }

    public bool DebugLevel1 => (debugLevel & 1) != 0;
    public bool DebugLevel2 => (debugLevel & 2) != 0;

    /// <summary>One of <see cref="personalities"/>, each as likely; null when the list is empty.</summary>
    public RobotPersonality? GetRandomPersonality() =>
        personalities.Count == 0 ? null : personalities[LocalRandom.Range(0, personalities.Count)];

    /// <summary>The personality of the bot on turn; only meaningful during a bot's turn.</summary>
    public static RobotPersonality? CurrentPersonality => GameState.CurrentPlayer?.RobotParams?.personality;

    /// <summary>The spot the job's candidate (after the search: its best candidate) is played from.</summary>
    public static System.Numerics.Vector3 GetStartingLocation(FindImpulseJob job)
    {
        ArgumentNullException.ThrowIfNull(job);
        return job.useWalker ? job.modifiedStartingPosition : job.startLocation;
    }
}
