namespace Golf.Platform;

/// <summary>
/// The definition an <see cref="Animator"/> plays: parameters and layers of states with clips and
/// transitions. Shared data: many animators may play one controller, each with its own parameter
/// values, states and state behaviours. It is checked (and compiled) once, when loaded from a file
/// or when an animator first uses it; change it only before that.
/// </summary>
public sealed class AnimatorController : DataAsset
{
    private ControllerModel? model;

    public List<AnimatorParameter> parameters = [];

    /// <summary>Layer 0 first; later layers override the values they animate, by their weight.</summary>
    public List<AnimatorLayer> layers = [];

    /// <summary>The checked form; throws an <see cref="InvalidOperationException"/> naming the problem.</summary>
    internal ControllerModel Model => model ??= ControllerModel.Compile(this);

    protected override void OnLoaded()
    {
        try
        {
            _ = Model;
        }
        catch (InvalidOperationException e)
        {
            throw new ContentLoadException(ResourcePath + ".json", null, e.Message);
        }
    }
}

public enum AnimatorParameterType
{
    Float,
    Int,
    Bool,
    /// <summary>A bool that stays set until a transition that tests it fires (or it is reset).</summary>
    Trigger,
}

/// <summary>A named value that code sets and transitions test.</summary>
public sealed class AnimatorParameter
{
    public string name = string.Empty;
    public AnimatorParameterType type;
    public float defaultFloat;
    public int defaultInt;
    public bool defaultBool;
}

/// <summary>A state machine of its own, playing one state (or blending two during a transition).</summary>
public sealed class AnimatorLayer
{
    public string name = "Base Layer";

    /// <summary>The state the layer starts in; empty for its first state.</summary>
    public string defaultState = string.Empty;

    /// <summary>How strongly this layer overrides the layers below it (layer 0 is always 1).</summary>
    public float weight = 1f;

    public List<AnimatorState> states = [];

    /// <summary>Transitions tested from whatever state plays, before the state's own.</summary>
    public List<AnimatorTransition> anyStateTransitions = [];
}

/// <summary>One state: a clip (or none), its speed, transitions out and state behaviours.</summary>
public sealed class AnimatorState
{
    public string name = string.Empty;
    public AnimationClip? clip;
    public float speed = 1f;

    /// <summary>When set, a float parameter that multiplies <see cref="speed"/>.</summary>
    public string speedParameter = string.Empty;

    public List<AnimatorTransition> transitions = [];

    /// <summary>Each animator gets its own copy of these when it first plays the controller.</summary>
    public List<StateMachineBehaviour> behaviours = [];
}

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
