/*
 * Runs the real window host for a few frames and compares what comes out with what the engine's
 * model says. One test saves a screenshot of coloured boxes and checks that each box is centred
 * where the camera projects its position; the other moves the native pointer and checks the
 * coordinates that a component reads from the input. Scenes are built by callbacks given to a
 * CodeSceneSource and loaded by name once the host starts. Results come back through lists
 * captured by the callbacks, and are checked only after the run returns.
 */
using System.Numerics;
using Golf.Platform;
using Golf.Platform.Raylib;
using RL = Raylib_cs;

namespace Golf.Desktop.Tests;

/// <summary>The window host run inside the test process on scenes built in code.</summary>
public sealed class WindowHostTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test, so every test has its own folder and Dispose can
    /// delete it whole.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("golf-host-").FullName;

    public void Dispose()
    {
        // The screen size is static and outlives a test, so it is set here whatever window size
        // the test ran with.
        Backend.SetScreenSize(1280, 720);
        Directory.Delete(folder, recursive: true);
    }

    /// <summary>
    /// The positions lie off-centre at different heights and depths, so a mirrored or flipped axis
    /// moves their images. Each colour is distinct, because the screenshot is searched for a marker
    /// by colour alone.
    /// </summary>
    private static readonly (Vector3 Position, Color Color)[] Markers =
    [
        (new Vector3(3f, 1f, 6f), Color.Red),
        (new Vector3(-0.5f, 1.6f, 5f), Color.Blue),
        (new Vector3(1f, -0.5f, 3f), new Color(1f, 1f, 0f)),
    ];

    private static void BuildMarkers(Scene scene)
    {
        var eye = new SceneObject("Eye", scene) { Tag = Camera.MainCameraTag };
        // Turning about all three axes, roll included, makes the test depend on the whole view
        // rotation and not just on the camera's position.
        eye.Transform.SetPositionAndRotation(new Vector3(0.5f, 1.5f, -1f), Quat.Euler(8f, 15f, 12f));
        Camera camera = eye.AddComponent<Camera>();
        camera.backgroundColor = new Color(0.1f, 0.1f, 0.1f);
        camera.fieldOfView = 50f;
        // No light: surfaces show their own colours exactly.
        foreach ((Vector3 position, Color color) in Markers)
        {
            var marker = new SceneObject("Marker", scene);
            marker.Transform.Position = position;
            marker.Transform.LocalScale = new Vector3(0.3f);
            marker.AddComponent<MeshFilter>().primitive = PrimitiveType.Box;
            marker.AddComponent<MeshRenderer>().material = new Material(color);
        }
    }

    [Fact]
    public void Markers_seen_by_a_turned_and_rolled_camera_are_drawn_where_the_model_projects_them()
    {
        string shotPath = Path.Combine(folder, "markers.png");
        var source = new CodeSceneSource().Add("Markers", BuildMarkers);
        var projected = new List<Vector2>();
        // Projection waits for the load to complete, since the camera exists only then, and it
        // happens inside the run, while Screen.Height belongs to this window.
        WindowHost.Run(new WindowOptions { Width = 640, Height = 360, FrameLimit = 8, ScreenshotPath = shotPath }, source,
            () => SceneManager.LoadSceneAsync("Markers").Completed += loaded =>
            {
                foreach ((Vector3 position, _) in Markers)
                {
                    Vector3 screen = Camera.Main!.WorldToScreenPoint(position);
                    // Screen points count y up from the bottom and image rows count down from the
                    // top, so y is turned over: a point at y = 100 in the 360-high window lies at
                    // 260 in the image.
                    projected.Add(new Vector2(screen.X, Screen.Height - screen.Y));
                }
            });

        PngImage image = PngImage.Read(shotPath);
        Assert.Equal((640, 360), (image.Width, image.Height));
        // If the load never completed, the list would be empty and the loop below would index past
        // its end.
        Assert.Equal(Markers.Length, projected.Count);
        for (int m = 0; m < Markers.Length; m++)
        {
            (byte r, byte g, byte b) = ToBytes(Markers[m].Color);
            Vector2 drawn = Centroid(image, (r, g, b), out int count);
            Assert.True(count > 30, $"marker {m} covers only {count} pixels");
            // Within a pixel and a half: multisampled edges move a silhouette's centre by a fraction of
            // a pixel, while a wrong convention (a mirror, a flipped axis) moves it by tens.
            Assert.True(Vector2.Distance(drawn, projected[m]) < 1.5f, $"marker {m} is drawn around {drawn}, the model puts it at {projected[m]}");
        }
    }

    [Fact]
    public void The_pointer_reaches_input_in_screen_points_with_the_origin_at_the_bottom_left()
    {
        var seen = new List<Vector2>();
        var source = new CodeSceneSource().Add("Pointer", scene => new SceneObject("Probe", scene).AddComponent<PointerProbe>().Seen = seen);
        WindowHost.Run(new WindowOptions { Width = 320, Height = 200, FrameLimit = 8 }, source, () => SceneManager.LoadSceneAsync("Pointer"));
        // Placed at 100 from the window's left and 30 from its top.
        Assert.Contains(new Vector2(100f, 170f), seen);
    }

    private sealed class PointerProbe : Behaviour
    {
        public List<Vector2> Seen = new();

        protected override void Update()
        {
            // The pointer is moved in frame 4 and read only from frame 5 on, so no position from
            // before the move is recorded. With a height of 200, 30 from the top becomes 200 - 30
            // = 170 from the bottom.
            if (Time.FrameCount == 4) RL.Raylib.SetMousePosition(100, 30);
            else if (Time.FrameCount > 4) Seen.Add(Input.MousePosition);
        }
    }

    private static (byte, byte, byte) ToBytes(Color c) => ((byte)(c.R * 255f), (byte)(c.G * 255f), (byte)(c.B * 255f));

    /// <summary>
    /// Averages the positions of the pixels whose three channel differences add up to 6 or less,
    /// which leaves out edge pixels blended with the background.
    /// </summary>
    private static Vector2 Centroid(PngImage image, (byte R, byte G, byte B) colour, out int count)
    {
        double sumX = 0, sumY = 0;
        count = 0;
        for (int y = 0; y < image.Height; y++)
            for (int x = 0; x < image.Width; x++)
            {
                (byte r, byte g, byte b) = image[x, y];
                if (Math.Abs(r - colour.R) + Math.Abs(g - colour.G) + Math.Abs(b - colour.B) > 6) continue;
                // Half a pixel is added to measure from pixel centres: a box covering columns 10
                // and 11 averages to 11, the line between them.
                sumX += x + 0.5;
                sumY += y + 0.5;
                count++;
            }
        // With no match the centre is NaN, which would fail any distance comparison; callers look
        // at the count first to get a clearer message.
        return count == 0 ? new Vector2(float.NaN) : new Vector2((float)(sumX / count), (float)(sumY / count));
    }
}
