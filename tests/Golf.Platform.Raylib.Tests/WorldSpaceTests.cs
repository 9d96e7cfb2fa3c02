using System.Numerics;

namespace Golf.Platform.Raylib.Tests;

/// <summary>The one conversion between the world (left-handed, +z forward) and raylib's mirrored space.</summary>
public sealed class WorldSpaceTests
{
    [Fact]
    public void A_point_is_mirrored_in_z_only()
    {
        Assert.Equal(new Vector3(1f, 2f, -3f), WorldSpace.ToNative(new Vector3(1f, 2f, 3f)));
        Assert.Equal(Vector3.Zero, WorldSpace.ToNative(Vector3.Zero));
    }

    [Fact]
    public void The_mirror_is_its_own_inverse()
    {
        Assert.Equal(Matrix4x4.Identity, WorldSpace.Mirror * WorldSpace.Mirror);
    }

    [Fact]
    public void A_mirrored_model_moves_mirrored_points_where_the_world_transform_moves_world_points()
    {
        // A turn of 90 degrees about y and a shift: what the world puts at p, the native side must put at mirror(p).
        Matrix4x4 model = Matrix4x4.CreateRotationY(MathF.PI / 2f) * Matrix4x4.CreateTranslation(4f, 1f, -2f);
        Matrix4x4 mirrored = WorldSpace.MirroredModel(model);
        foreach (Vector3 local in new[] { new Vector3(1f, 0f, 0f), new Vector3(0f, 2f, 3f), new Vector3(-1f, 5f, 7f) })
        {
            Vector3 world = Vector3.Transform(local, model);
            Vector3 native = Vector3.Transform(WorldSpace.ToNative(local), mirrored);
            Assert.True(Vector3.Distance(WorldSpace.ToNative(world), native) < 1e-5f, $"{local}: {native}, not {WorldSpace.ToNative(world)}");
        }
    }

    [Fact]
    public void Native_matrices_are_the_transposes_raylib_reads()
    {
        Matrix4x4 m = Matrix4x4.CreateTranslation(1f, 2f, 3f);
        Matrix4x4 native = WorldSpace.ToNative(m);
        Assert.Equal(new Vector4(1f, 2f, 3f, 1f), new Vector4(native.M14, native.M24, native.M34, native.M44));
    }
}
