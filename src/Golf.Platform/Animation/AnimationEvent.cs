namespace Golf.Platform;

/// <summary>
/// A point of a clip that calls the method named <see cref="function"/> (no parameters, public or
/// not) on every behaviour of the animated object that has one, as a message would.
/// </summary>
public sealed class AnimationEvent
{
    /// <summary>Seconds from the clip's start.</summary>
    public float time;

    public string function = string.Empty;
}
