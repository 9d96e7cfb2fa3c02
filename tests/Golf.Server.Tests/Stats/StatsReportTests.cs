using Com.Quillmoor.Plume.Golf.Messages;
using Golf.Platform;
using Golf.TestSupport;

namespace Golf.Server.Tests;

/// <summary>
/// What the statistics manager reports, as the local server records it: tutorial steps held back
/// after the tutorial or after the last step, the steps of the first tutorial level's shots, the club
/// of each local shot. Over loopback with the real connection handler and the headless runtime.
/// </summary>
[Collection(StarPointsCollection.Name)]
public sealed class StatsReportTests : IAsyncLifetime
{
    private const long PlayerId = 7;
    private readonly StatsRecord record = StatsRecord.InMemory(_ => new Account(PlayerId, "Ada"), _ => { });
    private LoopbackClient loopback = null!;
    private GameState game = null!;
    private GlobalEvents events = null!;

    public Task InitializeAsync()
    {
        Model.instance = Model.FromJson(ContentFolder.ReadAllText(ConfigurationService.DefaultResource));
        loopback = LoopbackClient.Start(record.AddTo);
        var managers = new SceneObject("managers");
        events = managers.AddComponent<GlobalEvents>();
        managers.AddComponent<Replication>();
        game = managers.AddComponent<GameState>();
        loopback.Host.Step();
        loopback.Connect();
        return Task.CompletedTask;
    }

    public async Task DisposeAsync()
    {
        await loopback.DisposeAsync();
        AllSingletons.DisposeAll();
        Model.instance = null;
        record.Dispose();
    }

    /// <summary>Waits until the server holds count steps (one connection keeps the order, so nothing sent earlier is still on its way).</summary>
    private IReadOnlyList<int> Steps(int count)
    {
        Eventually.True(() => record.TutorialSteps(PlayerId).Count >= count, $"the server recorded {count} steps");
        return record.TutorialSteps(PlayerId);
    }

    [Fact]
    public void After_init_with_the_tutorial_done_early_steps_are_dropped_and_nothing_follows_the_first_duel()
    {
        StatsManager stats = StatsManager.Get();
        stats.SendTutorialStep(TutorialStep.GAME_LOADING); // before the init reply nothing is held back
        stats.Init(new InitResponse()); // the registry has no first tutorial to play
        stats.SendTutorialStep(TutorialStep.BALL_PICKER_SHOWN);
        Assert.Equal(TutorialStep.GAME_LOADING, stats.lastTutorialStep);
        Assert.False(stats.SendTutorialStepIf(TutorialStep.LEVEL_2_LOADED, TutorialStep.BALL_SELECTED));
        Assert.True(stats.SendTutorialStepIf([TutorialStep.NEXT_CLICK, TutorialStep.GAME_LOADING], TutorialStep.MATCHING_WINDOW_LOADED));
        stats.SendTutorialStep(TutorialStep.FIRST_DUEL_STARTED);
        stats.SendTutorialStep(TutorialStep.BALL_HIT_3);
        stats.SendTutorialStep(TutorialStep.MAIN_SCREEN);

        Assert.Equal([1, 21, 30], Steps(3));
        Assert.True(record.LastTutorialStepSent(PlayerId));
        stats.SendPerfTest(StatsManager.RATE_US, 5); // sent after the steps: once it is heard, no step is still on its way
        Eventually.True(() => record.PerfTests(PlayerId).Count == 1, "the rating arrived");
        Assert.Equal([1, 21, 30], record.TutorialSteps(PlayerId));
    }

    [Fact]
    public void A_server_that_has_the_last_step_stops_every_step_from_init()
    {
        StatsManager stats = StatsManager.Get();
        stats.Init(new InitResponse { LastTallyholdTutorialStepSent = true });
        Assert.False(stats.SendTutorialStepIf(TutorialStep.LEVEL_1_LOADED, TutorialStep.PULL_STARTED));
        stats.SendTutorialStep(TutorialStep.FIRST_DUEL_STARTED);
        Assert.Empty(stats.sentSteps);
    }

    [Fact]
    public void Two_shots_in_the_first_level_send_their_steps_and_only_the_local_humans_hits_send_a_club()
    {
        PlayerState human = Player(0, "local");
        PlayerState bot = Player(1, "bot");
        bot.isRobot = true;
        game.playerStates.AddRange([human, bot]);
        game.isMultiplayer = true;
        game.localPlayerIndex = 0;
        StatsManager stats = StatsManager.Get();
        stats.SendTutorialStep(TutorialStep.LEVEL_1_LOADED);
        new SceneObject("level manager").AddComponent<LevelManager>().OnLevelLoaded();

        game.currentPlayerIndex = 0;
        events.ballSpawned.Raise();
        events.ballSpawned.Raise(); // spawned again: still one hole report
        Shot();
        game.currentPlayerIndex = 1; // the bot's turn: its pull and hit report nothing
        Shot();
        game.currentPlayerIndex = 0;
        Shot();
        human.BallMovement!.HandleInHole(new BallMovementControl.RepInHole());
        Shot(); // after the hole nothing listens any more

        Assert.Equal([6, 7, 8, 7, 8, 9], Steps(6));
        int club = human.ClubParams.GetUpgradeModel().id;
        Eventually.True(() => record.ClubsUsed(PlayerId).Count >= 2, "the clubs arrived");
        stats.SendPerfTest("end", 0);
        Eventually.True(() => record.PerfTests(PlayerId).Count == 1, "the marker arrived");
        Assert.Equal([club, club], record.ClubsUsed(PlayerId));
        Assert.Equal([6, 7, 8, 7, 8, 9], record.TutorialSteps(PlayerId));
    }

    [Fact]
    public void A_mirrored_hit_sends_no_club()
    {
        PlayerState human = Player(0, "local");
        PlayerState remote = Player(1, "remote");
        remote.isReplicant = true;
        game.playerStates.AddRange([human, remote]);
        game.isMultiplayer = true;
        StatsManager.Get().OnLevelLoaded();
        game.currentPlayerIndex = 1;
        Shot();
        StatsManager.Get().SendPerfTest("end", 0);
        Eventually.True(() => record.PerfTests(PlayerId).Count == 1, "the marker arrived");
        Assert.Empty(record.ClubsUsed(PlayerId));
        Assert.Empty(record.TutorialSteps(PlayerId));
    }

    private void Shot()
    {
        events.pullBeginEvent.Raise();
        events.pullSuccessEvent.Raise();
    }

    /// <summary>A participant with a ball controller and every club type at the first level the configuration has.</summary>
    private static PlayerState Player(int index, string name)
    {
        var player = new PlayerState(index) { displayName = name };
        var ball = new SceneObject("ball " + name);
        ball.AddComponent<BallMovementControl>();
        player.InitBall(ball);
        (int club, OrderedDictionary<int, GearUpgradeModel> levels) = Model.Get().gearToUpgrades!.First();
        foreach (EGearType type in Enum.GetValues<EGearType>())
            player.Deck.golfBag[(int)type] = new GearPiece(club, levels.Keys.First(), 1);
        return player;
    }
}
