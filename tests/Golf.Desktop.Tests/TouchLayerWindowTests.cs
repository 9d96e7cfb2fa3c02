/*
 * Loads the first course in a real window, sends one press, drag and release through xdotool, and
 * compares what the touch layer reports with the points that were sent. The Driver subscribes to
 * TouchManager, follows the first touch only and writes into a shared Seen, while Capture gathers
 * the log lines from outside the scene. After xdotool exits, the Driver lets some frames pass and
 * quits, and the assertions then run on Seen. Points are kept with y from the bottom and turned
 * into window coordinates only when handed to xdotool.
 */
using System.Diagnostics;
using System.Numerics;
using Golf.Platform;
using Golf.Platform.Raylib;

namespace Golf.Desktop.Tests;

/// <summary>
/// The touch layer in a real window: xdotool moves the pointer over the first course, presses, drags
/// and releases; the mouse reaches the touch layer as finger 1000 with the phases began, moved and
/// ended, at the pointer's pixel counted from the bottom, and the ground point of the press projects
/// back onto that pixel.
/// </summary>
public sealed class TouchLayerWindowTests : IDisposable
{
    private const int Width = 960;
    private const int Height = 540;
    private const string Title = "Touch layer window test";
    /// <summary>
    /// Both points are whole pixels with a whole midpoint, (520, 180), so nothing is lost in the
    /// cast to int and the test can compare them exactly.
    /// </summary>
    private static readonly Vector2 PressAt = new(480f, 200f);
    private static readonly Vector2 ReleaseAt = new(560f, 160f);
    private readonly string folder = Directory.CreateTempSubdirectory("golf-touch-").FullName;

    public void Dispose()
    {
        Backend.SetScreenSize(1280, 720);
        Directory.Delete(folder, recursive: true);
    }

    private sealed class Seen
    {
        public readonly List<string> logLines = new();
        public readonly List<(TouchPhase Phase, Vector2 At)> updates = new();
        /// <summary>
        /// Starts at -1, so a run in which no touch arrives fails the finger check.
        /// </summary>
        public int fingerId = -1;
        public bool isNotUI;
        public Vector2 start;
        public Vector3 pressGround;
        public Vector2 pressGroundOnScreen;
        public bool groundSeen;
        public string? failure;
    }

    /// <summary>Opens the match window, logs touches, follows the first course touch and drives xdotool.</summary>
    private sealed class Driver : Behaviour
    {
        public Seen seen = null!;
        private Process? xdotool;
        private int frames, doneAt = -1;
        /// <summary>
        /// Set by the first touch and never replaced, so later touches cannot mix into the record.
        /// </summary>
        private TouchManager.TouchState? followed;

        protected override void Start()
        {
            SceneObject.AddComponent<MinigameWindow>();
            TouchManager touches = TouchManager.Instance!;
            touches.debugLevel = 1;
            touches.touchStarted += touch =>
            {
                if (followed is not null) return;
                followed = touch;
                seen.fingerId = touch.touchId;
                seen.isNotUI = touch.isNotUI;
                // Start values are copied as the touch begins, because the touch object goes on
                // changing during the drag.
                seen.start = touch.startLocation;
                // Subscribing inside touchStarted is early enough to catch the Began update, which
                // the test expects as the first entry.
                touch.updated += t => seen.updates.Add((t.phase, t.currentLocation));
            };
        }

        protected override void LateUpdate()
        {
            // The ground projection of the frame has run by the next frame's late update.
            if (followed is null || seen.groundSeen || GroundTouchManager.GetGroundTouchFor(followed) is not { } ground) return;
            seen.groundSeen = true;
            seen.pressGround = ground.startWorldLocation;
            // Projected back in the same frame the ground point is read, so a camera that moves
            // later in the drag cannot pull the two apart.
            seen.pressGroundOnScreen = CameraManager.WorldToScreenLocation(ground.startWorldLocation);
        }

        protected override void Update()
        {
            frames++;
            if (frames == 30) xdotool = StartXdotool();
            if (xdotool is not null && doneAt < 0 && xdotool.HasExited)
            {
                if (xdotool.ExitCode != 0) seen.failure = $"xdotool exited with {xdotool.ExitCode}: {xdotool.StandardError.ReadToEnd()}";
                // Keeps the frame of the exit, and being no longer negative it stops the process
                // from being examined again.
                doneAt = frames;
            }
            // Twenty more frames let the release pass through the touch layer before the window
            // closes.
            if (doneAt >= 0 && frames >= doneAt + 20) Engine.RequestQuit();
        }

