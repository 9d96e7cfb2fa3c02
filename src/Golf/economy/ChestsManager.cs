using Com.Quillmoor.Plume.Golf.Messages;
using Golf.Platform;
using Google.Protobuf;

namespace Golf;

/// <summary>
/// The client's copy of the player's chests, which the server owns: the duel slots (one chest unlocks
/// at a time), the free chest on its cooldown, the round chest with its stars and the lost chest. The
/// copy changes only with the server's next <see cref="ChestsResponse"/>, except that an unlocking chest
/// shows as opened in its last second, and that while a match runs (or its reward still has to be
/// animated) the new stars and newly filled duel slots are held back until <see cref="ChestRefresh"/>.
/// Server seconds become deadlines on the unscaled real-time clock; a passed deadline asks the server
/// again, one request at a time. Game thread only.
/// </summary>
public sealed class ChestsManager : Singleton<ChestsManager>
{
    /// <summary>The duel slots in order; an empty slot is null.</summary>
    public List<Chest?> duelChests = new();

    /// <summary>When the unlocking duel chest becomes openable; null when none unlocks.</summary>
    public float? duelChestOpenTime;

    /// <summary>Free chests ready to open (the last one is offered).</summary>
    public List<Chest> freeChests = new();

    public float? nextFreeChestTime;

    /// <summary>The current arena's round chests (the first gives the star target, the last is offered).</summary>
    public List<Chest> roundChests = new();

    /// <summary>The chest won while every duel slot was full, on offer after the match; null when none.</summary>
    public Chest? lostChest;

    public float? nextRoundChestTime;

    /// <summary>A <see cref="ChestsRequest"/> is outstanding.</summary>
    public bool sendChestReq;

    /// <summary>Stars towards the round chest, as shown.</summary>
    public int roundChestStars;

    public int roundChestStarsMax;

    /// <summary>A finish-at-once was sent and its answer is awaited.</summary>
    public bool instantOpened;

    /// <summary>The duel slot of that chest; -1 when none.</summary>
    public int instantOpenedChest = -1;

    /// <summary>The last response, kept for the values held back.</summary>
    public ChestsResponse? lastChestMsg;

    /// <summary>The rewards of the last duel still to be animated on the home view (set by the match result, cleared by the animation).</summary>
    public MatchResultWindow.PostDuelReward? postDuelReward;

    /// <summary>
    /// Raised when the answer to a finish-at-once holds the chest opened in its slot, with the chest and
    /// the slot: the chest opening window starts on it.
    /// </summary>
    public event Action<Chest, int>? InstantOpenReady;

    /// <summary>Deadlines and "remaining" are measured on this clock: unscaled real seconds since start-up.</summary>
    public static float Now => Time.RealtimeSinceStartup;

    public bool RoundChestReady => roundChestStars >= roundChestStarsMax;

    /// <summary>Applies the init reply's chests (an absent block is not applied) and listens for later ones.</summary>
    public void Init(ChestsResponse? chests)
    {
        if (chests is not null)
        {
            RefreshMaxStars(chests);
            sendChestReq = true;
            OnChestsResponse(chests);
            sendChestReq = false;
        }
        ConnectionHandler.Get().RegisterResponseCallback<ChestsResponse>(OnChestsResponse, this);
        Log.Info($"{nameof(ChestsManager)}: initialised{(chests is null ? " (nothing sent)" : "")}");
    }

    /// <summary>Applies a chest state, holding back new stars and newly filled duel slots while a match runs or its reward waits.</summary>
    public void OnChestsResponse(ChestsResponse response)
    {
        ArgumentNullException.ThrowIfNull(response);
        lastChestMsg = response;
        bool heldBack = IsMatchRunning || postDuelReward is not null;
        sendChestReq = false;
        if (!heldBack) roundChestStars = response.WonRoundsNumber;

        float now = Now;
        duelChestOpenTime = Deadline(now, response.SecondsToDuelChestOpen);
        nextFreeChestTime = Deadline(now, response.SecondsToNextFreeChest);
        nextRoundChestTime = Deadline(now, response.SecondsToNextRoundChest);

        List<Chest?> old = duelChests;
        duelChests = new List<Chest?>(response.DuelChests);
        freeChests = new List<Chest>(response.FreeChests);
        roundChests = new List<Chest>(response.RoundChests);
        for (int i = 0; i < duelChests.Count; i++)
        {
            if (duelChests[i] is { Items.Count: 0 }) duelChests[i] = null;
            // A chest just won stays out of its slot until the home view has flown it there.
            if (heldBack && duelChests[i] is not null && i < old.Count && old[i] is null) duelChests[i] = null;
        }
        lostChest = response.LostChest is { Items.Count: > 0 } lost ? lost : null;
        RefreshMaxStars(response);

        if (instantOpened) OpenInstantlyOpenedChest();
    }

    /// <summary>
    /// The chest finished at once opens only from its own slot, once the server holds it opened there;
    /// any other answer is logged and the next one is awaited.
    /// </summary>
    private void OpenInstantlyOpenedChest()
    {
        int slot = instantOpenedChest;
        if (slot < 0 || slot >= duelChests.Count || duelChests[slot] is not { IsOpened: true } chest)
        {
            Log.Warning($"The chest finished at once is not opened in slot {slot} yet: waiting for the next chest state");
            return;
        }
        instantOpened = false;
        InstantOpenReady?.Invoke(chest, slot);
        if (WindowManager.instance is { } windows) windows.Pop<ChestPopup>();
        ChestOpenWindow.Open(chest, false, true, ChestOpenWindow.OpenDelay);
    }

