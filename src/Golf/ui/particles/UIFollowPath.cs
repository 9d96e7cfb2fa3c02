using System.Globalization;
using System.Numerics;
using Golf.Platform;

namespace Golf;

/// <summary>
/// Moves a UI object from <see cref="start"/> to <see cref="end"/> (each a UI object, or a world
/// object seen through the main camera, plus an offset on the canvas), in a straight line or, with a
/// <see cref="FollowPathBezierPoint"/> on this object, along a curve through its point. With
/// <see cref="isConstantTime"/> it arrives <see cref="constantTime"/> seconds after its start;
/// otherwise it advances by the speed curve's value over the distance once per frame, so a slower
/// frame rate arrives later. It starts after a random delay. Real time.
/// </summary>
public class UIFollowPath : Behaviour
{
    public SceneObject? start;
    public SceneObject? end;
    public Vector2 startOffset;
    public Vector2 endOffset;
    public bool isStart3D;
    public bool isEnd3D;
    public float minDelay;
    public float maxDelay;
    public bool isConstantTime;
    public float constantTime = 1f;
    /// <summary>Speed by seconds since the start.</summary>
    public AnimationCurve? accerelationCurve;
    public Transform? middle;
    public float startTime;
    public Canvas? canvas;
    public float lerpFactor;

    protected override void Start()
    {
        isStart3D = start is not null && start.Transform is not RectTransform;
        isEnd3D = end is not null && end.Transform is not RectTransform;
        canvas = SceneManager.FindObjectOfType<Canvas>();
    }

    protected override void OnEnable()
    {
        startTime = Time.RealtimeSinceStartup + LocalRandom.Range(minDelay, maxDelay);
        Transform.Position = StartPosition;
        lerpFactor = 0f;
        middle = GetComponent<FollowPathBezierPoint>()?.point?.Transform;
    }

    protected override void Update() => Transform.Position = CurrentPosition;

    public Vector3 StartPosition => Place(start, isStart3D, startOffset);

    public Vector3 EndPosition => Place(end, isEnd3D, endOffset);

    public float TimeElapsed => Time.RealtimeSinceStartup - startTime;

    /// <summary>The speed curve's value at the time since the start (0 before it); logged.</summary>
    public float CurrentSpeed
    {
        get
        {
            float now = Time.RealtimeSinceStartup;
            if (now < startTime) return 0f;
            float speed = accerelationCurve?.Evaluate(now - startTime) ?? 0f;
            Log.Info(speed.ToString(CultureInfo.InvariantCulture));
            return speed;
        }
    }

    /// <summary>Where the object stands this frame; advances the fraction once per call without constant time.</summary>
    public Vector3 CurrentPosition
    {
        get
        {
            Vector3 from = StartPosition, to = EndPosition;
            if (isConstantTime)
            {
                lerpFactor = ScalarMath.Clamp01((Time.RealtimeSinceStartup - startTime) / constantTime);
            }
            else
            {
                float distance = Vector3.Distance(from, to);
                float speed = CurrentSpeed;
                lerpFactor = distance > 0f ? ScalarMath.Clamp01(lerpFactor + speed / distance) : 1f;
            }
            return PathPoint(from, to, middle, lerpFactor);
        }
    }

    /// <summary>The line from one end to the other, or the curve through the middle point.</summary>
    internal static Vector3 PathPoint(Vector3 from, Vector3 to, Transform? middle, float fraction) =>
        middle is null ? Vector3.Lerp(from, to, fraction)
            : BezierCurveUtils.CalculateBezierPoint(fraction, from, middle.Position, middle.Position, to);

    private Vector3 Place(SceneObject? target, bool is3D, Vector2 offset)
    {
        if (target is null) return Transform.Position;
        if (!is3D) return target.Transform.Position;
        if (Camera.Main is not { } camera || canvas is null || GuiUtils.canvas is null) return target.Transform.Position;
        Vector3 local = GuiUtils.WorldToCanvasPosition(target.Transform.Position, camera, offset);
        return canvas.Transform.TransformPoint(local);
    }
}
