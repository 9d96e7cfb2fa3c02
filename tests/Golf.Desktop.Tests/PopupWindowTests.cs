/*
 * Opens a popup over a coloured backdrop in a real window, twice: once to photograph it open, once
 * to close it with a click beside it. Each run registers the two window templates, builds a small
 * scene and pushes both windows. A driver component then updates the window stack every frame and
 * notes in a shared record when the popup opened, left the stack and lost its view. After the
 * window closes, the test checks those frame numbers and probes the screenshot's colours at chosen
 * points.
 */
using System.Diagnostics;
using System.Numerics;
using Golf.Platform;
using Golf.Platform.Raylib;

namespace Golf.Desktop.Tests;

/// <summary>
/// The window stack in a real window: a popup with the shared popup animator over a full-screen
/// window dims the screen around its body; a click beside it (xdotool) closes it through its closing
/// animation, after which neither the popup nor the dimming shows.
/// </summary>
public sealed class PopupWindowTests : IDisposable
{
    private const int Width = 960;
    private const int Height = 540;
    private const string Title = "Popup window test";
    private const string BackdropPath = "Tests/Desktop/Backdrop";
    private const string PopupPath = "Tests/Desktop/Popup";
    private static readonly Color Backdrop = new(0.2f, 0.6f, 0.9f);
    private static readonly Color Body = new(1f, 0.85f, 0.2f);
    private readonly string folder = Directory.CreateTempSubdirectory("golf-popup-").FullName;

    public void Dispose()
    {
        // The window manager and the screen size outlive a test in this process, so both are reset
        // for the tests that follow.
        WindowManager.instance?.Dispose();
        Backend.SetScreenSize(1280, 720);
        Directory.Delete(folder, recursive: true);
    }

    public sealed class DesktopConnector : Behaviour;

    private sealed class BackdropWindow() : AWindow<DesktopConnector>(BackdropPath, ESortLayer.MAIN)
    {
        public override void Update() { }
        protected override void OnFreeze() { }
        protected override void OnUnfreeze() { }
        protected override void OnFinish() { }
    }

    private sealed class TestPopup : AWindow<DesktopConnector>
    {
        public TestPopup() : base(PopupPath, ESortLayer.POPUP) => isFullScreen = false;

        public override void Update() { }
        protected override void OnFreeze() { }
        protected override void OnUnfreeze() { }
        protected override void OnFinish() { }
    }

    /// <summary>
    /// Anchors at the parent's two opposite corners with zero offsets make the object fill its
    /// parent at any size.
    /// </summary>
    private static void Stretch(SceneObject obj)
    {
        RectTransform rect = RectTransform.Ensure(obj);
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.OffsetMin = rect.OffsetMax = Vector2.Zero;
    }

    private static void RegisterTemplates()
    {
        Resources.RegisterTemplate(BackdropPath, root =>
        {
            Stretch(root);
            root.AddComponent<Image>().Color = Backdrop;
            root.AddComponent<DesktopConnector>();
        });
        Resources.RegisterTemplate(PopupPath, root =>
        {
            Stretch(root);
            root.AddComponent<DesktopConnector>();
            Animator animator = root.AddComponent<Animator>();
            animator.controller = Resources.Load<AnimatorController>("Anim/Popup");
            animator.updateMode = AnimatorUpdateMode.UnscaledTime;
            animator.keepStateOnDisable = true;
            root.AddComponent<AnimationEventWrapper>();
            var body = new SceneObject("Popup", root.Transform);
            // Centred in the 960 by 540 window, the body covers x from 280 to 680 and y from 150
            // to 390. The probe points and the click position depend on these numbers.
            RectTransform.Ensure(body).SizeDelta = new Vector2(400f, 240f);
            Image image = body.AddComponent<Image>();
            image.Sprite = SpriteShapes.Sprite("RoundedPanel", 64);
            image.Type = ImageType.Sliced;
            image.Color = Body;
            body.AddComponent<BlendPopupRect>();
        });
    }

