using System.Numerics;
using Golf.Platform;

namespace Golf;

/// <summary>
/// A bar that grows its own rectangle: the fraction of <see cref="maxSize"/> plus <see cref="offset"/>,
/// along the width or the height. Not clamped: more than the maximum makes a longer bar.
/// </summary>
public sealed class WidthProgressBar : BaseProgressBar
{
    public float maxSize;
    public bool horizontal;
    public Vector2 anchorMin = new(0f, 0.5f);
    public Vector2 anchorMax = new(0f, 0.5f);
    public Vector2 pivot = new(0f, 0.5f);
    public float offset;

    public override void SetProgress(float value, float maxValue)
    {
        RectTransform rect = RectTransform.Ensure(SceneObject);
        rect.AnchorMin = anchorMin;
        rect.AnchorMax = anchorMax;
        rect.Pivot = pivot;
        float length = value / maxValue * maxSize + offset;
        Vector2 size = rect.SizeDelta;
        rect.SizeDelta = horizontal ? new Vector2(length, size.Y) : new Vector2(size.X, length);
    }

    /// <summary>The bar's current length.</summary>
    public float Size
    {
        get
        {
            Vector2 size = RectTransform.Ensure(SceneObject).SizeDelta;
            return horizontal ? size.X : size.Y;
        }
    }
}
