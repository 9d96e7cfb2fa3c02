/*
 * Builds small scenes in code, runs each in a window for a fixed number of frames and compares
 * single pixels of the screenshot with colours worked out beforehand. The scene callbacks run
 * while the window is open and use the live camera to turn world points into image pixels, which
 * they leave in captured variables or a Probes object. Those values are therefore valid only after
 * WindowHost.Run has returned. Shapes are flat and unlit, so an expected colour follows from
 * material, blending or depth alone. AssertNear does the comparison, except in the depth test,
 * which works out its own expected value.
 */
using System.Numerics;
using Golf.Platform;
using Golf.Platform.Raylib;

namespace Golf.Desktop.Tests;

/// <summary>
/// Two cameras, a render texture shown on a quad, an oblique clip plane, blending, a line, a trail and
/// a particle burst drawn in a real window, checked by probing the pixels where the model puts them.
/// </summary>
public sealed class EffectsWindowTests : IDisposable
{
    /// <summary>
    /// Keeps the two cameras' worlds apart: the main camera's mask leaves out bit 8 and the second
    /// camera's mask holds only that bit. Without this the second camera could draw the quad that
    /// shows its own texture.
    /// </summary>
    private const int PortalLayer = 8;
    private const int Width = 640, Height = 360;
    private static readonly Color Backdrop = new(0.1f, 0.1f, 0.1f);
    private static readonly Color PortalSky = new(0f, 0f, 1f);
    private readonly string folder = Directory.CreateTempSubdirectory("golf-effects-").FullName;

    /// <summary>
    /// The screen size is static and these runs use 640 x 360, so it is put back for tests that
    /// expect 1280 x 720.
    /// </summary>
    public void Dispose()
    {
        Backend.SetScreenSize(1280, 720);
        Directory.Delete(folder, recursive: true);
    }

    /// <summary>Where things are, filled in once the scene is built (screen pixels from the top-left).</summary>
    private sealed class Probes
    {
        public Vector2 PortalMark, PortalUpper, PortalLower, PortalEdge, Blend, Line, Burst, TrailStart, TrailEnd;
    }

    /// <summary>
    /// The shader is picked by name, so one helper serves the opaque, transparent, textured, line
    /// and particle materials.
    /// </summary>
    private static Material Unlit(Color color, string shader = "Unlit") => new(color, shader);

    /// <summary>
    /// Gives a square with sides of the given size, centred on the position. On the default layer 0
    /// it is seen by the main camera and not by the second one.
    /// </summary>
    private static SceneObject Quad(Scene scene, string name, Vector3 position, float size, Material material, int layer = 0)
    {
        var obj = new SceneObject(name, scene) { Layer = layer };
        obj.Transform.Position = position;
        // A plane faces +y: turned to face the main camera, which looks along +z.
        obj.Transform.Rotation = Quat.Euler(-90f, 0f, 0f);
        obj.Transform.LocalScale = new Vector3(size);
        obj.AddComponent<MeshFilter>().primitive = PrimitiveType.Plane;
        obj.AddComponent<MeshRenderer>().sharedMaterial = material;
        return obj;
    }

