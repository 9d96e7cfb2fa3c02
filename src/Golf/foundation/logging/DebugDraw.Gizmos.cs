using System.Numerics;
using Golf.Platform;

namespace Golf;

public partial class DebugDraw
{
    /// <summary>
    /// Receives the lines of the gizmo helpers: an editor-style view may draw them. Nothing listens in
    /// the game, where the helpers are only called from gizmo passes.
    /// </summary>
    public static event Action<Vector3, Vector3>? GizmoLine;

    private static void DrawGizmoLine(Vector3 from, Vector3 to) => GizmoLine?.Invoke(from, to);

    private static Vector3 Turned(Vector3 p, Vector3 normal, float degrees) => Quat.Rotate(Quat.AngleAxis(degrees, normal), p);

    /// <summary>
    /// A closed polygon of the given edges about center: steps of 360/edges degrees from forward, the
    /// last piece ending at 360 (so a whole number of steps adds one zero-length closing line).
    /// </summary>
    public static void GizmosDrawCircle(Vector3 center, Vector3 normal, Vector3 forward, float radius, int edges)
    {
        float step = 360f / edges;
        Vector3 p = forward * radius;
        for (float a = 0f; a <= 360f; a += step)
            DrawGizmoLine(center + Turned(p, normal, a), center + Turned(p, normal, MathF.Min(360f, a + step)));
    }

    /// <summary>Spokes from center every 360/edges whole degrees (the first one step past forward).</summary>
    public static void GizmosDrawCircleSlices(Vector3 center, Vector3 normal, Vector3 forward, float radius, int edges)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(edges);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(edges, 360);
        int step = 360 / edges;
        Vector3 p = forward * radius;
        for (int a = step; a <= 360; a += step) DrawGizmoLine(center, center + Turned(p, normal, a));
    }

    /// <summary>A pie slice: spokes to both angles and the arc between them in 30-degree pieces, the last ending at the maximum.</summary>
    public static void GizmosDrawCircleArc(Vector3 center, Vector3 normal, Vector3 forward, float radius, float minAngle, float maxAngle)
    {
        Vector3 p = forward * radius;
        DrawGizmoLine(center, center + Turned(p, normal, minAngle));
        DrawGizmoLine(center, center + Turned(p, normal, maxAngle));
        for (float a = minAngle; a < maxAngle; a += 30f)
            DrawGizmoLine(center + Turned(p, normal, a), center + Turned(p, normal, MathF.Min(a + 30f, maxAngle)));
    }

    /// <summary>
    /// The line from-to with a pair of wings every wingSpacing along it, each reaching back wingLength
    /// and out by wingLength along the camera's right axis less the line's direction.
    /// </summary>
    public static void GizmoArrowLine(Vector3 from, Vector3 to, float wingLength, float wingSpacing, Vector3 cameraRight)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(wingSpacing);
        DrawGizmoLine(from, to);
        Vector3 line = to - from;
        float length = line.Length();
        Vector3 direction = VectorMath.Normalized(line);
        Vector3 side = VectorMath.Normalized(cameraRight - direction) * wingLength;
        for (float s = 0f; s < length; s += wingSpacing)
        {
            Vector3 tip = from + direction * s;
            Vector3 back = from + direction * (s - wingLength);
            DrawGizmoLine(tip, back + side);
            DrawGizmoLine(tip, back - side);
        }
    }
}
