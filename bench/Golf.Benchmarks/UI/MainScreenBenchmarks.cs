using System.Numerics;
using BenchmarkDotNet.Attributes;
using Golf.Platform;

namespace Golf.Benchmarks;

/// <summary>
/// A frame of the hub from its templates with the shipped configuration (every view built, the bars
/// and the home view over a 1280 x 720 canvas): the UI queue, the window stack and every behaviour's
/// step with the canvas pass, while the bottom bar's highlight and button widths glide between promo
/// and clan (restarted each time they arrive); and the same frame on the arena view while the
/// carousel glides between its first and last page, so every card's size follows its distance.
/// Both should allocate nothing in steady state.
/// </summary>
[MemoryDiagnoser]
public class MainScreenBenchmarks
{
    private HeadlessHost host = null!;
    private WindowManager windows = null!;
    private UIQueue queue = null!;
    private MainScreenWindow main = null!;
    private BottomBarView bottom = null!;
    private SnappingScroll carousel = null!;
    private bool toClan;
    private bool toLast;
    private int highlightRuns, glides;

    [GlobalSetup]
    public void Setup()
    {
        Backend.SetScreenSize(1280, 720);
        host = new HeadlessHost();
        Model.instance = Model.FromJson(ContentFolder.ReadAllText("config/model.json"));
        Settings.SetInt(UnlocksManager.ArenaUnlockKey, 2);
        var canvas = new SceneObject("Canvas");
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<CanvasScaler>().referenceResolution = new Vector2(1280f, 720f);
        canvas.AddComponent<GraphicRaycaster>();
        new SceneObject("EventSystem").AddComponent<EventSystem>();
        host.Step();
        windows = WindowManager.Get();
        queue = UIQueue.Get();
        main = windows.Push<MainScreenWindow>();
        bottom = BottomBarView.Get() ?? throw new InvalidOperationException("the main screen made no bottom bar");
        carousel = main.roomSelectionView.connector?.scroll ?? throw new InvalidOperationException("the arenas have no carousel");
        for (int i = 0; i < 300; i++)
        {
            HomeFrame();
            ArenasFrame();
        }
        // Each switch of view stops the other view's motion; both must still have been moving.
        if (highlightRuns < 2 || glides < 2) throw new InvalidOperationException($"{highlightRuns} highlight runs and {glides} glides in the warm-up");
        main.OnChangeScreenButton(VIEW_TYPE.Home);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        AllSingletons.DisposeAll();
        windows.Dispose();
        host.Dispose();
        Settings.DeleteAll();
        Model.instance = null;
    }

    private void Frame()
    {
        queue.Update();
        windows.Update();
        host.Step();
        windows.LateUpdate();
    }

    [Benchmark]
    public void HomeFrame()
    {
        if (!main.IsViewVisible(VIEW_TYPE.Home)) main.OnChangeScreenButton(VIEW_TYPE.Home);
        if (bottom.connector?.selectionAnimation is { animate: false })
        {
            toClan = !toClan;
            highlightRuns++;
            if (toClan) bottom.OnClickClanButton();
            else bottom.OnClickPromoButton();
        }
        Frame();
    }

    [Benchmark]
    public void ArenasFrame()
    {
        if (!main.IsViewVisible(VIEW_TYPE.Room)) main.OnChangeScreenButton(VIEW_TYPE.Room);
        if (!carousel.lerpH)
        {
            toLast = !toLast;
            glides++;
            carousel.goToTargetH(toLast ? carousel.points.Length - 1 : 0, null);
        }
        Frame();
    }
}
