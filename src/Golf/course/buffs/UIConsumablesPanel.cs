using Golf.Platform;

namespace Golf;

/// <summary>
/// The buff panel of one side of the match HUD: one item per buff the ball level of the player on
/// turn grants, rebuilt at a ball choice and at each new turn, following the match's buff events.
/// </summary>
public class UIConsumablesPanel : Behaviour
{
    public enum Side
    {
        None = 0,
        Home = 1,
        Away = 2,
    }

    /// <summary>Which of an item's tooltips shows: the local player's or the opponent's.</summary>
    public Side side;

    public Template? itemTemplate;

    /// <summary>The current items, in inventory order.</summary>
    public readonly List<UIConsumablePanelItem> icons = [];

    protected override void Start()
    {
        base.Start();
        if (SceneLookup.Find<GlobalEvents>() is not { } events) return;
        events.ballSelected.AddListener(OnBallSelected);
        events.newTurnEvent.AddListener(OnNewTurnStarted);
        events.buffCancelledEvent.AddListener(OnBuffCancelled);
        events.endTurnEvent.AddListener(ClearItems);
        events.buffUsedEvent.AddListener(OnBuffUsed);
        events.pullSuccessEvent.AddListener(OnTurnEnd);
        events.pullBeginEvent.AddListener(OnPullBegin);
    }

    protected override void OnDestroy()
    {
        // The registrations are under this panel: each removal takes one.
        if (!QuitManager.IsQuitting && !LevelManager.IsUnloading && SceneLookup.Find<GlobalEvents>() is { } events)
        {
            events.ballSelected.RemoveListener(OnBallSelected);
            events.newTurnEvent.RemoveListener(OnNewTurnStarted);
            events.buffCancelledEvent.RemoveListener(OnBuffCancelled);
            events.endTurnEvent.RemoveListener(ClearItems);
            events.buffUsedEvent.RemoveListener(OnBuffUsed);
            events.pullSuccessEvent.RemoveListener(OnTurnEnd);
            events.pullBeginEvent.RemoveListener(OnPullBegin);
        }
        base.OnDestroy();
    }

    public void OnBallSelected()
    {
        if (GameState.CurrentPlayer is { } player) UpdateForPlayer(player, true);
    }

    public void OnNewTurnStarted()
    {
        if (GameState.CurrentPlayer is { } player) UpdateForPlayer(player, false);
    }

    /// <summary>
    /// Builds the items for the player: none before a ball is chosen, and only for buffs the ball
    /// level grants. After a ball choice they appear one after another ("Start", each item's
    /// animation starting the next), at a new turn all at once ("Show").
    /// </summary>
    public void UpdateForPlayer(PlayerState player, bool firstTime)
    {
        ClearItems();
        if (player.ballLvlId == 0 || itemTemplate is null) return;
        if (BallsManager.FindBallLevel(player.ballLvlId) is not { } ballLevel)
        {
            Log.Error("UIConsumablesPanel: unknown ball level " + player.ballLvlId + " of " + player.displayName);
            return;
        }
        UIConsumablePanelItem? previous = null;
        foreach (ConsumableInventoryItem entry in player.ConsumablesInventory.Items)
        {
            if (ConsumablesAtlas.BallBuffCount(ballLevel, entry.id) == 0) continue;
            SceneObject copy = itemTemplate.Instantiate(Transform);
            if (copy.GetComponent<UIConsumablePanelItem>() is not { } item)
            {
                Log.Error("UIConsumablesPanel: item template " + itemTemplate.Name + " has no UIConsumablePanelItem");
                Destroy(copy);
                return;
            }
            item.Init(entry);
            item.SetSelected(false);
            if (item.button is not null) item.button.Interactable = item.consumableTemplate is not null && player.ConsumablesInventory.HasConsumable(entry.id);
            icons.Add(item);
            string trigger = firstTime ? "Start" : "Show";
            if (firstTime && previous is not null)
            {
                UIConsumablePanelItem next = item;
                previous.onNextAnimation = () => next.animator?.SetTrigger(trigger);
            }
            else item.startTrigger = trigger;
            previous = item;
        }
    }

    public void ClearItems()
    {
        foreach (UIConsumablePanelItem item in icons)
            if (IsPresent(item)) Destroy(item.SceneObject);
        icons.Clear();
    }

    /// <summary>A buff was used: every item off, and the other client's panel follows.</summary>
    public void OnBuffUsed()
    {
        foreach (UIConsumablePanelItem item in icons) item.SetButton(false);
        GameState.ReplicateUseBuff();
    }

    /// <summary>The watching client mirrors a use.</summary>
    public void ReplicateBuffUsed() => OnBuffUsed();

    /// <summary>The shot is away: no item takes clicks any more this turn.</summary>
    public void OnTurnEnd()
    {
        foreach (UIConsumablePanelItem item in icons)
            if (item.button is not null) item.button.Interactable = false;
    }

    public void OnPullBegin()
    {
        foreach (UIConsumablePanelItem item in icons) item.SkipTooltip();
    }

    /// <summary>A cancel: every item drops its pick, then no buff is active.</summary>
    public void OnBuffCancelled()
    {
        foreach (UIConsumablePanelItem item in icons) item.UpdateItemAfterCancel();
        if (GameState.CurrentPlayer is { } player)
        {
            player.activeConsumableId = "";
            player.activeConsumable = null;
        }
    }

    /// <summary>The first item showing that buff, or null.</summary>
    public UIConsumablePanelItem? FindBuff(string buffId)
    {
        foreach (UIConsumablePanelItem item in icons)
            if (item.ItemId == buffId) return item;
        return null;
    }
}
