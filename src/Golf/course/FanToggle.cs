namespace Golf;

/// <summary>Turns the fan on its object on or off with the button's state.</summary>
public class FanToggle : BaseToggle
{
    private Fan? fan;

    private Fan? Fan => fan ??= GetComponent<Fan>();

    public override void InitState(bool newState) => SetToggleState(newState);

    public override void SetToggleState(bool newState)
    {
        if (Fan is { } f) f.isOn = newState;
    }
}
