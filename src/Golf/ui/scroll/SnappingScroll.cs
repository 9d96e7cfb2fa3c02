using System.Numerics;
using Golf.Platform;

namespace Golf;

/// <summary>
/// A paged scroll view: after a drag it glides to the nearest page, after a fling that ends still
/// nearest the page it began on to the next or previous page, and code can send it to a page. The
/// drag events of the scroll view's object reach <see cref="OnDrag"/>; the owning screen calls
/// <see cref="DragEnd"/> when a drag ends. Each axis glides on its own, at <see cref="snapSpeed"/>
/// glides per second of game time.
/// </summary>
public class SnappingScroll : Behaviour, IDragHandler
{
    public Action? onTargetReached;
    public float[] points = [0f];
    public int screens = 1;
    public int startScreen;
    public float snapSpeed = 3f;
    public float inertiaCutoffMagnitude = 500f;
    public float stepSize;
    public ScrollRect? scroll;
    public bool lerpH;
    public float targetH, lerpStartH, lerpProgressH, lerpStartV, lerpProgressV;
    public bool snapInH = true;
    public bool lerpV;
    public float targetV;
    public bool snapInV = true;
    public bool dragInit = true;
    public int dragStartNearest;
    public int target;
    public bool init;

    /// <summary>Takes the scroll view beside it (with inertia on); the pages are built after this frame's updates.</summary>
    public void Init(int startScreen, int screensCount)
    {
        this.startScreen = startScreen;
        screens = screensCount;
        scroll = GetComponent<ScrollRect>();
        if (scroll is not null) scroll.inertia = true;
        init = true;
    }

    /// <summary>Stops both glides, builds one point per page and shows the start page.</summary>
    public void Refresh()
    {
        lerpH = false;
        lerpV = false;
        if (screens >= 2)
        {
            stepSize = 1f / (screens - 1);
            if (points.Length != screens) points = new float[screens];
            for (int i = 0; i < screens; i++) points[i] = i * stepSize;
        }
        else
        {
            points = [0f];
        }
        if (screens >= 1 && scroll is not null) scroll.HorizontalNormalizedPosition = points[Math.Clamp(startScreen, 0, points.Length - 1)];
    }

    /// <summary>Glides to page val; callback replaces (without a call) any pending one and runs on arrival.</summary>
    public void goToTargetH(int val, Action? targetReached)
    {
        if (scroll is null) return;
        target = val;
        targetH = points[Math.Clamp(val, 0, points.Length - 1)];
        lerpProgressH = 0f;
        lerpStartH = scroll.HorizontalNormalizedPosition;
        onTargetReached = targetReached;
        lerpH = true;
        scroll.StopMovement();
    }

    /// <summary>Every drag event: the first of a drag remembers the nearest page; the user's drag stops any glide.</summary>
    public void OnDrag(PointerEventData eventData)
    {
        if (scroll is null) return;
        if (dragInit)
        {
            dragStartNearest = FindNearest(scroll.HorizontalNormalizedPosition, points);
            dragInit = false;
        }
        lerpH = false;
        lerpV = false;
    }

    /// <summary>The end of a drag: glides to the nearest page, or one page on after a fling.</summary>
    public void DragEnd()
    {
        if (scroll is null) return;
        target = FindNearest(scroll.HorizontalNormalizedPosition, points);
        Vector2 velocity = scroll.Velocity;
        if (target == dragStartNearest && velocity.Length() > MathF.Abs(inertiaCutoffMagnitude))
        {
            if (velocity.X < 0f) target = dragStartNearest + 1;
            else if (velocity.X > 1f) target = dragStartNearest - 1;
            target = Math.Clamp(target, 0, points.Length - 1);
        }
        float h = scroll.HorizontalNormalizedPosition;
        if (scroll.horizontal && snapInH && h > 0f && h < 1f)
        {
            lerpStartH = h;
            lerpProgressH = 0f;
            targetH = points[target];
            lerpH = true;
        }
        float v = scroll.VerticalNormalizedPosition;
        if (scroll.vertical && snapInV && v > 0f && v < 1f)
        {
            lerpStartV = v;
            lerpProgressV = 0f;
            targetV = points[target];
            lerpV = true;
        }
        // The glide takes over from the view's own inertia.
        if (lerpH || lerpV) scroll.StopMovement();
        dragInit = true;
        TargetReached();
    }

    /// <summary>Calls and clears the pending callback.</summary>
    public void TargetReached()
    {
        Action? callback = onTargetReached;
        onTargetReached = null;
        callback?.Invoke();
    }

    /// <summary>The index of the element nearest f (the first of equally near ones); 0 for none.</summary>
    public static int FindNearest(float f, float[] array)
    {
        int best = 0;
        float bestDistance = float.MaxValue;
        for (int i = 0; i < array.Length; i++)
        {
            float d = MathF.Abs(array[i] - f);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = i;
            }
        }
        return best;
    }

    protected override void Update()
    {
        if (scroll is null) return;
        if (lerpH)
        {
            lerpProgressH += snapSpeed * Time.DeltaTime;
            scroll.HorizontalNormalizedPosition = lerpStartH + (targetH - lerpStartH) * MathF.Min(lerpProgressH, 1f);
            if (lerpProgressH >= 1f)
            {
                lerpProgressH = 0f;
                scroll.HorizontalNormalizedPosition = targetH;
                lerpH = false;
                TargetReached();
            }
        }
        if (lerpV)
        {
            lerpProgressV += snapSpeed * Time.DeltaTime;
            scroll.VerticalNormalizedPosition = lerpStartV + (targetV - lerpStartV) * MathF.Min(lerpProgressV, 1f);
            if (lerpProgressV >= 1f)
            {
                lerpProgressV = 0f;
                scroll.VerticalNormalizedPosition = targetV;
                lerpV = false;
                TargetReached();
            }
        }
    }

    protected override void LateUpdate()
    {
        if (!init) return;
        Refresh();
        init = false;
    }
}
