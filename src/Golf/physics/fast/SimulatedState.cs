namespace Golf;

/// <summary>
/// Keeps one value record of a course object across prediction: when its set is switched out (a
/// prediction slice begins) the working <see cref="state"/> is saved, the predicted ball may then
/// change it freely, and when the set is switched back in the saved value is restored.
/// </summary>
public class SimulatedState<T> : FastComponent where T : struct
{
    /// <summary>The working state, read and written by the owning course object.</summary>
    public T state;

    /// <summary>True while the set holding this component is switched out.</summary>
    public bool isStatePaused;

    public T savedState;

    /// <summary>Set at the first pause and never cleared.</summary>
    public bool hasSavedState;

    /// <summary>Raised after the state has been saved.</summary>
    public event Action? paused;

    /// <summary>Raised after the state has been restored.</summary>
    public event Action? resumed;

    /// <summary>Whether a prediction slice is running: course objects skip effects only live play may have.</summary>
    public bool IsPredicting => isStatePaused;

    public override void OnStart() => isStatePaused = false;

    public override void OnPaused()
    {
        savedState = state;
        hasSavedState = true;
        isStatePaused = true;
        paused?.Invoke();
    }

    public override void OnResumed()
    {
        if (hasSavedState) state = savedState;
        isStatePaused = false;
        resumed?.Invoke();
    }
}
