using Golf.Platform;

namespace Golf;

/// <summary>
/// A cheap clip for icons in scrolled lists: after the updates of every frame the element is shown
/// (its canvas group's alpha 1) while it overlaps one of the <see cref="PlumeMask"/>s above it and
/// hidden (alpha 0) otherwise. The masks are gathered when it is enabled, so a move to another
/// parent counts from its next enabling. Without a UI camera it stays shown and warns every frame.
/// </summary>
public sealed class PlumeMaskedGraphic : Behaviour
{
    /// <summary>The camera the screen rectangles are compared through; set once the UI is up.</summary>
    public static Camera? UICamera;

    public readonly List<PlumeMask> masks = [];
    public RectTransform? rectTransform;
    public CanvasGroup? canvasGroup;

#pragma warning disable IDE1006 // the name the scene data uses
    private bool _visible;
#pragma warning restore IDE1006

    public bool Visible
    {
        get => _visible;
        set
        {
            if (_visible == value) return;
            _visible = value;
            if (canvasGroup is not null) canvasGroup.alpha = value ? 1f : 0f;
        }
    }

    protected override void Awake()
    {
        rectTransform = RectTransform.Ensure(SceneObject);
        canvasGroup = GetComponent<CanvasGroup>() ?? SceneObject.AddComponent<CanvasGroup>();
    }

    protected override void OnEnable()
    {
        masks.Clear();
        for (Transform? up = Transform.Parent; up is not null; up = up.Parent)
            if (up.SceneObject.GetComponent<PlumeMask>() is { } mask) masks.Add(mask);
        _visible = true;
        if (canvasGroup is not null) canvasGroup.alpha = 1f;
    }

    protected override void LateUpdate()
    {
        if (UICamera is null || !IsPresent(UICamera))
        {
            Visible = true;
            Log.Warning(SceneObject.Name + ": No UI Camera!");
            return;
        }
        foreach (PlumeMask mask in masks)
        {
            if (mask.rectTransform is { } area && GuiUtils.is_rectTransformsOverlap(UICamera, rectTransform!, area))
            {
                Visible = true;
                return;
            }
        }
        Visible = false;
    }
}
