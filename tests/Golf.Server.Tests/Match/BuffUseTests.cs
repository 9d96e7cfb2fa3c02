using System.Net;
using Com.Quillmoor.Plume.Golf.Messages;
using Golf.Platform;
using Golf.TestSupport;

namespace Golf.Server.Tests;

/// <summary>
/// Buff uses as the local server hears of them: a notification for each use by the local human in a
/// duel, none for a bot or outside a duel. Over loopback with the real connection handler and the
/// headless runtime, both process-wide, so apart from every other collection.
/// </summary>
[Collection(StarPointsCollection.Name)]
public sealed class BuffUseTests : IAsyncLifetime
{
    private readonly BuffUseRecord record = new();
    private LoopbackClient loopback = null!;
    private GameState game = null!;
    private GlobalEvents events = null!;

    public Task InitializeAsync()
    {
        loopback = LoopbackClient.Start(record.AddTo);
        var managers = new SceneObject("managers");
        events = managers.AddComponent<GlobalEvents>();
        managers.AddComponent<Replication>();
        game = managers.AddComponent<GameState>();
        loopback.Host.Step();
        return Task.CompletedTask;
    }

    public async Task DisposeAsync() => await loopback.DisposeAsync();

    private ConnectionHandler Connect() => loopback.Connect();

    private static PlayerState Holding(PlayerState player, string id, int count)
    {
        player.ConsumablesInventory.Add(id, count);
        player.activeConsumableId = id;
        return player;
    }

    [Fact]
    public void Only_the_local_humans_use_in_a_duel_reaches_the_server_and_every_use_is_spent()
    {
        Connect();
        PlayerState human = Holding(new PlayerState(0) { displayName = "local" }, ConsumablesAtlas.JUMP, 2);
        PlayerState bot = Holding(new PlayerState(1) { displayName = "bot", isRobot = true }, ConsumablesAtlas.WRECKING_BALL, 1);
        game.playerStates.AddRange([human, bot]);

        game.isMultiplayer = true;
        game.currentPlayerIndex = 1;
        events.buffUsedEvent.Raise(); // the bot's: spent, not reported
        game.isMultiplayer = false;
        game.currentPlayerIndex = 0;
        events.buffUsedEvent.Raise(); // outside a duel: spent, not reported
        game.isMultiplayer = true;
        events.buffUsedEvent.Raise();

        // One connection keeps the order: had an earlier use been sent, it would be heard first.
        Eventually.True(() => record.All().Count >= 1, "the server heard a use");
        Assert.Equal([EBuff.Jump], record.All());
        Assert.Equal(0, human.ConsumablesInventory.GetConsumable(ConsumablesAtlas.JUMP)!.quantity);
        Assert.Equal(0, bot.ConsumablesInventory.GetConsumable(ConsumablesAtlas.WRECKING_BALL)!.quantity);
    }
}
