using System.Collections;
using System.Globalization;
using Com.Quillmoor.Convene.Messages;
using Com.Quillmoor.Plume.Golf.Messages;
using Golf.Platform;

namespace Golf;

/// <summary>
/// The full-screen window in which one chest is opened. The chest appears; a tap opens it (telling
/// the server once, when the window was started so, and asking for the player's record); its items
/// come out one card per tap, each counting its bar up; a tap on a card still animating shows its
/// end at once without the coin flight; then a summary shows every item and a last tap closes.
/// Until the server's answers come, the cards add the chest's items locally: coins and pearls while
/// the player record is missing, clubs while no gear state came, ball counts while no ball state
/// came. The tap surface has one handler at a time, in this order: skip the beginning, open, skip
/// the opening, cards, skip the summary, close.
/// </summary>
public sealed class ChestOpenWindow : AWindow<ChestOpenConnector>
{
    public const string TemplatePath = "GUI/Gatcha/ChestOpening";

    /// <summary>After the opening, the first card comes by itself after this many seconds.</summary>
    public const float FirstCardDelay = 0.5f;

    public const string StartStateBehaviour = "ChestOpeningStart";
    public const string OpeningStateBehaviour = "ChestOpeningOpening";

    public int cardsCount;
    public bool secondTap;
    public Chest? chest;
    public int currItemIndex = -1;
    public bool notifyServer;
    public bool gearResponse;
    public bool ballUpdate;
    public bool isPurchased;
    public bool fastForward;
    public bool playerUpdate;
    public bool unlocked;
    public bool initializedSummary;
    public readonly List<SummaryCardInfo> summaryCards = new();
    public ChestItemInfo? currentItem;

    /// <summary>The items that get a card, in the chest's order (an item of an unknown type is left out, logged).</summary>
    public readonly List<Item> items = new();

    /// <summary>The window's own <see cref="PlayerRequest"/> went out.</summary>
    public bool playerRequested;

    private float initialDelay;
    private Action? tapHandler;
    private OnStateExitEventBehaviour? watchedState;
    private Action<int>? watchedExit;
    private bool currentEventApplied;
    private AnimationEventWrapper? cardEvents;
    private OnStateExitEventBehaviour? cardExit;

    public ChestOpenWindow() : base(TemplatePath, ESortLayer.MAIN)
    {
        if (ConnectionHandler.instance is { IsInitialized: true } handler)
        {
            handler.RegisterResponseCallback<GearResponse>(_ => gearResponse = true, this);
            handler.RegisterResponseCallback<UpdateBalls>(_ => ballUpdate = true, this);
        }
        if (Sounds is { } sounds) sounds.PlayMusic(sounds.openingSong);
        BottomBarView.instance?.HideAnimation();
        TopBarView.instance?.HideAnimation();
        connector?.openingObject?.SetActive(true);
        FtueManager.Current.FinishChestTutorial();
    }

    /// <summary>The delay of a window opened after a buy, a finish at once or a chest granted elsewhere.</summary>
    public const float OpenDelay = 0.25f;

    /// <summary>Pushes the window and starts it on the chest; without a canvas (a game without its screens) only says so.</summary>
    public static ChestOpenWindow? Open(Chest opened, bool purchased, bool tellServer, float delay)
    {
        ArgumentNullException.ThrowIfNull(opened);
        if (Canvas.Root is null)
        {
            Log.Info($"The chest {opened.Id} is ready to open, and there is no screen to open it on");
            return null;
        }
        var window = WindowManager.Get().Push<ChestOpenWindow>();
        window.Start(opened, purchased, tellServer, delay);
        return window;
    }

    /// <summary>The tap handler in place now (null: taps do nothing).</summary>
    public Action? TapHandler => tapHandler;

