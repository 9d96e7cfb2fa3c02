using Golf.Platform;

namespace Golf;

/// <summary>Passes a button's state to every toggle component of one object (not its children), in component order.</summary>
public static class ToggleUtil
{
    // A fresh list per call: a counting gate passes its own state on from inside the call. Calls come
    // only with state changes, never every frame.
    public static void InitStateInAllToggles(SceneObject target, bool initialState)
    {
        ArgumentNullException.ThrowIfNull(target);
        foreach (BaseToggle toggle in target.GetComponents<BaseToggle>()) toggle.InitState(initialState);
    }

    public static void SetStateInAllToggles(SceneObject target, bool newState)
    {
        ArgumentNullException.ThrowIfNull(target);
        foreach (BaseToggle toggle in target.GetComponents<BaseToggle>()) toggle.SetToggleState(newState);
    }
}
