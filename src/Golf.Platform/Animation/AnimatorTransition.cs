namespace Golf.Platform;

/// <summary>
/// A way from a state (or from any state) to <see cref="destination"/>: it fires when every condition
/// holds and, with <see cref="hasExitTime"/>, once the source has played to <see cref="exitTime"/>
/// (normalised: 1 is one length of its clip; a looping source passes it once per loop).
/// </summary>
public sealed class AnimatorTransition
{
    /// <summary>Empty for "Source -> Destination" ("AnyState -> Destination" from any state).</summary>
    public string name = string.Empty;

    public string destination = string.Empty;
    public List<AnimatorCondition> conditions = [];
    public bool hasExitTime;
    public float exitTime = 1f;

    /// <summary>Seconds over which the destination blends in; 0 switches at once.</summary>
    public float duration;

    /// <summary>Normalised time at which the destination starts.</summary>
    public float offset;

    /// <summary>For any-state transitions: whether it may restart the state that already plays.</summary>
    public bool canTransitionToSelf;
}

/// <summary>How a transition's condition tests its parameter.</summary>
public enum AnimatorConditionMode
{
    /// <summary>A bool is true or a trigger is set.</summary>
    If,
    /// <summary>A bool is false.</summary>
    IfNot,
    Greater,
    Less,
    /// <summary>An int equals the threshold.</summary>
    Equals,
    /// <summary>An int differs from the threshold.</summary>
    NotEqual,
}

/// <summary>A test of one parameter against a threshold.</summary>
public sealed class AnimatorCondition
{
    public string parameter = string.Empty;
    public AnimatorConditionMode mode;
    public float threshold;
}