    /// <summary>What the driver saw, frame by frame.</summary>
    private sealed class Run
    {
        public bool clickBeside;
        public TestPopup popup = null!;
        public SceneObject view = null!;
        /// <summary>
        /// The three marks stay at -1 until their event is seen. Frames count from 1, so a mark
        /// above zero means that it happened.
        /// </summary>
        public int frames, openedAt = -1, leftStackAt = -1, goneAt = -1;
        public string? driverError;
    }

    /// <summary>Plays the main loop's part for the window stack and, when asked, clicks beside the popup once it is open.</summary>
    private sealed class Driver : Behaviour
    {
        public Run run = null!;
        private Process? xdotool;

        protected override void Update()
        {
            run.frames++;
            // The stack is updated before the checks below, so each mark carries the frame in
            // which the change took place.
            WindowManager.Get().Update();
            if (run.openedAt < 0 && run.popup.IsOpenAnimationFinished) run.openedAt = run.frames;
            if (run.leftStackAt < 0 && !WindowManager.Get().Contains<TestPopup>()) run.leftStackAt = run.frames;
            if (run.goneAt < 0 && !IsPresent(run.view)) run.goneAt = run.frames;

            if (!run.clickBeside)
            {
                // Ten more frames pass after the opening has finished before the run ends.
                if (run.openedAt >= 0 && run.frames >= run.openedAt + 10) Engine.RequestQuit();
                return;
            }
            // The click waits for the opening animation to finish, and the stored process keeps it
            // from being sent again on later frames.
            if (run.openedAt >= 0 && xdotool is null) xdotool = Click(run);
            // The error output is read only once xdotool has exited, and only the first failure is
            // kept.
            if (xdotool is { HasExited: true, ExitCode: not 0 } failed && run.driverError is null)
            {
                run.driverError = $"xdotool exited with {failed.ExitCode}: {failed.StandardError.ReadToEnd()}";
                Engine.RequestQuit();
            }
            // The run goes on for ten frames after the view has gone, so the last picture is taken
            // without the popup.
            if (run.goneAt >= 0 && run.frames >= run.goneAt + 10) Engine.RequestQuit();
        }

        protected override void LateUpdate() => WindowManager.Get().LateUpdate();
    }

    /// <summary>A click at (100, 270), left of the popup's body, on the blend.</summary>
    private static Process? Click(Run run)
    {
        // xdotool waits until a window with exactly this title exists, then addresses it as %1.
        // The click's height is halfway up the window, 540 - 270 = 270, so it is the same counted
        // from the top or the bottom. The button is held for 0.2 seconds, about 12 frames at 60 a
        // second, so that the press and the release fall in different frames.
        var start = new ProcessStartInfo("xdotool") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        foreach (string part in (string[])["search", "--sync", "--name", $"^{Title}$", "windowfocus", "--sync", "%1",
                     "mousemove", "--window", "%1", "100", $"{Height - 270}", "mousedown", "1", "sleep", "0.2", "mouseup", "1"])
            start.ArgumentList.Add(part);
        try
        {
            return Process.Start(start);
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            // Process.Start throws this when the program cannot be started, for instance when it
            // is not installed. Noting it and quitting gives the test a clear reason instead of a
            // run to the frame limit.
            run.driverError = "xdotool could not start: " + e.Message;
            Engine.RequestQuit();
            return null;
        }
    }

