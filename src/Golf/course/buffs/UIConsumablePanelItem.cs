using Golf.Platform;

namespace Golf;

/// <summary>
/// One buff of the HUD's buff panel: its button, remaining count, icon, selected look and tooltip.
/// A click picks the buff (or drops it when it is the active one) through the running turn.
/// </summary>
public class UIConsumablePanelItem : Behaviour
{
#pragma warning disable IDE1006 // the item's trigger names, shared with the panel and the match
    public const string DISAPPEAR_TRIGGER = "Disappear";
    public const string CANCEL_TRIGGER = "Cancel";
#pragma warning restore IDE1006

    /// <summary>How long a shown tooltip stays, in scaled seconds.</summary>
    public const float TooltipSeconds = 5f;

    public Button? button;
    public Text? countText;
    public Image? iconImage;
    public Image? bgImage;
    public Sprite? bgSprite;
    public Sprite? selectedSprite;
    public Animator? animator;
    public Animator? buffTooltipAnimator;
    public Text? buffTooltipText;
    public Animator? buffTooltipAnimatorOpponent;
    public Text? buffTooltipTextOpponent;

    /// <summary>The buff object template of this item's buff; null for a buff without one (not clickable).</summary>
    public Template? consumableTemplate;

    /// <summary>The inventory entry shown, the same object the inventory changes.</summary>
    public ConsumableInventoryItem? item;

    /// <summary>The action this item offered last; null after a cancel.</summary>
    public ActivateConsumablePlayerAction? action;

    /// <summary>What the item's animation starts at its end: the next item's appearance.</summary>
    public Action? onNextAnimation;

    public bool isSelected;

    /// <summary>The trigger played when the item starts; empty for none.</summary>
    public string startTrigger = "";

    private float tooltipLeft;
    private int shownCount = int.MinValue;

    public string? ItemId => item?.id;

    /// <summary>The buff component of the template, or null.</summary>
    public BaseConsumable? ConsumableCoponent => consumableTemplate?.Prototype.GetComponent<BaseConsumable>();

    /// <summary>The side of the nearest panel above the item.</summary>
    public UIConsumablesPanel.Side Side => GetComponentInParent<UIConsumablesPanel>(true)?.side ?? UIConsumablesPanel.Side.None;

    /// <summary>Shows the entry: texts, icon, unselected look and count; a buff without a template is logged and stays unclickable.</summary>
    public void Init(ConsumableInventoryItem entry)
    {
        item = entry;
        button?.onClick.SetListener(OnClick);
        string tooltip = L.Loc("buff_" + entry.id).ToUpperInvariant();
        if (buffTooltipText is not null) buffTooltipText.Value = tooltip;
        if (buffTooltipTextOpponent is not null) buffTooltipTextOpponent.Value = tooltip;
        consumableTemplate = SceneLookup.Find<ConsumablesAtlas>()?.GetConsumableById(entry.id);
        if (consumableTemplate is null)
        {
            Log.Error("UIConsumablePanelItem: missing consumable template for buff id " + entry.id);
            UpdateText();
            return;
        }
        if (iconImage is not null) iconImage.Sprite = ConsumableCoponent?.icon;
        SetSelected(false);
        UpdateText();
    }

    protected override void Start()
    {
        base.Start();
        if (!string.IsNullOrEmpty(startTrigger) && animator is not null) animator.SetTrigger(startTrigger);
        SceneLookup.Find<GlobalEvents>()?.pullBeginEvent.AddListener(OnPullBegin);
    }

    protected override void Update()
    {
        base.Update();
        UpdateText();
        if (tooltipLeft > 0f && (tooltipLeft -= Time.DeltaTime) <= 0f) SetTooltip(false);
    }

    protected override void OnDestroy()
    {
        if (!QuitManager.IsQuitting && !LevelManager.IsUnloading && SceneLookup.Find<GlobalEvents>() is { } events)
            events.pullBeginEvent.RemoveListener(OnPullBegin);
        base.OnDestroy();
    }

