using Golf.Platform;

namespace Golf;

/// <summary>
/// A button whose colour tint reaches every graphic under it, inactive ones too (so a child shown
/// later already wears the tint), and only while the button's object is active.
/// </summary>
public class PlumeButton : Button
{
    private readonly List<Graphic> graphics = [];

    protected override void DoStateTransition(SelectionState state, bool instant)
    {
        if (!SceneObject.ActiveInHierarchy || transition != SelectableTransition.ColorTint) return;
        Color target = state switch
        {
            SelectionState.Normal => colors.normalColor,
            SelectionState.Highlighted => colors.highlightedColor,
            SelectionState.Pressed => colors.pressedColor,
            SelectionState.Disabled => colors.disabledColor,
            _ => new Color(0f, 0f, 0f, 1f),
        };
        StartColorTween(target * colors.colorMultiplier, instant);
    }

    protected override void StartColorTween(Color target, bool instant)
    {
        graphics.Clear();
        SceneObject.GetComponentsInChildren(graphics, includeInactive: true);
        float duration = instant ? 0f : colors.fadeDuration;
        foreach (Graphic graphic in graphics)
        {
            if (!IsPresent(graphic)) break;
            graphic.CrossFadeColor(target, duration, ignoreTimeScale: true, useAlpha: true);
        }
    }
}
