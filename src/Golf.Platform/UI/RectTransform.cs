using System.Numerics;

namespace Golf.Platform;

/// <summary>An edge of a parent rectangle, for <see cref="RectTransform.SetInsetAndSizeFromParentEdge"/>.</summary>
public enum RectEdge
{
    Left,
    Right,
    Top,
    Bottom,
}

public enum RectAxis
{
    Horizontal,
    Vertical,
}

/// <summary>
/// The transform of a UI element: a rectangle placed in its parent's rectangle by anchors (two
/// fractions of the parent's rectangle, <see cref="AnchorMin"/> and <see cref="AnchorMax"/>), a
/// <see cref="Pivot"/> (the fraction of its own rectangle that the position names), an
/// <see cref="AnchoredPosition"/> (the pivot's offset from the anchors' reference point) and a
/// <see cref="SizeDelta"/> (the size beyond the anchors' span). Rotation, scale and local z are the
/// plain transform's, about the pivot.
/// <para>
/// The local x and y follow from those values and the parent's rectangle; a parent whose size
/// changes moves its children when they are next refreshed (by any read of their rectangle, or by
/// the canvas pass after the late updates). Setting the local position (or the world one, or
/// re-parenting with the world placement kept) moves the anchored position to match instead.
/// A rectangle under a parent that is not a rect transform is placed as under a parent of no size
/// at the parent's origin.
/// </para>
/// </summary>
public sealed class RectTransform : Transform
{
    private Vector2 anchorMin = new(0.5f, 0.5f);
    private Vector2 anchorMax = new(0.5f, 0.5f);
    private Vector2 anchoredPosition;
    private Vector2 sizeDelta = new(100f, 100f);
    private Vector2 pivot = new(0.5f, 0.5f);

    private Rect rect = new(-50f, -50f, 100f, 100f);
    private bool dirty = true;
    private Transform? parentUsed;
    private Rect parentRectUsed;
    private Vector2 writtenLocal;
    private bool wrote;

    /// <summary>Grows whenever <see cref="Rect"/> changes: graphics compare it to know they must rebuild.</summary>
    public int RectVersion { get; private set; }

    public Vector2 AnchorMin
    {
        get => anchorMin;
        set => Change(ref anchorMin, value);
    }

    public Vector2 AnchorMax
    {
        get => anchorMax;
        set => Change(ref anchorMax, value);
    }

    public Vector2 AnchoredPosition
    {
        get
        {
            Refresh();
            return anchoredPosition;
        }
        set
        {
            Refresh();
            Change(ref anchoredPosition, value);
        }
    }

    public Vector2 SizeDelta
    {
        get => sizeDelta;
        set => Change(ref sizeDelta, value);
    }

    public Vector2 Pivot
    {
        get => pivot;
        set => Change(ref pivot, value);
    }

