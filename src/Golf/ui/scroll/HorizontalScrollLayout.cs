using Golf.Platform;

namespace Golf;

/// <summary>
/// Keeps a horizontal layout's side padding and spacing such that each child, childrenWidth wide,
/// sits centred in a page as wide as the reference rectangle, following that rectangle's width.
/// </summary>
public class HorizontalScrollLayout : Behaviour
{
    public HorizontalLayoutGroup? horizontalLayoutGroup;
    public float width;
    public float childrenWidth;
    public RectTransform? screenRect;

    public void Init(float childrenWidth, RectTransform screenRect)
    {
        this.childrenWidth = childrenWidth;
        this.screenRect = screenRect;
        width = screenRect.Rect.Width;
        SetPaddingAndSpacing();
    }

    public void SetPaddingAndSpacing()
    {
        if (horizontalLayoutGroup is null) return;
        int side = (int)((width - childrenWidth) * 0.5f);
        RectOffset old = horizontalLayoutGroup.padding;
        horizontalLayoutGroup.padding = new RectOffset(side, side, old.top, old.bottom);
        horizontalLayoutGroup.spacing = width - childrenWidth;
    }

    protected override void Update()
    {
        if (screenRect is null || screenRect.Rect.Width == width) return;
        width = screenRect.Rect.Width;
        SetPaddingAndSpacing();
    }
}
