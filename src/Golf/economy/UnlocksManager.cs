using Com.Quillmoor.Plume.Golf.Messages;
using Golf.Platform;

namespace Golf;

/// <summary>
/// The arenas the server has opened and the player's trophies in each. An arena the server has just
/// opened is drawn locked until its unlock animation has played: the highest arena already shown as
/// unlocked lives in the settings ("IsArenaUnlockAvailable", -1 unset), apart from the server's word.
/// </summary>
public sealed class UnlocksManager : Singleton<UnlocksManager>
{
    public const string ArenaUnlockKey = "IsArenaUnlockAvailable";

    /// <summary>The highest arena the server has opened; 0 before the first update.</summary>
    public int currentArenaId;

    /// <summary>Trophies per arena id, as last sent.</summary>
    public Dictionary<int, int> roomTrophies = new();

    /// <summary>Raised after every update.</summary>
    public event Action? OnChange;

    /// <summary>Raised when an update moves a known arena to another; listeners still see the old one.</summary>
    public event Action? OnRoomUnlocked;

    /// <summary>The highest arena already shown to the player as unlocked; -1 when none was.</summary>
    public static int ArenaIdFromSettings
    {
        get => Settings.GetInt(ArenaUnlockKey, -1);
        set => Settings.SetInt(ArenaUnlockKey, value);
    }

    /// <summary>
    /// Applies the init reply's block (an absent one is not applied) and listens for later updates. On
    /// a first start every arena already open counts as shown, so none is animated.
    /// </summary>
    public void Init(UnlocksUpdate? unlocks)
    {
        if (unlocks is not null) OnUnlocksUpdate(unlocks);
        ConnectionHandler.Get().RegisterResponseCallback<UnlocksUpdate>(OnUnlocksUpdate, this);
        if (ArenaIdFromSettings == -1) ArenaIdFromSettings = currentArenaId;
        Log.Info($"{nameof(UnlocksManager)}: initialised{(unlocks is null ? " (nothing sent)" : "")}");
    }

    public void OnUnlocksUpdate(UnlocksUpdate update)
    {
        ArgumentNullException.ThrowIfNull(update);
        if (currentArenaId != 0 && currentArenaId != update.CurrentArenaId) OnRoomUnlocked?.Invoke();
        currentArenaId = update.CurrentArenaId;
        var trophies = new Dictionary<int, int>();
        foreach (UnlocksUpdate.Types.RoomTrophies room in update.RoomTrophies) trophies[room.RoomId] = room.Trophies;
        roomTrophies = trophies;
        OnChange?.Invoke();
    }

    public int RoomTrophies(int roomId) => roomTrophies.GetValueOrDefault(roomId);

    /// <summary>Arenas open in id order, so every arena up to the one shown counts as unlocked.</summary>
    public bool IsLocked(int roomId) => ArenaIdFromSettings < roomId;

    public override void Dispose()
    {
        if (ConnectionHandler.instance is { } handler) handler.UnregisterAllCallbacks(this);
        base.Dispose();
    }
}
