using System.Diagnostics;
using RL = Raylib_cs;

namespace Golf.Platform.Raylib;

/// <summary>
/// Runs the scene runtime in a native window: opens it, starts <see cref="Engine"/> on the real
/// clock, and runs one engine frame per window frame, reading input at the frame's start and drawing
/// at its end, until the window is closed (its close button, SIGTERM or SIGINT), the game asks to
/// quit or the frame limit is reached (counted from the first frame that <see cref="WindowOptions.Ready"/>
/// lets show). The default sound device is opened too; a machine without one runs the same, silent,
/// after one warning.
/// </summary>
public static class WindowHost
{
    /// <summary>Frames left out of a measurement (first uploads, scene load, JIT).</summary>
    public const int WarmUpFrames = 120;

    private static string? requestedShot;

    /// <summary>Writes the next frame drawn to a PNG file (once), so a test can look at a run part-way.</summary>
    public static void CaptureNextFrame(string path) => requestedShot = path;

    /// <summary>
    /// Runs to the end. started runs once the runtime is up and before the first frame (load the
    /// first scene there). Returns the measurement when one was asked for.
    /// </summary>
    /// <exception cref="WindowException">No display, the window or its drawing could not be set up, or the screenshot failed.</exception>
    public static FrameMeasurement? Run(WindowOptions options, ISceneSource source, Action started)
    {
        ArgumentNullException.ThrowIfNull(options);
        if (options.Width < 1 || options.Height < 1) throw new WindowException($"a window of {options.Width} x {options.Height} pixels cannot open");
        if (Display.Missing(out IDisposable? displayHold) is { } reason) throw new WindowException(reason);
        using (displayHold)
        {
            NativeLog.Attach();
            // Multisampling is a hint: a driver without it opens the window without it.
            RL.Raylib.SetConfigFlags(RL.ConfigFlags.VSyncHint | RL.ConfigFlags.ResizableWindow | RL.ConfigFlags.Msaa4xHint);
            RL.Raylib.InitWindow(options.Width, options.Height, options.Title);
        }
        if (!RL.Raylib.IsWindowReady()) throw new WindowException("the window could not be opened (see the messages before this one)");
        try
        {
            // Escape belongs to the game, not to closing the window.
            RL.Raylib.SetExitKey(RL.KeyboardKey.Null);
            using var drawer = new SceneDrawer();
            using RaylibAudio? audio = RaylibAudio.Open();
            using var canvasDrawer = new CanvasDrawer(drawer.Textures);
            return Loop(options, source, started, drawer, canvasDrawer, audio);
        }
        finally
        {
            RL.Raylib.CloseWindow();
        }
    }

    private static FrameMeasurement? Loop(WindowOptions options, ISceneSource source, Action started, SceneDrawer drawer, CanvasDrawer canvasDrawer, RaylibAudio? audio)
    {
        bool capture = false;
        Exception? drawFailure = null;
        FakeClock? steppedClock = options.FrameStep > 0d ? new FakeClock() : null;
        Backend.Start(steppedClock ?? (IClock)new StopwatchClock(), source, ReadInput, Draw);
        Backend.SetRenderDevice(drawer);
        Backend.SetAudioDevice(audio);
        UpdateScreenSize();

        static void ReadInput()
        {
            UpdateScreenSize();
            RaylibInput.Read();
        }

        void Draw()
        {
            RL.Raylib.BeginDrawing();
            drawer.Draw();
            canvasDrawer.Draw();
            if (capture)
            {
                capture = false;
                Write(options.ScreenshotPath!);
            }
            if (requestedShot is { } requested)
            {
                requestedShot = null;
                Write(requested);
            }
            RL.Raylib.EndDrawing();
            Backend.UpdateAudio();
        }

        void Write(string path)
        {
            try
            {
                Screenshot.Write(path);
            }
            catch (WindowException e)
            {
                drawFailure = e;
            }
        }

        int targetRate = 0;
        using var signals = new CloseSignals();
        try
        {
            started();
            int frames = 0;
            long allocatedAtStart = 0, ticksAtStart = 0;
            while (true)
            {
                bool closing = RL.Raylib.WindowShouldClose() || signals.Requested || Engine.QuitRequested;
                if (closing && options.ScreenshotPath is null) break;
                if (!closing && options.Ready is { } ready && !ready())
                {
                    // Still loading what the first frame is to show: run the frame, count nothing.
                    PaceTo(ref targetRate);
                    steppedClock?.Advance(options.FrameStep);
                    Engine.RunFrame();
                    if (drawFailure is not null) throw drawFailure;
                    continue;
                }
                bool lastFrame = options.FrameLimit > 0 && frames == options.FrameLimit - 1;
                // Closing with a screenshot to take: one more frame is drawn and written.
                capture = options.ScreenshotPath is not null && (lastFrame || closing);
                if (options.Measure && frames == WarmUpFrames)
                {
                    allocatedAtStart = GC.GetAllocatedBytesForCurrentThread();
                    ticksAtStart = Stopwatch.GetTimestamp();
                }
                PaceTo(ref targetRate);
                steppedClock?.Advance(options.FrameStep);
                Engine.RunFrame();
                frames++;
                if (drawFailure is not null) throw drawFailure;
                if (closing || lastFrame) break;
            }
            if (!options.Measure) return null;
            if (frames <= WarmUpFrames) return new FrameMeasurement(0, 0d, 0, WarmUpFrames);
            long allocated = GC.GetAllocatedBytesForCurrentThread() - allocatedAtStart;
            double seconds = Stopwatch.GetElapsedTime(ticksAtStart).TotalSeconds;
            return new FrameMeasurement(frames - WarmUpFrames, seconds, allocated, WarmUpFrames);
        }
        finally
        {
            Engine.Shutdown();
        }
    }

    private static void UpdateScreenSize()
    {
        int width = RL.Raylib.GetScreenWidth(), height = RL.Raylib.GetScreenHeight();
        if (width > 0 && height > 0 && (width != Screen.Width || height != Screen.Height)) Backend.SetScreenSize(width, height);
    }

    /// <summary>Follows <see cref="Time.TargetFrameRate"/>; at 0 or below the display's refresh paces the frames.</summary>
    private static void PaceTo(ref int current)
    {
        int wanted = Math.Max(0, Time.TargetFrameRate);
        if (wanted == current) return;
        current = wanted;
        RL.Raylib.SetTargetFPS(wanted);
    }
}
