using System.Numerics;

namespace Golf.Platform;

/// <summary>How a scroll view treats content moved beyond its viewport's edges.</summary>
public enum ScrollMovementType
{
    /// <summary>The content goes anywhere.</summary>
    Unrestricted,

    /// <summary>The content may be pulled past an edge (with growing resistance) and springs back.</summary>
    Elastic,

    /// <summary>The content never leaves the viewport's edges.</summary>
    Clamped,
}

/// <summary>
/// A scroll view: a content rectangle (a child of the viewport) dragged, flung and wheeled inside a
/// viewport rectangle (its own rectangle when none is set), along the axes switched on. Let go, the
/// content keeps its velocity and slows by <see cref="decelerationRate"/> per second; an elastic view
/// pulls overshooting content back within about <see cref="elasticity"/> seconds. Motion runs on
/// unscaled time in the late update. The position per axis is also read and written normalised: 0
/// is the content's left or bottom edge at the viewport's, 1 its right or top edge; beyond 0..1 while
/// dragged or bouncing past an end. <see cref="onValueChanged"/> reports the normalised position
/// whenever the content moved. The drag handlers are public so that components beside it can
/// forward events; a press on a button inside the content that moves past the drag threshold
/// becomes a drag of this view and no click (the event system's drag rule).
/// </summary>
public class ScrollRect : Behaviour, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    public RectTransform? content;

    /// <summary>The visible window; null uses this object's rectangle.</summary>
    public RectTransform? viewport;

    public bool horizontal = true;
    public bool vertical = true;
    public ScrollMovementType movementType = ScrollMovementType.Elastic;

    /// <summary>Seconds (roughly) an elastic overshoot takes to spring back.</summary>
    public float elasticity = 0.1f;

    /// <summary>Whether released content keeps moving.</summary>
    public bool inertia = true;

    /// <summary>Fraction of the velocity left after one second of gliding.</summary>
    public float decelerationRate = 0.135f;

    /// <summary>Canvas units per wheel step.</summary>
    public float scrollSensitivity = 1f;

    public SerializedEvent<Vector2> onValueChanged = new();

    private Vector2 velocity;
    private bool dragging;
    private Vector2 pointerStartLocal;
    private Vector2 contentStartPosition;
    private Vector2 previousPosition;
    private Rect previousContentBounds;
    private Rect previousViewBounds;
    private Rect viewBounds;
    private Rect contentBounds;

    /// <summary>Canvas units per second the content moves (written while dragged, spent while gliding).</summary>
    public Vector2 Velocity
    {
        get => velocity;
        set => velocity = value;
    }

    /// <summary>Whether a drag of this view is under way.</summary>
    public bool IsDragging => dragging;

    public RectTransform ViewRect => viewport ?? (RectTransform)Transform;

    public Vector2 NormalizedPosition
    {
        get => new(HorizontalNormalizedPosition, VerticalNormalizedPosition);
        set
        {
            SetNormalizedPosition(value.X, 0);
            SetNormalizedPosition(value.Y, 1);
        }
    }

    public float HorizontalNormalizedPosition
    {
        get => GetNormalizedPosition(0);
        set => SetNormalizedPosition(value, 0);
    }

    public float VerticalNormalizedPosition
    {
        get => GetNormalizedPosition(1);
        set => SetNormalizedPosition(value, 1);
    }

    /// <summary>Stops any glide at once.</summary>
    public void StopMovement() => velocity = Vector2.Zero;

    public virtual void OnInitializePotentialDrag(PointerEventData eventData) => velocity = Vector2.Zero;

    public virtual void OnBeginDrag(PointerEventData eventData)
    {
        if (!IsActiveAndEnabled || content is null) return;
        UpdateBounds();
        pointerStartLocal = ToViewLocal(eventData.position);
        contentStartPosition = content.AnchoredPosition;
        dragging = true;
    }

    public virtual void OnDrag(PointerEventData eventData)
    {
        if (!dragging || !IsActiveAndEnabled || content is null) return;
        UpdateBounds();
        Vector2 position = contentStartPosition + ToViewLocal(eventData.position) - pointerStartLocal;
        Vector2 offset = CalculateOffset(position - content.AnchoredPosition);
        position += offset;
        if (movementType == ScrollMovementType.Elastic)
        {
            // Past an end the content follows the pointer ever more reluctantly.
            if (offset.X != 0f) position.X -= RubberDelta(offset.X, viewBounds.Width);
            if (offset.Y != 0f) position.Y -= RubberDelta(offset.Y, viewBounds.Height);
        }
        SetContentAnchoredPosition(position);
    }

    public virtual void OnEndDrag(PointerEventData eventData) => dragging = false;

    public virtual void OnScroll(PointerEventData eventData)
    {
        if (!IsActiveAndEnabled || content is null) return;
        UpdateBounds();
        // Wheel up shows what lies above: the content moves down.
        Vector2 delta = new(eventData.scrollDelta.X, -eventData.scrollDelta.Y);
        if (vertical && !horizontal)
        {
            if (MathF.Abs(delta.X) > MathF.Abs(delta.Y)) delta.Y = delta.X;
            delta.X = 0f;
        }
        else if (horizontal && !vertical)
        {
            if (MathF.Abs(delta.Y) > MathF.Abs(delta.X)) delta.X = delta.Y;
            delta.Y = 0f;
        }
        Vector2 position = content.AnchoredPosition + delta * scrollSensitivity;
        if (movementType == ScrollMovementType.Clamped) position += CalculateOffset(position - content.AnchoredPosition);
        SetContentAnchoredPosition(position);
        UpdateBounds();
    }

    protected override void OnEnable()
    {
        if (content is not null) previousPosition = content.AnchoredPosition;
    }

    protected override void OnDisable()
    {
        dragging = false;
        velocity = Vector2.Zero;
    }

    protected override void LateUpdate()
    {
        if (content is null) return;
        UpdateBounds();
        float dt = Time.UnscaledDeltaTime;
        Vector2 offset = CalculateOffset(Vector2.Zero);
        if (!dragging && (offset != Vector2.Zero || velocity != Vector2.Zero) && dt > 0f)
        {
            Vector2 position = content.AnchoredPosition;
            for (int axis = 0; axis < 2; axis++)
            {
                float v = Get(velocity, axis);
                float p = Get(position, axis);
                float o = Get(offset, axis);
                if (movementType == ScrollMovementType.Elastic && o != 0f)
                {
                    p = ScalarMath.SmoothDamp(p, p + o, ref v, elasticity, dt);
                    if (MathF.Abs(v) < 1f) v = 0f;
                }
                else if (inertia)
                {
                    v *= MathF.Pow(decelerationRate, dt);
                    if (MathF.Abs(v) < 1f) v = 0f;
                    p += v * dt;
                }
                else
                {
                    v = 0f;
                }
                Set(ref velocity, axis, v);
                Set(ref position, axis, p);
            }
            if (movementType == ScrollMovementType.Clamped)
            {
                offset = CalculateOffset(position - content.AnchoredPosition);
                position += offset;
            }
            SetContentAnchoredPosition(position);
        }
        if (dragging && inertia && dt > 0f)
        {
            Vector2 measured = (content.AnchoredPosition - previousPosition) / dt;
            velocity = Vector2.Lerp(velocity, measured, MathF.Min(1f, dt * 10f));
        }
        UpdateBounds();
        if (viewBounds != previousViewBounds || contentBounds != previousContentBounds || content.AnchoredPosition != previousPosition)
        {
            onValueChanged.Invoke(NormalizedPosition);
            previousPosition = content.AnchoredPosition;
            previousViewBounds = viewBounds;
            previousContentBounds = contentBounds;
        }
    }

    /// <summary>Moves the content on the enabled axes only.</summary>
    protected virtual void SetContentAnchoredPosition(Vector2 position)
    {
        if (content is null) return;
        Vector2 current = content.AnchoredPosition;
        if (!horizontal) position.X = current.X;
        if (!vertical) position.Y = current.Y;
        if (position != current) content.AnchoredPosition = position;
    }

    private float GetNormalizedPosition(int axis)
    {
        UpdateBounds();
        float contentMin = axis == 0 ? contentBounds.XMin : contentBounds.YMin;
        float viewMin = axis == 0 ? viewBounds.XMin : viewBounds.YMin;
        float hidden = (axis == 0 ? contentBounds.Width - viewBounds.Width : contentBounds.Height - viewBounds.Height);
        if (hidden <= 0f) return viewMin > contentMin ? 1f : 0f;
        return (viewMin - contentMin) / hidden;
    }

    private void SetNormalizedPosition(float value, int axis)
    {
        if (content is null) return;
        UpdateBounds();
        float hidden = axis == 0 ? contentBounds.Width - viewBounds.Width : contentBounds.Height - viewBounds.Height;
        float contentMin = axis == 0 ? contentBounds.XMin : contentBounds.YMin;
        float viewMin = axis == 0 ? viewBounds.XMin : viewBounds.YMin;
        // Where the content's low edge must stand for this value, and how far that is from now.
        float shift = viewMin - value * hidden - contentMin;
        if (MathF.Abs(shift) <= 0.0001f) return;
        Vector2 position = content.AnchoredPosition;
        if (axis == 0) position.X += shift;
        else position.Y += shift;
        content.AnchoredPosition = position;
        UpdateBounds();
    }

    /// <summary>How far the content, moved by delta, must go back to fill the viewport (zero when it does).</summary>
    private Vector2 CalculateOffset(Vector2 delta)
    {
        if (movementType == ScrollMovementType.Unrestricted) return Vector2.Zero;
        Vector2 offset = Vector2.Zero;
        Vector2 min = contentBounds.Min + delta, max = contentBounds.Max + delta;
        if (horizontal) offset.X = AxisOffset(min.X, max.X, viewBounds.XMin, viewBounds.XMax);
        if (vertical) offset.Y = AxisOffset(min.Y, max.Y, viewBounds.YMin, viewBounds.YMax);
        return offset;
    }

    /// <summary>Along one axis: the content (at least as long as the view, see UpdateBounds) may leave no gap at either end.</summary>
    private static float AxisOffset(float min, float max, float viewMin, float viewMax)
    {
        if (min > viewMin) return viewMin - min;
        if (max < viewMax) return viewMax - max;
        return 0f;
    }

    private static float RubberDelta(float overStretching, float viewSize) =>
        (1f - 1f / (MathF.Abs(overStretching) * 0.55f / MathF.Max(1f, viewSize) + 1f)) * MathF.Max(1f, viewSize) * MathF.Sign(overStretching);

    /// <summary>The viewport's rectangle and the content's bounds, both in the viewport's own space.</summary>
    private void UpdateBounds()
    {
        RectTransform view = ViewRect;
        viewBounds = view.Rect;
        if (content is null)
        {
            contentBounds = default;
            return;
        }
        Span<Vector3> corners = stackalloc Vector3[4];
        content.GetWorldCorners(corners);
        Vector2 min = new(float.MaxValue), max = new(float.MinValue);
        for (int i = 0; i < 4; i++)
        {
            Vector3 local = view.InverseTransformPoint(corners[i]);
            min = Vector2.Min(min, new Vector2(local.X, local.Y));
            max = Vector2.Max(max, new Vector2(local.X, local.Y));
        }
        // Content shorter than the view behaves as if it filled the view from its pivot side, so it
        // stays put rather than drifting within the view.
        Vector2 size = max - min;
        Vector2 pivot = content.Pivot;
        if (size.X < viewBounds.Width)
        {
            float grow = viewBounds.Width - size.X;
            min.X -= grow * pivot.X;
            max.X += grow * (1f - pivot.X);
        }
        if (size.Y < viewBounds.Height)
        {
            float grow = viewBounds.Height - size.Y;
            min.Y -= grow * pivot.Y;
            max.Y += grow * (1f - pivot.Y);
        }
        contentBounds = Rect.MinMax(min.X, min.Y, max.X, max.Y);
    }

    private Vector2 ToViewLocal(Vector2 screen)
    {
        Canvas? canvas = GetComponentInParent<Canvas>();
        RectTransform view = ViewRect;
        if (canvas is null) return screen;
        Vector3 local = view.InverseTransformPoint(canvas.RootCanvas.ScreenToWorld(screen));
        return new Vector2(local.X, local.Y);
    }

    private static float Get(Vector2 v, int axis) => axis == 0 ? v.X : v.Y;

    private static void Set(ref Vector2 v, int axis, float value)
    {
        if (axis == 0) v.X = value;
        else v.Y = value;
    }
}
