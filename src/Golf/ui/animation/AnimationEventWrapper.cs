using Golf.Platform;

namespace Golf;

/// <summary>
/// Turns the clip events of the animator next to it into code callbacks: a clip calls
/// <see cref="OnAnimationEvent"/> or <see cref="OnAnimationSecondEvent"/> by name. A window's
/// closing clip ends with the first.
/// </summary>
public sealed class AnimationEventWrapper : Behaviour
{
    public event Action? onEvent;
    public event Action? onSecondEvent;

    public void OnAnimationEvent() => onEvent?.Invoke();

    public void OnAnimationSecondEvent() => onSecondEvent?.Invoke();
}
