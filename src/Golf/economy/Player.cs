using Com.Quillmoor.Convene.Messages;
using Golf.Platform;

namespace Golf;

/// <summary>
/// The local player's own record as the server last sent it: id, name, wallet (coins and pearls),
/// trophies, renames left and the linked social account. The server owns every value; the client
/// never computes the wallet, it tests a price here before it sends a buying message. Queues the
/// low-coins gift once per low spell. Game thread only.
/// </summary>
public sealed class Player : Singleton<Player>
{
    /// <summary>The server's id of the local player; set by <see cref="Init"/> only.</summary>
    public long playerID;

    /// <summary>Coins (the message's gold).</summary>
    public int softCurrency;

    /// <summary>Pearls.</summary>
    public int hardCurrency;

    public double trophies;
    public string? playerName;
    public int changeNameLeft;

    /// <summary>The linked social account's user id, empty or null when none.</summary>
    public string? facebookId;

    /// <summary>The low-coins gift is queued or shown and not yet finished.</summary>
    public bool lowCoinsTriggered;

    /// <summary>Raised at the end of every <see cref="Refresh"/>.</summary>
    public event Action<Player>? OnChange;

    public bool CanChangeName => changeNameLeft > 0;

    public bool IsFbConnected => !string.IsNullOrEmpty(facebookId);

    public bool IsMe(long id) => id == playerID;

    public bool HasEnoughSC(int amount) => softCurrency >= amount;

    public bool HasEnoughHC(int amount) => hardCurrency >= amount;

    /// <summary>
    /// Takes the login reply's record and listens for the record's later pushes, alone or inside a
    /// room answer; a second login replaces the handlers rather than adding to them.
    /// </summary>
    public void Init(PlayerMessage msg)
    {
        ArgumentNullException.ThrowIfNull(msg);
        playerID = msg.Id;
        ConnectionHandler handler = ConnectionHandler.Get();
        handler.RegisterResponseCallback<JoinRoomResponse>(OnJoinRoom, this);
        handler.RegisterResponseCallback<JoinRoundResponse>(OnJoinRound, this);
        handler.RegisterResponseCallback<PlayerMessage>(Refresh, this);
        Refresh(msg);
    }

    /// <summary>Copies the server's record; a negative trophy count keeps the one held.</summary>
    public void Refresh(PlayerMessage msg)
    {
        ArgumentNullException.ThrowIfNull(msg);
        playerName = msg.Name;
        softCurrency = msg.Gold;
        if (Model.instance is { } model && softCurrency <= model.coinRewardTrigger && !lowCoinsTriggered)
        {
            lowCoinsTriggered = true;
            UIQueue.Get().AddElement(UIQueueElementType.COIN_REWARD,
                static () => WindowManager.Get().IsCurrentWindow<MainScreenWindow>() && MainScreenWindow.IsHomeScreen,
                CoinRewardPopup.Open);
        }
        hardCurrency = msg.HardCurrency;
        changeNameLeft = msg.ChangeNameLeft;
        facebookId = msg.FacebookUserId;
        ReconcileSocialAccount();
        if (msg.Trophies >= 0) trophies = msg.Trophies;
        OnChange?.Invoke(this);
    }

    /// <summary>
    /// The SDK logged in as another user than the server's link is logged out. A device that is not
    /// logged in leaves the server's link alone: only the player's own disconnect unlinks the account,
    /// so a second device, or a device whose SDK session ended, cannot undo it.
    /// </summary>
    private void ReconcileSocialAccount()
    {
        if (FacebookManager.Get() is not { } social) return;
        if (social.IsLoggedIn && social.UserId != (facebookId ?? "")) social.LogOut();
        else if (!social.IsLoggedIn && !string.IsNullOrEmpty(facebookId))
            Log.Info("The account is linked to a social account this device is not logged in to; the link stays");
    }

    private void OnJoinRoom(JoinRoomResponse response)
    {
        if (response.Player is { } player) Refresh(player);
    }

    private void OnJoinRound(JoinRoundResponse response)
    {
        if (response.Player is { } player) Refresh(player);
    }

    public override void Dispose()
    {
        if (ConnectionHandler.instance is { } handler) handler.UnregisterAllCallbacks(this);
        base.Dispose();
    }
}
