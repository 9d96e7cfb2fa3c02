using System.Numerics;

namespace Golf.Platform.Raylib;

/// <summary>
/// The view of a directional light fitted around what casts shadows: an orthographic box facing
/// along the light, just wide and deep enough to hold the casters' bounds, so the shadow map's
/// texels are spent where shadows can fall.
/// </summary>
internal static class ShadowFit
{
    /// <summary>Room left around the casters, in world units (keeps their edges off the map's border).</summary>
    public const float Margin = 0.25f;

    /// <summary>
    /// The row-vector matrix from world points to the light's clip space (x, y, z in -1..1, z growing
    /// away from the light) for casters, and the world size of the map's wider side.
    /// </summary>
    public static Matrix4x4 LightMatrix(Vector3 lightDirection, in Bounds casters, out float width)
    {
        Vector3 forward = VectorMath.Normalized(lightDirection);
        Vector3 up = MathF.Abs(forward.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY;
        Vector3 right = Vector3.Normalize(Vector3.Cross(up, forward));
        up = Vector3.Cross(forward, right);
        var view = new Matrix4x4(
            right.X, up.X, forward.X, 0f,
            right.Y, up.Y, forward.Y, 0f,
            right.Z, up.Z, forward.Z, 0f,
            0f, 0f, 0f, 1f);
        Vector3 min = new(float.MaxValue), max = new(float.MinValue);
        Vector3 lo = casters.Min, hi = casters.Max;
        for (int corner = 0; corner < 8; corner++)
        {
            var p = new Vector3((corner & 1) == 0 ? lo.X : hi.X, (corner & 2) == 0 ? lo.Y : hi.Y, (corner & 4) == 0 ? lo.Z : hi.Z);
            Vector3 seen = Vector3.Transform(p, view);
            min = Vector3.Min(min, seen);
            max = Vector3.Max(max, seen);
        }
        min -= new Vector3(Margin);
        max += new Vector3(Margin);
        Vector3 size = max - min;
        width = MathF.Max(size.X, size.Y);
        Matrix4x4 box = Matrix4x4.CreateTranslation(-(min + max) * 0.5f) * Matrix4x4.CreateScale(2f / size.X, 2f / size.Y, 2f / size.Z);
        return view * box;
    }
}
