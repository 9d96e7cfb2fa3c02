using Golf.Platform;

namespace Golf;

/// <summary>
/// A counting gate: the buttons driving it add one each while on, and it passes "open" to its target's
/// toggles while the count equals <see cref="countToOpen"/> (with <see cref="stayOpen"/>, for good
/// once reached).
/// </summary>
/// <remarks>Starts after the buttons (default update order), so their first states are counted.</remarks>
public class BinaryAnimatedGateToggle : BaseToggle
{
    public int countToOpen = 1;

    /// <summary>Once open, never close again.</summary>
    public bool stayOpen;

    public int counter;

    /// <summary>Cleared when a stay-open gate has opened.</summary>
    public bool canUpdateState = true;

    /// <summary>The state last pushed to the target.</summary>
    public bool lastState;

    public SceneObject? target;

    protected override void Start()
    {
        lastState = counter == countToOpen;
        if (target is not null) ToggleUtil.InitStateInAllToggles(target, lastState);
    }

    public override void InitState(bool newState)
    {
        if (newState) counter++;
    }

    public override void SetToggleState(bool newState)
    {
        counter += newState ? 1 : -1;
        UpdateState();
    }

    private void UpdateState()
    {
        if (!canUpdateState) return;
        bool s = counter == countToOpen;
        if (s == lastState) return;
        if (target is not null) ToggleUtil.SetStateInAllToggles(target, s);
        lastState = s;
        if (s && stayOpen) canUpdateState = false;
    }
}
