using Golf.Platform;
using Golf.TestSupport;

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

    public async Task DisposeAsync()
    {
        GameState.scriptedShots = false;
        await game.DisposeAsync();
    }

    // Frames whose clock moves, while the server's answers take their real time.
    private void Play(Func<bool> condition, string what) =>
        Eventually.True(() =>
        {
            game.Host.Step(1d / 60d);
            return condition();
        }, what);

    [Fact]
    public async Task A_client_whose_server_restarts_during_a_bot_duel_records_the_duel_as_its_own_loss_by_forfeit()
    {
        Settings.SetInt(Constants.GDPR_SEEN, 1);
        Settings.SetInt(Constants.PRIVACY_UPDATE_SEEN, 1);
        var rooms = new RoomOptions { BotWait = TimeSpan.Zero, FirstSeat = 0, Seed = 4242 };
        game.StartLocalServer(rooms: rooms);
        GameState.scriptedShots = true; // the human's turns play themselves
        game.StartGame();
        game.Until(StartupHarness.IsTop<MainScreenWindow>, "the main screen opened");
        StartupHarness.Windows.GetWindow<MainScreenWindow>()!.roomSelectionView.rooms.Single(room => room.roomID == 1).OnClickPlayButton();
        Play(() => GameState.Instance is { IsPlaying: true } && GameState.LocalPlayer is { HasBall: true }, "the duel started with the human's ball on the course");
        GameState duel = GameState.Instance!;
        // The result window unloads the match: its outcome object is kept from here.
        MatchResult result = duel.matchResult;
        PlayerState local = GameState.LocalPlayer!, bot = duel.playerStates.Single(player => player.IsRobot);
        ConnectionHandler first = ConnectionHandler.Get();

        await game.StopServer();
        game.StartLocalServer(game.Port, rooms);
        Play(() => ConnectionHandler.Get() != first, "a new connection replaced the failed one");
        Play(() => result.IsDecided, "the duel was decided after the restart");

        Assert.False(RoomState.Get().InRoom);
        Assert.True(result.isForfeited);
        Assert.False(result.isDraw);
        Assert.Same(local, result.loserPlayer);
        Assert.Same(bot, result.winnerPlayer);
        Play(() => StartupHarness.Windows.Contains<MatchResultWindow>(), "the result window opened");
    }
}