        private Process? StartXdotool()
        {
            // Redirecting the output requires UseShellExecute to be false.
            var start = new ProcessStartInfo("xdotool") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
            (int px, int py) = Top(PressAt);
            (int mx, int my) = Top((PressAt + ReleaseAt) * 0.5f);
            (int rx, int ry) = Top(ReleaseAt);
            // The sleeps spread press, moves and release over separate frames; 0.2 seconds is
            // about 12 frames at the target rate. The stop at the midpoint gives the drag a move
            // before it reaches the release point.
            foreach (string part in (string[])[
                         "search", "--sync", "--name", $"^{Title}$", "windowfocus", "--sync", "%1",
                         "mousemove", "--window", "%1", $"{px}", $"{py}", "sleep", "0.3",
                         "mousedown", "1", "sleep", "0.3",
                         "mousemove", "--window", "%1", $"{mx}", $"{my}", "sleep", "0.2",
                         "mousemove", "--window", "%1", $"{rx}", $"{ry}", "sleep", "0.3",
                         "mouseup", "1", "sleep", "0.2"])
                start.ArgumentList.Add(part);
            try
            {
                return Process.Start(start);
            }
            catch (System.ComponentModel.Win32Exception e)
            {
                // Thrown when the program cannot be started, for instance when it is not
                // installed. The message goes to the test, and the quit is needed because doneAt
                // will never be set.
                seen.failure = "xdotool could not start: " + e.Message;
                Engine.RequestQuit();
                return null;
            }
        }
    }

    /// <summary>xdotool's window coordinates (top-left origin) of a screen point (bottom-left origin).</summary>
    private static (int X, int Y) Top(Vector2 p) => ((int)p.X, Height - (int)p.Y);

    [Fact]
    public void The_mouse_reaches_the_touch_layer_as_finger_1000_from_press_to_release_at_its_pixel_with_the_ground_point_under_it()
    {
        string shot = Environment.GetEnvironmentVariable("GOLF_TOUCH_SHOT") ?? Path.Combine(folder, "touch.png");
        var seen = new Seen();
        void Capture(string text, string _, LogType __)
        {
            // The lock keeps the list whole should messages be raised on more than one thread.
            if (text.StartsWith("Touch ", StringComparison.Ordinal)) lock (seen.logLines) seen.logLines.Add(text);
        }
        // Subscribed before the run so no touch line is missed, and removed in the finally block
        // because a static event would keep the handler after the test.
        Log.MessageReceived += Capture;
        try
        {
            WindowHost.Run(new WindowOptions { Width = Width, Height = Height, Title = Title, FrameLimit = 1800, ScreenshotPath = shot },
                new SceneFileSource(), () =>
                {
                    Time.TargetFrameRate = 60;
                    GC.KeepAlive(typeof(Level).Assembly);
                    // The course is loaded only after Managers has completed, and additively, so
                    // both scenes stay loaded together.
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
                            // The Driver is added once the course is active, so its count of 30
                            // frames before the input excludes loading.
                            new SceneObject("Driver").AddComponent<Driver>().seen = seen;
                        };
                });
        }
        finally
        {
            Log.MessageReceived -= Capture;
        }

        Assert.Null(seen.failure);
        Assert.Equal(Input.MouseFingerBase, seen.fingerId);
        Assert.True(seen.isNotUI, "the press on empty screen was not a course touch");
        Assert.Equal(PressAt, seen.start);

        // Began once at the press, moves along the drag, ended once at the release point.
        List<TouchPhase> phases = seen.updates.Select(u => u.Phase).Distinct().ToList();
        Assert.Equal(TouchPhase.Began, seen.updates[0].Phase);
        // Only presence is asked for, since the number of moved updates depends on how the frames
        // fall.
        Assert.Contains(TouchPhase.Moved, phases);
        Assert.Equal(TouchPhase.Ended, seen.updates[^1].Phase);
        Assert.Single(seen.updates, u => u.Phase == TouchPhase.Began);
        Assert.Single(seen.updates, u => u.Phase == TouchPhase.Ended);
        Assert.Equal(ReleaseAt, seen.updates[^1].At);
        Assert.Contains("Touch 1000 : Began", seen.logLines);
        Assert.Contains("Touch 1000 : Moved", seen.logLines);
        Assert.Contains("Touch 1000 : Ended", seen.logLines);

        Assert.True(seen.groundSeen, "the press got no ground touch");
        // Going to the ground and back passes through float projections, so half a pixel is
        // allowed where the touch positions had to match exactly.
        Assert.True(Vector2.Distance(PressAt, seen.pressGroundOnScreen) < 0.5f,
            $"the ground point {seen.pressGround} of the press shows at {seen.pressGroundOnScreen}, not at {PressAt}");
        Assert.True(File.Exists(shot));
    }
}
