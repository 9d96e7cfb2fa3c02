using Golf.Platform;

namespace Golf;

/// <summary>
/// A trigger that balls roll into, switching the toggles of its targets (gates, fans, counting gates).
/// It turns the number of live balls inside its detector into an on/off state by one of four rules
/// and pushes each change to every target. Each client runs it from its own detectors and nothing is
/// replicated; predicted balls never enter the detector's list, so a prediction switches nothing.
/// </summary>
/// <remarks>
/// Starts after the gate toggles have read their gates and before the counting gates count, so the
/// first state does not depend on the order of the scene's objects.
/// </remarks>
[UpdateOrder(-10)]
public class ToggleButton : Behaviour
{
    public enum ToggleButtonType
    {
        /// <summary>On while the detector is on.</summary>
        ACTIVE = 0,

        /// <summary>Flips each time the detector goes on.</summary>
        TOGGLE = 1,

        /// <summary>Goes on the first time the detector goes on, then never changes.</summary>
        ONE_TIME = 2,

        /// <summary>The same rule as <see cref="ACTIVE"/>.</summary>
        TIMED = 3,
    }

    public ToggleButtonType type = ToggleButtonType.ACTIVE;

    /// <summary>The state at start, and the inversion of the detector.</summary>
    public bool defaultState;

    /// <summary>Balls that must be inside for the detector to be on.</summary>
    public int minBallsRequired = 1;

    /// <summary>The objects whose toggles this button drives, in order.</summary>
    public List<SceneObject?> targets = [];

    /// <summary>Raised after every state change and once at start.</summary>
    public event Action<ToggleButton>? stateChanged;

    private BallDetector? ballDetector;
    private bool lastDetectorState;
    private bool state;

    public bool State => state;

    public BallDetector? Detector => ballDetector;

    protected override void Start()
    {
        ballDetector = GetComponent<BallDetector>();
        if (ballDetector is null) Log.Error($"ToggleButton {SceneObject.Name} has no BallDetector on its object");
        else ballDetector.ballsCacheEnabled = true;
        for (int i = 0; i < targets.Count; i++)
            if (targets[i] is { } target) ToggleUtil.InitStateInAllToggles(target, defaultState);
        state = defaultState;
        lastDetectorState = DetectorState();
        stateChanged?.Invoke(this);
    }

    protected override void Update()
    {
        bool d = DetectorState();
        bool l = lastDetectorState;
        switch (type)
        {
            case ToggleButtonType.ACTIVE:
            case ToggleButtonType.TIMED:
                if (d != l) ChangeState(!state);
                break;
            case ToggleButtonType.TOGGLE:
                if (d && !l) ChangeState(!state);
                break;
            case ToggleButtonType.ONE_TIME:
                if (d && !l && !state) ChangeState(true);
                break;
        }
        lastDetectorState = d;
    }

    private bool DetectorState()
    {
        int inside = ballDetector is null ? 0 : ballDetector.BallsInside.Count;
        return (inside >= minBallsRequired) ^ defaultState;
    }

    private void ChangeState(bool newState)
    {
        for (int i = 0; i < targets.Count; i++)
            if (IsPresent(targets[i])) ToggleUtil.SetStateInAllToggles(targets[i]!, newState);
        state = newState;
        stateChanged?.Invoke(this);
    }
}