    /// <summary>Once per frame: an unlock in its last second shows opened, a missing or passed deadline asks the server again.</summary>
    public void Update()
    {
        float now = Now;
        for (int i = 0; i < duelChests.Count; i++)
        {
            if (duelChests[i] is not { IsOpening: true } chest) continue;
            if (duelChestOpenTime is not { } deadline) ChestsUpdate();
            else if (deadline - now < 1f)
            {
                chest.IsOpened = true;
                chest.IsOpening = false;
            }
        }
        if (NeedsRefresh(nextRoundChestTime) || NeedsRefresh(nextFreeChestTime) || NeedsRefresh(duelChestOpenTime)) ChestsUpdate();
    }

    /// <summary>Asks for the chest state unless a request is outstanding; the answer arrives through the push handler.</summary>
    public void ChestsUpdate()
    {
        if (sendChestReq) return;
        sendChestReq = true;
        ConnectionHandler.Get().SendRequest<ChestsResponse>(new ChestsRequest());
    }

    public static bool NeedsRefresh(float? deadline) => deadline is { } at && at - Now < 0;

    /// <summary>The round chest's star target is its arena's; a state without round chests keeps the one held.</summary>
    public void RefreshMaxStars(ChestsResponse response)
    {
        ArgumentNullException.ThrowIfNull(response);
        if (response.RoundChests.Count == 0) return;
        Model model = Model.Get();
        ChestModel chest = ChestModelOf(response.RoundChests[0].Id);
        roundChestStarsMax = model.GetStarChestRequiredForArena(chest.arenaId);
    }

    /// <summary>Applies what the last state held back: the stars, the duel slots, or both.</summary>
    public void ChestRefresh(bool starUpdate, bool chestUpdate)
    {
        if (lastChestMsg is not { } last) return;
        if (starUpdate) roundChestStars = last.WonRoundsNumber;
        if (chestUpdate)
        {
            duelChests = new List<Chest?>(last.DuelChests);
            for (int i = 0; i < duelChests.Count; i++)
                if (duelChests[i] is { Items.Count: 0 }) duelChests[i] = null;
        }
    }

    /// <summary>The first empty duel slot; -1 when every slot is taken.</summary>
    public int GetLastFreeDuelSlot()
    {
        for (int i = 0; i < duelChests.Count; i++)
            if (duelChests[i] is null) return i;
        return -1;
    }

    /// <summary>
    /// Opens (or starts unlocking) a chest by its kind. A caller that knows the duel slot passes it, so
    /// of two equal chests the tapped one opens; without it the first equal entry is taken.
    /// </summary>
    public void OpenChest(Chest chest, int slot = -1)
    {
        ArgumentNullException.ThrowIfNull(chest);
        IMessage message = (EChestType)ChestModelOf(chest.Id).type switch
        {
            EChestType.ROUND => new RoundChestOpen(),
            EChestType.FREE => new FreeChestOpen(),
            _ => new DuelChestOpen { Index = slot >= 0 ? slot : duelChests.FindIndex(entry => chest.Equals(entry)) },
        };
        ConnectionHandler.Get().SendNotification(message);
    }

    public void BuyChest(Chest chest)
    {
        ArgumentNullException.ThrowIfNull(chest);
        ConnectionHandler.Get().SendNotification(new BuyShopChest { Id = chest.Id });
    }

    /// <summary>Whether another duel chest is unlocking, so the chest in this slot cannot start now.</summary>
    public bool IsAnotherChestOpening(int slot) =>
        duelChestOpenTime is { } deadline && slot >= 0 && slot < duelChests.Count
        && duelChests[slot] is { IsOpening: false, IsOpened: false } && deadline - Now > 0;

    /// <summary>Pearls to finish the current unlock now: the unlock's price for the share of its time still to run, rounded up.</summary>
    public int GetDuelChestInstantOpenPrice()
    {
        if (duelChestOpenTime is not { } deadline) return 0;
        foreach (Chest? chest in duelChests)
        {
            if (chest is not { IsOpening: true }) continue;
            ChestModel model = ChestModelOf(chest.Id);
            float share = (deadline - Now) / model.openTimeSeconds;
            return (int)MathF.Ceiling(model.instantOpenPrice * share);
        }
        return 0;
    }

    /// <summary>Finishes a chest at once: the unlocking one (sent as -1) or, while another unlocks, this locked one.</summary>
    public void InstantChestOpen(int slot)
    {
        ConnectionHandler.Get().SendNotification(new ChestInstantOpen { Index = IsAnotherChestOpening(slot) ? slot : -1 });
        instantOpened = true;
        instantOpenedChest = slot;
    }

    public ChestModel? GetFreeChestModel() => ArenaChest(EChestType.FREE);

    public ChestModel? GetRoundChestModel() => ArenaChest(EChestType.ROUND);

    /// <summary>The chest row of that kind in the current arena; null when the configuration has none.</summary>
    private static ChestModel? ArenaChest(EChestType type)
    {
        int arena = UnlocksManager.Get().currentArenaId;
        foreach (ChestModel chest in Model.Get().chests?.Values ?? Enumerable.Empty<ChestModel>())
            if (chest.arenaId == arena && chest.type == (int)type) return chest;
        return null;
    }

    private static ChestModel ChestModelOf(int chestId) =>
        Model.Get().chests is { } chests && chests.TryGetValue(chestId, out ChestModel? chest)
            ? chest
            : throw new KeyNotFoundException($"The configuration has no {chestId} in chests");

    /// <summary>A match holds the match controller in a loaded scene; looking for it logs nothing when there is none.</summary>
    private static bool IsMatchRunning => SceneLookup.Find<GameState>() is not null;

    private static float? Deadline(float now, int seconds) => seconds != 0 ? now + seconds : null;

    public override void Dispose()
    {
        if (ConnectionHandler.instance is { } handler) handler.UnregisterAllCallbacks(this);
        base.Dispose();
    }
}
