using Golf.Platform;

namespace Golf;

/// <summary>
/// A component that a toggle button drives: it takes the button's state at start
/// (<see cref="InitState"/>) and on every change (<see cref="SetToggleState"/>). Both do nothing here.
/// </summary>
public class BaseToggle : Behaviour
{
    public virtual void InitState(bool newState) { }

    public virtual void SetToggleState(bool newState) { }
}
