using Com.Quillmoor.Plume.Golf.Messages;

namespace Golf.Server.Tests;

/// <summary>
/// A game killed in the middle of its bot duel and started again on its data folder, against the
/// local server: the new start logs in as the same player, gets the duel back and plays on with its
/// ball under the id it had.
/// </summary>
[Collection(StartupCollection.Name)]
public sealed class KilledClientRejoinTests : IAsyncLifetime
{
    private readonly StartupHarness game = new();

    public Task InitializeAsync() => Task.CompletedTask;

    public async Task DisposeAsync() => await game.DisposeAsync();

    [Fact]
    public void A_client_killed_in_its_bot_duel_and_started_again_comes_back_to_the_duel_with_its_ball_under_its_id()
    {
        LocalServer server = game.StartBotDuel(StartupHarness.BotDuelRooms());
        game.Play(() => GameState.LocalPlayer is { HasBall: true }
                        && server.Reports.All().OfType<BallSelect>().Any()
                        && server.Reports.CourseStates.All().Any(update => update.BallPosition is not null), "the human's ball was on the course and reported");
        long player = Player.Get().playerID;
        long ball = GameState.LocalPlayer!.Ball!.GetComponent<ReplicatedObject>()!.replicatedObjectId;
        // A player in a duel is past the first-time tutorial, which would come before a rejoin.
        server.Records.FinishTutorial(player, tutorialId: 2, showNumber: 1);

        game.EndGame(); // killed: nothing is said to the server
        game.StartGame();
        game.Until(StartupHarness.IsTop<MatchHudWindow>, "the rejoined duel's HUD opened");
        game.Play(() => GameState.LocalPlayer is { HasBall: true }, "the ball came back");

        Assert.Equal(player, Player.Get().playerID);
        Assert.Null(RoomState.Get().rejoinFailure);
        Assert.Equal(ball, GameState.LocalPlayer!.Ball!.GetComponent<ReplicatedObject>()!.replicatedObjectId);
        Assert.Same(GameState.LocalPlayer.Ball.GetComponent<ReplicatedObject>(), Replication.Find(ball));
        Assert.Equal(GameState.Mode.DuelWithBot, GameState.Instance!.mode);
        Assert.Contains(game.log, entry => entry.Message.Contains($"player {player} rejoins room 1", StringComparison.Ordinal));
        Assert.True(StartupHarness.Windows.Contains<MainScreenWindow>(), "the main screen waits under the duel");
    }
}