    /// <summary>The lower-left corner's offset from the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => AnchoredPosition - sizeDelta * pivot;
        set
        {
            Vector2 offset = value - (AnchoredPosition - sizeDelta * pivot);
            sizeDelta -= offset;
            AnchoredPosition += offset * (Vector2.One - pivot);
        }
    }

    /// <summary>The upper-right corner's offset from the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => AnchoredPosition + sizeDelta * (Vector2.One - pivot);
        set
        {
            Vector2 offset = value - (AnchoredPosition + sizeDelta * (Vector2.One - pivot));
            sizeDelta += offset;
            AnchoredPosition += offset * pivot;
        }
    }

    /// <summary>The rectangle in local space: its lower-left corner relative to the pivot, and its size.</summary>
    public Rect Rect
    {
        get
        {
            Refresh();
            return rect;
        }
    }

    /// <summary>
    /// Places the rectangle against one edge of its parent: the anchors of that axis move to the
    /// edge, inset is the distance from the edge to the rectangle and size its extent along the axis.
    /// </summary>
    public void SetInsetAndSizeFromParentEdge(RectEdge edge, float inset, float size)
    {
        int axis = edge is RectEdge.Top or RectEdge.Bottom ? 1 : 0;
        bool end = edge is RectEdge.Top or RectEdge.Right;
        float anchor = end ? 1f : 0f;
        Refresh();
        anchorMin = With(anchorMin, axis, anchor);
        anchorMax = With(anchorMax, axis, anchor);
        sizeDelta = With(sizeDelta, axis, size);
        float p = axis == 0 ? pivot.X : pivot.Y;
        anchoredPosition = With(anchoredPosition, axis, end ? -inset - size * (1f - p) : inset + size * p);
        dirty = true;
        Refresh();
    }

    /// <summary>Sets the size along an axis, keeping the anchors: the size delta absorbs the difference.</summary>
    public void SetSizeWithCurrentAnchors(RectAxis axis, float size)
    {
        int a = (int)axis;
        Vector2 parentSize = ParentRect().Size;
        float span = a == 0 ? parentSize.X * (anchorMax.X - anchorMin.X) : parentSize.Y * (anchorMax.Y - anchorMin.Y);
        Refresh();
        sizeDelta = With(sizeDelta, a, size - span);
        dirty = true;
        Refresh();
    }

    /// <summary>The four corners in local space: bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetLocalCorners(Span<Vector3> corners)
    {
        if (corners.Length < 4) throw new ArgumentException("four corners need room for four points", nameof(corners));
        Rect r = Rect;
        corners[0] = new Vector3(r.XMin, r.YMin, 0f);
        corners[1] = new Vector3(r.XMin, r.YMax, 0f);
        corners[2] = new Vector3(r.XMax, r.YMax, 0f);
        corners[3] = new Vector3(r.XMax, r.YMin, 0f);
    }

    /// <summary>The four corners in world space, in the order of <see cref="GetLocalCorners"/>.</summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        GetLocalCorners(corners);
        Matrix4x4 toWorld = LocalToWorld;
        for (int i = 0; i < 4; i++) corners[i] = Vector3.Transform(corners[i], toWorld);
    }

    /// <summary>Gives obj a rect transform in place of its plain transform when it has none.</summary>
    public static RectTransform Ensure(SceneObject obj) =>
        obj.Transform as RectTransform ?? obj.AddComponent<RectTransform>();

    /// <summary>Brings this rectangle and every rectangle below it up to date now.</summary>
    public void ForceUpdateRectTransforms()
    {
        Refresh();
        for (int i = 0; i < ChildCount; i++)
            if (GetChild(i) is RectTransform child) child.ForceUpdateRectTransforms();
    }

    /// <summary>
    /// Brings the rectangle and the local x and y up to date with the values, the parent's rectangle
    /// and any move of the local position made since the last refresh.
    /// </summary>
    internal void Refresh()
    {
        Rect parentRect = ParentRect();
        Transform? parent = Parent;
        Vector3 local = LocalPosition;
        if (!wrote || local.X != writtenLocal.X || local.Y != writtenLocal.Y)
        {
            // First refresh, or moved through the plain transform since the last one: that
            // placement defines the anchored position.
            anchoredPosition = new Vector2(local.X, local.Y) - AnchorReference(parentRect);
            dirty = true;
        }
        if (!dirty && wrote && ReferenceEquals(parent, parentUsed) && parentRect == parentRectUsed) return;

        Vector2 size = parentRect.Size * (anchorMax - anchorMin) + sizeDelta;
        var newRect = new Rect(-pivot * size, size);
        if (newRect != rect)
        {
            rect = newRect;
            RectVersion++;
        }
        Vector2 placed = AnchorReference(parentRect) + anchoredPosition;
        if (placed.X != local.X || placed.Y != local.Y) LocalPosition = new Vector3(placed.X, placed.Y, local.Z);
        writtenLocal = placed;
        wrote = true;
        parentUsed = parent;
        parentRectUsed = parentRect;
        dirty = false;
    }

    private Rect ParentRect() => Parent is RectTransform p ? p.Rect : default;

    /// <summary>Where, in the parent's space, the pivot sits when the anchored position is zero.</summary>
    private Vector2 AnchorReference(Rect parentRect) =>
        parentRect.Position + parentRect.Size * (anchorMin + (anchorMax - anchorMin) * pivot);

    private void Change(ref Vector2 field, Vector2 value)
    {
        if (field == value) return;
        Refresh();
        field = value;
        dirty = true;
        Refresh();
    }

    private static Vector2 With(Vector2 v, int axis, float value) => axis == 0 ? new Vector2(value, v.Y) : new Vector2(v.X, value);
}