    /// <summary>
    /// The count: one less while picked and not yet used by a human (the pick will spend it), else
    /// the inventory's. The text is written only when the number changes.
    /// </summary>
    public void UpdateText()
    {
        if (item is null || countText is null) return;
        PlayerState? player = GameState.CurrentPlayer;
        int count = isSelected && player is { BuffUsed: false, IsRobot: false } ? item.quantity - 1 : item.quantity;
        if (count == shownCount) return;
        shownCount = count;
        countText.Value = count.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>Called by the item's animation at its end.</summary>
    public void OnNextAnimation() => onNextAnimation?.Invoke();

    /// <summary>The pull began: the item's animation stops for the rest of the turn.</summary>
    public void OnPullBegin()
    {
        if (animator is not null) animator.Enabled = false;
    }

    /// <summary>The local player's click: drops the active buff, picks this one unless it was that one, and mirrors the click.</summary>
    public void OnClick()
    {
        if (item?.id is not { } id || consumableTemplate is null || GameState.CurrentPlayer is not { } player) return;
        string prev = player.activeConsumableId;
        if (prev.Length > 0)
        {
            if (player.activeConsumable is { } active && IsPresent(active)) active.triggerName = prev == id ? CANCEL_TRIGGER : DISAPPEAR_TRIGGER;
            SceneLookup.Find<GlobalEvents>()?.buffCancelledEvent.Raise();
        }
        if (id != prev) OnChooseConsumable();
        GameState.ReplicateClickBuff(id, prev);
    }

    /// <summary>Offers the pick to the running turn; only an accepted pick selects the item.</summary>
    public void OnChooseConsumable()
    {
        if (GameState.CurrentPlayer is not { } player || consumableTemplate is null || item?.id is not { } id) return;
        action = new ActivateConsumablePlayerAction(player, consumableTemplate);
        GameState.StartPlayerAction(action);
        if (!action.IsAccepted) return;
        player.activeConsumableId = id;
        SetSelected(true);
    }

    /// <summary>The watching client mirrors a click: a drop of the previous buff, then the pick unless it was the same.</summary>
    public void OnClickReplication(GameState.ClickBufReplicationSnapshot snapshot)
    {
        if (!string.IsNullOrEmpty(snapshot.prevConsumable)) SceneLookup.Find<GlobalEvents>()?.buffCancelledEvent.Raise();
        if (ItemId != snapshot.prevConsumable) SetSelected(true);
    }

    /// <summary>A cancel: the offered pick is interrupted and forgotten, the item unselected and clickable while any are left.</summary>
    public void UpdateItemAfterCancel()
    {
        action?.Interrupt();
        action = null;
        SetSelected(false);
        SetButton(item is { quantity: > 0 });
    }

    /// <summary>Unselects the item and sets whether it takes clicks (never without a buff object to make).</summary>
    public void SetButton(bool value)
    {
        SetSelected(false);
        if (button is not null) button.Interactable = value && consumableTemplate is not null;
    }

    public void SetSelected(bool value)
    {
        SetTooltip(value);
        if (bgImage is not null)
        {
            bgImage.Sprite = value ? selectedSprite : bgSprite;
            bgImage.SetNativeSize();
        }
        isSelected = value;
    }

    /// <summary>Shows or hides this side's tooltip; a shown one hides itself after <see cref="TooltipSeconds"/>.</summary>
    public void SetTooltip(bool value)
    {
        TooltipAnimator?.SetBool("Show", value);
        tooltipLeft = value ? TooltipSeconds : 0f;
    }

    /// <summary>Hides this side's tooltip at once.</summary>
    public void SkipTooltip() => TooltipAnimator?.SetTrigger("Hide");

    private Animator? TooltipAnimator => Side switch
    {
        UIConsumablesPanel.Side.Home => buffTooltipAnimator,
        UIConsumablesPanel.Side.Away => buffTooltipAnimatorOpponent,
        _ => null,
    };
}
