using System.Diagnostics;
using System.Numerics;
using Golf.Platform;
using Golf.Platform.Raylib;

namespace Golf.Desktop.Tests;

/// <summary>
/// The match camera under the mouse in a real window over the first course, in a local match with
/// the ball at the start: xdotool drags upward (the course pans), sideways along the bottom of the
/// window (the view turns), then, holding Control so the platform mirrors a second finger through
/// the centre, spreads the two fingers (the camera comes closer). A photograph before and after
/// each gesture shows the change.
/// </summary>
public sealed class CameraGestureWindowTests : IDisposable
{
    private const int Width = 960;
    private const int Height = 540;
    private const string Title = "Camera gesture window test";
    private readonly string folder = Directory.CreateTempSubdirectory("golf-camera-").FullName;

    public void Dispose()
    {
        Backend.SetScreenSize(1280, 720);
        Directory.Delete(folder, recursive: true);
    }

    private readonly record struct Pose(Vector3 Pivot, float Angle, float Zoom);

    private sealed class Seen
    {
        public readonly List<Pose> poses = new();
        public string[] shots = [];
        public string? failure;
    }

    /// <summary>Sets up the match, then runs each gesture in turn, noting the rig and photographing before and after.</summary>
    private sealed class Driver : Behaviour
    {
        public Seen seen = null!;
        private Process? xdotool;
        private int frames, settledAt = -1, gesture = -1;

        protected override void Update()
        {
            frames++;
            if (gesture < 0)
            {
                if (SceneManager.FindObjectOfType<StartLocation>() is not { } start) return;
                CourseWindow.LocalMatch(SceneObject, 2, start.FindRestingSpawnLocation(0.05f));
                SceneObject.AddComponent<MinigameWindow>();
                gesture = 0;
                settledAt = frames + 30;
                return;
            }
            if (xdotool is { HasExited: true } done)
            {
                if (done.ExitCode != 0) Fail($"xdotool exited with {done.ExitCode}: {done.StandardError.ReadToEnd()}");
                xdotool = null;
                settledAt = frames + 20;
            }
            if (xdotool is not null || frames < settledAt || gesture > Gestures.Length) return;
            CameraManager rig = CameraManager.Instance!;
            seen.poses.Add(new Pose(rig.pivot, rig.angle, rig.zoom));
            if (gesture == Gestures.Length)
            {
                gesture++;
                Engine.RequestQuit();
                return;
            }
            WindowHost.CaptureNextFrame(seen.shots[gesture]);
            xdotool = Start(Gestures[gesture++]);
        }

        private Process? Start(string[] steps)
        {
            Process? process = CanvasShot.StartXdotool(["search", "--sync", "--name", $"^{Title}$", "windowfocus", "--sync", "%1", .. steps], out string? error);
            if (error is not null) Fail(error);
            return process;
        }

        private void Fail(string reason)
        {
            seen.failure ??= reason;
            Engine.RequestQuit();
        }
    }

    /// <summary>A press at the first point, moves through the others, a release; points on screen (origin bottom-left).</summary>
    private static string[] Drag(bool control, params Vector2[] points)
    {
        var steps = new List<string>();
        if (control) steps.AddRange(["keydown", "ctrl", "sleep", "0.2"]);
        steps.AddRange(Move(points[0]));
        steps.AddRange(["mousedown", "1", "sleep", "0.3"]);
        foreach (Vector2 point in points.Skip(1)) steps.AddRange(Move(point));
        steps.AddRange(["sleep", "0.2", "mouseup", "1", "sleep", "0.2"]);
        if (control) steps.AddRange(["keyup", "ctrl", "sleep", "0.2"]);
        return [.. steps];
    }

    private static string[] Move(Vector2 p) => ["mousemove", "--window", "%1", $"{(int)p.X}", $"{Height - (int)p.Y}", "sleep", "0.1"];

    private static Vector2[] Line(Vector2 from, Vector2 to, int steps) =>
        Enumerable.Range(0, steps + 1).Select(i => Vector2.Lerp(from, to, i / (float)steps)).ToArray();