    /// <summary>
    /// Fills the probes last, once the main camera has its position and field of view, because the
    /// projection depends on both.
    /// </summary>
    private static void Build(Scene scene, Probes probes)
    {
        var eye = new SceneObject("Eye", scene) { Tag = Camera.MainCameraTag };
        // Ten units from the z = 0 plane with a 60-degree view, the window shows about 5.8 units
        // above and below the centre, at about 31 pixels a unit. All probes at z = 0 fall inside
        // that.
        eye.Transform.Position = new Vector3(0f, 0f, -10f);
        Camera main = eye.AddComponent<Camera>();
        main.backgroundColor = Backdrop;
        main.fieldOfView = 60f;
        main.cullingMask = ~(1 << PortalLayer);

        // The second camera looks at a green box of its own layer and keeps only what is above y = 100.
        var portalEye = new SceneObject("PortalEye", scene);
        portalEye.Transform.Position = new Vector3(0f, 100f, -6f);
        Camera portal = portalEye.AddComponent<Camera>();
        // The camera with the lower depth draws first, so the texture is filled before the main
        // camera draws the quad that shows it.
        portal.depth = -1f;
        portal.cullingMask = 1 << PortalLayer;
        portal.backgroundColor = PortalSky;
        portal.targetTexture = new RenderTexture(128, 128, 24, name: "Portal");
        // The clip plane is given in the camera's own space, so its normal and one point on it go
        // through the view matrix, which must be read after the camera is placed. The plane is (n,
        // d) with n·p + d = 0, hence d = -n·p. Here the camera is level with the plane: n stays
        // (0, 1, 0), the point has y = 0 and d is 0.
        Matrix4x4 view = portal.WorldToCameraMatrix;
        Vector3 normal = Vector3.TransformNormal(Vector3.UnitY, view);
        Vector3 point = Vector3.Transform(new Vector3(0f, 100f, 0f), view);
        portal.ProjectionMatrix = portal.CalculateObliqueMatrix(new Vector4(normal, -Vector3.Dot(normal, point)));
        var box = new SceneObject("Box", scene) { Layer = PortalLayer };
        box.Transform.Position = new Vector3(0f, 100f, 0f);
        // Reaches from y = 99 to 101, so the clip plane at 100 cuts it in half and only the upper
        // half may show.
        box.Transform.LocalScale = new Vector3(2f);
        box.AddComponent<MeshFilter>().primitive = PrimitiveType.Box;
        box.AddComponent<MeshRenderer>().sharedMaterial = Unlit(Color.Green);
        // A red mark to the box's right shows that the picture is not mirrored on its way.
        var mark = new SceneObject("Mark", scene) { Layer = PortalLayer };
        mark.Transform.Position = new Vector3(1.6f, 100.3f, 0f);
        mark.Transform.LocalScale = new Vector3(0.4f);
        mark.AddComponent<MeshFilter>().primitive = PrimitiveType.Box;
        mark.AddComponent<MeshRenderer>().sharedMaterial = Unlit(Color.Red);

        var screen = Unlit(Color.White, "Textured");
        screen.SetTexture("_MainTex", portal.targetTexture);
        Quad(scene, "Screen", new Vector3(-3.5f, 0.5f, 0f), 3f, screen);

        // A half-transparent white square over an opaque red one behind it.
        Quad(scene, "Red", new Vector3(1.5f, 1.5f, 1f), 2f, Unlit(Color.Red));
        Quad(scene, "Veil", new Vector3(1.5f, 1.5f, 0f), 1.2f, Unlit(new Color(1f, 1f, 1f, 0.5f), "UnlitTransparent"));

        var lineObject = new SceneObject("Line", scene);
        LineRenderer line = lineObject.AddComponent<LineRenderer>();
        line.sharedMaterial = Unlit(Color.White, "Line");
        line.SetPositions([new Vector3(-4f, -3f, 0f), new Vector3(4f, -3f, 0f)]);
        // About nine pixels thick on the screen, so a probe on the centre line keeps clear of the
        // edges.
        line.startWidth = line.endWidth = 0.3f;
        line.colorGradient.SetKeys([new GradientColorKey(new Color(1f, 1f, 0f), 0f), new GradientColorKey(new Color(1f, 1f, 0f), 1f)], []);

        var mover = new SceneObject("Mover", scene);
        // Slide carries it from x = 1 to x = 3, so the trail probes at 1.2 and 2.6 both lie on the
        // path it has covered.
        mover.Transform.Position = new Vector3(1f, -1.5f, 0f);
        mover.AddComponent<Slide>();
        TrailRenderer trail = mover.AddComponent<TrailRenderer>();
        trail.sharedMaterial = Unlit(Color.White, "Line");
        // Far longer than the run is meant to last, so the oldest part of the trail is still there
        // when the picture is taken.
        trail.time = 10f;
        trail.startWidth = trail.endWidth = 0.3f;
        trail.colorGradient.SetKeys([new GradientColorKey(new Color(0f, 1f, 1f), 0f), new GradientColorKey(new Color(0f, 1f, 1f), 1f)], []);

        var burstObject = new SceneObject("Burst", scene);
        burstObject.Transform.Position = new Vector3(4.5f, 1.5f, 0f);
        // Kept inactive while it is set up, so that the system starts with all its settings in
        // place. Its only particles come from the burst at time 0, which would otherwise be due
        // before the burst list is filled.
        burstObject.SetActive(false);
        ParticleSystem burst = burstObject.AddComponent<ParticleSystem>();
        burst.sharedMaterial = Unlit(Color.White, "Particle");
        burst.shape = ParticleShape.Point;
        // With no speed and a point shape, all 30 particles stay on the probed spot, and the
        // lifetime of 100 keeps them there to the end.
        burst.startSpeed = 0f;
        burst.startSize = 1f;
        burst.startLifetime = 100f;
        burst.startColor = new Color(1f, 0f, 1f);
        burst.rateOverTime = 0f;
        burst.bursts = [new ParticleBurst(0f, 30)];
        burstObject.SetActive(true);

        // WorldToScreenPoint counts y from the bottom and the image counts rows from the top, so y
        // is flipped: a point 100 pixels above the bottom of a 360-pixel window is in row 260.
        Vector2 Pixel(Vector3 world)
        {
            Vector3 s = main.WorldToScreenPoint(world);
            return new Vector2(s.X, Screen.Height - s.Y);
        }
        probes.PortalUpper = Pixel(new Vector3(-3.5f, 0.7f, 0f));
        // The mark is 1.6 right of and 0.3 above the second camera's axis, 6 units away. A
        // 60-degree view reaches 3.46 units there, which the quad shows as 1.5, so the mark
        // appears at -3.5 + 1.6 / 3.46 x 1.5 = -2.81 and 0.5 + 0.3 / 3.46 x 1.5 = 0.63. A mirrored
        // picture would put it left of the quad's centre.
        probes.PortalMark = Pixel(new Vector3(-2.81f, 0.63f, 0f));
        // Lies where the box's lower half would appear, so it reads green and not blue if the clip
        // plane has no effect.
        probes.PortalLower = Pixel(new Vector3(-3.5f, 0.1f, 0f));
        probes.PortalEdge = Pixel(new Vector3(-4.8f, 1.8f, 0f));
        probes.Blend = Pixel(new Vector3(1.5f, 1.5f, 0f));
        probes.Line = Pixel(new Vector3(0f, -3f, 0f));
        probes.Burst = Pixel(new Vector3(4.5f, 1.5f, 0f));
        probes.TrailStart = Pixel(new Vector3(1.2f, -1.5f, 0f));
        probes.TrailEnd = Pixel(new Vector3(2.6f, -1.5f, 0f));
    }

