using Golf.Platform;

namespace Golf;

/// <summary>
/// The main screen's home view: the arena reached (its art and name), the duel button that leads to
/// the arenas, the ranking button, the offer shortcut and the league arrow.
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

    public void HideAnimation() => connector?.homeScreenAnimator?.SetBool("Hide", true);

    public void UnhideAnimation() => connector?.homeScreenAnimator?.SetBool("Hide", false);

    public override void Dispose()
    {
        if (UnlocksManager.instance is { } unlocks) unlocks.OnRoomUnlocked -= ChangeArena;
        base.Dispose();
    }
}