    /// <summary>Starts the appearing of the chest after initialDelay seconds.</summary>
    public void Start(Chest opened, bool purchased, bool tellServer, float delay)
    {
        chest = opened ?? throw new ArgumentNullException(nameof(opened));
        isPurchased = purchased;
        notifyServer = tellServer;
        initialDelay = delay;
        items.Clear();
        foreach (Item item in opened.Items)
        {
            if (HasCard(item)) items.Add(item);
            else Log.Error($"The chest {opened.Id} holds an item of type '{item.Type}' that has no card: it is not shown");
        }
        cardsCount = items.Count;
        ShowCardsNumber();
        if (connector is { } parts && Model.Get().chestTypes is { } types && ChestType(opened.Id, types) is { } type)
        {
            if (parts.chestImage is { } closed) closed.Sprite = ResourceCache.Load<Sprite>(type.icon);
            if (parts.noLockChestImage is { } open) open.Sprite = ResourceCache.Load<Sprite>(type.texture);
        }
        if (connector is { } host && host.IsActiveAndEnabled) host.StartRoutine(Appearing());
        else Log.Error("Window is already disposed");
    }

    public void OnClose()
    {
        WindowManager windows = WindowManager.Get();
        if (windows.stateStack.Count > 0 && ReferenceEquals(windows.stateStack[^1], this)) windows.Pop();
    }

    public override void Update()
    {
    }

    protected override void OnFreeze()
    {
    }

    protected override void OnUnfreeze()
    {
    }

    protected override void OnFinish()
    {
        if (!WindowManager.Get().Contains<MatchResultWindow>())
        {
            BottomBarView.instance?.UnhideAnimation();
            TopBarView.instance?.UnhideAnimation();
            // A slot's tap hid the home view on the way in.
            MainScreenWindow.instance?.homeScreenView.UnhideAnimation();
        }
        connector?.StopAllRoutines();
        Unwatch();
        UnbindCard();
        GlobalManager.instance?.particleController?.StopAllParticles();
        if (Sounds is { } sounds) sounds.StopMusic(sounds.openingSong);
        ConnectionHandler.instance?.UnregisterAllCallbacks(this);
        SetTapHandler(null);
    }

    /// <summary>Every tap on the surface goes here and on to the handler in place.</summary>
    public void OnTap() => tapHandler?.Invoke();

    private IEnumerator Appearing()
    {
        if (initialDelay > 0f) yield return new WaitForSeconds(initialDelay);
        if (view is null || !EngineObject.IsPresent(view) || connector is null)
        {
            Log.Error("Window is already disposed");
            yield break;
        }
        connector.mainAnimator?.SetTrigger("Start");
        if (Sounds is { } sounds) sounds.PlaySingle(sounds.chestAppears, false, SoundManager.ESoundTag.NONE, false);
        Watch(StartStateBehaviour, OnStartStateExit);
        SetTapHandler(SkipBeginning);
    }

    private void SkipBeginning() => connector?.mainAnimator?.SetTrigger("SkipIdleOp");

    private void OnStartStateExit()
    {
        Unwatch();
        SetTapHandler(OpeningTap);
    }

    /// <summary>The opening tap: tells the server once (the open or buy message, then the player's record), and opens the chest.</summary>
    public void OpeningTap()
    {
        if (notifyServer && chest is not null)
        {
            if (isPurchased) ChestsManager.Get().BuyChest(chest);
            else ChestsManager.Get().OpenChest(chest, DuelSlotOf(chest));
            notifyServer = false;
        }
        // Asked for every chest, also one whose opening the server was told of earlier (the lost chest, an
        // offer's): the record it answers replaces what the cards add to the wallet locally.
        RequestPlayer();
        if (Sounds is { } sounds) sounds.PlaySingle(sounds.chestInTheHole, false, SoundManager.ESoundTag.NONE, false);
        connector?.mainAnimator?.SetTrigger("OpenChest");
        Watch(OpeningStateBehaviour, OnOpeningEnded);
        SetTapHandler(SkipOpening);
    }

    private void RequestPlayer()
    {
        if (playerRequested) return;
        playerRequested = true;
        if (ConnectionHandler.instance is { IsInitialized: true } handler)
            handler.SendRequest<PlayerMessage>(new PlayerRequest(), _ => playerUpdate = true);
    }

    private void SkipOpening()
    {
        Unwatch();
        connector?.mainAnimator?.SetTrigger("SkipIdleOp");
        SetTapHandler(null);
        OnOpeningEnded();
    }

    private void OnOpeningEnded()
    {
        Unwatch();
        SetTapHandler(null);
        if (connector is { } host && host.IsActiveAndEnabled) host.StartRoutine(FirstCard());
    }

    private IEnumerator FirstCard()
    {
        yield return new WaitForSeconds(FirstCardDelay);
        CardTap();
        SetTapHandler(CardTap);
    }

