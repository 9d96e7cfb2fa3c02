/*
 * Builds the scene that the window and UI helper tests run in, and supplies the windows they push.
 * Creating a stage sets up the screen, host, canvas, event system and window stack in that order,
 * registers the templates and runs one frame; tests then advance time through Step or Tap. The
 * test windows differ in template, layer and flags, and their shared base writes each hook call to
 * a static journal for the tests to read. Disposing the stage puts the static engine state back
 * for the next test.
 */
using System.Numerics;
using Golf.Platform;

namespace Golf.Tests;

/// <summary>
/// A headless runtime with an 800 x 600 screen, a root canvas named "Canvas" of one pixel per unit,
/// an event system, a fresh window stack and the test windows' templates.
/// </summary>
internal sealed class UiStage : IDisposable
{
    public const int Width = 800;
    public const int Height = 600;

    public UiStage(bool withBlend = false)
    {
        // The size is set before the host and canvas exist, so the first frame already lays out at
        // 800 x 600.
        Backend.SetScreenSize(Width, Height);
        Host = new HeadlessHost();
        Backend.ResetInput();
        var root = new SceneObject("Canvas");
        Canvas = root.AddComponent<Canvas>();
        Scaler = root.AddComponent<CanvasScaler>();
        Scaler.uiScaleMode = CanvasScaleMode.ConstantPixelSize;
        root.AddComponent<GraphicRaycaster>();
        new SceneObject("EventSystem").AddComponent<EventSystem>();
        // The stack is a singleton, so one left by another test has to go before Get, or its
        // windows would still be on it.
        WindowManager.instance?.Dispose();
        Windows = WindowManager.Get();
        TestWindows.Register();
        TestWindows.Journal.Clear();
        Host.Step();
        // Without this the stack is never given a blend, and windows are pushed and popped with
        // none.
        if (withBlend)
        {
            Blend = new Blend();
            Windows.Init(Blend);
        }
    }

    public HeadlessHost Host { get; }
    public Canvas Canvas { get; }
    public CanvasScaler Scaler { get; }
    public WindowManager Windows { get; }
    public Blend? Blend { get; }

    public RectTransform Root => Canvas.RectTransform;

    public void Step(int frames = 1) => Host.StepFrames(frames);

    /// <summary>A press and a release at a screen point, one frame each.</summary>
    public void Tap(Vector2 point)
    {
        // Pressed and released are each true for a single frame, as with a real button, so one tap
        // advances the host by two frames.
        Mouse(point, held: true, pressed: true, released: false);
        Mouse(point, held: false, pressed: false, released: true);
    }

    private void Mouse(Vector2 point, bool held, bool pressed, bool released)
    {
        // The mouse state is written between Begin and End, and the host steps afterwards so that
        // this frame is the one that sees it.
        Backend.BeginInputFrame();
        Backend.SetMouse(point, Vector2.Zero);
        Backend.SetMouseButton(0, held, pressed, released);
        Backend.EndInputFrame();
        Host.Step();
    }

    public void Dispose()
    {
        // The windows go before the host, since their views are objects in the host's scene. What
        // follows is static and would leak into later tests: the availability flag, input, screen
        // size, and the time scale, which some tests set to 0.
        Windows.Dispose();
        UIQueue.isAvailable = true;
        Host.Dispose();
        Backend.ResetInput();
        Backend.SetScreenSize(1280, 720);
        Time.TimeScale = 1f;
    }

    /// <summary>
    /// Compares the straight-line distance between the points, not each axis by itself; an error of
    /// 0.0008 on both axes gives about 0.0011 and fails the default tolerance.
    /// </summary>
    public static void Near(Vector2 expected, Vector2 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector2.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
}

/// <summary>The root component of the test windows' templates.</summary>
public sealed class TestConnector : Behaviour;

/// <summary>Templates of the test windows, registered in code, and the journal of their hooks.</summary>
internal static class TestWindows
{
    public const string Screen = "Tests/UI/Screen";
    public const string Popup = "Tests/UI/Popup";
    public const string AnimatedPopup = "Tests/UI/AnimatedPopup";
    /// <summary>
    /// Shared by all test windows and static, so each new stage clears it.
    /// </summary>
    public static readonly List<string> Journal = new();

