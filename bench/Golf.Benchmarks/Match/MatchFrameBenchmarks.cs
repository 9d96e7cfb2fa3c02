using BenchmarkDotNet.Attributes;
using Golf.Platform;

namespace Golf.Benchmarks;

/// <summary>
/// One engine frame with the match controller: with no match started (the baseline), and with a
/// running match whose local turn is parked waiting for an action while the move clock runs.
/// </summary>
[MemoryDiagnoser]
public class MatchFrameBenchmarks
{
    private HeadlessHost host = null!;
    private GameState game = null!;
    private ParallelGameJob idle = null!;
    private ParallelGameJob match = null!;
    private readonly List<PlayerState> nobody = [];
    private List<PlayerState> players = null!;

    [GlobalSetup]
    public void Setup()
    {
        Log.ConsoleEnabled = false;
        host = new HeadlessHost();
        var managers = new SceneObject("Managers");
        managers.AddComponent<GlobalEvents>();
        managers.AddComponent<Replication>();
        game = managers.AddComponent<GameState>();
        host.Step();
        idle = game.job;

        var player = new PlayerState(0) { DisplayName = "Ann" };
        var ball = new SceneObject("ball");
        ball.AddComponent<BallCustomPhysics>();
        player.Ball = ball;
        game.playerStates.Add(player);
        game.playerStates.Add(new PlayerState(1) { DisplayName = "Bob" });
        game.moveTimeInSeconds = 1e9f;
        game.job = new ParallelGameJob();
        var turn = new DoPlayerActionsGameJob();
        GameState.AddSideJob(new ComposedGameJob(() => [turn]));
        game.StartCountingTime();
        for (int i = 0; i < 30; i++) host.Step(1d / 60d); // past the turn's first tenth of a second: parked
        match = game.job;
        players = game.playerStates;
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark(Baseline = true)]
    public void FrameWithoutMatch()
    {
        game.job = idle;
        game.playerStates = nobody;
        game.isCountingTime = false;
        host.Step(1d / 60d);
    }

    [Benchmark]
    public void FrameOfRunningMatch()
    {
        game.job = match;
        game.playerStates = players;
        game.isCountingTime = true;
        host.Step(1d / 60d);
    }
}
