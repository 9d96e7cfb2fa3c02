using Golf.Platform;

namespace Golf;

/// <summary>
/// The per-ball options and counters that hooks and course elements read through the body's state:
/// one record for each live ball and one for each prediction job. The flags switch effects on for a
/// predicted ball; live balls always feel them.
/// </summary>
public sealed class BallSimulationUserState
{
    /// <summary>No rule reads it.</summary>
    public bool isRecording;

    public bool windEnabled;
    public bool hazardsEnabled;

    /// <summary>Carried and copied; no rule reads it.</summary>
    public bool bumpersEnabled;

    public bool irregularEnabled;
    public bool springsEnabled;
    public bool ignoreDestruction;
    public bool respectIgnoreInPrediction = true;

    /// <summary>Bounces amplified since the turn began.</summary>
    public int numBouncesAmplified;

    public int shortTermGoalPoints;
    public int opponentBallHits;
    public bool didHitKillzone;

    /// <summary>Club type of the ground under a predicted ball, written each predicted step.</summary>
    public EGearType clubType;

    /// <summary>The simulation time at which each twister last caught the ball.</summary>
    public FastKeyValueArray<Behaviour, float> lastTwisterTriggerTime = new(4);

    /// <summary>A new record with every flag and counter copied and no twister times.</summary>
    public BallSimulationUserState NewCopy() => new()
    {
        isRecording = isRecording,
        windEnabled = windEnabled,
        hazardsEnabled = hazardsEnabled,
        bumpersEnabled = bumpersEnabled,
        irregularEnabled = irregularEnabled,
        springsEnabled = springsEnabled,
        ignoreDestruction = ignoreDestruction,
        respectIgnoreInPrediction = respectIgnoreInPrediction,
        numBouncesAmplified = numBouncesAmplified,
        shortTermGoalPoints = shortTermGoalPoints,
        opponentBallHits = opponentBallHits,
        didHitKillzone = didHitKillzone,
        clubType = clubType,
    };
}