    /// <summary>Moves its object along +x by 0.02 a frame for 100 frames (frames, not seconds: the window's pace varies).</summary>
    private sealed class Slide : Behaviour
    {
        private int frames;

        protected override void Update()
        {
            // Compares before it counts, so calls 0 to 99 move the object and later ones do not:
            // 100 steps of 0.02 make 2 units.
            if (frames++ >= 100) return;
            Transform.Position += new Vector3(0.02f, 0f, 0f);
        }
    }

    [Fact]
    public void A_second_cameras_texture_an_oblique_plane_blending_a_line_a_trail_and_a_burst_show_where_the_model_puts_them()
    {
        string shot = Path.Combine(folder, "effects.png");
        var probes = new Probes();
        var source = new CodeSceneSource().Add("Effects", scene => Build(scene, probes));
        // The limit of 150 frames leaves room for the 100 frames in which the trail is laid.
        WindowHost.Run(new WindowOptions { Width = Width, Height = Height, FrameLimit = 150, ScreenshotPath = shot, Title = "golf-effects" }, source,
            () => SceneManager.LoadSceneAsync("Effects"));

        PngImage image = PngImage.Read(shot);
        AssertNear(image, probes.PortalUpper, (0, 255, 0), "the box above the oblique plane, seen through the second camera");
        AssertNear(image, probes.PortalMark, (255, 0, 0), "the mark right of the box, on the right of the picture too");
        AssertNear(image, probes.PortalLower, (0, 0, 255), "below the oblique plane the second camera shows only its sky");
        AssertNear(image, probes.PortalEdge, (0, 0, 255), "the edge of the second camera's picture");
        // Half white and half red gives full red, with green and blue at 0.5 x 255, about 128.
        AssertNear(image, probes.Blend, (255, 128, 128), "half-transparent white over opaque red");
        AssertNear(image, probes.Line, (255, 255, 0), "the line");
        AssertNear(image, probes.Burst, (255, 0, 255), "the burst");
        AssertNear(image, probes.TrailStart, (0, 255, 255), "the trail where the object passed");
        AssertNear(image, probes.TrailEnd, (0, 255, 255), "the trail near where the object stopped");
    }

