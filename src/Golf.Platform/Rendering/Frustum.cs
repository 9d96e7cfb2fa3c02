using System.Numerics;

namespace Golf.Platform;

/// <summary>
/// The six planes a world-to-clip matrix clips against (row vectors, clip = v x M, the visible part
/// -w &lt;= x, y, z &lt;= w), for skipping what a camera cannot show. A box counts as outside only when
/// it lies wholly behind one plane, so a test never drops anything the rasterizer would have drawn.
/// </summary>
public readonly struct Frustum
{
    private readonly Vector4 left, right, bottom, top, near, far;

    public Frustum(in Matrix4x4 worldToClip)
    {
        var x = new Vector4(worldToClip.M11, worldToClip.M21, worldToClip.M31, worldToClip.M41);
        var y = new Vector4(worldToClip.M12, worldToClip.M22, worldToClip.M32, worldToClip.M42);
        var z = new Vector4(worldToClip.M13, worldToClip.M23, worldToClip.M33, worldToClip.M43);
        var w = new Vector4(worldToClip.M14, worldToClip.M24, worldToClip.M34, worldToClip.M44);
        left = w + x;
        right = w - x;
        bottom = w + y;
        top = w - y;
        near = w + z;
        far = w - z;
    }

    /// <summary>Whether any part of the box may be inside (false only when it lies wholly outside one plane).</summary>
    public bool Intersects(in Bounds box) =>
        !Outside(left, box) && !Outside(right, box) && !Outside(bottom, box) && !Outside(top, box) && !Outside(near, box) && !Outside(far, box);

    private static bool Outside(Vector4 plane, in Bounds box)
    {
        // The box's corner farthest along the plane's normal: when even it is behind, all of it is.
        var normal = new Vector3(plane.X, plane.Y, plane.Z);
        Vector3 reach = box.Extents * Vector3.Abs(normal);
        return Vector3.Dot(normal, box.Center) + reach.X + reach.Y + reach.Z + plane.W < 0f;
    }
}
