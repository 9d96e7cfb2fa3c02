using System.Globalization;
using Com.Quillmoor.Plume.Golf.Messages;
using Golf.Platform;

namespace Golf;

/// <summary>
/// What a chest may hold, with the action that fits where it was opened from: start unlocking a duel
/// chest (or, while another unlocks, finish it at once for its full price), finish the unlocking
/// chest at once for the share of its time left, buy a shop chest, or open the lost chest. Its lower
/// part is redrawn every frame, also while covered, so the time left and the price count down live.
/// After a finish at once it stays open with its buttons off until the chests manager's next answer
/// pops it and opens the chest.
/// </summary>
public sealed class ChestPopup : AWindow<ChestPopupConnector>
{
    public const string TemplatePath = "GUI/Gatcha/ChestPopup";

    public ChestModel? chestModel;
    public int duelChestIndex = -1;
    public EChestPopupType popupType;

    // The texts last drawn, so a frame that changes nothing formats nothing.
    private int shownSeconds = int.MinValue;
    private int shownPrice = int.MinValue;

    public ChestPopup() : base(TemplatePath, ESortLayer.POPUP)
    {
        isFullScreen = false;
        updateWhenFrozen = true;
    }

    /// <summary>Pushes the popup and starts it; without a canvas (a game without its screens) only says so.</summary>
    public static ChestPopup? Open(ChestModel chest, int duelChestIndex, EChestPopupType type)
    {
        if (Canvas.Root is null)
        {
            Log.Info($"The chest {chest.id} would show its popup, and there is no screen to show it on");
            return null;
        }
        var popup = WindowManager.Get().Push<ChestPopup>();
        popup.Start(chest, duelChestIndex, type);
        return popup;
    }

    public void Start(ChestModel chest, int slot, EChestPopupType type)
    {
        chestModel = chest ?? throw new ArgumentNullException(nameof(chest));
        duelChestIndex = slot;
        popupType = type;
        if (connector is not { } parts) return;
        parts.chestInfo?.Fill(chest);
        parts.closeBtn?.onClick.RemoveAllListeners();
        parts.closeBtn?.onClick.AddListener(OnClose);
        parts.anotherUnlockInProgressPanel?.SetActive(type == EChestPopupType.Unlock);
        parts.unlockButton?.SceneObject.SetActive(type == EChestPopupType.Unlock);
        parts.skipOpenPanel?.SetActive(type == EChestPopupType.SkipOpen);
        parts.buyButton?.SceneObject.SetActive(type is EChestPopupType.Buy or EChestPopupType.LostChest);
        bool shorter = type is EChestPopupType.League or EChestPopupType.OfferPack;
        parts.backgroundShorter?.SetActive(shorter);
        parts.background?.SetActive(!shorter);
        switch (type)
        {
            case EChestPopupType.SkipOpen:
                Bind(parts.instantOpenButton, OnInstantOpen);
                break;
            case EChestPopupType.Buy:
                SetText(parts.shopPriceText, chest.shopPrice);
                Bind(parts.buyButton, OnBuy);
                break;
            case EChestPopupType.LostChest:
                SetText(parts.shopPriceText, chest.instantOpenPrice);
                if (parts.buyButton is { } buy) buy.Interactable = Player.Get().HasEnoughHC(chest.instantOpenPrice);
                break;
        }
        RefreshBottomPart();
    }

    /// <summary>The lost chest's buy button calls this action instead of any other.</summary>
    public void SetLostChestOnCLick(Action action) => Bind(connector?.buyButton, action);

    public void OnClose()
    {
        WindowManager windows = WindowManager.Get();
        if (windows.stateStack.Count > 0 && ReferenceEquals(windows.stateStack[^1], this)) windows.Pop();
    }

    public override void Update() => RefreshBottomPart();

    protected override void OnFreeze()
    {
    }

    protected override void OnUnfreeze()
    {
    }

    protected override void OnFinish()
    {
    }

    /// <summary>The part that follows the duel slot's chest: the time left and the price to finish at once, or the unlock.</summary>
    public void RefreshBottomPart()
    {
        if (duelChestIndex == -1 || connector is not { } parts || chestModel is null) return;
        ChestsManager chests = ChestsManager.Get();
        Chest? chest = duelChestIndex < chests.duelChests.Count ? chests.duelChests[duelChestIndex] : null;
        switch (popupType)
        {
            case EChestPopupType.SkipOpen:
                if (chests.duelChestOpenTime is { } deadline)
                {
                    int price = chests.GetDuelChestInstantOpenPrice();
                    Show(parts, price == 0 ? Look.FreeTimer : Look.Timer);
                    int seconds = (int)(deadline - ChestsManager.Now);
                    if (seconds != shownSeconds && parts.unlockingTimeText is { } timer)
                    {
                        shownSeconds = seconds;
                        timer.Value = GuiUtils.timeDiffToStr(seconds);
                    }
                    if (price != shownPrice)
                    {
                        shownPrice = price;
                        SetText(parts.skipOpenPriceText, price);
                    }
                }
                else
                {
                    Show(parts, Look.Ready);
                }
                break;
            case EChestPopupType.Unlock:
                bool pending = chests.duelChestOpenTime is { } until && until - ChestsManager.Now > 0f;
                if (pending && (chest is null || chest.IsOpening)) return;
                Show(parts, chests.IsAnotherChestOpening(duelChestIndex) ? Look.AnotherUnlocking : Look.Unlock);
                break;
        }
    }

