using System.Numerics;
using Golf.Platform;

namespace Golf;

/// <summary>
/// Moves its object round a Bézier path at a constant share of the path's length per second (one
/// lap in 1 / speed seconds), facing along its motion. Its up hint is world back (0, 0, -1), so a
/// path that climbs and falls banks its object rather than pitching it about world up.
/// </summary>
public class FollowBezier : Behaviour
{
    public BezierPath? curve;
    /// <summary>Laps per second.</summary>
    public float speed = 0.15f;
    /// <summary>Kept for scene data; the motion uses <see cref="speed"/>.</summary>
    public float currentSpeed = 0.05f;
    /// <summary>The fraction of the lap done, in [0, 1).</summary>
    public float t;
    public Vector3 lastPoint;

    private static readonly Vector3 upHint = new(0f, 0f, -1f);

    protected override void Start() => lastPoint = Transform.Position;

    protected override void Update()
    {
        if (curve is null) return;
        t += speed * Time.DeltaTime;
        if (t >= 1f) t -= 1f;
        Vector3 p = curve.GetPointAtFraction(t);
        Transform.Position = p;
        Vector3 along = p - lastPoint;
        if (along.LengthSquared() > 0f) Transform.Rotation = Quat.LookRotation(along, upHint);
        lastPoint = p;
    }
}
