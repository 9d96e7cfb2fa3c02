using System.Numerics;
using Golf.Platform;

namespace Golf;

/// <summary>
/// Places a bubble's pointed tip every frame: on the line from the object pointed at to the
/// bubble's centre, from near where that line leaves the bubble to where it meets the tip's own
/// rectangle (or the target's centre when it meets none), turned along the line and stretched to it.
/// </summary>
public class TooltipTip : Behaviour
{
    /// <summary>The bubble body.</summary>
    public RectTransform? fromObject;

    /// <summary>The object pointed at.</summary>
    public RectTransform? toObject;

    /// <summary>The tip graphic that is moved.</summary>
    public RectTransform? target;

    public Vector3 intersection;
    public Vector3[] p = new Vector3[4];
    public Vector3[] pp = new Vector3[4];

    private static readonly Vector3 Down = new(0f, -1f, 0f);

    protected override void Update()
    {
        RectTransform? from = fromObject, to = toObject, moved = target;
        if (from is null || to is null || moved is null) return;
        Vector3 toLoc = from.InverseTransformPoint(to.Position);
        Vector3 fromLoc = from.InverseTransformPoint(from.Position);
        EdgeCrossing(from, from, toLoc, fromLoc, out Vector3 a);
        Vector3 endLocal, endWorld;
        if (EdgeCrossing(from, (RectTransform)Transform, toLoc, fromLoc, out Vector3 b))
        {
            endLocal = from.InverseTransformPoint(b);
            endWorld = b;
        }
        else
        {
            endLocal = toLoc;
            endWorld = to.Position;
        }
        intersection = a;
        Vector3 basePoint = from.Position + (a - from.Position) * 0.8f;
        moved.Position = (basePoint + endWorld) * 0.5f;
        moved.Rotation = Quat.FromToRotation(Down, to.Position - from.Position);
        moved.SetSizeWithCurrentAnchors(RectAxis.Vertical, (endLocal - fromLoc).Length());
    }

    /// <summary>
    /// Where the segment p1-p2 (in f's space) first crosses an edge of r (left, top, right, bottom),
    /// in world space; false, with f's origin at p1's depth, when it crosses none.
    /// </summary>
    private bool EdgeCrossing(RectTransform f, RectTransform r, Vector3 p1, Vector3 p2, out Vector3 world)
    {
        r.GetWorldCorners(pp);
        for (int i = 0; i < 4; i++) p[i] = f.InverseTransformPoint(pp[i]);
        for (int i = 0; i < 4; i++)
        {
            if (XY.SegmentIntersection(p1, p2, p[i], p[(i + 1) % 4], out Vector3 hit))
            {
                world = f.TransformPoint(new Vector3(hit.X, hit.Y, p1.Z));
                return true;
            }
        }
        world = f.TransformPoint(new Vector3(0f, 0f, p1.Z));
        return false;
    }
}
