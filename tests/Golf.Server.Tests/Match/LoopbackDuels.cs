using Golf.TestSupport;

namespace Golf.Server.Tests;

/// <summary>
/// A local server on loopback for the duel tests, with the plain session clients a test logs in
/// (disposed with it). Its rooms seat a player at once and fill with the bot at once unless the
/// test gives other room options; the model is the shipped one unless the test edits its text.
/// </summary>
internal sealed class LoopbackDuels : IAsyncDisposable
{
    private readonly List<RawPlayer> players = [];

    public LoopbackDuels(Func<string, string>? editModel = null, RoomOptions? rooms = null)
    {
        string model = Golf.Platform.ContentFolder.ReadAllText(ConfigurationService.DefaultResource);
        Server = LocalServer.Start(new LocalServer.Settings
        {
            Configuration = new ConfigurationService(editModel is null ? model : editModel(model)),
            Log = _ => { },
            Rooms = rooms ?? new RoomOptions { BotWait = TimeSpan.Zero, FirstSeat = 0 },
        });
    }

    public LocalServer Server { get; }

    public ManualTimers Timers { get; } = new();

    /// <summary>A new client logged in under the name.</summary>
    public RawPlayer Player(string name)
    {
        var player = new RawPlayer(Server.Port, Timers);
        players.Add(player);
        return player.LogIn(name);
    }

    public async ValueTask DisposeAsync()
    {
        foreach (RawPlayer player in players) player.Dispose();
        await Server.DisposeAsync();
    }
}
