using System.Numerics;

namespace Golf.Platform;

/// <summary>
/// Base of the groups that place their children. Each rebuild it first lists the children that
/// take part (active rectangles whose layout ignorers do not opt out) in
/// <see cref="CalculateLayoutInputHorizontal"/>, then a subclass reports its own sizes through
/// <see cref="SetLayoutInputForAxis"/> and places the children with
/// <see cref="SetChildAlongAxis(RectTransform, int, float, float)"/>. Positions along y are measured
/// downward from the top edge, as padding.top is. Changing a setting marks the group for rebuilding.
/// </summary>
public abstract class LayoutGroup : Behaviour, ILayoutElement, ILayoutGroup
{
    private readonly List<RectTransform> children = new();
    private Vector2 totalMin, totalPreferred, totalFlexible;
    private RectOffset paddingValue = new();
    private TextAnchor alignment = TextAnchor.UpperLeft;
    private int shapeChildren = -1;
    private Vector2 shapeSize;

    public RectTransform RectTransform => Transform as RectTransform ?? RectTransform.Ensure(SceneObject);

    public RectOffset padding
    {
        get => paddingValue;
        set => SetProperty(ref paddingValue, value ?? new RectOffset());
    }

    public TextAnchor childAlignment
    {
        get => alignment;
        set => SetProperty(ref alignment, value);
    }

    /// <summary>The children taking part in the layout, in sibling order (as of the last horizontal input).</summary>
    public List<RectTransform> rectChildren => children;

    public virtual float minWidth => totalMin.X;
    public virtual float preferredWidth => totalPreferred.X;
    public virtual float flexibleWidth => totalFlexible.X;
    public virtual float minHeight => totalMin.Y;
    public virtual float preferredHeight => totalPreferred.Y;
    public virtual float flexibleHeight => totalFlexible.Y;
    public virtual int layoutPriority => 0;

    /// <summary>Lists the children that take part; subclasses call this first.</summary>
    public virtual void CalculateLayoutInputHorizontal()
    {
        children.Clear();
        for (int i = 0; i < Transform.ChildCount; i++)
        {
            if (Transform.GetChild(i) is not RectTransform child || !child.SceneObject.ActiveInHierarchy) continue;
            if (Ignored(child.SceneObject)) continue;
            children.Add(child);
        }
    }

    public abstract void CalculateLayoutInputVertical();

    public abstract void SetLayoutHorizontal();

    public abstract void SetLayoutVertical();

    /// <summary>The summed sizes along an axis that the last input reported.</summary>
    public float GetTotalMinSize(int axis) => axis == 0 ? totalMin.X : totalMin.Y;

    public float GetTotalPreferredSize(int axis) => axis == 0 ? totalPreferred.X : totalPreferred.Y;

    public float GetTotalFlexibleSize(int axis) => axis == 0 ? totalFlexible.X : totalFlexible.Y;

    /// <summary>
    /// Where content of requiredSpaceWithoutPadding starts along axis: the leading padding plus the
    /// free space times the child alignment (0, 0.5 or 1; along y 0 is the top).
    /// </summary>
    protected float GetStartOffset(int axis, float requiredSpaceWithoutPadding)
    {
        float required = requiredSpaceWithoutPadding + (axis == 0 ? paddingValue.horizontal : paddingValue.vertical);
        float available = axis == 0 ? RectTransform.Rect.Width : RectTransform.Rect.Height;
        float surplus = available - required;
        return (axis == 0 ? paddingValue.left : paddingValue.top) + surplus * GetAlignmentOnAxis(axis);
    }

    /// <summary>0, 0.5 or 1: left, centre, right along x; top, middle, bottom along y.</summary>
    protected float GetAlignmentOnAxis(int axis) =>
        axis == 0 ? (int)alignment % 3 * 0.5f : (int)alignment / 3 * 0.5f;

    protected void SetLayoutInputForAxis(float totalMinSize, float totalPreferredSize, float totalFlexibleSize, int axis)
    {
        if (axis == 0)
        {
            totalMin.X = totalMinSize;
            totalPreferred.X = totalPreferredSize;
            totalFlexible.X = totalFlexibleSize;
        }
        else
        {
            totalMin.Y = totalMinSize;
            totalPreferred.Y = totalPreferredSize;
            totalFlexible.Y = totalFlexibleSize;
        }
    }

    /// <summary>Places child along axis at pos (from the left, or down from the top) with the given size.</summary>
    protected static void SetChildAlongAxis(RectTransform child, int axis, float pos, float size) =>
        child.SetInsetAndSizeFromParentEdge(axis == 0 ? RectEdge.Left : RectEdge.Top, pos, size);

    /// <summary>Places child along axis at pos keeping its size.</summary>
    protected static void SetChildAlongAxis(RectTransform child, int axis, float pos) =>
        SetChildAlongAxis(child, axis, pos, axis == 0 ? child.SizeDelta.X : child.SizeDelta.Y);

    /// <summary>Stores value and, when it changed, marks the layout for rebuilding.</summary>
    protected void SetProperty<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        SetDirty();
    }

    /// <summary>Marks this group's layout for rebuilding in the next canvas pass.</summary>
    protected void SetDirty()
    {
        if (Transform is RectTransform rect) LayoutRebuilder.MarkLayoutForRebuild(rect);
    }

    protected override void OnEnable()
    {
        LayoutRebuilder.groups.Add(this);
        SetDirty();
    }

    protected override void OnDisable()
    {
        LayoutRebuilder.groups.Remove(this);
        shapeChildren = -1;
        SetDirty();
    }

    /// <summary>Remembers the size and child count it was laid out for.</summary>
    internal void RememberShape()
    {
        shapeChildren = CountParticipants();
        shapeSize = RectTransform.Rect.Size;
    }

    /// <summary>Whether its size or number of taking-part children differs from its last layout.</summary>
    internal bool ShapeChanged() =>
        SceneObject.ActiveInHierarchy && (CountParticipants() != shapeChildren || RectTransform.Rect.Size != shapeSize);

    private int CountParticipants()
    {
        int count = 0;
        for (int i = 0; i < Transform.ChildCount; i++)
            if (Transform.GetChild(i) is RectTransform child && child.SceneObject.ActiveInHierarchy && !Ignored(child.SceneObject)) count++;
        return count;
    }

    private static bool Ignored(SceneObject obj)
    {
        for (int c = 0; c < obj.ComponentCount; c++)
            if (obj.GetComponentAt(c) is ILayoutIgnorer { ignoreLayout: true } and Behaviour { IsActiveAndEnabled: true }) return true;
        return false;
    }
}
