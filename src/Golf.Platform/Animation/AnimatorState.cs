namespace Golf.Platform;

/// <summary>One state: a clip (or none), its speed, transitions out and state behaviours.</summary>
public sealed class AnimatorState
{
    public string name = string.Empty;
    public AnimationClip? clip;
    public float speed = 1f;

    /// <summary>When set, a float parameter that multiplies <see cref="speed"/>.</summary>
    public string speedParameter = string.Empty;

    /// <summary>
    /// When set, a float parameter that is the state's normalised time (0 to 1 of its clip, clamped):
    /// the state stands at the pose the parameter names instead of playing, so code can scrub it
    /// (a card's size by its distance from the centre, say).
    /// </summary>
    public string timeParameter = string.Empty;

    public List<AnimatorTransition> transitions = [];

    /// <summary>Each animator gets its own copy of these when it first plays the controller.</summary>
    public List<StateMachineBehaviour> behaviours = [];
}