    /// <summary>A tap while the cards come: fast-forwards the animating card, else gives the next card, else starts the summary.</summary>
    public void CardTap()
    {
        ParticlesController? particles = GlobalManager.instance?.particleController;
        if (secondTap)
        {
            fastForward = true;
            if (currentItem?.animator is { } cardAnimator)
            {
                cardAnimator.ResetTrigger("Animate");
                cardAnimator.SetTrigger("FastForward");
            }
            ApplyCardEvent();
            secondTap = false;
            currentItem?.chestOpeningBar?.Skip();
            particles?.StopAllParticles();
            return;
        }
        if (cardsCount > 0)
        {
            if (currItemIndex != -1)
            {
                connector?.tapFxAnimator?.SetTrigger("Show");
                if (Sounds is { } sounds) sounds.PlaySingle(sounds.chestClick, false, SoundManager.ESoundTag.NONE, false);
            }
            GiveNextCard();
            return;
        }
        SetTapHandler(SkipSummary);
        particles?.StopAllParticles();
        connector?.mainAnimator?.SetTrigger("FinishedOpening");
        if (connector is { } host && host.IsActiveAndEnabled) host.StartRoutine(Summary());
    }

    private void GiveNextCard()
    {
        currItemIndex++;
        cardsCount--;
        if (currentItem is not null)
        {
            connector?.unlockedAnimator?.SetBool("Show", false);
            connector?.divisionBonusAnimator?.SetBool("Show", false);
            UnbindCard();
            EngineObject.Destroy(currentItem.SceneObject);
            currentItem = null;
            GlobalManager.instance?.particleController?.StopAllParticles();
        }
        if (currItemIndex < items.Count)
        {
            Item item = items[currItemIndex];
            if (Sounds is { } sounds)
            {
                sounds.PlaySingle(sounds.newCardSound, false, SoundManager.ESoundTag.NONE, false);
                if (item.Type == ChestItemType.BALL) sounds.PlaySingle(sounds.newCardParticles, false, SoundManager.ESoundTag.NONE, false);
            }
            CreateCard(item);
        }
        secondTap = true;
        if (currentItem?.animator is { } animator)
        {
            animator.ResetTrigger("FastForward");
            animator.SetTrigger("Animate");
        }
    }

    /// <summary>The card's clip event: the count and, unless the card was fast-forwarded, the coin or pearl flight.</summary>
    public void OnAnimationEvent()
    {
        // A fast-forwarded card has applied its event already; the clip's own one, fired as the state blends out, changes nothing.
        if (currentEventApplied) return;
        ApplyCardEvent();
    }

    /// <summary>The card's animation has ended: the next tap gives the next card.</summary>
    public void OnAnimationSecondEvent() => secondTap = false;

    private void ApplyCardEvent()
    {
        if (currentEventApplied) return;
        currentEventApplied = true;
        ShowCardsNumber();
        Item? item = currItemIndex >= 0 && currItemIndex < items.Count ? items[currItemIndex] : null;
        if (!fastForward && item is not null && connector is { } parts)
        {
            ParticlesController? particles = GlobalManager.instance?.particleController;
            CurrencyParticles? flight = item.Type switch
            {
                ChestItemType.SOFT_CURRENCY => particles?.coinParticles1,
                ChestItemType.HARD_CURRENCY => particles?.pearlParticles,
                _ => null,
            };
            if (flight is not null && EngineObject.IsPresent(flight))
            {
                flight.SetParticles(parts.coinsStart, parts.coinsMiddle, parts.coinsEnd);
                flight.PlayParticles(null);
            }
        }
        connector?.unlockedAnimator?.SetBool("Show", unlocked);
        if (item?.Type == ChestItemType.GEAR && LeagueBonus() is { } bonus)
        {
            if (connector?.divisionBonusText is { } text)
                text.Value = "+" + Math.Round(bonus * 100.0, MidpointRounding.ToEven).ToString(CultureInfo.InvariantCulture) + "%";
            connector?.divisionBonusAnimator?.SetBool("Show", bonus != 0.0);
        }
        if (Sounds is { } sounds) sounds.PlaySingle(sounds.newGear, false, SoundManager.ESoundTag.NONE, false);
        fastForward = false;
    }

