using Golf.Platform;

namespace Golf;

/// <summary>Opens or closes the gate on its object with the button's state; a gate open in the scene closes when the button turns on.</summary>
/// <remarks>Starts before the buttons, so it reads the gate as the scene set it before any button's first state.</remarks>
[UpdateOrder(-20)]
public class AnimatedGateToggle : BaseToggle
{
    /// <summary>Whether the gate was open in the scene: the gate is open when this differs from the button's state.</summary>
    public bool defaultOpen;

    private AnimatedGate? gate;

    private AnimatedGate? Gate => gate ??= GetComponent<AnimatedGate>();

    protected override void Start() => defaultOpen = Gate?.isOpen ?? false;

    public override void InitState(bool newState) => SetToggleState(newState);

    public override void SetToggleState(bool newState)
    {
        if (Gate is { } g) g.isOpen = defaultOpen ^ newState;
    }
}
