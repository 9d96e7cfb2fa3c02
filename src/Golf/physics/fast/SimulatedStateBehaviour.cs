using Golf.Platform;

namespace Golf;

/// <summary>
/// A course component whose state record T lives in a <see cref="SimulatedState{T}"/>, so it is
/// saved before each prediction slice and restored after it.
/// </summary>
public abstract class SimulatedStateBehaviour<T> : Behaviour where T : struct
{
    protected SimulatedState<T> simulatedState = null!;

    public bool IsPredicting => simulatedState.IsPredicting;

    public SimulatedState<T> SimulatedState => simulatedState;

    /// <summary>Adds the state to this object's current set and listens to its pause and resume.</summary>
    protected override void Start()
    {
        simulatedState = SceneObject.AddFastComponent<SimulatedState<T>>();
        simulatedState.paused += OnPaused;
        simulatedState.resumed += OnResumed;
    }

    /// <summary>Removes the state from its set, except while the application quits or the object's scene unloads.</summary>
    protected override void OnDestroy()
    {
        if (simulatedState is null || QuitManager.IsQuitting || LevelManager.IsUnloading || SceneObject.Scene.IsUnloading) return;
        SceneObject.RemoveFastComponent(simulatedState);
    }

    /// <summary>The state was saved: a prediction slice begins.</summary>
    protected virtual void OnPaused() { }

    /// <summary>The state was restored: the prediction slice ended.</summary>
    protected virtual void OnResumed() { }
}
