using Golf.Platform;

namespace Golf;

/// <summary>
/// Fires the animator trigger <see cref="triggerName"/> once when an animation raises
/// <see cref="trigger"/>, and again only after the object was disabled and enabled.
/// </summary>
public sealed class AnimDelayHelper : Behaviour
{
    public string triggerName = "";

    /// <summary>Written by an animation clip.</summary>
    public bool trigger;

    public bool wasTriggered;

    protected override void OnEnable() => wasTriggered = false;

    protected override void Update()
    {
        if (!trigger || wasTriggered) return;
        Trigger();
        wasTriggered = true;
    }

    public void Trigger()
    {
        if (GetComponent<Animator>() is { } animator) animator.SetTrigger(triggerName);
        else Log.Warning($"{nameof(AnimDelayHelper)} on {SceneObject.Name} has no animator to trigger {triggerName}");
    }
}