    /// <summary>The bonus of the player's league; null outside a league.</summary>
    private static double? LeagueBonus()
    {
        if (LeaguesManager.instance?.state is not { LeagueId: not 0 } league) return null;
        return Model.Get().leagues?.GetValueOrDefault(league.LeagueId)?.bonus ?? 0.0;
    }

    private void CreateCard(Item item)
    {
        if (connector is not { } parts) return;
        var description = new ChestItemInfoDescription { quantity = item.Quantity };
        unlocked = false;
        Template? template;
        switch (item.Type)
        {
            case ChestItemType.SOFT_CURRENCY:
            {
                template = parts.coinChestItem;
                Player player = Player.Get();
                if (!playerUpdate) player.softCurrency += item.Quantity;
                description.barStart = player.softCurrency - item.Quantity;
                description.barEnd = player.softCurrency;
                break;
            }
            case ChestItemType.HARD_CURRENCY:
            {
                template = parts.diamondChestItem;
                Player player = Player.Get();
                if (!playerUpdate) player.hardCurrency += item.Quantity;
                description.barStart = player.hardCurrency - item.Quantity;
                description.barEnd = player.hardCurrency;
                break;
            }
            case ChestItemType.GEAR:
                template = GearCard(item, description, parts);
                break;
            default:
                template = parts.ballChestItem;
                BallCard(item, description);
                break;
        }
        if (template is null)
        {
            Log.Error($"The chest opening has no card template for an item of type '{item.Type}'");
            return;
        }
        currentEventApplied = false;
        currentItem = template.Instantiate<ChestItemInfo>(parts.itemParent);
        if (currentItem is null)
        {
            Log.Error($"The card template {template.Name} has no {nameof(ChestItemInfo)} on its root");
            return;
        }
        cardEvents = currentItem.SceneObject.GetComponent<AnimationEventWrapper>();
        if (cardEvents is not null) cardEvents.onEvent += OnAnimationEvent;
        cardExit = currentItem.animator?.GetBehaviour<OnStateExitEventBehaviour>();
        if (cardExit is not null) cardExit.onStateExitEvent += OnCardStateExit;
        currentItem.Fill(description);
    }

    private void OnCardStateExit(int stateHash) => OnAnimationSecondEvent();

    private void UnbindCard()
    {
        if (cardEvents is not null) cardEvents.onEvent -= OnAnimationEvent;
        if (cardExit is not null) cardExit.onStateExitEvent -= OnCardStateExit;
        cardEvents = null;
        cardExit = null;
    }

    private Template? GearCard(Item item, ChestItemInfoDescription description, ChestOpenConnector parts)
    {
        GearManager gear = GearManager.Get();
        if (!gearResponse) gear.AddGearFromChest(item);
        Model model = Model.Get();
        GearModel club = model.GetGearModel(item.ModelId);
        if (!gear.ownedPieces.TryGetValue(item.ModelId, out GearPiece? piece))
        {
            Log.Error("WHY GearManager is not updated here? gearResponse=" + (gearResponse ? "True" : "False"));
            piece = gear.AddGearFromChest(item);
        }
        description.level = piece.DisplayLevel();
        description.itemName = L.Loc(club.name).ToUpperInvariant();
        description.iconSprite = ResourceCache.Load<Sprite>(club.icon);
        description.category = model.gearTypes?.GetValueOrDefault(club.type) is { } type ? L.Loc(type.lockit).ToUpperInvariant() : "";
        GearUpgradeModel row = piece.GetUpgradeModel();
        bool hasNext = row.GetNextLevel() is not null;
        description.isUpgradeAvailable = piece.Quantity >= row.duplicatePrice && hasNext;
        description.barStart = piece.Quantity - item.Quantity;
        description.barEnd = hasNext ? piece.Quantity : row.duplicatePrice;
        description.barMax = row.duplicatePrice;
        unlocked = piece.Level == 0 && piece.Quantity == item.Quantity;
        if (unlocked) gear.newGears.Add(item.ModelId);
        // A starter club has no card of its own: it shows as a common one.
        return (EGearRarity)club.rarity switch
        {
            EGearRarity.Epic => parts.epicGearChestItem,
            EGearRarity.Rare => parts.rareGearChestItem,
            _ => parts.commonGearChestItem,
        };
    }

