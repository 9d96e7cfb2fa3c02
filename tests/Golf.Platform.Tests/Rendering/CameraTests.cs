/*
 * Checks the conversions between world, screen and viewport space, and that the drawing matrices
 * agree with them. The tests share a 200 x 100 screen, so the aspect ratio is 2 and the centre is
 * (100, 50). Screen z carries the depth along the camera's forward axis in world units. Further
 * tests cover unusable lens values, the winding of primitives, the choice of the main camera and
 * the layer mask. The screen size and the camera list are static, so construction and disposal of
 * the fixture frame each test.
 */
using System.Numerics;
using Golf.Platform;

namespace Golf.Platform.Tests;

public sealed class CameraTests : IDisposable
{
    /// <summary>
    /// Tolerance for screen coordinates, in pixels.
    /// </summary>
    private const float Pixel = 1e-2f;
    private readonly HeadlessHost host = new();

    /// <summary>
    /// Field initialisers run before the constructor body, so the host already exists when the
    /// screen size is set.
    /// </summary>
    public CameraTests() => Backend.SetScreenSize(200, 100);

    public void Dispose()
    {
        host.Dispose();
        // The size is static and would outlive this test, so a common size is put back for
        // whatever runs next.
        Backend.SetScreenSize(1280, 720);
    }

    private static Camera MakeCamera(Vector3 position, Vector3 euler, float fieldOfView = 90f)
    {
        var obj = new SceneObject("Camera") { Tag = Camera.MainCameraTag };
        obj.Transform.SetPositionAndRotation(position, Quat.Euler(euler));
        Camera camera = obj.AddComponent<Camera>();
        camera.fieldOfView = fieldOfView;
        return camera;
    }

    // Camera at the origin looking along +z, 90 degrees tall, on a 200 x 100 screen (origin bottom-left).
    [Theory]
    [InlineData(0f, 0f, 10f, 100f, 50f)]     // straight ahead: the centre
    [InlineData(5f, 0f, 10f, 125f, 50f)]     // +x: right of the centre
    [InlineData(-5f, 0f, 10f, 75f, 50f)]
    [InlineData(0f, 5f, 10f, 100f, 75f)]     // +y: above the centre, y grows upward
    [InlineData(0f, 10f, 10f, 100f, 100f)]   // on the top edge of the view
    [InlineData(-20f, -10f, 10f, 0f, 0f)]    // the bottom-left corner
    public void World_points_land_on_the_screen_with_the_origin_at_the_bottom_left(float x, float y, float z, float screenX, float screenY)
    {
        // At 90 degrees the view reaches as far up as the depth, so at depth 10 it is 10 high and
        // 20 wide to either side of the centre. A point at x = 5 lands at 100 + 5 / 20 * 100 =
        // 125, and one at y = 5 at 50 + 5 / 10 * 50 = 75.
        Camera camera = MakeCamera(Vector3.Zero, Vector3.Zero);
        Vector3 screen = camera.WorldToScreenPoint(new Vector3(x, y, z));
        Assert.Equal(screenX, screen.X, Pixel);
        Assert.Equal(screenY, screen.Y, Pixel);
        Assert.Equal(z, screen.Z, 1e-4f);
    }

    [Fact]
    public void A_turned_and_tilted_camera_sees_along_its_own_forward_axis()
    {
        // Yaw 90 turns +z toward +x: the camera looks along +x and its right is -z.
        Camera turned = MakeCamera(new Vector3(1f, 2f, 3f), new Vector3(0f, 90f, 0f));
        AssertNear(new Vector2(100f, 50f), turned.WorldToScreenPoint(new Vector3(11f, 2f, 3f)));
        // This point lies 5 toward -z, the camera's right, so it must fall right of the centre.
        Assert.True(turned.WorldToScreenPoint(new Vector3(11f, 2f, -2f)).X > 100f);
        Assert.True(turned.WorldToScreenPoint(new Vector3(-9f, 2f, 3f)).Z < 0f, "a point behind the camera has negative depth");

        // A positive pitch looks down.
        Camera tilted = MakeCamera(new Vector3(0f, 5f, 0f), new Vector3(30f, 0f, 0f));
        // A point 10 units along a forward axis pitched down by 30 degrees: 5 lower, at y = 0, and
        // about 8.66 ahead. It must appear at the centre with depth 10.
        Vector3 below = new(0f, 5f - MathF.Sin(30f * ScalarMath.Deg2Rad) * 10f, MathF.Cos(30f * ScalarMath.Deg2Rad) * 10f);
        Vector3 screen = tilted.WorldToScreenPoint(below);
        AssertNear(new Vector2(100f, 50f), screen);
        Assert.Equal(10f, screen.Z, 1e-3f);
    }

