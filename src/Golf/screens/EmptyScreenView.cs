using Golf.Platform;

namespace Golf;

/// <summary>A main screen view whose screen is not built yet: an empty area that shows and hides.</summary>
public sealed class EmptyScreenView : IMainScreenElement
{
    public readonly SceneObject area;

    public EmptyScreenView(string name, Transform parent)
    {
        area = new SceneObject(name, parent);
        U.AnchorToParentEdges(RectTransform.Ensure(area));
        area.SetActive(false);
    }

    public bool IsVisible
    {
        set => area.SetActive(value);
    }
}