    [Fact]
    public void A_full_screen_pass_on_the_camera_tints_its_whole_picture_through_a_material()
    {
        string shot = Path.Combine(folder, "pass.png");
        // The corner is a fixed pixel well outside the square; the centre is set by the scene
        // callback and holds zero until the scene has loaded.
        Vector2 centre = default, corner = new(5f, 5f);
        var source = new CodeSceneSource().Add("Pass", scene =>
        {
            var eye = new SceneObject("Eye", scene) { Tag = Camera.MainCameraTag };
            eye.Transform.Position = new Vector3(0f, 0f, -5f);
            Camera camera = eye.AddComponent<Camera>();
            camera.backgroundColor = new Color(0f, 0f, 1f);
            Quad(scene, "White", Vector3.Zero, 2f, Unlit(Color.White));
            // Red times white is red; red times the blue sky is black.
            var tint = new Material(new Color(1f, 0f, 0f), "Blit");
            // Subscribing routes the camera's finished picture through the tint material, so
            // square and sky are both multiplied. Checking both shows that the pass covers more
            // than the drawn objects.
            camera.RenderImage += (picture, destination) => Graphics.Blit(picture, destination, tint);
            Vector3 s = camera.WorldToScreenPoint(Vector3.Zero);
            centre = new Vector2(s.X, Screen.Height - s.Y);
        });
        WindowHost.Run(new WindowOptions { Width = Width, Height = Height, FrameLimit = 10, ScreenshotPath = shot, Title = "golf-pass" }, source,
            () => SceneManager.LoadSceneAsync("Pass"));

        PngImage image = PngImage.Read(shot);
        AssertNear(image, centre, (255, 0, 0), "the white square through the red pass");
        AssertNear(image, corner, (0, 0, 0), "the blue sky through the red pass");
    }

    [Fact]
    public void A_camera_that_clears_nothing_can_clear_its_target_itself_before_it_draws()
    {
        string shot = Path.Combine(folder, "clear.png");
        var source = new CodeSceneSource().Add("Clear", scene =>
        {
            var eye = new SceneObject("Eye", scene) { Tag = Camera.MainCameraTag };
            Camera camera = eye.AddComponent<Camera>();
            // The camera leaves its target as it is and the scene has nothing to draw, so green in
            // the middle of the window can come only from the callback.
            camera.clearFlags = CameraClearFlags.Nothing;
            camera.PreRender += _ => Graphics.Clear(clearDepth: true, clearColor: true, new Color(0f, 1f, 0f));
        });
        WindowHost.Run(new WindowOptions { Width = Width, Height = Height, FrameLimit = 5, ScreenshotPath = shot, Title = "golf-clear" }, source,
            () => SceneManager.LoadSceneAsync("Clear"));
        AssertNear(PngImage.Read(shot), new Vector2(Width / 2f, Height / 2f), (0, 255, 0), "the colour the camera's callback cleared to");
    }

    /// <summary>
    /// Passes the quad's texture coordinates through unchanged, so the whole depth texture is
    /// spread over the quad.
    /// </summary>
    private const string DepthProbeVertex = """
        #version 330
        layout(location = 0) in vec3 vertexPosition;
        layout(location = 1) in vec2 vertexTexCoord;
        uniform mat4 mvp;
        out vec2 uv;
        void main() { uv = vertexTexCoord; gl_Position = mvp * vec4(vertexPosition, 1.0); }
        """;

    /// <summary>
    /// Writes the stored depth as grey, so a pixel's red channel is the depth times 255.
    /// </summary>
    private const string DepthProbeFragment = """
        #version 330
        in vec2 uv;
        uniform sampler2D _CameraDepthTexture;
        out vec4 finalColor;
        void main() { float d = texture(_CameraDepthTexture, uv).r; finalColor = vec4(d, d, d, 1.0); }
        """;

