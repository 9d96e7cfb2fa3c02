using Com.Quillmoor.Plume.Golf.Messages;
using Golf.Platform;

namespace Golf;

public sealed partial class MatchResultWindow
{
    public const string RateUsClickedKey = "RATE_US_CLICKED";
    public const string RateUsSeenKeyPrefix = "RATE_US_SEEN_";
    public const string ChangeNameClosedKey = "CHANGE_NAME_CLOSED";

    /// <summary>
    /// Whether the rate-us or change-name popup may be due after this duel; if so the player's profile
    /// is asked for and its answer queues them (even after the window has closed).
    /// </summary>
    private void CheckPopups()
    {
        if (wantRematch) return;
        bool won = IsWinner(player);
        if (!RateUsPossible(won) && !ChangeNamePossible()) return;
        ConnectionHandler.Get().SendRequest<PlayerProfileResponse>(new PlayerProfileRequest { PlayerId = Player.Get().playerID },
            profile => QueuePopups(profile, won));
    }

    private static bool RateUsPossible(bool won) =>
        won && !Settings.HasKey(RateUsClickedKey) && Model.Get().rateUsAfterXDuelsWon is not null;

    private static bool ChangeNamePossible() => !Settings.HasKey(ChangeNameClosedKey) && Player.Get().CanChangeName;

    /// <summary>The rate-us threshold reached: the largest of the thresholds not above the games won, -1 when none is.</summary>
    public static int RateUsThreshold(IReadOnlyList<int> thresholds, int gamesWon)
    {
        int best = -1;
        foreach (int threshold in thresholds)
            if (threshold <= gamesWon && threshold > best) best = threshold;
        return best;
    }

    /// <summary>Queues the popups the profile makes due: rate-us once per threshold reached, change-name at exactly two duels.</summary>
    public static void QueuePopups(PlayerProfileResponse profile, bool won)
    {
        ArgumentNullException.ThrowIfNull(profile);
        static bool OnMainScreen() => WindowManager.Get().IsCurrentWindow<MainScreenWindow>();
        if (RateUsPossible(won))
        {
            string key = RateUsSeenKeyPrefix + RateUsThreshold(Model.Get().rateUsAfterXDuelsWon!, profile.GamesWon).ToString(System.Globalization.CultureInfo.InvariantCulture);
            if (!Settings.HasKey(key))
                UIQueue.Get().AddElement(UIQueueElementType.RATE_US, OnMainScreen, () =>
                {
                    Settings.SetInt(key, 1);
                    Log.Info("The rate-us popup comes with the settings screens");
                });
        }
        if (ChangeNamePossible() && profile.DuelsPlayed == 2)
            UIQueue.Get().AddElement(UIQueueElementType.CHANGE_NAME, OnMainScreen, () => Log.Info("The change-name popup comes with the settings screens"));
    }

    /// <summary>The lost chest's buttons: its popup offers it at once for its price in pearls.</summary>
    public void OnSlotsFullClick()
    {
        if (lostChestId < 0 || openedLostChest || Model.Get().chests?.GetValueOrDefault(lostChestId) is not { } chest) return;
        ChestPopup.Open(chest, -1, EChestPopupType.LostChest)?.SetLostChestOnCLick(OnLostChestOpen);
    }

    /// <summary>The lost chest is opened here: the server is told, the window marks it as taken and the chest opens on screen.</summary>
    public void OnLostChestOpen()
    {
        openedLostChest = true;
        if (connector is { } view)
        {
            view.openLostChestButton?.SceneObject.SetActive(false);
            if (view.chestImage is { } image)
            {
                image.Sprite = view.blankChestSprite;
                image.SceneObject.SetActive(true);
            }
            view.chestSlotsFullImage?.SceneObject.SetActive(false);
            if (view.slotsFullText is { } text) text.Value = L.Loc("lost_chest_opened");
            if (view.secondOpenLostChestButton is { } second) second.Interactable = false;
        }
        WindowManager.Get().Pop<ChestPopup>();
        notify(new OpenLostChest());
        // The server opens it; its contents show from the copy the chests manager holds.
        if (ChestsManager.Get().lostChest is { } lost) ChestOpenWindow.Open(lost, purchased: false, tellServer: false, delay: ChestOpenWindow.OpenDelay);
    }
}
