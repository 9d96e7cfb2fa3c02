using BenchmarkDotNet.Attributes;
using Com.Quillmoor.Plume.Golf.Messages;
using Golf.Platform;

namespace Golf.Benchmarks;

/// <summary>
/// The chest opening window over the first scene (its canvas, sounds and currency flights) with a
/// chest of ten cards. <see cref="CardFrame"/> is one frame while a coin card stands counted with its
/// coins flying to the counter: it should allocate nothing. <see cref="TenCards"/> opens a whole
/// ten-card chest, tap by tap to the summary (each card and summary card is made from its template,
/// so it allocates; divide by its frames for a per-frame figure).
/// </summary>
[MemoryDiagnoser]
public class ChestOpeningBenchmarks
{
    private readonly string data = Directory.CreateTempSubdirectory("golf-chest-bench-").FullName;
    private HeadlessHost host = null!;
    private Chest chest = null!;

    /// <summary>Frames one <see cref="TenCards"/> took.</summary>
    public int Frames { get; private set; }

    [GlobalSetup]
    public void Setup()
    {
        AppDataFolder.Override(data);
        host = new HeadlessHost(new SceneFileSource());
        SceneOperation load = SceneManager.LoadSceneAsync(GameRestart.StartScene);
        if (!host.RunUntil(() => load.IsDone, 1200) || load.Status != OperationStatus.Succeeded) throw new InvalidOperationException("the first scene did not load");
        Model.instance = Model.ParseJson(ContentFolder.ReadAllText("config/model.json"));
        chest = new Chest { Id = 12, IsOpened = true };
        for (int i = 0; i < 10; i++)
        {
            chest.Items.Add((i % 3) switch
            {
                0 => new Item { Type = ChestItemType.SOFT_CURRENCY, Quantity = 10 + i },
                1 => new Item { Type = ChestItemType.GEAR, ModelId = 202, Quantity = 2 },
                _ => new Item { Type = ChestItemType.BALL, ModelId = 2, Quantity = 1 },
            });
        }
        ChestOpenWindow window = OpenToFirstCard();
        for (int i = 0; i < 60; i++) host.Step(); // the coin card counted; its coins on their way
        if (window.currentItem is not CurrencyChestItemInfo) throw new InvalidOperationException("the first card is not the coins");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        host.Dispose();
        QuitManager.isQuitting = false;
        AllSingletons.DisposeAll();
        Model.instance = null;
        AppDataFolder.Override(null);
        Directory.Delete(data, recursive: true);
    }

    private ChestOpenWindow OpenToFirstCard()
    {
        ChestOpenWindow window = ChestOpenWindow.Open(chest, false, false, 0f) ?? throw new InvalidOperationException("no canvas");
        if (!host.RunUntil(() => window.TapHandler == window.OpeningTap, 600)) throw new InvalidOperationException("the chest never stood ready");
        window.OnTap();
        if (!host.RunUntil(() => window.currentItem is not null, 600)) throw new InvalidOperationException("no first card");
        return window;
    }

    [Benchmark]
    public int CardFrame()
    {
        host.Step();
        return Time.FrameCount;
    }

    [Benchmark]
    public int TenCards()
    {
        WindowManager.Get().Pop<ChestOpenWindow>();
        int start = Time.FrameCount;
        ChestOpenWindow window = OpenToFirstCard();
        while (window.TapHandler != window.OnClose)
        {
            if (!window.secondTap) window.OnTap();
            host.Step();
            if (Time.FrameCount - start > 5000) throw new InvalidOperationException("the chest never reached its summary");
        }
        Frames = Time.FrameCount - start;
        window.OnTap();
        host.Step();
        return Frames;
    }
}