    [Fact]
    public void A_camera_that_asks_for_depth_leaves_a_depth_texture_that_shaders_read()
    {
        string shot = Path.Combine(folder, "depth.png");
        Vector2 centre = default, edge = default;
        var source = new CodeSceneSource().Add("Depth", scene =>
        {
            // Registered before the quad's material below asks for the shader by that name.
            Shader.Register(Shader.FromSource("DepthProbe", DepthProbeVertex, DepthProbeFragment));
            var eye = new SceneObject("Eye", scene) { Tag = Camera.MainCameraTag };
            eye.Transform.Position = new Vector3(0f, 0f, -5f);
            Camera main = eye.AddComponent<Camera>();
            main.cullingMask = ~(1 << PortalLayer);
            var depthEye = new SceneObject("DepthEye", scene);
            depthEye.Transform.Position = new Vector3(0f, 100f, -4f);
            Camera depthCamera = depthEye.AddComponent<Camera>();
            // Drawn before the main camera, so the depth texture is ready when the quad reads it.
            // The main camera asks for no depth of its own.
            depthCamera.depth = -1f;
            depthCamera.cullingMask = 1 << PortalLayer;
            // Has to agree with f in the expected value below; a different far plane shifts every
            // stored depth.
            depthCamera.farClipPlane = 20f;
            depthCamera.targetTexture = new RenderTexture(128, 128, 24);
            depthCamera.depthTextureMode = DepthTextureMode.Depth;
            var box = new SceneObject("Box", scene) { Layer = PortalLayer };
            // The unit box's near face is at z = -0.5 and the camera at z = -4, which gives the
            // distance of 3.5 used below.
            box.Transform.Position = new Vector3(0f, 100f, 0f);
            box.AddComponent<MeshFilter>().primitive = PrimitiveType.Box;
            box.AddComponent<MeshRenderer>().sharedMaterial = Unlit(Color.White);
            Quad(scene, "Depth", Vector3.Zero, 3f, new Material(Color.White, "DepthProbe"));
            // The quad reaches 1.5 units from its centre, so 1.3 is still on it, near the corner,
            // while the box covers only about 0.37 units around the middle.
            Vector3 c = main.WorldToScreenPoint(Vector3.Zero), e = main.WorldToScreenPoint(new Vector3(1.3f, 1.3f, 0f));
            centre = new Vector2(c.X, Screen.Height - c.Y);
            edge = new Vector2(e.X, Screen.Height - e.Y);
        });
        WindowHost.Run(new WindowOptions { Width = Width, Height = Height, FrameLimit = 10, ScreenshotPath = shot, Title = "golf-depth" }, source,
            () => SceneManager.LoadSceneAsync("Depth"));

        PngImage image = PngImage.Read(shot);
        (byte near, _, _) = image[(int)centre.X, (int)centre.Y];
        (byte far, _, _) = image[(int)edge.X, (int)edge.Y];
        // The empty corner is the far plane (1); the box's face, 3.5 units away with clip planes 0.3
        // and 20, has the depth the projection gives it there.
        const float n = 0.3f, f = 20f, distance = 3.5f;
        // Perspective depth in the range -1 to 1, moved to 0 to 1 and scaled to a byte: (1.0305 -
        // 0.1740) x 0.5 + 0.5 = 0.928, which is about 237. The tolerance of 4 keeps it apart from
        // the far plane's 255.
        float expected = (((f + n) / (f - n) - 2f * f * n / ((f - n) * distance)) * 0.5f + 0.5f) * 255f;
        Assert.True(far >= 250, $"the empty corner reads {far}, not the far plane");
        Assert.True(Math.Abs(near - expected) <= 4f, $"the box reads {near}, not its depth {expected}");
    }

    /// <summary>
    /// Reads the one pixel that contains the point, as the casts drop the fraction; a point outside
    /// the image is not handled here.
    /// </summary>
    private static void AssertNear(PngImage image, Vector2 at, (int R, int G, int B) wanted, string what)
    {
        (byte r, byte g, byte b) = image[(int)at.X, (int)at.Y];
        // Adds up the differences of the three channels, so the 12 allowed is shared among them:
        // (250, 5, 0) against (255, 0, 0) differs by 10 and passes. This leaves room for rounding
        // in blending and 8-bit storage.
        int distance = Math.Abs(r - wanted.R) + Math.Abs(g - wanted.G) + Math.Abs(b - wanted.B);
        Assert.True(distance <= 12, $"{what}: at {at} the window shows ({r}, {g}, {b}), not {wanted}");
    }
}
