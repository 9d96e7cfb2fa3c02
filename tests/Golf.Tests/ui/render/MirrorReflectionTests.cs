/*
 * Checks the planar mirror by rendering cameras by hand and reading the reflection cameras,
 * texture and matrices it leaves behind. Mirror builds an active plane with its own material, and
 * Eye a camera aimed at the origin. Rendering an eye makes the mirror create or reuse a reflection
 * camera for it, draw into its reflection texture and hand that to the material, so this state is
 * read only after a Render. The matrix tests call the static helpers directly, with numbers worked
 * out by hand.
 */
using System.Numerics;
using Golf.Platform;

namespace Golf.Tests;

/// <summary>The planar mirror: its reflection cameras, its texture, its matrices.</summary>
[Collection(SceneRuntimeCollection.Name)]
public sealed class MirrorReflectionTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    private static MirrorReflectionOld Mirror(string name, Vector3 at)
    {
        SceneObject surface = SceneObject.CreateInactive(name);
        surface.Transform.Position = at;
        surface.AddComponent<MeshFilter>().primitive = PrimitiveType.Plane;
        // Each mirror gets a material of its own, since the reflection texture is set on it and
        // two mirrors would otherwise overwrite each other's.
        surface.AddComponent<MeshRenderer>().sharedMaterial = new Material { shader = "Mirror" };
        MirrorReflectionOld mirror = surface.AddComponent<MirrorReflectionOld>();
        surface.SetActive(true);
        return mirror;
    }

    private static Camera Eye(string name, Vector3 at)
    {
        Camera camera = new SceneObject(name).AddComponent<Camera>();
        // -at points from the camera to the origin, so at must be neither zero nor straight above
        // or below it, where the direction or the upright view is undefined.
        camera.Transform.SetPositionAndRotation(at, Quat.LookRotation(-at, Vector3.UnitY));
        return camera;
    }

    [Fact]
    public void Each_camera_gets_its_own_reflection_camera_and_the_texture_reaches_the_material()
    {
        MirrorReflectionOld mirror = Mirror("mirror", Vector3.Zero);
        Camera first = Eye("first", new Vector3(0f, 2f, -3f)), second = Eye("second", new Vector3(1f, 3f, -2f));
        first.Render();
        // The second drawing by the same camera must reuse the reflection camera, so the count
        // stays 1.
        first.Render();
        Assert.Equal(1, mirror.ReflectionCameraCount);
        second.Render();
        Assert.Equal(2, mirror.ReflectionCameraCount);
        Camera reflection = mirror.ReflectionCameraOf(first)!;
        Assert.False(reflection.Enabled);
        Assert.Same(mirror.ReflectionTexture, reflection.targetTexture);
        // Every bit is set but bit 4, so layer 4 is left out of the reflection.
        Assert.Equal(~(1 << 4), reflection.cullingMask);
        Assert.Same(mirror.ReflectionTexture, mirror.GetComponent<MeshRenderer>()!.sharedMaterial!.GetTexture(MirrorReflectionOld.ReflectionTextureProperty));
        Assert.Equal((256, 256, 16), (mirror.ReflectionTexture!.Width, mirror.ReflectionTexture.Height, mirror.ReflectionTexture.DepthBits));
        // Put back where the looking camera stands once drawn, and culling as it was.
        Assert.Equal(first.Transform.Position, reflection.Transform.Position);
        Assert.False(RenderSettings.InvertCulling);
    }

    [Fact]
    public void A_changed_texture_size_replaces_the_texture_at_the_next_drawing()
    {
        MirrorReflectionOld mirror = Mirror("mirror", Vector3.Zero);
        Camera eye = Eye("eye", new Vector3(0f, 2f, -3f));
        eye.Render();
        RenderTexture before = mirror.ReflectionTexture!;
        mirror.m_TextureSize = 128;
        // Setting the field alone changes nothing; the swap waits for the next Render, and the
        // existing reflection camera must then be pointed at the new texture.
        Assert.Same(before, mirror.ReflectionTexture);
        eye.Render();
        Assert.NotSame(before, mirror.ReflectionTexture);
        Assert.Equal(128, mirror.ReflectionTexture!.Width);
        Assert.Same(mirror.ReflectionTexture, mirror.ReflectionCameraOf(eye)!.targetTexture);
    }

    [Fact]
    public void A_mirror_seen_in_another_mirror_is_not_reflected_again_inside_it()
    {
        MirrorReflectionOld a = Mirror("a", Vector3.Zero), b = Mirror("b", new Vector3(3f, 0f, 0f));
        int drawings = 0;
        Camera eye = Eye("eye", new Vector3(0f, 2f, -3f));
        // Counts the eye's own drawings: the nested reflection renders must not make it draw
        // again.
        eye.PreRender += _ => drawings++;
        eye.Render();
        // Each mirror reflects for the eye only: neither made a camera for the other's reflection camera.
        Assert.Equal(1, a.ReflectionCameraCount);
        Assert.Equal(1, b.ReflectionCameraCount);
        Assert.Null(a.ReflectionCameraOf(b.ReflectionCameraOf(eye)!));
        Assert.Null(b.ReflectionCameraOf(a.ReflectionCameraOf(eye)!));
        Assert.Equal(1, drawings);
    }

    [Fact]
    public void Disabling_the_mirror_drops_its_cameras_and_texture()
    {
        MirrorReflectionOld mirror = Mirror("mirror", Vector3.Zero);
        Camera eye = Eye("eye", new Vector3(0f, 2f, -3f));
        eye.Render();
        // Fetched before disabling, because the lookup is emptied then and the object itself is
        // checked below.
        Camera reflection = mirror.ReflectionCameraOf(eye)!;
        mirror.Enabled = false;
        host.Step();
        Assert.Equal(0, mirror.ReflectionCameraCount);
        Assert.Null(mirror.ReflectionTexture);
        Assert.False(EngineObject.IsPresent(reflection));
        // A disabled mirror must not build a new camera when it is looked at.
        eye.Render();
        Assert.Equal(0, mirror.ReflectionCameraCount);
    }

    [Fact]
    public void The_reflection_matrix_mirrors_points_through_the_plane()
    {
        // The plane y = 0.5: normal up, w = -0.5.
        Matrix4x4 reflection = MirrorReflectionOld.CalculateReflectionMatrix(new Vector4(0f, 1f, 0f, -0.5f));
        // With the plane given as normal and w, y becomes 2 * 0.5 - 2 = -1 while x and z stay.
        Assert.Equal(new Vector3(1f, -1f, 3f), Vector3.Transform(new Vector3(1f, 2f, 3f), reflection));
        // A tilted plane through the origin, normal (0.6, 0.8, 0): (5, 0, 0) goes to (5 - 2·3·0.6, -2·3·0.8, 0).
        Matrix4x4 tilted = MirrorReflectionOld.CalculateReflectionMatrix(new Vector4(0.6f, 0.8f, 0f, 0f));
        Vector3 mirrored = Vector3.Transform(new Vector3(5f, 0f, 0f), tilted);
        Assert.Equal(1.4f, mirrored.X, 5);
        Assert.Equal(-4.8f, mirrored.Y, 5);
    }

    [Fact]
    public void The_clip_plane_in_the_reflection_cameras_view_keeps_only_what_stands_above_the_mirror()
    {
        // The eye at (0, 1, 0) looking along +z; the mirror at the origin facing up, 0.07 offset.
        Matrix4x4 view = Matrix4x4.CreateTranslation(0f, -1f, 0f);
        Matrix4x4 reflection = MirrorReflectionOld.CalculateReflectionMatrix(new Vector4(0f, 1f, 0f, -0.07f));
        // System.Numerics transforms row vectors, so reflection * view reflects first and then
        // goes to view space.
        Vector4 plane = MirrorReflectionOld.CameraSpacePlane(reflection * view, Vector3.Zero, Vector3.UnitY, 1f, 0.07f);
        // The offset point (0, 0.07, 0) is its own mirror image and stands at view y = -0.93; the
        // mirrored normal points down: (0, -1, 0, -0.93).
        Assert.Equal(0f, plane.X, 5);
        Assert.Equal(-1f, plane.Y, 5);
        Assert.Equal(0f, plane.Z, 5);
        Assert.Equal(-0.93f, plane.W, 5);
        // A world point above the mirror is kept, one below it is cut.
        Vector3 above = Vector3.Transform(new Vector3(0f, 0.5f, 2f), reflection * view);
        Vector3 below = Vector3.Transform(new Vector3(0f, -0.5f, 2f), reflection * view);
        // The upper point is reflected to y = -0.36, then stands at -1.36 in the view, giving 1.36
        // - 0.93 = 0.43; the lower one goes to 0.64, then -0.36, giving 0.36 - 0.93 = -0.57.
        Assert.True(Vector4.Dot(plane, new Vector4(above, 1f)) > 0f);
        Assert.True(Vector4.Dot(plane, new Vector4(below, 1f)) < 0f);
    }

    [Fact]
    public void The_reflection_camera_draws_from_the_mirrored_pose_with_an_oblique_projection()
    {
        Mirror("mirror", Vector3.Zero);
        Camera eye = Eye("eye", new Vector3(0f, 2f, -3f));
        Vector3 seenFrom = default;
        Matrix4x4 projection = default, worldToCamera = default;
        // This first drawing creates the reflection camera, so that the handler can be attached to
        // it before the second.
        eye.Render();
        Camera reflection = SceneManager.FindObjectOfType<MirrorReflectionOld>()!.ReflectionCameraOf(eye)!;
        reflection.PreRender += c =>
        {
            // Read during PreRender, because the camera is moved back to the eye's place once
            // drawn.
            seenFrom = c.Transform.Position;
            projection = c.ProjectionMatrix;
            worldToCamera = c.WorldToCameraMatrix;
        };
        eye.Render();
        // Mirrored through y = 0.07: the plane sits the clip offset above the surface.
        Assert.Equal(-1.86f, seenFrom.Y, 4);
        Assert.NotEqual(eye.ProjectionMatrix, projection);
        Vector3 point = new(0.3f, 0.4f, 1f);
        // The point's mirror image, y = 0.14 - 0.4 = -0.26: the eye's view of the image must match
        // the reflection camera's view of the point.
        Vector3 mirroredPoint = new(0.3f, -0.26f, 1f);
        Assert.True(Vector3.Distance(Vector3.Transform(mirroredPoint, eye.WorldToCameraMatrix), Vector3.Transform(point, worldToCamera)) < 1e-4f);
    }
}
