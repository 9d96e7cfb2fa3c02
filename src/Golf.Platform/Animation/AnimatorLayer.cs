namespace Golf.Platform;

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