    [Theory]
    [InlineData(0f, 0f, 1f)]
    [InlineData(200f, 100f, 7.5f)]
    [InlineData(37f, 81f, 0.4f)]
    [InlineData(150f, 12f, 300f)]
    public void Screen_and_world_points_convert_back_and_forth_and_rays_pass_through_them(float x, float y, float depth)
    {
        // Pitch, yaw and roll are all non-zero, so a wrong order of rotations or a wrong sign
        // cannot cancel out.
        Camera camera = MakeCamera(new Vector3(-3f, 4f, 2f), new Vector3(20f, -35f, 5f), fieldOfView: 47f);
        var screen = new Vector3(x, y, depth);
        Vector3 world = camera.ScreenToWorldPoint(screen);
        Vector3 back = camera.WorldToScreenPoint(world);
        AssertNear(new Vector2(x, y), back);
        // The tolerance grows with the depth, since float error does too: 0.03 at a depth of 300.
        Assert.Equal(depth, back.Z, depth * 1e-4f);

        Ray ray = camera.ScreenPointToRay(new Vector2(x, y));
        // The ray starts on the near plane, not at the camera's position.
        Assert.Equal(camera.ClipPlanes.Near, camera.WorldToScreenPoint(ray.Origin).Z, 1e-4f);
        Vector3 toWorld = world - ray.Origin;
        // Removing the part of the vector that runs along the ray leaves its distance from the
        // line. This needs a ray direction of unit length.
        Vector3 offLine = toWorld - ray.Direction * Vector3.Dot(toWorld, ray.Direction);
        Assert.True(offLine.Length() < 1e-3f * MathF.Max(1f, depth), $"the ray misses the point by {offLine.Length()}");
        // The distance to the line would also be zero for a ray pointing backwards, so the
        // direction is checked separately.
        Assert.True(Vector3.Dot(toWorld, ray.Direction) > 0f, "the ray points away from the camera");

        Vector3 viewport = camera.ScreenToViewportPoint(screen);
        // Viewport coordinates are the screen ones divided by the screen size, with the depth
        // passed through unchanged.
        Assert.Equal(new Vector3(x / 200f, y / 100f, depth), viewport);
        Assert.Equal(screen, camera.ViewportToScreenPoint(viewport));
        AssertNear(new Vector2(x, y), camera.ViewportToScreenPoint(camera.WorldToViewportPoint(world)));
    }

    [Fact]
    public void The_drawing_matrix_puts_points_where_the_conversions_say_and_spans_the_clip_planes()
    {
        Camera camera = MakeCamera(new Vector3(2f, 3f, -4f), new Vector3(15f, 40f, 0f), fieldOfView: 60f);
        camera.nearClipPlane = 0.5f;
        camera.farClipPlane = 80f;
        Matrix4x4 viewProjection = camera.ViewProjection;
        foreach (Vector3 screen in new[] { new Vector3(10f, 90f, 3f), new Vector3(100f, 50f, 20f), new Vector3(190f, 5f, 60f) })
        {
            Vector4 clip = Vector4.Transform(new Vector4(camera.ScreenToWorldPoint(screen), 1f), viewProjection);
            var ndc = new Vector2(clip.X / clip.W, clip.Y / clip.W);
            // Maps -1..1 back to pixels by adding 1 and multiplying by half the screen size. For x
            // = 10 the matrix should give -0.9, and 0.1 * 100 is 10 again.
            AssertNear(new Vector2(screen.X, screen.Y), new Vector3((ndc.X + 1f) * 100f, (ndc.Y + 1f) * 50f, 0f));
            // With this projection clip w is the depth itself, the same value the conversions
            // return as screen z.
            Assert.Equal(screen.Z, clip.W, 1e-3f);
        }
        Vector4 near = Vector4.Transform(new Vector4(camera.ScreenToWorldPoint(new Vector3(60f, 40f, 0.5f)), 1f), viewProjection);
        Vector4 far = Vector4.Transform(new Vector4(camera.ScreenToWorldPoint(new Vector3(60f, 40f, 80f)), 1f), viewProjection);
        // The near plane maps to -1 and the far plane to 1, the OpenGL depth range rather than 0
        // to 1.
        Assert.Equal(-1f, near.Z / near.W, 1e-3f);
        Assert.Equal(1f, far.Z / far.W, 1e-3f);
    }

    /// <summary>
    /// The rows cover a zero near plane with the far one behind the camera, planes in the wrong
    /// order with no field of view, and values that are not finite with an angle beyond a full
    /// turn.
    /// </summary>
    [Theory]
    [InlineData(0f, -1f, 60f)]
    [InlineData(5f, 2f, 0f)]
    [InlineData(float.NaN, float.PositiveInfinity, 400f)]
    public void Clip_planes_and_fields_of_view_that_cannot_be_drawn_are_made_drawable(float near, float far, float fieldOfView)
    {
        Camera camera = MakeCamera(Vector3.Zero, Vector3.Zero, fieldOfView);
        camera.nearClipPlane = near;
        camera.farClipPlane = far;
        (float usedNear, float usedFar) = camera.ClipPlanes;
        Assert.True(usedNear > 0f && usedFar > usedNear && float.IsFinite(usedFar));
        Matrix4x4 projection = camera.ProjectionMatrix;
        // M11 and M22 hold the scale from the field of view, M33 and M43 the depth mapping from
        // the clip planes, so bad input of either kind would show up here.
        foreach (float value in new[] { projection.M11, projection.M22, projection.M33, projection.M43 })
            Assert.True(float.IsFinite(value));
        Assert.True(float.IsFinite(camera.WorldToScreenPoint(new Vector3(1f, 1f, 5f)).X));
    }

