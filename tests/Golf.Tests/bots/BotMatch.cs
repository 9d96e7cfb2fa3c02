using Golf.Platform;
using Golf.TestSupport;

namespace Golf.Tests;

/// <summary>
/// A headless match of two bots on one of our courses, opened as a local match opens it, and what it
/// leaves behind reset when disposed. Nothing an earlier test left may change the bots' play: the
/// game's clock runs at full speed, the bots' draws repeat, and their search's frame budget is a
/// number of clock reads (about one per simulated step), not wall-clock time, so a loaded machine
/// does not cut a search to a handful of predictions, none of which may succeed.
/// </summary>
internal sealed class BotMatch : IDisposable
{
    public readonly HeadlessHost host = new(new SceneFileSource());

    /// <summary>Opens the course with the search's budget at budgetReads a frame; the match is set for two bots with the bot preset's clubs, not started.</summary>
    public GameState Open(string course, int budgetReads)
    {
        Time.TimeScale = 1f;
        LocalRandom.InitState(53);
        Model.ParseJson(ContentFolder.ReadAllText("config/model.json"));
        FtueManager.step = FtueManager.Step.None;
        MatchCourse.Open(host, course);
        TickingClock.Budget(FreeTimeManager.Instance!, budgetReads);
        GameState game = SceneLookup.Find<GameState>() ?? throw new InvalidOperationException(course + " opened without a GameState");
        game.numRobots = 2;
        GameState.localGamePresetId = Model.Get().initialBag; // the bots' decks: the bot preset's clubs
        return game;
    }

    public void Dispose()
    {
        GameState.localGamePresetId = -1;
        MatchRig.Close(host);
    }
}
