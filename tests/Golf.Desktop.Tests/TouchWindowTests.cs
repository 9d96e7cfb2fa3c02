/*
 * Sends two xdotool drags to a small window, the second with Control held, and checks the touches
 * the platform makes of the mouse. Two threads work together: the test's own thread runs the
 * window, and a script thread sends the input, because WindowHost.Run does not return until the
 * window closes. They signal each other through the recorder's volatile flags, Ready towards the
 * script and ScriptDone towards the window. The recorded frames are split and checked only after
 * both have finished.
 */
using System.Diagnostics;
using System.Numerics;
using Golf.Platform;
using Golf.Platform.Raylib;

namespace Golf.Desktop.Tests;

/// <summary>Real pointer input sent to the window by xdotool, read back as touches under mouse-as-touch.</summary>
public sealed class TouchWindowTests : IDisposable
{
    private const int Width = 640, Height = 360;
    private const string Title = "golf-touch-probe";

    public void Dispose() => Backend.SetScreenSize(1280, 720);

    /// <summary>Records every frame's touches; after scripted input is done (or too long) it asks the window to close.</summary>
    private sealed class TouchRecorder : Behaviour
    {
        /// <summary>
        /// Frames without touches are left out, so the two drags lie directly one after the other.
        /// </summary>
        public readonly List<Touch[]> Frames = new();
        /// <summary>
        /// Written by the script thread and read by the window's thread; volatile makes the change
        /// visible there.
        /// </summary>
        public volatile bool ScriptDone;
        public volatile bool Ready;

        protected override void Update()
        {
            Ready = Time.FrameCount > 5;
            var touches = new Touch[Input.TouchCount];
            for (int i = 0; i < touches.Length; i++) touches[i] = Input.GetTouch(i);
            if (touches.Length > 0) Frames.Add(touches);
            // The 60 second cap closes the window even if the script hangs, as this run sets no
            // frame limit.
            if (ScriptDone || Time.RealtimeSinceStartup > 60f) Engine.RequestQuit();
        }
    }

    private static void Xdotool(string arguments)
    {
        using Process process = Process.Start(new ProcessStartInfo("xdotool", arguments) { RedirectStandardError = true, RedirectStandardOutput = true })!;
        // Waiting for the exit keeps the input in order, since each step is a process of its own.
        process.WaitForExit(10_000);
    }

    /// <summary>Presses at a window point, drags to another and releases, each step a few frames apart.</summary>
    private static void Drag(string window, (int X, int Y) from, (int X, int Y) to, string? modifier)
    {
        // Control goes down before the press and comes up after the release, so the whole drag is
        // made with it held.
        if (modifier is not null) Xdotool($"keydown --window {window} {modifier}");
        Xdotool($"mousemove --window {window} {from.X} {from.Y}");
        // The pause gives the window time to see each state in a frame of its own; without it,
        // press and move could fall into one.
        Thread.Sleep(150);
        Xdotool("mousedown 1");
        Thread.Sleep(150);
        Xdotool($"mousemove --window {window} {to.X} {to.Y}");
        Thread.Sleep(150);
        Xdotool("mouseup 1");
        Thread.Sleep(150);
        if (modifier is not null) Xdotool($"keyup --window {window} {modifier}");
        Thread.Sleep(150);
    }

    [Fact]
    public void A_drag_is_a_finger_that_begins_moves_and_ends_and_with_control_a_second_finger_mirrors_it()
    {
        var source = new CodeSceneSource().Add("Touch", scene => new SceneObject("Recorder", scene).AddComponent<TouchRecorder>());
        TouchRecorder? recorder = null;
        Exception? scriptFailure = null;
        var script = new Thread(() =>
        {
            try
            {
                while (recorder is null || !recorder.Ready) Thread.Sleep(20);
                using Process search = Process.Start(new ProcessStartInfo("xdotool", $"search --sync --name {Title}") { RedirectStandardOutput = true })!;
                string window = search.StandardOutput.ReadLine() ?? throw new InvalidOperationException("xdotool found no window named " + Title);
                search.WaitForExit(10_000);
                Xdotool($"windowfocus --sync {window}");
                Drag(window, (100, 100), (160, 130), null);
                Drag(window, (200, 120), (260, 90), "ctrl");
            }
            catch (Exception e)
            {
                // An exception left unhandled on this thread would end the test process, so it is
                // stored and asserted on later.
                scriptFailure = e;
            }
            finally
            {
                // In the finally block so that a failed script closes the window too.
                if (recorder is not null) recorder.ScriptDone = true;
            }
        });
        WindowHost.Run(new WindowOptions { Width = Width, Height = Height, Title = Title }, source, () =>
        {
            Input.MouseAsTouch = true;
            SceneManager.LoadSceneAsync("Touch").Completed += _ =>
            {
                // Set before the thread starts, because the script waits on this variable.
                recorder = SceneManager.FindObjectOfType<TouchRecorder>();
                script.Start();
            };
        });
        script.Join(TimeSpan.FromSeconds(30));
        Assert.Null(scriptFailure);
        Assert.NotNull(recorder);

        // The plain drag: one finger, begun where pressed (y up from the bottom), moved, ended where released.
        List<Touch[]> plain = recorder.Frames.TakeWhile(f => f.All(t => t.FingerId == Input.MouseFingerBase)).ToList();
        Assert.NotEmpty(plain);
        Assert.Equal(TouchPhase.Began, plain[0][0].Phase);
        // A window y of 100 in a height of 360 is 260 from the bottom; the release at 130 is
        // likewise 230.
        Assert.Equal(new Vector2(100f, Height - 100f), plain[0][0].Position);
        Assert.Contains(plain, f => f[0].Phase == TouchPhase.Moved);
        Assert.Equal(TouchPhase.Ended, plain[^1][0].Phase);
        Assert.Equal(new Vector2(160f, Height - 130f), plain[^1][0].Position);

        // With Control: two fingers in every frame, mirrored through the centre, starting and ending together.
        List<Touch[]> twisted = recorder.Frames.Skip(plain.Count).ToList();
        // Begins at the first frame holding a finger other than the mouse's, which is where
        // TakeWhile stopped.
        Assert.NotEmpty(twisted);
        var centre = new Vector2(Width / 2f, Height / 2f);
        foreach (Touch[] frame in twisted)
        {
            Assert.Equal([Input.MouseFingerBase, Input.SecondFingerId], frame.Select(t => t.FingerId));
            Assert.Equal(frame[0].Phase, frame[1].Phase);
            // The press at window point (200, 120) is (200, 240) from the bottom; its mirror is
            // (440, 120), and their mean is the centre, (320, 180).
            Assert.Equal(centre, (frame[0].Position + frame[1].Position) / 2f);
        }
        // Checking the first finger is enough, as the loop has shown that both share a phase in
        // each frame.
        Assert.Equal(TouchPhase.Began, twisted[0][0].Phase);
        Assert.Contains(twisted, f => f[0].Phase == TouchPhase.Moved);
        Assert.Equal(TouchPhase.Ended, twisted[^1][0].Phase);
    }
}