    private void BallCard(Item item, ChestItemInfoDescription description)
    {
        BallsManager balls = BallsManager.Get();
        if (balls.BallLevel(item.ModelId) is { } level) description.iconSprite = ResourceCache.Load<Sprite>(level.icon);
        description.itemName = L.Loc(Model.Get().GetBallModel(item.ModelId).name).ToUpperInvariant();
        int count = balls.GetAvailableBalls(item.ModelId) + (ballUpdate ? 0 : item.Quantity);
        description.barStart = count - item.Quantity;
        description.barEnd = count;
    }

    private IEnumerator Summary()
    {
        float delay = connector?.summaryDelayTime ?? 0f;
        if (delay > 0f) yield return new WaitForSeconds(delay);
        BuildSummary();
        if (connector?.summaryCardsAnimator is { } animator) animator.Show(0f, OnSummaryShown);
        else OnSummaryShown();
    }

    private void BuildSummary()
    {
        if (initializedSummary || connector is not { } parts) return;
        initializedSummary = true;
        if (parts.summaryItemTemplate is not { } template) return;
        foreach (Item item in items)
        {
            SummaryCardInfo? card = template.Instantiate<SummaryCardInfo>(parts.summaryItemsParent);
            if (card is null) continue;
            summaryCards.Add(card);
            card.Fill(item);
        }
    }

    private void SkipSummary()
    {
        BuildSummary();
        if (connector?.summaryCardsAnimator is { } animator) animator.SkipAnimation(OnSummaryShown, null);
        else OnSummaryShown();
    }

    private void OnSummaryShown()
    {
        connector?.mainAnimator?.SetTrigger("FinishedSummary");
        SetTapHandler(OnClose);
        foreach (SummaryCardInfo card in summaryCards)
        {
            card.SetTouchable(true);
            card.initialized = true;
        }
    }

    /// <summary>One handler at a time: the surface's entries are replaced by one click entry calling it (none with null).</summary>
    private void SetTapHandler(Action? handler)
    {
        tapHandler = handler;
        if (connector?.eventTrigger is not { } surface) return;
        surface.triggers.Clear();
        if (handler is null) return;
        var entry = new EventTrigger.Entry { eventID = EventTriggerType.PointerClick };
        entry.callback.AddListener(_ => handler());
        surface.triggers.Add(entry);
    }

    /// <summary>Listens for the exit of the main animator's state whose exit behaviour carries that name.</summary>
    private void Watch(string behaviourName, Action onExit)
    {
        Unwatch();
        if (connector?.mainAnimator is not { } animator) return;
        var found = new List<OnStateExitEventBehaviour>();
        animator.GetBehaviours(found);
        watchedState = found.Find(b => b.behaviourName == behaviourName);
        if (watchedState is null)
        {
            Log.Error($"The chest opening's animator has no state exit named {behaviourName}");
            return;
        }
        watchedExit = _ => onExit();
        watchedState.onStateExitEvent += watchedExit;
    }

    private void Unwatch()
    {
        if (watchedState is not null && watchedExit is not null) watchedState.onStateExitEvent -= watchedExit;
        watchedState = null;
        watchedExit = null;
    }

    private void ShowCardsNumber()
    {
        if (connector?.cardsNumber is { } text) text.Value = cardsCount.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The duel slot holding this chest (the same object), -1 for a chest of no slot.</summary>
    private static int DuelSlotOf(Chest opened)
    {
        List<Chest?> slots = ChestsManager.Get().duelChests;
        for (int i = 0; i < slots.Count; i++)
            if (ReferenceEquals(slots[i], opened)) return i;
        return -1;
    }

    private static bool HasCard(Item item) =>
        item.Type is ChestItemType.SOFT_CURRENCY or ChestItemType.HARD_CURRENCY or ChestItemType.GEAR or ChestItemType.BALL;

    private static ChestTypeModel? ChestType(int chestId, OrderedDictionary<int, ChestTypeModel> types) =>
        Model.Get().chests?.GetValueOrDefault(chestId) is { } row ? types.GetValueOrDefault(row.type) : null;

    private static SoundManager? Sounds =>
        GlobalManager.instance?.soundManager is { } sounds && EngineObject.IsPresent(sounds) ? sounds : null;
}
