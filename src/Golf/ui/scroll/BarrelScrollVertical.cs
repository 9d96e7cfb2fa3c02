/*
 * Supplies the y-axis measurements and moves for BarrelScroll, carrying x values over unchanged.
 * Item places are negative because the list runs downwards, while the scroll offset is positive
 * and grows towards later items.
 */
using System.Numerics;
using Golf.Platform;

namespace Golf;

/// <summary>A recycling list whose items run top to bottom.</summary>
public class BarrelScrollVertical : BarrelScroll
{
    public override bool IsHorizontal => false;

    public override bool IsDraggedAtTheEdge() =>
        Scroll is { } s && (s.VerticalNormalizedPosition > 1f + draggingEpsilon || s.VerticalNormalizedPosition < -draggingEpsilon);

    public override float GetContainerOffset() => screensContainer?.OffsetMax.Y ?? 0f;

    public override void SetContainerOffset(float offset)
    {
        if (screensContainer is null) return;
        // Stops the content at its ends: with content 1000 high and a view of 400, an offset of
        // 700 becomes 600 and -50 becomes 0.
        float y = MathF.Min(MathF.Max(offset, 0f), screensContainer.Rect.Height - ViewHeight());
        screensContainer.AnchoredPosition = new Vector2(screensContainer.AnchoredPosition.X, y);
    }

    public override float GetScreenSize() => FirstChild()?.Rect.Height ?? 0f;

    public override Vector2 GetScreensContainerSizeVector() =>
        new(screensContainer?.SizeDelta.X ?? 0f, padding + (screenSize + padding) * screenCount);

    public override int GetContainerSize() => (int)(screensContainer?.Rect.Height ?? 0f);

    /// <summary>
    /// With screenSize 100 and padding 10, item 2 spans from -330 here up to -(200 + 30) = -230 in
    /// the method below.
    /// </summary>
    public override Vector2 GetScreenOffsetMin(int index, RectTransform rect) => new(rect.OffsetMin.X, -(index + 1) * (screenSize + padding));

    public override Vector2 GetScreenOffsetMax(int index, RectTransform rect) => new(rect.OffsetMax.X, -(index * screenSize + (index + 1) * padding));

    public override void SetScrollRectTop()
    {
        // A vertical normalized position of 1 is the top, where item 0 lies.
        if (Scroll is { } s) s.VerticalNormalizedPosition = 1f;
    }

    public override float GetScrollViewSize() => ViewHeight();

    public override float GetChildTemplateSize() => TemplateRect()?.Rect.Height ?? 0f;

    /// <summary>
    /// Yields 0 when screensContainerParent is unset or its transform is not a RectTransform.
    /// </summary>
    private float ViewHeight() => (screensContainerParent?.Transform as RectTransform)?.Rect.Height ?? 0f;
}
