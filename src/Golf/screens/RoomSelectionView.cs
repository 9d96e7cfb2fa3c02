using Golf.Platform;

namespace Golf;

/// <summary>
/// The arena selection view of the main screen. Its cards come with the arena screen; until then it
/// is an empty area that keeps the unlock announcement's flags.
/// </summary>
public sealed class RoomSelectionView : IMainScreenElement
{
    /// <summary>Set while an arena's unlock plays: the screen's buttons do not react.</summary>
    public static bool isDuringUnlockAnimation;

    /// <summary>An unlock is waiting to be shown the next time the arenas open.</summary>
    public bool unlockAnimationPending;

    private readonly EmptyScreenView area;

    public RoomSelectionView(Transform parent) => area = new EmptyScreenView("Room Selection", parent);

    public bool IsVisible
    {
        set => area.IsVisible = value;
    }

    /// <summary>Shows the arena the player has just reached as unlocked.</summary>
    public void UnlockAnimation()
    {
        unlockAnimationPending = false;
        Settings.SetInt(UnlocksManager.ArenaUnlockKey, UnlocksManager.Get().currentArenaId);
        Log.Info("The arena unlock is stored; its cards come with the arena screen");
    }
}
