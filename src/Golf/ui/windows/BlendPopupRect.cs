using Golf.Platform;

namespace Golf;

/// <summary>Marks, in a popup's template, the rectangle the dimming blend leaves clear (the popup's body).</summary>
public sealed class BlendPopupRect : Behaviour
{
    public RectTransform RectTransform => RectTransform.Ensure(SceneObject);
}
