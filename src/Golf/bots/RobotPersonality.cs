using Golf.Platform;

namespace Golf;

/// <summary>
/// One tuning of the bot's shot search, picked per match for a bot participant. Distances are in
/// world units, angles in degrees, times in seconds; the defaults are those of a new personality.
/// The shipped ones are data files in content/bots/personalities.
/// </summary>
public class RobotPersonality : DataAsset
{
    /// <summary>What the developer's logs call it.</summary>
    public string name = "";

    /// <summary>Radius around a predicted landing in which records are consulted; also the least travel below which a knowledge score loses 1000.</summary>
    public float targetRadius = 2f;

    /// <summary>Weight of the nearby record's turns-to-hole in the knowledge score.</summary>
    public float targetDistanceCost = 2f;

    /// <summary>Sigma of the Gaussian noise added to a knowledge score.</summary>
    public float targetScoreDeviation;

    /// <summary>Probability that a turn's search uses knowledge at all.</summary>
    public float dataTrust = 1f;

    /// <summary>First search radius for shot records around the start (the second is 3).</summary>
    public float initialImpulseRelevanceRadius = 2f;

    /// <summary>Weight of a shot record's horizontal distance from the start.</summary>
    public float initialImpulseDistanceCost = 1f;

    /// <summary>Scale of the Cauchy noise added to a shot record's score.</summary>
    public float initialImpulseCostDevition = 0.5f;

    /// <summary>Cauchy scale (degrees) of the direction noise on replayed shots after the seventh prediction.</summary>
    public float baseSigma = 1.5f;

    /// <summary>Length of the search in real seconds.</summary>
    public float thinkTime = 2f;

    /// <summary>Simulated-time limit of one prediction.</summary>
    public float maxSingleShotSimulatedTime = 5f;

    /// <summary>Tutorial only: penalty per unit by which a landing gets ahead of the opponent along the path.</summary>
    public float opponentOutrivalPenalty;

    /// <summary>Bonus for a landing within 0.3 of the hole.</summary>
    public float holeScore = 10000f;

    /// <summary>Maps a uniform number to the power fraction of a random candidate.</summary>
    public AnimationCurve randomPowerDistribution = AnimationCurve.Linear(0f, 0f, 1f, 1f);

    /// <summary>Maps a uniform number to the yaw offset of a random candidate.</summary>
    public AnimationCurve randomForwardDeviation = AnimationCurve.Linear(0f, -180f, 1f, 180f);
}