    [Theory]
    [InlineData(PrimitiveType.Plane)]
    [InlineData(PrimitiveType.Box)]
    [InlineData(PrimitiveType.Sphere)]
    [InlineData(PrimitiveType.Cylinder)]
    [InlineData(PrimitiveType.Capsule)]
    public void Front_faces_run_clockwise_on_the_screen(PrimitiveType type)
    {
        // The window backend culls by the turn on screen: this is the convention it relies on.
        Mesh mesh = Primitives.Create(type);
        Camera camera = MakeCamera(new Vector3(1.5f, 4f, -5f), Vector3.Zero);
        camera.Transform.LookAt(Vector3.Zero);
        int facing = 0;
        for (int t = 0; t < mesh.Triangles.Length; t += 3)
        {
            Vector3 a = mesh.Vertices[mesh.Triangles[t]], b = mesh.Vertices[mesh.Triangles[t + 1]], c = mesh.Vertices[mesh.Triangles[t + 2]];
            // With this order of corners the cross product points out of the front face.
            Vector3 front = Vector3.Cross(b - a, c - a);
            Vector3 toCamera = camera.Transform.Position - (a + b + c) / 3f;
            float facingness = Vector3.Dot(VectorMath.Normalized(front), VectorMath.Normalized(toCamera));
            // Triangles seen almost edge-on have a screen area near zero, whose sign rounding
            // could flip.
            if (MathF.Abs(facingness) < 0.05f) continue;
            Vector3 sa = camera.WorldToScreenPoint(a), sb = camera.WorldToScreenPoint(b), sc = camera.WorldToScreenPoint(c);
            // Twice the signed area, negative for a clockwise turn because y grows upward. Corners
            // (0, 0), (0, 1), (1, 0) go up and then right, and give -1.
            float area = (sb.X - sa.X) * (sc.Y - sa.Y) - (sb.Y - sa.Y) * (sc.X - sa.X);
            // The comparisons bind tighter than ==, so this reads as: faces the camera exactly
            // when it turns clockwise.
            Assert.True(facingness > 0f == area < 0f, $"triangle {t / 3} facing {facingness} has screen area {area}");
            if (facingness > 0f) facing++;
        }
        // Guards against a pass in which no front face was checked.
        Assert.True(facing > 0);
    }

    [Fact]
    public void The_main_camera_is_the_first_enabled_one_tagged_for_it()
    {
        // An enabled camera without the tag must not be picked, even though it is the first in the
        // list.
        Camera plain = new SceneObject("Plain").AddComponent<Camera>();
        Assert.Null(Camera.Main);
        Camera first = MakeCamera(Vector3.Zero, Vector3.Zero);
        Camera second = MakeCamera(Vector3.One, Vector3.Zero);
        Assert.Same(first, Camera.Main);
        first.Enabled = false;
        Assert.Same(second, Camera.Main);
        // Deactivating the object takes its camera out of the choice just as disabling the
        // component does.
        second.SceneObject.SetActive(false);
        Assert.Null(Camera.Main);
        first.Enabled = true;
        Assert.Same(first, Camera.Main);
        Assert.Equal([plain, first], Camera.AllCameras);

        // A restarted runtime forgets the cameras of the last one.
        host.Dispose();
        using var next = new HeadlessHost();
        Assert.Null(Camera.Main);
        Assert.Empty(Camera.AllCameras);
    }

    [Fact]
    public void The_culling_mask_selects_layers()
    {
        Camera camera = MakeCamera(Vector3.Zero, Vector3.Zero);
        Assert.True(camera.Sees(0) && camera.Sees(31));
        // Layer 31 is the sign bit, so this mask is a negative int. Testing a layer with "greater
        // than zero" would lose it.
        camera.cullingMask = (1 << 3) | (1 << 31);
        Assert.True(camera.Sees(3) && camera.Sees(31));
        Assert.False(camera.Sees(0) || camera.Sees(4));
    }

    /// <summary>
    /// Compares x and y and ignores the depth in actual.Z, which callers check themselves where it
    /// matters.
    /// </summary>
    private static void AssertNear(Vector2 expected, Vector3 actual)
    {
        Assert.True(MathF.Abs(expected.X - actual.X) < Pixel && MathF.Abs(expected.Y - actual.Y) < Pixel,
            $"expected {expected}, got ({actual.X}, {actual.Y})");
    }
}
