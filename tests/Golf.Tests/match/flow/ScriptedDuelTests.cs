using Golf.Platform;

namespace Golf.Tests;

/// <summary>
/// A whole match on one of our courses with the developer's scripted shots: the human's turns and
/// the bot's both shoot at the hole, the ball pickers close by themselves, and the rounds go on until
/// the result is decided.
/// </summary>
[Collection(SceneRuntimeCollection.Name)]
public sealed class ScriptedDuelTests : IDisposable
{
    private readonly HeadlessHost host = new(new SceneFileSource());

    public void Dispose()
    {
        GameState.scriptedShots = false;
        MatchRig.Close(host);
    }

    [Theory]
    [InlineData("Course01")]
    [InlineData("Course02")]
    public void A_scripted_match_against_the_bot_plays_to_a_decided_result(string course)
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

        GameState.scriptedShots = true;
        game.numRobots = 1;
        GameState.StartGame(null);
        Assert.True(host.RunUntil(() => game.job.IsFinished, 60 * 60 * 10), "the match did not end");

        MatchResult result = game.matchResult;
        Assert.True(result.IsDecided);
        Assert.True(result.isDraw || result.winnerPlayer!.IsInTheHole);
    }
}
