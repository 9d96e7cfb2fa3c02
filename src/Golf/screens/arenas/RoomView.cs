/*
 * Fills one arena card from the configuration and the player's progress, and drives its play,
 * unlock and level loading steps. Refresh can run repeatedly and rebinds the button and the
 * per-frame callback each time. Loading starts when the connector is enabled or an unlock ends;
 * UpdatePreloader then follows the shared task until it is loaded. An unlock hands control back
 * through RoomSelectionView.EndUnlockSequence, which clears the flag that holds back the progress
 * bar.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Golf.Platform;

namespace Golf;

/// <summary>
/// One arena card: art, name, trophy progress, what a win adds and a loss takes, entry fee and prize,
/// and the play button or the lock with the trophies still needed. Shown, an unlocked card brings
/// its arena's levels into the cache with a progress bar.
/// </summary>
public sealed class RoomView : ViewBase<RoomViewConnector>
{
    public const string TemplatePath = "GUI/RoomSelection/GolfRoomSelection";

    /// <summary>Arenas from this id on are announced, not playable.</summary>
    public const int FirstComingSoonArena = 4;

    public readonly int roomID = -1;
    /// <summary>
    /// Non-null only while a load is being followed; UpdatePreloader clears it, which lets a later
    /// PreloadLevels start again.
    /// </summary>
    public LevelManager.PreloadTask? preloader;

    public RoomView(Transform parent, int roomID) : base(TemplatePath, parent, ESortLayer.MAIN)
    {
        // Must precede Refresh, which looks up the model, trophies and lock by this id.
        this.roomID = roomID;
        Refresh();
        if (connector is not null) connector.onEnable = PreloadLevels;
    }

    private RoomModel Room => Model.Get().GetRoomModel(roomID);

    public void Refresh()
    {
        if (connector is not { } c) return;
        if (c.playButton is { } play)
        {
            // Refresh runs again whenever the arenas are shown; without the removal, one tap would
            // run the handler several times.
            play.onClick.RemoveAllListeners();
            play.onClick.AddListener(OnClickPlayButton);
        }
        RoomModel room = Room;
        int trophies = UnlocksManager.Get().RoomTrophies(roomID);
        if (c.fisheryName is { } name)
        {
            string localised = L.Loc(room.name);
            // A result of "???" counts as no translation, so the configured name is shown instead.
            name.Value = localised == "???" ? room.name : localised;
        }
        Set(c.progressText, string.Create(CultureInfo.InvariantCulture, $"{trophies}/{room.maxTrophies}"));
        // A win is capped by the trophies left to the maximum: at 95/100 with 10 per win, the card
        // shows 5.
        Set(c.winTrophiesText, Math.Min(room.winTrophies, room.maxTrophies - trophies).ToString(CultureInfo.InvariantCulture));
        // A loss can't take more than the player has: 3 trophies and a loss of -8 show 3.
        Set(c.lossTrophiesText, Math.Min(trophies, Math.Abs(room.lossTrophies)).ToString(CultureInfo.InvariantCulture));
        Set(c.prizeText, (2 * room.entryFee).ToString(CultureInfo.InvariantCulture));
        Set(c.entryFeeText, room.entryFee.ToString(CultureInfo.InvariantCulture));
        SetRoomLock(UnlocksManager.Get().IsLocked(roomID));
        c.proRibbon?.SetActive(room.image.EndsWith(HomeScreenView.ProSuffix, StringComparison.Ordinal));
        // The suffix only switches the ribbon, so it is cut from the name before the art is
        // loaded; if nothing loads, the current sprite stays.
        if (c.roomIcon is { } icon && ResourceCache.Load<Sprite>(room.image.Replace(HomeScreenView.ProSuffix, "", StringComparison.Ordinal)) is { } art) icon.Sprite = art;
        c.onUpdate = UpdatePreloader;
        c.trophyRequired?.SetActive(roomID < FirstComingSoonArena);
        c.comingSoon?.SetActive(roomID >= FirstComingSoonArena);
    }

    private static void Set(Text? text, string value)
    {
        if (text is not null) text.Value = value;
    }

    public void SetRoomLock(bool locked)
    {
        if (connector is not { } c) return;
        c.lockedObject?.SetActive(locked);
        if (c.playButton is { } play) play.Interactable = !locked;
        if (!locked) return;
        if (c.lockButton is { } lockButton)
        {
            lockButton.onClick.RemoveAllListeners();
            lockButton.onClick.AddListener(() => c.lockAnimator?.SetTrigger("Tap"));
        }
        // With 400 required and 350 held this gives 50; it never drops below 0.
        int needed = Math.Max(Room.requiredTrophies - (int)Player.Get().trophies, 0);
        string[] parts = L.Loc("room_trophies_req", "trophies_req", needed.ToString(CultureInfo.InvariantCulture)).Split('^');
        // The text must hold exactly one '^', splitting it between the two labels; otherwise both
        // keep what they had.
        if (parts.Length != 2) return;
        Set(c.winMore, parts[0].Trim());
        Set(c.toUnlock, parts[1].Trim());
    }

    /// <summary>Raised, in place of the matchmaking, with the arena the player can pay the entry fee of.</summary>
    public static event Action<int>? ArenaChosen;

    /// <summary>
    /// A balance equal to the fee is enough. The fee is only compared here, not deducted.
    /// </summary>
    public void OnClickPlayButton()
    {
        if (GlobalManager.instance?.soundManager is { } sounds && EngineObject.IsPresent(sounds))
            sounds.PlaySingle(sounds.buttonClick, false, SoundManager.ESoundTag.NONE, true);
        if (Player.Get().softCurrency < Room.entryFee)
        {
            NoCurrencyWindow.Open(ERersourcePack.SoftCurrency);
            return;
        }
        if (ArenaChosen is not null) ArenaChosen(roomID);
        else WindowManager.Get().Push<MatchmakingWindow>().Start(roomID, false);
    }

    /// <summary>Plays the card's unlock; the animation's exit state ends the sequence.</summary>
    public void ShowRoomUnlockAnimation()
    {
        if (connector?.roomUnlockAnimator is { } animator && animator.GetBehaviour<OnStateExitEventBehaviour>() is { } relay)
        {
            // Subscribed before the trigger, so the exit event finds its handler; the handler
            // unsubscribes itself, so replays don't stack.
            relay.onStateExitEvent += OnEndRoomUnlockAnimation;
            animator.SetTrigger("Show");
            return;
        }
        // With nothing to play, the sequence still has to end, or input and the queue would stay
        // off.
        OnEndRoomUnlockAnimation(0);
    }

    public void OnEndRoomUnlockAnimation(int layer)
    {
        if (connector?.roomUnlockAnimator?.GetBehaviour<OnStateExitEventBehaviour>() is { } relay) relay.onStateExitEvent -= OnEndRoomUnlockAnimation;
        RoomSelectionView.EndUnlockSequence();
        SetRoomLock(UnlocksManager.Get().IsLocked(roomID));
        PreloadLevels();
    }

    /// <summary>
    /// Does nothing while a load is already being followed, so repeated enabling doesn't start a
    /// second one.
    /// </summary>
    public void PreloadLevels()
    {
        if (roomID == -1 || connector is not { } c) return;
        if (UnlocksManager.Get().IsLocked(roomID))
        {
            c.preloader?.SetActive(false);
            return;
        }
        if (preloader is not null || LevelManager.Instance is not { } levels) return;
        var names = new List<string>();
        foreach (LevelModel level in Model.Get().GetAllLevelsForRoom(roomID)) names.Add(level.sceneName);
        preloader = levels.PreloadLevels(names, roomID);
        if (c.IsActiveAndEnabled) c.StartRoutine(ShowBarAfterUnlock());
    }

    private IEnumerator ShowBarAfterUnlock()
    {
        while (RoomSelectionView.isDuringUnlockAnimation) yield return null;
        // Checked again after the wait, since UpdatePreloader may have finished and cleared the
        // task meanwhile.
        if (preloader is null || preloader.IsLoaded || connector is not { } c) yield break;
        c.preloader?.SetActive(true);
        if (c.preloaderBar is { } bar) bar.AnchorMax = new Vector2(0f, 1f);
    }

    public void UpdatePreloader()
    {
        if (preloader is not { } task || connector is not { } c) return;
        // Progress drives the right anchor: 0.25 puts it at a quarter of the parent's width.
        if (c.preloaderBar is { } bar) bar.AnchorMax = new Vector2(task.Progress, 1f);
        if (!task.IsLoaded) return;
        c.preloader?.SetActive(false);
        preloader = null;
    }
}
