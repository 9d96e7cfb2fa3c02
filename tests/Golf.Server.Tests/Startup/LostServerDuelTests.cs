namespace Golf.Server.Tests;

/// <summary>
/// A bot duel whose server restarts under it: the new server does not know the old session, the
/// client fails, logs in again and is out of every room. The server has this client leaving, so the
/// client must not crown itself for an opponent it merely lost sight of: the duel is its own loss by
/// forfeit, and the result window shows it.
/// </summary>
[Collection(StartupCollection.Name)]
public sealed class LostServerDuelTests : IAsyncLifetime
{
    private readonly StartupHarness game = new();

    public Task InitializeAsync() => Task.CompletedTask;

    public async Task DisposeAsync() => await game.DisposeAsync();

    [Fact]
    public async Task A_client_whose_server_restarts_during_a_bot_duel_records_the_duel_as_its_own_loss_by_forfeit()
    {
        RoomOptions rooms = StartupHarness.BotDuelRooms();
        game.StartBotDuel(rooms);
        game.Play(() => GameState.Instance is { IsPlaying: true } && GameState.LocalPlayer is { HasBall: true }, "the duel started with the human's ball on the course");
        GameState duel = GameState.Instance!;
        // The result window unloads the match: its outcome object is kept from here.
        MatchResult result = duel.matchResult;
        PlayerState local = GameState.LocalPlayer!, bot = duel.playerStates.Single(player => player.IsRobot);
        ConnectionHandler first = ConnectionHandler.Get();

        await game.StopServer();
        game.StartLocalServer(game.Port, rooms);
        game.Play(() => ConnectionHandler.Get() != first, "a new connection replaced the failed one");
        game.Play(() => result.IsDecided, "the duel was decided after the restart");

        Assert.False(RoomState.Get().InRoom);
        Assert.True(result.isForfeited);
        Assert.False(result.isDraw);
        Assert.Same(local, result.loserPlayer);
        Assert.Same(bot, result.winnerPlayer);
        game.Play(() => StartupHarness.Windows.Contains<MatchResultWindow>(), "the result window opened");
    }
}
