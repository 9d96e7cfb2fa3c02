using Golf.Platform;
using Xunit.Abstractions;

namespace Golf.Tests;

/// <summary>
/// Whole duels between two bots on our courses, each turn the real one: the club by the ground, the
/// shot search with the course's prediction, the thinking, the pull, the pendulum and the hit. The
/// match must end with a ball in the hole; the turns each bot took are written out.
/// </summary>
[Collection(SceneRuntimeCollection.Name)]
public sealed class BotDuelTests(ITestOutputHelper output) : IDisposable
{
    private readonly HeadlessHost host = new(new SceneFileSource());

    public void Dispose()
    {
        host.Dispose();
        QuitManager.isQuitting = false;
        AllSingletons.DisposeAll();
        FtueManager.step = FtueManager.Step.None;
        Replication.IsReplicationEnabled = false;
        Replication.HasFullOwnership = false;
    }

    [Theory]
    [InlineData("Course01")]
    [InlineData("Course02")]
    [InlineData("Course04")]
    [InlineData("Course05")]
    [InlineData("Course06")]
    public void A_duel_of_two_bots_ends_with_a_ball_in_the_hole(string course)
    {
        Model.ParseJson(ContentFolder.ReadAllText("config/model.json"));
        FtueManager.step = FtueManager.Step.None;
        SceneOperation start = SceneManager.LoadSceneAsync("Start");
        Assert.True(host.RunUntil(() => start.IsDone, 20));
        LevelManager manager = LevelManager.Instance!;
        var managers = manager.LoadLevelLocal(LevelManager.MANAGERS_SCENE_NAME);
        Assert.True(host.RunUntil(() => managers.IsLoaded || managers.HasFailed, 50));
        var loaded = manager.LoadLevelFromWhatever(course);
        Assert.True(host.RunUntil(() => loaded.IsLoaded || loaded.HasFailed, 200), course + " did not load");
        manager.OnLevelLoaded();
        WindowManager.instance?.Dispose();
        GameState game = SceneLookup.Find<GameState>() ?? new SceneObject("Match").AddComponent<GameState>();
        Assert.NotNull(SceneLookup.Find<Robot>());

        game.numRobots = 2;
        GameState.StartGame(null);
        bool ended = host.RunUntil(() => game.job.IsFinished, 60 * 60 * 15);
        foreach (PlayerState bot in game.playerStates)
            output.WriteLine($"{course}: {bot.DisplayName} ({bot.RobotParams?.personality?.name}) played {bot.NumPlayedTurns} turns, holed: {bot.IsInTheHole}");
        Assert.True(ended, "the match did not end");
        MatchResult result = game.matchResult;
        Assert.True(result.IsDecided);
        Assert.Contains(game.playerStates, bot => bot.IsInTheHole);
    }
}
