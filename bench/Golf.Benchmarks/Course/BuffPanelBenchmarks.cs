using System.Numerics;
using BenchmarkDotNet.Attributes;
using Golf.Platform;

namespace Golf.Benchmarks;

/// <summary>
/// A HUD frame with the buff panel showing five items (the content's item template on a canvas), one
/// of them picked: every item refreshes its count each frame, which writes the text only when the
/// number changes, so a frame should allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class BuffPanelBenchmarks
{
    private HeadlessHost host = null!;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        var row = new BallLevelModel { id = 3, walkerNum = 1, windproofNum = 1, destroyerNum = 2, jumpNum = 1, guidelineNum = 1 };
        Model.instance = new Model { ballLevels = new OrderedDictionary<int, BallLevelModel> { [row.id] = row } };
        var managers = new SceneObject("managers");
        GlobalEvents events = managers.AddComponent<GlobalEvents>();
        managers.AddComponent<Replication>();
        GameState game = managers.AddComponent<GameState>();
        ConsumablesAtlas atlas = managers.AddComponent<ConsumablesAtlas>();
        atlas.wreckingBall = Resources.Load<Template>("templates/WreckingBall");
        atlas.jump = Resources.Load<Template>("templates/Jump");
        var player = new PlayerState(0) { displayName = "P0", ballLvlId = row.id };
        player.ConsumablesInventory.Init(row);
        player.Ball = new SceneObject("ball");
        game.playerStates.Add(player);
        var canvas = new SceneObject("HUD");
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<CanvasScaler>().referenceResolution = new Vector2(1280f, 720f);
        var panelObject = new SceneObject("Buffs", canvas.Transform);
        RectTransform.Ensure(panelObject).SizeDelta = new Vector2(600f, 100f);
        panelObject.AddComponent<HorizontalLayoutGroup>();
        UIConsumablesPanel panel = panelObject.AddComponent<UIConsumablesPanel>();
        panel.side = UIConsumablesPanel.Side.Home;
        panel.itemTemplate = Resources.Load<Template>("GUI/Buffs/BuffItem");
        host.Step();
        game.BeginPlayerTurn(0);
        events.newTurnEvent.Raise();
        if (panel.icons.Count != 5) throw new InvalidOperationException($"{panel.icons.Count} items, not 5");
        panel.FindBuff(ConsumablesAtlas.JUMP)!.OnClick();
        for (int i = 0; i < 400; i++) host.Step(); // the tooltip's five seconds are over
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        host.Dispose();
        Model.instance = null;
    }

    [Benchmark]
    public int Frame()
    {
        host.Step();
        return Time.FrameCount;
    }
}