    /// <summary>
    /// Returns once the window has closed, with the record the driver filled. The limit of 1200
    /// frames, about 20 seconds at 60 a second, ends a run whose popup never opens or closes; its
    /// marks then stay at -1 and the test fails on them.
    /// </summary>
    private static Run Show(string shot, bool clickBeside)
    {
        var run = new Run { clickBeside = clickBeside };
        WindowHost.Run(new WindowOptions { Width = Width, Height = Height, Title = Title, FrameLimit = 1200, ScreenshotPath = shot },
            new SceneFileSource(), () =>
            {
                Time.TargetFrameRate = 60;
                new SceneObject("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>().backgroundColor = Color.Black;
                var canvas = new SceneObject("Canvas");
                canvas.AddComponent<Canvas>();
                // One canvas unit is one pixel, so the body's size and the probe points can be
                // given in screen pixels.
                canvas.AddComponent<CanvasScaler>().uiScaleMode = CanvasScaleMode.ConstantPixelSize;
                canvas.AddComponent<GraphicRaycaster>();
                new SceneObject("EventSystem").AddComponent<EventSystem>();
                RegisterTemplates();
                // Drops a manager left by an earlier run, so this one starts with a new stack.
                WindowManager.instance?.Dispose();
                WindowManager windows = WindowManager.Get();
                windows.Init(new Blend());
                // The backdrop goes in first so that the popup opens above it.
                windows.Push<BackdropWindow>();
                run.popup = windows.Push<TestPopup>();
                // The view is remembered here because the driver must still watch it after the
                // popup has left the stack.
                run.view = run.popup.view!;
                new SceneObject("Driver").AddComponent<Driver>().run = run;
            });
        return run;
    }

    /// <summary>
    /// Takes y from the bottom, as the canvas does, while the image counts rows from the top: y =
    /// 480 reads row 540 - 1 - 480 = 59.
    /// </summary>
    private static (byte R, byte G, byte B) Pixel(PngImage image, float x, float y) => image[(int)x, Height - 1 - (int)y];

    /// <summary>
    /// Allows each channel to be off by 30 of 255, which absorbs small blending differences but
    /// still separates the dimmed backdrop from the plain one.
    /// </summary>
    private static void Probe(PngImage image, string what, float x, float y, Color expected)
    {
        (byte R, byte G, byte B) p = Pixel(image, x, y);
        Color32 e = expected;
        Assert.True(Math.Abs(p.R - e.R) <= 30 && Math.Abs(p.G - e.G) <= 30 && Math.Abs(p.B - e.B) <= 30, $"{what} at ({x}, {y}) is {p}, not {expected}");
    }

    [Fact]
    public void A_popup_dims_around_its_body_and_a_click_beside_it_closes_it_through_its_animation()
    {
        // A path from the environment lies outside the temporary folder that Dispose deletes, so
        // that picture can be looked at afterwards.
        string openShot = Environment.GetEnvironmentVariable("GOLF_POPUP_SHOT") ?? Path.Combine(folder, "open.png");
        Run open = Show(openShot, clickBeside: false);
        Assert.True(open.openedAt > 0, "the popup never finished opening");

        PngImage image = PngImage.Read(openShot);
        // Black at an opacity of 160/255 leaves about 37 percent of the backdrop: (51, 153, 230)
        // becomes roughly (19, 57, 85). Scaling touches alpha too, so it is set back to 1.
        Color dimmed = (Backdrop * (1f - 160f / 255f)).WithAlpha(1f);
        Probe(image, "the backdrop left of the popup", 100f, 270f, dimmed);
        Probe(image, "the backdrop above the popup", 480f, 480f, dimmed);
        Probe(image, "the backdrop below the popup", 480f, 60f, dimmed);
        Probe(image, "the backdrop right of the popup", 860f, 270f, dimmed);
        Probe(image, "the popup's body", 480f, 270f, Body);
        // Ten pixels inside the body's left edge at 280, which shows that the body has grown to
        // its full width.
        Probe(image, "inside the popup's left edge", 290f, 270f, Body);

        string closedShot = Environment.GetEnvironmentVariable("GOLF_POPUP_CLOSED_SHOT") ?? Path.Combine(folder, "closed.png");
        Run closed = Show(closedShot, clickBeside: true);
        Assert.Null(closed.driverError);
        Assert.True(closed.leftStackAt > 0, "the click did not pop the popup");
        Assert.True(closed.goneAt > 0, "the popup's view was never disposed");
        // The popup leaves the stack at once, but its view stays while the closing animation
        // plays. A view gone two frames after the pop would mean that it was removed without one.
        Assert.True(closed.goneAt - closed.leftStackAt >= 5, $"the view went {closed.goneAt - closed.leftStackAt} frames after the pop: no closing animation played");

        PngImage after = PngImage.Read(closedShot);
        // The plain backdrop colour at all three points shows that the dimming went away together
        // with the popup.
        Probe(after, "the backdrop left of where the popup was", 100f, 270f, Backdrop);
        Probe(after, "the backdrop where the popup was", 480f, 270f, Backdrop);
        Probe(after, "the backdrop above where the popup was", 480f, 480f, Backdrop);
    }
}
