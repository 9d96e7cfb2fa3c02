/*
 * Exercises cameras through a headless host: their drawing order, matrix overrides, oblique
 * projection, hand-started renders and full-screen passes. Callbacks write what they see into
 * lists, and the tests compare those lists to prove both the order of events and the things left
 * out. Camera.Current is shared static state that is set during a render and must be null again
 * afterwards. The image pass test calls Backend.RunImageHandlers directly and supplies the
 * textures itself, so no picture has to be drawn.
 */
using System.Numerics;
using Golf.Platform;

namespace Golf.Platform.Tests;

/// <summary>Several cameras, matrices set by hand, the oblique clip plane and the render callbacks, without a window.</summary>
public sealed class CameraRenderingTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// The component is enabled as soon as it is added, so the order of calls to this helper is the
    /// enable order that breaks ties in depth.
    /// </summary>
    private static Camera MakeCamera(string name, float depth, Vector3 position = default)
    {
        var obj = new SceneObject(name);
        obj.Transform.Position = position;
        Camera camera = obj.AddComponent<Camera>();
        camera.depth = depth;
        return camera;
    }

    [Fact]
    public void Cameras_draw_by_ascending_depth_and_equal_depths_in_enable_order()
    {
        Camera a = MakeCamera("A", 1f), b = MakeCamera("B", -1f), c = MakeCamera("C", 1f), d = MakeCamera("D", 0f);
        var order = new List<Camera>();
        Camera.GetCamerasInDrawingOrder(order);
        // B at -1 and D at 0 come first. A and C share depth 1, so A leads because it was enabled
        // earlier.
        Assert.Equal([b, d, a, c], order);
    }

    [Fact]
    public void Matrices_set_by_hand_hold_until_reset()
    {
        Camera camera = MakeCamera("Eye", 0f, new Vector3(1f, 2f, 3f));
        Matrix4x4 own = camera.WorldToCameraMatrix, lens = camera.ProjectionMatrix;
        // System.Numerics multiplies row vectors from the left, so the factor written first acts
        // first: the world is mirrored in y = 0 and then taken into the view.
        Matrix4x4 reflected = Matrix4x4.CreateScale(1f, -1f, 1f) * own;
        camera.WorldToCameraMatrix = reflected;
        camera.ProjectionMatrix = Matrix4x4.Identity;
        // Moving the camera while the overrides hold shows that they do not follow the transform.
        // After the reset the view is computed from the new pose, an unturned camera at the
        // origin, hence the identity.
        camera.Transform.Position = Vector3.Zero;
        Assert.Equal(reflected, camera.WorldToCameraMatrix);
        Assert.Equal(Matrix4x4.Identity, camera.ProjectionMatrix);
        camera.ResetWorldToCameraMatrix();
        camera.ResetProjectionMatrix();
        Assert.Equal(Matrix4x4.Identity, camera.WorldToCameraMatrix);
        Assert.Equal(lens, camera.ProjectionMatrix);
    }

    [Theory]
    [InlineData(0f, 1f, 10f, true)]    // above the plane y = 0: kept
    [InlineData(0f, -1f, 10f, false)]  // below it: clipped
    [InlineData(3f, 0.5f, 50f, true)]
    [InlineData(-3f, -0.2f, 50f, false)]
    public void An_oblique_plane_clips_what_lies_on_its_far_side(float x, float y, float z, bool kept)
    {
        // A camera above a mirror at y = 0, looking down the course.
        Camera camera = MakeCamera("Eye", 0f, new Vector3(0f, 3f, 0f));
        camera.Transform.Rotation = Quat.Euler(10f, 0f, 0f);
        Matrix4x4 view = camera.WorldToCameraMatrix;
        // The plane y >= 0 in view space: its normal and a point on it moved into the camera's frame.
        Vector3 normal = Vector3.TransformNormal(Vector3.UnitY, view);
        Vector3 point = Vector3.Transform(Vector3.Zero, view);
        // The dot product of this vector with (p, 1) is the signed distance of p from the plane,
        // positive on the side the normal points to, which is the side kept.
        var plane = new Vector4(normal, -Vector3.Dot(normal, point));
        Matrix4x4 projection = camera.CalculateObliqueMatrix(plane);

        Vector4 clip = Vector4.Transform(new Vector4(Vector3.Transform(new Vector3(x, y, z), view), 1f), projection);
        // Depth in clip space runs from -w to w, so a point is in front of the near plane when z
        // is at least -w. Only that side is tested here, not the far one.
        Assert.Equal(kept, clip.Z >= -clip.W);
        // The plane itself lies on the new near plane, and x and y project as before.
        Vector4 onPlane = Vector4.Transform(new Vector4(Vector3.Transform(new Vector3(x, 0f, z), view), 1f), projection);
        Assert.Equal(-onPlane.W, onPlane.Z, 1e-3f);
        Vector4 plain = Vector4.Transform(new Vector4(Vector3.Transform(new Vector3(x, y, z), view), 1f), camera.ProjectionMatrix);
        // The comparison is exact because the oblique matrix may differ from the plain one just in
        // what feeds clip z. A change to x, y or w would shift the picture.
        Assert.Equal((plain.X, plain.Y, plain.W), (clip.X, clip.Y, clip.W));
    }

    [Fact]
    public void Rendering_by_hand_without_a_window_runs_the_callbacks_with_the_camera_current()
    {
        Camera main = MakeCamera("Main", 0f);
        Camera mirror = MakeCamera("Mirror", 0f);
        // A disabled camera can still be rendered by hand, which is what the call below relies on.
        mirror.Enabled = false;
        var seen = new List<string>();
        MeshRenderer shown = new SceneObject("Shown").AddComponent<MeshRenderer>();
        MeshRenderer hidden = new SceneObject("Hidden") { Layer = 4 }.AddComponent<MeshRenderer>();
        // Clears bit 4 alone, so the renderer on layer 4 is skipped and its WillRender must not
        // fire.
        mirror.cullingMask = ~(1 << 4);
        shown.WillRender += r => seen.Add($"will {r.Name} by {Camera.Current?.Name}");
        hidden.WillRender += r => seen.Add($"will {r.Name} by {Camera.Current?.Name}");
        mirror.PreRender += c => seen.Add($"pre {c.Name} current {Camera.Current?.Name}");
        mirror.PostRender += c => seen.Add($"post {c.Name}");

        mirror.Render();

        // Main is enabled too. If the call drew it as well, an entry "will Shown by Main" would
        // turn up here.
        Assert.Equal(["pre Mirror current Mirror", "will Shown by Mirror", "post Mirror"], seen);
        Assert.Null(Camera.Current);
        Assert.NotNull(main);
    }

    [Fact]
    public void A_camera_rendered_from_inside_its_own_callback_is_not_drawn_again()
    {
        Camera camera = MakeCamera("Eye", 0f);
        int pre = 0;
        camera.PreRender += c =>
        {
            pre++;
            // The nested call has to return without raising PreRender again; otherwise this
            // handler would call itself without end.
            c.Render();
        };
        camera.Render();
        Assert.Equal(1, pre);
    }

    [Fact]
    public void Full_screen_passes_chain_from_the_picture_through_scratch_textures_to_the_final_target()
    {
        Camera camera = MakeCamera("Eye", 0f);
        var seen = new List<(RenderTexture Source, RenderTexture? Destination)>();
        camera.RenderImage += (source, destination) => seen.Add((source, destination));
        camera.RenderImage += (source, destination) => throw new InvalidOperationException("a broken pass");
        camera.RenderImage += (source, destination) => seen.Add((source, destination));
        // Lets the host collect the exception of the middle pass in Exceptions instead of throwing
        // it out of the test, so the passes after it can be observed.
        host.ThrowOnCallbackException = false;
        var picture = new RenderTexture(64, 32);
        var scratch = new List<RenderTexture>();
        // The null destination stands for the final target. The delegate creates a scratch texture
        // on request and notes it, so the test can tell which ones were handed out.
        Backend.RunImageHandlers(camera, picture, null, d =>
        {
            var texture = new RenderTexture(d);
            scratch.Add(texture);
            return texture;
        });
        Assert.Equal(2, scratch.Count);
        // Three passes need two textures between them. The first goes from the picture to scratch
        // 0, and the third from scratch 1 to the final target. The broken second pass keeps its
        // place in the chain, so its failure does not change what the others receive.
        Assert.Equal([(picture, (RenderTexture?)scratch[0]), (scratch[1], null)], seen);
        Assert.Equal(picture.Descriptor, scratch[0].Descriptor);
        Assert.Single(host.Exceptions);
    }
}
