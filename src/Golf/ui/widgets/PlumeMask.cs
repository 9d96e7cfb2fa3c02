using Golf.Platform;

namespace Golf;

/// <summary>A rectangle that hides the <see cref="PlumeMaskedGraphic"/>s under it once they leave it.</summary>
public sealed class PlumeMask : Behaviour
{
    public RectTransform? rectTransform;

    protected override void Awake() => rectTransform = RectTransform.Ensure(SceneObject);
}