    /// <summary>
    /// The builders run when a template is instantiated, not here. TestConnector ends up on the
    /// root in all three, because the helpers return the root they were given.
    /// </summary>
    public static void Register()
    {
        Resources.RegisterTemplate(Screen, root => Stretched(root).AddComponent<TestConnector>());
        Resources.RegisterTemplate(Popup, root => Body(Stretched(root)).AddComponent<TestConnector>());
        Resources.RegisterTemplate(AnimatedPopup, root =>
        {
            Body(Stretched(root)).AddComponent<TestConnector>();
            Animator animator = root.AddComponent<Animator>();
            animator.controller = Resources.Load<AnimatorController>("Anim/Popup");
            // Unscaled time lets the popup open and close even while the time scale is 0.
            animator.updateMode = AnimatorUpdateMode.UnscaledTime;
            animator.keepStateOnDisable = true;
            root.AddComponent<AnimationEventWrapper>();
        });
    }

    private static SceneObject Stretched(SceneObject root)
    {
        U.AnchorToParentEdges(RectTransform.Ensure(root));
        return root;
    }

    /// <summary>A 200 x 100 body named "Popup" in the middle, which the blend leaves clear.</summary>
    private static SceneObject Body(SceneObject root)
    {
        // The name matters: tests look this body up as the view's first child and as the popup's
        // blend rectangle.
        var body = new SceneObject("Popup", root.Transform);
        RectTransform rect = RectTransform.Ensure(body);
        rect.SizeDelta = new Vector2(200f, 100f);
        body.AddComponent<Image>().Color = Color.White;
        body.AddComponent<BlendPopupRect>();
        return root;
    }
}

/// <summary>
/// GetType gives the concrete class, so journal entries read like "finish PlainPopupWindow" without
/// any code in the subclasses.
/// </summary>
internal abstract class JournalWindow(string path, ESortLayer layer) : AWindow<TestConnector>(path, layer)
{
    public int updates;

    public override void Update() => updates++;
    protected override void OnFreeze() => TestWindows.Journal.Add("freeze " + GetType().Name);
    protected override void OnUnfreeze() => TestWindows.Journal.Add("unfreeze " + GetType().Name);
    protected override void OnFinish() => TestWindows.Journal.Add("finish " + GetType().Name);
}

internal sealed class ScreenWindow() : JournalWindow(TestWindows.Screen, ESortLayer.MAIN);

/// <summary>
/// Leaves the blend flag at its inherited value, under which HasBlend is true once full screen is
/// off.
/// </summary>
internal sealed class PlainPopupWindow : JournalWindow
{
    public PlainPopupWindow() : base(TestWindows.Popup, ESortLayer.POPUP) => isFullScreen = false;
}

internal sealed class UnblendedPopupWindow : JournalWindow
{
    public UnblendedPopupWindow() : base(TestWindows.Popup, ESortLayer.POPUP)
    {
        isFullScreen = false;
        hasBlend = false;
    }
}

internal sealed class FullBlendPopupWindow : JournalWindow
{
    public FullBlendPopupWindow() : base(TestWindows.Popup, ESortLayer.POPUP)
    {
        isFullScreen = false;
        hasFullScreenBlend = true;
    }
}

internal sealed class AnimatedPopupWindow : JournalWindow
{
    public AnimatedPopupWindow() : base(TestWindows.AnimatedPopup, ESortLayer.POPUP) => isFullScreen = false;
}

/// <summary>A full-screen window on the animated template: its flags ask for blend and a closing animation.</summary>
internal sealed class AnimatedScreenWindow : JournalWindow
{
    /// <summary>
    /// isFullScreen is left alone here, so the window counts as full screen and that overrides both
    /// flags set below.
    /// </summary>
    public AnimatedScreenWindow() : base(TestWindows.AnimatedPopup, ESortLayer.MAIN)
    {
        hasBlend = true;
        hasCloseAnimation = true;
    }
}
