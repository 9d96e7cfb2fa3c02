using System.Numerics;
using BenchmarkDotNet.Attributes;
using Golf.Platform;

namespace Golf.Benchmarks;

/// <summary>
/// The UI's share of the main loop in one frame: the action queue with 10 waiting announcements
/// (their conditions asked, none ready), the window stack's update over 5 windows (a screen and four
/// popups, all but the top asking to be updated while covered) and its late update while the top
/// popup is still opening, so the blend refits its clear rectangle and blockers.
/// Should allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class WindowStackBenchmarks
{
    private const string ScreenPath = "Bench/UI/Screen";
    private const string PopupPath = "Bench/UI/Popup";
    private HeadlessHost host = null!;
    private WindowManager windows = null!;
    private UIQueue queue = null!;

    public sealed class BenchConnector : Behaviour;

    private abstract class BenchWindow(string path, ESortLayer layer) : AWindow<BenchConnector>(path, layer)
    {
        public int updates;

        public override void Update() => updates++;
        protected override void OnFreeze() { }
        protected override void OnUnfreeze() { }
        protected override void OnFinish() { }
    }

    private sealed class ScreenWindow : BenchWindow
    {
        public ScreenWindow() : base(ScreenPath, ESortLayer.MAIN) => updateWhenFrozen = true;
    }

    private sealed class PopupWindow : BenchWindow
    {
        public PopupWindow() : base(PopupPath, ESortLayer.POPUP)
        {
            isFullScreen = false;
            updateWhenFrozen = true;
        }
    }

    /// <summary>Never done opening: the blend follows it every late update.</summary>
    private sealed class OpeningPopupWindow : BenchWindow
    {
        public OpeningPopupWindow() : base(PopupPath, ESortLayer.POPUP) => isFullScreen = false;

        public override bool IsOpenAnimationFinished => false;
    }

    private static void Stretch(SceneObject root)
    {
        RectTransform rect = RectTransform.Ensure(root);
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.OffsetMin = rect.OffsetMax = Vector2.Zero;
    }

    [GlobalSetup]
    public void Setup()
    {
        Backend.SetScreenSize(1280, 720);
        host = new HeadlessHost();
        var canvas = new SceneObject("Canvas");
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<CanvasScaler>().uiScaleMode = CanvasScaleMode.ConstantPixelSize;
        Resources.RegisterTemplate(ScreenPath, root =>
        {
            Stretch(root);
            root.AddComponent<BenchConnector>();
        });
        Resources.RegisterTemplate(PopupPath, root =>
        {
            Stretch(root);
            root.AddComponent<BenchConnector>();
            var body = new SceneObject("Popup", root.Transform);
            RectTransform.Ensure(body).SizeDelta = new Vector2(400f, 240f);
            body.AddComponent<Image>();
            body.AddComponent<BlendPopupRect>().RectTransform.LocalScale = new Vector3(0.8f, 0.8f, 1f);
        });
        host.Step();

        windows = WindowManager.Get();
        windows.Init(new Blend());
        windows.Push<ScreenWindow>();
        for (int i = 0; i < 3; i++) windows.Push<PopupWindow>();
        windows.Push<OpeningPopupWindow>();
        queue = UIQueue.Get();
        for (int i = 0; i < 10; i++) queue.AddElement((UIQueueElementType)(i % 11), static () => false, static () => { });
        host.Step();
        Frame();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        windows.Dispose();
        queue.Dispose();
        host.Dispose();
    }

    [Benchmark]
    public void Frame()
    {
        queue.Update();
        windows.Update();
        windows.LateUpdate();
    }
}
