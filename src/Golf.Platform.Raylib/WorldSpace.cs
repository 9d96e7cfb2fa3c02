using System.Numerics;

namespace Golf.Platform.Raylib;

/// <summary>
/// The one conversion between the world and the native library's space. The world is left-handed
/// (y up, +z forward); raylib's is right-handed, so its space is the world mirrored in z: a point
/// (x, y, z) is (x, y, -z) there. The mirror reverses the turn of every triangle, and front faces,
/// clockwise on screen in the world's convention, must run counter-clockwise for OpenGL: so each
/// triangle is also uploaded with its last two corners swapped.
/// <para>
/// Matrices here are System.Numerics row-vector matrices; raylib's take column vectors, so
/// <see cref="ToNative"/> transposes them on the way out.
/// </para>
/// </summary>
internal static class WorldSpace
{
    /// <summary>The z mirror: its own inverse.</summary>
    public static readonly Matrix4x4 Mirror = Matrix4x4.CreateScale(1f, 1f, -1f);

    public static Vector3 ToNative(Vector3 world) => new(world.X, world.Y, -world.Z);

    /// <summary>A row-vector matrix in the layout raylib reads.</summary>
    public static Matrix4x4 ToNative(in Matrix4x4 rowVector) => Matrix4x4.Transpose(rowVector);

    /// <summary>A world transform as it acts on mirrored points: mirror, transform, mirror back.</summary>
    public static Matrix4x4 MirroredModel(in Matrix4x4 localToWorld) => Mirror * localToWorld * Mirror;
}
