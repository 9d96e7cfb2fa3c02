using Golf.Platform;

namespace Golf;

/// <summary>
/// A light simulated behaviour attached to a scene object (its owner) and ticked by
/// <see cref="FastComponentManager"/> in simulation time, the same way in live play and in
/// prediction. Not an engine component: no search, no engine callbacks, one virtual call per tick.
/// </summary>
public class FastComponent
{
    /// <summary>The object the component is attached to; set when it is added to a set.</summary>
    public SceneObject owner = null!;

    /// <summary>Set by <see cref="Destroy"/>; the set drops the component after its owner's next tick.</summary>
    public bool isDestoyed;

    /// <summary>Total of the tick durations this component has received, in seconds.</summary>
    public float simulationTime;

    /// <summary>Once, when the component is added to a set.</summary>
    public virtual void OnStart() { }

    /// <summary>Its set was switched out (a prediction slice begins, or ends for a job's set).</summary>
    public virtual void OnPaused() { }

    /// <summary>Its set was switched in.</summary>
    public virtual void OnResumed() { }

    /// <summary>One tick of deltaTime seconds.</summary>
    public virtual void Simulate(float deltaTime) { }

    /// <summary>
    /// Its set let go of it: it was destroyed and dropped after its owner's tick, or the set was
    /// cleared (a prediction job's set, for the next job). A kind made in numbers may take it back.
    /// </summary>
    protected internal virtual void OnDropped() { }

    /// <summary>Ends the component: it still receives the current tick's time and is dropped after its owner's tick.</summary>
    public void Destroy() => isDestoyed = true;

    public bool ShouldBeDestroyed => isDestoyed;

    public float SimulationTime => simulationTime;

    public void PostSimulate(float deltaTime) => simulationTime += deltaTime;
}
