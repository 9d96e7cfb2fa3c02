using BenchmarkDotNet.Attributes;
using Golf.Platform;

namespace Golf.Benchmarks;

/// <summary>
/// A frame of the duel's money counters from their templates: the matchmaking window counting both
/// entry fees down and the pot up, and the summary flowing the pot to the winner's panel. The
/// counters cycle through their values, so once warm every text is one already made: nothing should
/// be allocated.
/// </summary>
[MemoryDiagnoser]
public class DuelCounterBenchmarks
{
    private HeadlessHost host = null!;
    private MatchmakingWindow matchmaking = null!;
    private MatchResultWindow result = null!;
    private float elapsed;

    private void Stage()
    {
        Backend.SetScreenSize(1280, 720);
        host = new HeadlessHost();
        Model.ParseJson(ContentFolder.ReadAllText("config/model.json"));
        var canvas = new SceneObject("Canvas");
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<CanvasScaler>();
        WindowManager.instance?.Dispose();
        host.Step();
    }

    [GlobalSetup(Target = nameof(MatchmakingCountingFrame))]
    public void SetupMatchmaking()
    {
        Stage();
        Model.Get().GetRoomModel(1).entryFee = 100;
        matchmaking = WindowManager.Get().Push<MatchmakingWindow>();
        matchmaking.Start(1, false);
        for (int i = 0; i < 240; i++) MatchmakingCountingFrame();
    }

    [GlobalSetup(Target = nameof(ResultPotFrame))]
    public void SetupResult()
    {
        Stage();
        GameState game = new SceneObject("Game State").AddComponent<GameState>();
        game.playerStates.Add(new PlayerState(0) { DisplayName = "Ann" });
        game.playerStates.Add(new PlayerState(1) { DisplayName = "Bob" });
        game.matchResult = new MatchResult { winnerPlayer = game.playerStates[0], loserPlayer = game.playerStates[1] };
        result = WindowManager.Get().Push<MatchResultWindow>();
        result.playerRoundWinner!.Reward = 200;
        result.betAmount = 200;
        for (int i = 0; i < 240; i++) ResultPotFrame();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        WindowManager.instance?.Dispose();
        host.Dispose();
    }

    [Benchmark]
    public int MatchmakingCountingFrame()
    {
        elapsed = (elapsed + 1f / 60f) % 2f;
        matchmaking.ShowTransfer(elapsed, 2f);
        host.Step();
        return matchmaking.potShown;
    }

    [Benchmark]
    public int ResultPotFrame()
    {
        elapsed = (elapsed + 1f / 60f) % 1f;
        result.ShowCoins(elapsed);
        host.Step();
        return result.potShown;
    }
}
