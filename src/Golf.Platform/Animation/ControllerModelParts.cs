// The indexed pieces of a compiled controller.
namespace Golf.Platform;

/// <summary>
/// Carries all three defaults whatever the type; DefaultFloat is known to be finite only when Type
/// is Float.
/// </summary>
internal sealed record ParameterModel(string Name, int Hash, AnimatorParameterType Type, float DefaultFloat, int DefaultInt, bool DefaultBool);

internal sealed class LayerModel(string name, int defaultState, float weight, StateModel[] states, TransitionModel[] anyState)
{
    public readonly string Name = name;
    /// <summary>
    /// An index into States, in range because Compile refuses a layer without states or with an
    /// unknown default.
    /// </summary>
    public readonly int DefaultState = defaultState;
    public readonly float Weight = weight;
    public readonly StateModel[] States = states;
    public readonly TransitionModel[] AnyState = anyState;

    /// <summary>
    /// Accepts the hash of either "State" or "Layer.State". It scans from the first state and gives
    /// -1 when none matches.
    /// </summary>
    public int FindState(int hash)
    {
        for (int i = 0; i < States.Length; i++)
            if (States[i].ShortHash == hash || States[i].FullHash == hash) return i;
        return -1;
    }
}

internal sealed class StateModel(string name, int shortHash, int fullHash, AnimationClip? clip, float speed,
    int speedParameter, int timeParameter, StateMachineBehaviour[] behaviours)
{
    public readonly string Name = name;
    public readonly int ShortHash = shortHash;
    public readonly int FullHash = fullHash;
    public readonly AnimationClip? Clip = clip;
    /// <summary>
    /// Read once here, so a clip whose length changes afterwards does not change the state.
    /// </summary>
    public readonly float Length = clip?.Length ?? 0f;
    /// <summary>
    /// A looping clip of zero length counts as not looping, as there is no length to repeat.
    /// </summary>
    public readonly bool Loop = clip is { loop: true } && clip.Length > 0f;
    public readonly float Speed = speed;
    /// <summary>
    /// Index of the float parameter that multiplies Speed, or -1 for none; test for -1 before
    /// indexing.
    /// </summary>
    public readonly int SpeedParameter = speedParameter;

    /// <summary>The float parameter that poses the state at a normalised time, or -1 when the state plays.</summary>
    public readonly int TimeParameter = timeParameter;
    public readonly StateMachineBehaviour[] Behaviours = behaviours;
    /// <summary>
    /// Not readonly, because Compile fills it only once every state of the layer has an index.
    /// </summary>
    public TransitionModel[] Transitions = [];

    /// <summary>The seconds one normalised unit lasts: the clip's length, or 1 for a state without length.</summary>
    public double Duration => Length > 0f ? Length : 1.0;
}

internal sealed class TransitionModel(string name, int nameHash, bool fromAnyState, int destination, bool hasExitTime,
    float exitTime, float duration, float offset, bool canTransitionToSelf, ConditionModel[] conditions)
{
    public readonly string Name = name;
    public readonly int NameHash = nameHash;
    public readonly bool FromAnyState = fromAnyState;
    /// <summary>
    /// Index into the States of the layer that owns this transition.
    /// </summary>
    public readonly int Destination = destination;
    public readonly bool HasExitTime = hasExitTime;
    public readonly float ExitTime = exitTime;
    /// <summary>
    /// In seconds, while ExitTime and Offset are normalised; StateModel.Duration converts between
    /// the two.
    /// </summary>
    public readonly float Duration = duration;
    public readonly float Offset = offset;
    public readonly bool CanTransitionToSelf = canTransitionToSelf;
    public readonly ConditionModel[] Conditions = conditions;
}

/// <summary>
/// Parameter indexes ControllerModel.Parameters. Compile has matched Mode to that parameter's type,
/// so a float never arrives with Equals.
/// </summary>
internal readonly record struct ConditionModel(int Parameter, AnimatorConditionMode Mode, float Threshold);
