namespace Golf.Platform;

/// <summary>
/// Places the children in one line, left to right or top to bottom, <see cref="spacing"/> apart
/// inside the padding. Along the line a child gets its minimum size, grown toward its preferred
/// size as far as the group's size allows, then its share of any space left by its flexible size;
/// with no flexible child the line is placed by the child alignment. Across the line each child
/// fills the inner size within its minimum and (for a flexible child) the whole size, else its
/// preferred size, and is aligned in that room. Without size control a child keeps its own size and
/// only moves.
/// </summary>
public abstract class HorizontalOrVerticalLayoutGroup : LayoutGroup
{
    private float spacingValue;
    private bool forceExpandWidth = true, forceExpandHeight = true;
    private bool controlWidth = true, controlHeight = true;

    public float spacing
    {
        get => spacingValue;
        set => SetProperty(ref spacingValue, value);
    }

    /// <summary>Every child counts as flexible (at least 1) along x.</summary>
    public bool childForceExpandWidth
    {
        get => forceExpandWidth;
        set => SetProperty(ref forceExpandWidth, value);
    }

    public bool childForceExpandHeight
    {
        get => forceExpandHeight;
        set => SetProperty(ref forceExpandHeight, value);
    }

    /// <summary>The group sets its children's widths (else they keep their own).</summary>
    public bool childControlWidth
    {
        get => controlWidth;
        set => SetProperty(ref controlWidth, value);
    }

    public bool childControlHeight
    {
        get => controlHeight;
        set => SetProperty(ref controlHeight, value);
    }

    /// <summary>Sums (along the line) or maximises (across it) the children's sizes along axis.</summary>
    protected void CalcAlongAxis(int axis, bool isVertical)
    {
        float combinedPadding = axis == 0 ? padding.horizontal : padding.vertical;
        float totalMin = combinedPadding, totalPreferred = combinedPadding, totalFlexible = 0f;
        bool acrossLine = isVertical ^ (axis == 1);
        List<RectTransform> children = rectChildren;
        for (int i = 0; i < children.Count; i++)
        {
            ChildSizes(children[i], axis, out float min, out float preferred, out float flexible);
            if (acrossLine)
            {
                totalMin = MathF.Max(min + combinedPadding, totalMin);
                totalPreferred = MathF.Max(preferred + combinedPadding, totalPreferred);
                totalFlexible = MathF.Max(flexible, totalFlexible);
            }
            else
            {
                totalMin += min + spacingValue;
                totalPreferred += preferred + spacingValue;
                totalFlexible += flexible;
            }
        }
        if (!acrossLine && children.Count > 0)
        {
            totalMin -= spacingValue;
            totalPreferred -= spacingValue;
        }
        SetLayoutInputForAxis(totalMin, MathF.Max(totalMin, totalPreferred), totalFlexible, axis);
    }

    /// <summary>Places and sizes the children along axis.</summary>
    protected void SetChildrenAlongAxis(int axis, bool isVertical)
    {
        float size = axis == 0 ? RectTransform.Rect.Width : RectTransform.Rect.Height;
        bool control = axis == 0 ? controlWidth : controlHeight;
        float alignment = GetAlignmentOnAxis(axis);
        bool acrossLine = isVertical ^ (axis == 1);
        List<RectTransform> children = rectChildren;
        if (acrossLine)
        {
            float inner = size - (axis == 0 ? padding.horizontal : padding.vertical);
            for (int i = 0; i < children.Count; i++)
            {
                RectTransform child = children[i];
                ChildSizes(child, axis, out float min, out float preferred, out float flexible);
                float required = Math.Clamp(inner, min, flexible > 0f ? size : MathF.Max(min, preferred));
                float start = GetStartOffset(axis, required);
                if (control) SetChildAlongAxis(child, axis, start, required);
                else SetChildAlongAxis(child, axis, start + (required - Own(child, axis)) * alignment);
            }
            return;
        }

        float pos = axis == 0 ? padding.left : padding.top;
        float flexibleMultiplier = 0f;
        float preferredTotal = GetTotalPreferredSize(axis);
        float surplus = size - preferredTotal;
        if (surplus > 0f)
        {
            if (GetTotalFlexibleSize(axis) == 0f)
                pos = GetStartOffset(axis, preferredTotal - (axis == 0 ? padding.horizontal : padding.vertical));
            else
                flexibleMultiplier = surplus / GetTotalFlexibleSize(axis);
        }
        float minTotal = GetTotalMinSize(axis);
        float toward = minTotal == preferredTotal ? 0f : Math.Clamp((size - minTotal) / (preferredTotal - minTotal), 0f, 1f);
        for (int i = 0; i < children.Count; i++)
        {
            RectTransform child = children[i];
            ChildSizes(child, axis, out float min, out float preferred, out float flexible);
            float childSize = min + (preferred - min) * toward + flexible * flexibleMultiplier;
            if (control) SetChildAlongAxis(child, axis, pos, childSize);
            else SetChildAlongAxis(child, axis, pos + (childSize - Own(child, axis)) * alignment);
            pos += childSize + spacingValue;
        }
    }

    private void ChildSizes(RectTransform child, int axis, out float min, out float preferred, out float flexible)
    {
        bool control = axis == 0 ? controlWidth : controlHeight;
        if (control)
        {
            min = LayoutUtility.GetMinSize(child, axis);
            preferred = LayoutUtility.GetPreferredSize(child, axis);
            flexible = LayoutUtility.GetFlexibleSize(child, axis);
        }
        else
        {
            min = preferred = Own(child, axis);
            flexible = 0f;
        }
        if (axis == 0 ? forceExpandWidth : forceExpandHeight) flexible = MathF.Max(flexible, 1f);
    }

    private static float Own(RectTransform child, int axis) => axis == 0 ? child.SizeDelta.X : child.SizeDelta.Y;
}
