using Com.Quillmoor.Convene.Messages;
using Golf.Platform;

namespace Golf;

/// <summary>The local player's profile as the server last sent it (id 0 until logged in).</summary>
public sealed class Player : Singleton<Player>
{
    public long playerID;
    public string playerName = "";
    public int gold;
    public int hardCurrency;
    public double trophies;

    /// <summary>Raised after the profile changed.</summary>
    public event Action? updated;

    /// <summary>Takes the login reply's profile and listens for later profile pushes.</summary>
    public void Init(PlayerMessage player)
    {
        ArgumentNullException.ThrowIfNull(player);
        playerID = player.Id;
        ConnectionHandler.Get().RegisterResponseCallback<PlayerMessage>(Apply, this);
        Apply(player);
    }

    public bool IsMe(long id) => playerID != 0 && id == playerID;

    private void Apply(PlayerMessage player)
    {
        if (player.Id != 0 && player.Id != playerID)
        {
            Log.Warning($"A profile of player {player.Id} reached player {playerID}: ignored");
            return;
        }
        playerName = player.Name;
        gold = player.Gold;
        hardCurrency = player.HardCurrency;
        trophies = player.Trophies;
        updated?.Invoke();
    }

    public override void Dispose()
    {
        if (ConnectionHandler.instance is { } handler) handler.UnregisterAllCallbacks(this);
        base.Dispose();
    }
}
