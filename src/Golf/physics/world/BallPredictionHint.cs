using Golf.Platform;

namespace Golf;

/// <summary>
/// Placed on a trigger where a predicted shot must not be cut short: while the predicted main ball
/// overlaps it, the flagged end tests are not applied (a slow roll over a hump, a lift, a long ride).
/// </summary>
public class BallPredictionHint : Behaviour
{
    /// <summary>Keep predicting however slowly the ball moves.</summary>
    public bool ignoreMinSpeed;

    /// <summary>Keep predicting past the time limit.</summary>
    public bool ignoreTimeLimit;

    private string? logLine;

    /// <summary>The line a prediction logs at each step it overlaps the hint, made once, since that is every step.</summary>
    internal string LogLine => logLine ??= "Hint " + SceneObject.Name;
}