    /// <summary>What the lower part shows; it is redrawn only when this changes.</summary>
    private enum Look
    {
        None,
        Timer,
        FreeTimer,
        Ready,
        Unlock,
        AnotherUnlocking,
    }

    private Look look;

    private void Show(ChestPopupConnector parts, Look next)
    {
        if (next == look) return;
        look = next;
        switch (next)
        {
            case Look.Timer:
            case Look.FreeTimer:
                bool free = next == Look.FreeTimer;
                // The "not free" set: the timer with the price, its button and pearl; the free marker only at price 0.
                parts.timerObj?.SetActive(true);
                parts.remainsObject?.SetActive(true);
                parts.readyToOpenObj?.SetActive(false);
                parts.freeObject?.SceneObject.SetActive(free);
                if (free && parts.freeObject is { } freeText) freeText.Value = L.Loc("chest_popup_free");
                parts.skipOpenPriceText?.SceneObject.SetActive(!free);
                parts.buttonUnlockObject?.SetActive(!free);
                parts.buttonHCObject?.SetActive(!free);
                break;
            case Look.Ready:
                parts.skipOpenPriceText?.SceneObject.SetActive(false);
                parts.buttonUnlockObject?.SetActive(false);
                parts.buttonHCObject?.SetActive(false);
                parts.timerObj?.SetActive(false);
                parts.remainsObject?.SetActive(false);
                parts.freeObject?.SceneObject.SetActive(true);
                parts.readyToOpenObj?.SetActive(true);
                if (parts.freeObject is { } ready) ready.Value = L.Loc("main_chest_open");
                break;
            case Look.AnotherUnlocking:
                parts.anotherUnlockInProgressPanel?.SetActive(true);
                parts.unlockButton?.SceneObject.SetActive(false);
                Bind(parts.anotherUnlockInProgressButton, OnInstantOpen);
                SetText(parts.instantOpenPriceText, chestModel!.instantOpenPrice);
                break;
            case Look.Unlock:
                if (parts.unlockTimeText is { } unlockTime) unlockTime.Value = GuiUtils.timeDiffToStr(chestModel!.openTimeSeconds);
                Bind(parts.unlockButton, OnUnlock);
                parts.anotherUnlockInProgressPanel?.SetActive(false);
                parts.unlockButton?.SceneObject.SetActive(true);
                break;
        }
    }

    /// <summary>Starts the unlock of the slot's chest.</summary>
    public void OnUnlock()
    {
        ChestsManager chests = ChestsManager.Get();
        if (duelChestIndex >= 0 && duelChestIndex < chests.duelChests.Count && chests.duelChests[duelChestIndex] is { } chest)
            chests.OpenChest(chest, duelChestIndex);
        FtueManager.Current.HidePointer();
        OnClose();
        FtueManager.Current.OnChestUnlockClick(chestModel?.openTimeSeconds ?? 0);
    }

    /// <summary>Finishes the chest at once when the wallet holds the price; the popup stays, its buttons off, until the answer.</summary>
    public void OnInstantOpen()
    {
        ChestsManager chests = ChestsManager.Get();
        int price = chests.IsAnotherChestOpening(duelChestIndex) ? chestModel?.instantOpenPrice ?? 0 : chests.GetDuelChestInstantOpenPrice();
        if (!Player.Get().HasEnoughHC(price))
        {
            OnClose();
            NoCurrencyWindow.Open(ERersourcePack.HardCurrency);
            return;
        }
        FtueManager.Current.HidePointer();
        if (connector?.closeBtn is { } close) close.Interactable = false;
        if (connector?.instantOpenButton is { } instant) instant.Interactable = false;
        if (connector?.anotherUnlockInProgressButton is { } other) other.Interactable = false;
        WindowManager.Get().SetBlendActivePop(false);
        chests.InstantChestOpen(duelChestIndex);
    }

    /// <summary>Buys the shop chest: the opening window's tap sends the purchase.</summary>
    public void OnBuy()
    {
        OnClose();
        if (chestModel is not { } model) return;
        if (!Player.Get().HasEnoughHC(model.shopPrice))
        {
            NoCurrencyWindow.Open(ERersourcePack.HardCurrency);
            return;
        }
        Chest? bought = ShopManager.Get().shopChests.FirstOrDefault(chest => chest.Id == model.id);
        if (bought is null)
        {
            Log.Warning($"The shop holds no chest {model.id} to buy");
            return;
        }
        ChestOpenWindow.Open(bought, true, true, ChestOpenWindow.OpenDelay);
    }

    private static void Bind(Button? button, Action action)
    {
        if (button is null) return;
        button.onClick.RemoveAllListeners();
        button.onClick.AddListener(action);
    }

    private static void SetText(Text? text, int value)
    {
        if (text is not null) text.Value = value.ToString(CultureInfo.InvariantCulture);
    }
}
