/*
 * Supplies the x-axis measurements and moves that BarrelScroll calls during set-up, refresh and
 * its per-frame update, carrying y values over unchanged. Content width and item places are
 * computed from the screenSize field, so the base stores that field before asking for them.
 */
using System.Numerics;
using Golf.Platform;

namespace Golf;

/// <summary>A recycling list whose items run left to right.</summary>
public class BarrelScrollHorizontal : BarrelScroll
{
    public override bool IsHorizontal => true;

    public override bool IsDraggedAtTheEdge() =>
        Scroll is { } s && (s.HorizontalNormalizedPosition > 1f + draggingEpsilon || s.HorizontalNormalizedPosition < -draggingEpsilon);

    public override float GetContainerOffset() => screensContainer?.OffsetMin.X ?? 0f;

    public override void SetContainerOffset(float offset)
    {
        if (screensContainer is null) return;
        Vector3 p = screensContainer.Position;
        screensContainer.Position = new Vector3(offset, p.Y, p.Z);
    }

    public override float GetScreenSize() => FirstChild()?.Rect.Width ?? 0f;

    public override Vector2 GetScreensContainerSizeVector() =>
        new(padding + (screenSize + padding) * screenCount, screensContainer?.SizeDelta.Y ?? 0f);

    /// <summary>
    /// Drops the fraction of the width; without content the result is 0, for which CurrentScreen
    /// returns 0 instead of dividing.
    /// </summary>
    public override int GetContainerSize() => (int)(screensContainer?.Rect.Width ?? 0f);

    /// <summary>
    /// With screenSize 100 and padding 10, item 2 starts at 2 * 100 + 3 * 10 = 230 and ends at 3 *
    /// 110 = 330.
    /// </summary>
    public override Vector2 GetScreenOffsetMin(int index, RectTransform rect) => new(index * screenSize + (index + 1) * padding, rect.OffsetMin.Y);

    public override Vector2 GetScreenOffsetMax(int index, RectTransform rect) => new((index + 1) * (screenSize + padding), rect.OffsetMax.Y);

    public override void SetScrollRectTop()
    {
        if (Scroll is { } s) s.HorizontalNormalizedPosition = 0f;
    }

    public override float GetScrollViewSize() => ((RectTransform)Transform).Rect.Width;

    public override float GetChildTemplateSize() => TemplateRect()?.Rect.Width ?? 0f;
}
