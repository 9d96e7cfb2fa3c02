using Golf.Platform;

namespace Golf;

/// <summary>
/// Base of the per-step hooks on a custom body's object. The body calls <see cref="Simulate"/> once
/// per step after integration, in registration order (the order the hooks were created on the
/// object). Inside it a hook may change the state's velocities (at once), add forces and torques or
/// set the damping resistances (next step), teleport the body and change its ignored colliders.
/// Hooks that keep per-ball memory save it in <see cref="OnBeginPrediction"/> and restore it in
/// <see cref="OnEndPrediction"/>.
/// </summary>
public abstract class Simulated : Behaviour
{
    public virtual void Simulate(BaseCustomPhysics physics, BaseCustomPhysics.State state, float deltaTime) { }

    /// <summary>The body entered prediction mode: its live state is saved, the prediction's not yet loaded.</summary>
    public virtual void OnBeginPrediction() { }

    /// <summary>The body left prediction mode: its live state is back.</summary>
    public virtual void OnEndPrediction() { }

    /// <summary>Registers with the custom body on the same object; subclasses call the base first.</summary>
    protected override void Awake() => GetComponent<BaseCustomPhysics>()?.AddSimulatedComponent(this);

    protected override void OnDestroy() => GetComponent<BaseCustomPhysics>()?.RemoveSimulatedComponent(this);
}
