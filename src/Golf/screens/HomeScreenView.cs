using Golf.Platform;

namespace Golf;

/// <summary>
/// The main screen's home view: the arena reached (its art and name), the duel button that leads to
/// the arenas, the ranking button, the offer shortcut, the league arrow and the chest slots, and the
/// stage of the post-duel flights into them.
/// </summary>
public sealed class HomeScreenView : ViewBase<HomeScreenConnector>, IMainScreenElement
{
    public const string TemplatePath = "GUI/MainScreen/HomeScreen";

    /// <summary>The suffix of an arena image whose art is the plain one with a "pro" ribbon over it.</summary>
    public const string ProSuffix = "_PRO";

    public HomeScreenView(Transform parent) : base(TemplatePath, parent, ESortLayer.MAIN)
    {
        connector?.duelButton?.onClick.AddListener(OnButtonClick);
        connector?.rankingButton?.onClick.AddListener(OnRankingButtonClick);
        ChangeArena();
        UnlocksManager.Get().OnRoomUnlocked += ChangeArena;
        SetOfferPackButton();
        SetLeagueArrow();
    }

    public bool IsVisible
    {
        set
        {
            if (connector?.postDuelRewardAnimation is { animationStarted: true } flights) flights.InterruptAnimation();
            UnhideAnimation();
            SetLeagueArrow();
            Visible = value;
        }
    }

    /// <summary>Shows the arena of the stored unlocked id; an id the configuration lacks leaves the art as it is.</summary>
    public void ChangeArena()
    {
        if (connector is null || Model.instance?.rooms is not { } rooms) return;
        if (!rooms.TryGetValue(UnlocksManager.ArenaIdFromSettings, out RoomModel? room)) return;
        connector.proRibbon?.SetActive(room.image.EndsWith(ProSuffix, StringComparison.Ordinal));
        if (connector.arenaImage is { } image && ResourceCache.Load<Sprite>(room.image.Replace(ProSuffix, "", StringComparison.Ordinal)) is { } art) image.Sprite = art;
        if (connector.arenaText is { } text) text.Value = L.Loc(room.name);
    }

    /// <summary>The offer button shows the main screen's offer group, and only when there is one.</summary>
    public void SetOfferPackButton()
    {
        if (connector?.offerPackButton is not { } button) return;
        OfferGroupModel? group = OfferPackManager.Get().GetOfferPackForMainScreen();
        button.SceneObject.SetActive(group is not null);
        if (group is null) return;
        if (connector.offerPackIcon is { } icon && ResourceCache.Load<Sprite>(group.mainScreenIcon) is { } sprite) icon.Sprite = sprite;
        button.onClick.RemoveAllListeners();
        button.onClick.AddListener(() => OnClickDealButton(group));
        // A colour that does not parse leaves the template's.
        if (connector.offerPackText is { } text && Color.TryParseHtml(group.mainScreenIconTextColor, out Color textColor)) text.Color = textColor;
        if (connector.offerPackOutline is { } outline && Color.TryParseHtml(group.mainScreenIconOutlineColor, out Color outlineColor)) outline.effectColor = outlineColor;
    }

    // The shop's offer sections come with the shop screen: the button only opens the shop.
    public static void OnClickDealButton(OfferGroupModel group) => BottomBarView.Get()?.OnClickShopButton();

    /// <summary>No arrow while the league position holds; down after a fall, up after a climb.</summary>
    public void SetLeagueArrow()
    {
        if (connector?.leagueArrow is not { } arrow) return;
        int delta = LeaguesManager.Get().playerPositionDelta;
        arrow.SceneObject.SetActive(delta != 0);
        if (delta != 0) arrow.Sprite = delta > 0 ? connector.arrowDown : connector.arrowUp;
    }

    public void OnRankingButtonClick() => MainScreenWindow.instance?.OnChangeScreenButton(VIEW_TYPE.Ranking);

    /// <summary>The duel button: the home view hides (the bars stay, without input), then the arenas show (<see cref="MainScreenWindow.Play"/>).</summary>
    public void OnButtonClick()
    {
        if (GlobalManager.instance?.soundManager is { } sounds && EngineObject.IsPresent(sounds))
            sounds.PlaySingle(sounds.playClick, false, SoundManager.ESoundTag.NONE, true);
        MainScreenWindow.instance?.Play();
    }

    /// <summary>
    /// Flies the last duel's rewards in: the stars to the round chest (unless none were won, the round
    /// chest is already earned or there is none), the coins to the top bar, a won chest into the first
    /// empty duel slot. A part with nothing to fly is applied and done at once, so a duel with nothing
    /// to fly ends in this call. During the chest lesson the view and the bars take no input until the end.
    /// </summary>
    public void PostDuelAnimation(MatchResultWindow.PostDuelReward reward)
    {
        ArgumentNullException.ThrowIfNull(reward);
        if (connector?.postDuelRewardAnimation is not { } flights)
        {
            ChestsManager.Get().ChestRefresh(true, true);
            ChestsManager.Get().postDuelReward = null;
            UIQueue.isAvailable = true;
            return;
        }
        bool block = FtueManager.Current.IsChestTutorial;
        SetInputBlocked(block);
        flights.onAnimationEnd += () => SetInputBlocked(false);
        flights.Begin();
        ChestsManager chests = ChestsManager.Get();
        if (reward.stars <= 0 || chests.RoundChestReady || chests.roundChests.Count == 0)
        {
            chests.ChestRefresh(true, false);
            flights.starsParticlesEnd = true;
        }
        else
        {
            flights.PlayStarsParticles();
        }
        if (reward.gold <= 0) flights.coinsParticlesEnd = true;
        else flights.PlayGoldParticles();
        int slot = chests.GetLastFreeDuelSlot();
        if (reward.chest is { } chest && slot >= 0 && slot < connector.duelChestSlots.Length && connector.duelChestSlots[slot] is { } target)
        {
            flights.PlayChestAnimation(target, slot, chest);
        }
        else
        {
            // No chest won, or no empty slot to fly it to (every slot full): the chests show as they are now.
            chests.ChestRefresh(false, true);
            flights.chestMovementEnd = true;
        }
        flights.CheckPostDuelAnimationEnd();
    }

    private void SetInputBlocked(bool blocked)
    {
        connector?.homeScreenAnimator?.SetBool("BlockRC", blocked);
        TopBarView.instance?.SetBlockRaycast(blocked);
        BottomBarView.instance?.SetBlockRC(blocked);
    }

    public void HideAnimation() => connector?.homeScreenAnimator?.SetBool("Hide", true);

    public void UnhideAnimation() => connector?.homeScreenAnimator?.SetBool("Hide", false);

    public override void Dispose()
    {
        if (UnlocksManager.instance is { } unlocks) unlocks.OnRoomUnlocked -= ChangeArena;
        base.Dispose();
    }
}