    private static readonly string[][] Gestures =
    [
        // Upward through the middle: a pan.
        Drag(false, Line(new Vector2(480f, 180f), new Vector2(480f, 400f), 8)),
        // Sideways along the bottom fifth: a turn.
        Drag(false, Line(new Vector2(250f, 60f), new Vector2(650f, 60f), 8)),
        // Control held: the second finger mirrors the pointer through the centre, so moving away from it spreads both.
        Drag(true, Line(new Vector2(540f, 270f), new Vector2(780f, 270f), 8)),
    ];

    private static double ChangedShare(PngImage a, PngImage b)
    {
        int changed = 0;
        for (int y = 0; y < a.Height; y++)
            for (int x = 0; x < a.Width; x++)
            {
                (byte R, byte G, byte B) p = a[x, y], q = b[x, y];
                if (Math.Abs(p.R - q.R) + Math.Abs(p.G - q.G) + Math.Abs(p.B - q.B) > 30) changed++;
            }
        return changed / (double)(a.Width * a.Height);
    }

    [Fact]
    public void Dragging_pans_dragging_along_the_bottom_turns_and_spreading_two_fingers_brings_the_camera_closer()
    {
        string shots = Environment.GetEnvironmentVariable("GOLF_CAMERA_SHOTS") ?? folder;
        var seen = new Seen { shots = [Path.Combine(shots, "camera-0-start.png"), Path.Combine(shots, "camera-1-panned.png"), Path.Combine(shots, "camera-2-turned.png")] };
        string last = Path.Combine(shots, "camera-3-zoomed.png");
        WindowHost.Run(new WindowOptions { Width = Width, Height = Height, Title = Title, FrameLimit = 2400, ScreenshotPath = last },
            new SceneFileSource(), () =>
            {
                Time.TargetFrameRate = 60;
                GC.KeepAlive(typeof(Level).Assembly);
                SceneManager.LoadSceneAsync("Managers", LoadSceneMode.Additive).Completed += _ =>
                    SceneManager.LoadSceneAsync("Course01", LoadSceneMode.Additive).Completed += loaded =>
                    {
                        if (loaded.Status != OperationStatus.Succeeded)
                        {
                            seen.failure = "Course01 did not load: " + loaded.Error;
                            Engine.RequestQuit();
                            return;
                        }
                        SceneManager.SetActiveScene(loaded.Scene!);
                        new SceneObject("Driver").AddComponent<Driver>().seen = seen;
                    };
            });

        Assert.Null(seen.failure);
        Assert.Equal(4, seen.poses.Count);
        Pose start = seen.poses[0], panned = seen.poses[1], turned = seen.poses[2], zoomed = seen.poses[3];

        // The upward drag pulls the course up the screen: the pivot goes back along the heading.
        Assert.True(panned.Pivot.Z < start.Pivot.Z - 1f, $"pivot {start.Pivot} -> {panned.Pivot}");
        Assert.Equal((start.Angle, start.Zoom), (panned.Angle, panned.Zoom));
        // Dragging right along the bottom turns the yaw by 180° per window width: 350 of the 400 px
        // count (the first 50 decide the direction), and the turn glides on a little after the release.
        Assert.InRange(turned.Angle - panned.Angle, 350f * 180f / Width, 350f * 180f / Width + 30f);
        Assert.Equal(panned.Pivot, turned.Pivot);
        // The spread: the camera comes closer, the rest stays.
        Assert.True(zoomed.Zoom < turned.Zoom * 0.8f, $"zoom {turned.Zoom} -> {zoomed.Zoom}");
        Assert.Equal(turned.Angle, zoomed.Angle, 1);

        PngImage[] images = [.. seen.shots.Append(last).Select(PngImage.Read)];
        for (int i = 1; i < images.Length; i++)
        {
            double share = ChangedShare(images[i - 1], images[i]);
            Assert.True(share > 0.05, $"gesture {i}: only {share:P1} of the picture changed");
        }
    }
}
