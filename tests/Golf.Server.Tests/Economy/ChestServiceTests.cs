/*
 * Runs chest actions through the game's ChestsManager, or as bare messages, against a server
 * started in the same process, and judges them by the mirrored state, the server's log and the
 * player's record. An action returns before the server has handled it, so a test waits for a
 * visible effect or a logged refusal before it asserts. Wins are granted on the server side, since
 * no duel is played here. Time passes only by moving client.Clock, which lets hours of unlocking
 * go by at once. A test that needs another wallet disposes of the client and runs InitializeAsync
 * again on a new one.
 */
using Com.Quillmoor.Plume.Golf.Messages;
using Golf.TestSupport;

namespace Golf.Server.Tests;

/// <summary>
/// The players' chests kept by the local server and mirrored by the game's chests manager over
/// loopback: duel slots with one unlock at a time, the finish at once priced by the time left, the
/// free chest's cooldown, the round chest's stars, the lost chest, the shop chest, and timers that
/// survive a restart. Each action changes the records once and is refused when its price or
/// condition fails.
/// </summary>
[Collection(StarPointsCollection.Name)]
public sealed class ChestServiceTests : IAsyncLifetime
{
    private const int Silver = 11; // arena 1: 3 h to unlock, 18 pearls to finish at once, 30 in the shop
    /// <summary>
    /// 100 coins and 25 pearls: enough for the 18 pearls of a full finish at once, too few for the
    /// 30 of the shop chest.
    /// </summary>
    private PlayerRecordsClient client = new(new PlayerRecord(100, 25, 1, 1));

    /// <summary>
    /// xUnit makes a new instance of the class for each test and awaits this first, so no test sees
    /// another's chests. The server must be up before the client connects to it.
    /// </summary>
    public Task InitializeAsync()
    {
        client.StartServer();
        client.Start();
        return Task.CompletedTask;
    }

    public async Task DisposeAsync() => await client.DisposeAsync();

    /// <summary>
    /// Read through Get() at each use, so a test that starts the client again does not keep a
    /// manager from before the restart.
    /// </summary>
    private ChestsManager Chests => ChestsManager.Get();

    private ServerSession Session => client.Server.Logins.SessionOf(client.PlayerId)!;

    /// <summary>
    /// Searches the whole log so far, so a text that an earlier step has already written matches at
    /// once. Steps of one test that wait for a refusal therefore need different texts.
    /// </summary>
    private bool Logged(string text) => client.serverLog.Any(line => line.Contains(text, StringComparison.Ordinal));

    private void Refused(string why) => client.Until(() => Logged("chest action refused: " + why), "refused: " + why);

    /// <summary>
    /// Grants on the server and waits for the client's mirror. The wait counts the filled slots,
    /// old ones included, so it expects empty slots at the start; Math.Min keeps it from waiting
    /// for more chests than there are slots.
    /// </summary>
    private void WonChests(int count)
    {
        for (int i = 0; i < count; i++) client.Server.Chests.GrantDuelChest(Session);
        client.Until(() => Chests.duelChests.Count(c => c is not null) == Math.Min(count, ChestService.DuelSlots), "the won chests came");
    }

    private int Coins() => client.Ask().Gold;

    [Fact]
    public void A_new_player_has_empty_duel_slots_a_free_chest_ready_and_the_round_chest_of_the_arena()
    {
        Assert.Equal(ChestService.DuelSlots, Chests.duelChests.Count);
        Assert.All(Chests.duelChests, Assert.Null);
        Assert.NotEmpty(Chests.freeChests.Single().Items);
        Assert.Null(Chests.nextFreeChestTime);
        Assert.Equal(15, Chests.roundChests.Single().Id);
        Assert.Equal((0, 10), (Chests.roundChestStars, Chests.roundChestStarsMax));
        // With every slot free the answer is 0, the first slot, not the last; -1 means that none
        // is free.
        Assert.Equal(0, Chests.GetLastFreeDuelSlot());
    }

    [Fact]
    public void One_duel_chest_unlocks_at_a_time_and_finishing_it_at_once_costs_the_share_of_its_time_left()
    {
        WonChests(2);
        // The same call serves two steps: on a locked chest it starts the unlock, on a finished
        // one it takes the contents out, as further down.
        Chests.OpenChest(Chests.duelChests[0]!, 0);
        client.Until(() => Chests.duelChests[0]!.IsOpening && Chests.duelChestOpenTime is not null, "the unlock started");
        Chests.OpenChest(Chests.duelChests[1]!, 1);
        Refused("another chest is unlocking");
        Assert.False(Chests.duelChests[1]!.IsOpening);

        client.Clock.Advance(TimeSpan.FromSeconds(10800 - 1800)); // 30 min left of 3 h: 18 x 1/6 = 3 pearls
        int? ready = null;
        // Subscribed before the request goes out, so the event cannot come too early to be seen.
        Chests.InstantOpenReady += (_, slot) => ready = slot;
        Chests.InstantChestOpen(0);
        client.Until(() => ready == 0, "the finished chest opened in its slot");
        Assert.Equal(22, client.Ask().HardCurrency);

        // Copied while the chest is still in its slot, because opening it sets the slot to null.
        List<Item> items = Chests.duelChests[0]!.Items.ToList();
        int coins = items.Where(i => i.Type == "sc").Sum(i => i.Quantity);
        Chests.OpenChest(Chests.duelChests[0]!, 0);
        // Waits for both the emptied slot and the paid coins, so neither is asserted before it has
        // come.
        client.Until(() => Chests.duelChests[0] is null && Player.Get().softCurrency == 100 + coins, "the chest was opened once");
        foreach (Item card in items.Where(i => i.Type == "gear"))
            Assert.True(GearManager.Get().ownedPieces[card.ModelId].Quantity >= card.Quantity);
        // The slot is empty now, so a made-up chest is sent in its place. The server goes by what
        // it holds in slot 0, and the unchanged coins below show that the contents were paid out
        // once.
        Chests.OpenChest(new Chest { Id = Silver }, 0);
        Refused("no chest in duel slot 0");
        Assert.Equal(100 + coins, Coins());
    }

    [Fact]
    public async Task Finishing_at_once_without_the_pearls_changes_nothing()
    {
        // The client started for this test holds 25 pearls, which would pay. It is replaced by one
        // with 2, and the clock is left alone so that the full 18 are due.
        await client.DisposeAsync();
        client = new PlayerRecordsClient(new PlayerRecord(100, 2, 1, 1));
        await InitializeAsync();
        WonChests(1);
        Chests.OpenChest(Chests.duelChests[0]!, 0);
        client.Until(() => Chests.duelChests[0]!.IsOpening, "the unlock started");
        Chests.InstantChestOpen(0);
        Refused("18 pearls are needed to finish the chest in slot 0");
        Assert.Equal(2, client.Ask().HardCurrency);
        Assert.True(Chests.duelChests[0]!.IsOpening);
        Assert.True(Chests.instantOpened); // still waiting: the chest is not opened there
    }

    [Fact]
    public async Task An_unlock_runs_on_through_a_restart_of_the_server()
    {
        WonChests(1);
        Chests.OpenChest(Chests.duelChests[0]!, 0);
        client.Until(() => Chests.duelChests[0]!.IsOpening, "the unlock started");
        // Kept from the first login, so that the later starts log in as the same player and not as
        // a new one.
        string authId = client.Login.Player.AuthId;
        await client.StopAll();
        // The clock moves while no server runs, so the time left has to come from what was stored:
        // 10800 - 3600 = 7200 seconds. The second stop uses up exactly these 7200, and the chest
        // is found opened.
        client.Clock.Advance(TimeSpan.FromSeconds(3600));
        client.StartServer();
        client.Start(authId);
        Assert.True(Chests.duelChests[0]!.IsOpening);
        Assert.Equal(10800 - 3600, client.Init.Chests.SecondsToDuelChestOpen);
        await client.StopAll();
        client.Clock.Advance(TimeSpan.FromSeconds(7200));
        client.StartServer();
        client.Start(authId);
        Assert.True(Chests.duelChests[0]!.IsOpened);
        Assert.Null(Chests.duelChestOpenTime);
    }

    [Fact]
    public void The_free_chest_comes_back_after_its_cooldown()
    {
        Chests.OpenChest(Chests.freeChests.Single());
        client.Until(() => Chests.freeChests.Count == 0 && Chests.nextFreeChestTime is not null, "the free chest was opened");
        Assert.Equal(14400, ChestsLeft());
        // The manager's list is empty during the cooldown, so the request is made with a chest
        // built by hand to reach the server's own check.
        Chests.OpenChest(new Chest { Id = 14 });
        Refused("no free chest is ready");
        client.Clock.Advance(TimeSpan.FromSeconds(14400));
        Chests.ChestsUpdate();
        client.Until(() => Chests.freeChests.Count == 1, "the free chest came back");
    }

    /// <summary>
    /// Asks the server for the seconds left instead of working them out from the manager's
    /// nextFreeChestTime.
    /// </summary>
    private int ChestsLeft()
    {
        ChestsResponse? state = null;
        client.Handler.SendRequest<ChestsResponse>(new ChestsRequest(), r => state = r);
        client.Until(() => state is not null, "the chest state came");
        return state!.SecondsToNextFreeChest;
    }

    [Fact]
    public void The_round_chest_opens_at_its_stars_and_takes_them()
    {
        // Nine stars are one short of the ten needed, which tests the limit from just below before
        // the tenth star is added.
        for (int i = 0; i < 9; i++) client.Server.Chests.AddWonRound(Session);
        client.Until(() => Chests.roundChestStars == 9, "nine stars came");
        Chests.OpenChest(Chests.roundChests.Single());
        Refused("the round chest needs 10 rounds, 9 won");
        client.Server.Chests.AddWonRound(Session);
        client.Until(() => Chests.RoundChestReady, "the tenth star came");
        Chests.OpenChest(Chests.roundChests.Single());
        client.Until(() => Chests.roundChestStars == 0 && Logged("opened chest 15"), "the round chest was opened");
        Assert.Equal(15, Chests.roundChests.Single().Id); // the next one is there
    }

    [Fact]
    public async Task A_round_won_while_an_older_chest_state_is_on_its_way_goes_out_after_it()
    {
        // A duel is settled on the thread of the session that ended it, so the winner's star can come
        // while the winner's own thread holds a chest state read before it and not yet sent: the newer
        // state must wait for that one, or the client would keep the older count.
        Account account = client.Server.Accounts.FindById(client.PlayerId)!;
        // The first event tells that the older state has been read, the second holds it back from
        // being sent. Together they fix an order of threads that would otherwise be left to
        // chance.
        using var read = new ManualResetEventSlim();
        using var release = new ManualResetEventSlim();
        Task older = Task.Run(() => MessageDispatcher.PushSnapshot(Session, () =>
        {
            ChestsResponse state = client.Server.Chests.State(account);
            read.Set();
            release.Wait();
            return state;
        }));
        Task newer;
        try
        {
            // The star must not be added before the older state is read, or that state would
            // already hold it and the test would prove nothing.
            Assert.True(read.Wait(Eventually.Limit), "timed out waiting until the older state was read");
            newer = Task.Run(() => client.Server.Chests.AddWonRound(Session));
            Eventually.Never(() => newer.IsCompleted, "the newer state went out before the older one");
        }
        finally
        {
            // Released even when an assertion above fails; otherwise the older push would stay
            // blocked on its thread.
            release.Set();
        }
        await Task.WhenAll(older, newer).WaitAsync(Eventually.Limit);

        client.Ask(); // answered after both states: the client has taken them
        // The older state holds 0 stars and the newer one 1, so a swapped order would leave 0
        // here.
        Assert.Equal(1, Chests.roundChestStars);
    }

    [Fact]
    public void A_chest_won_with_every_slot_full_is_the_lost_chest_bought_once_or_discarded()
    {
        WonChests(ChestService.DuelSlots);
        // One win more than there are slots: -1 says that the chest went into no slot.
        Assert.Equal(-1, client.Server.Chests.GrantDuelChest(Session));
        client.Until(() => Chests.lostChest is not null, "the lost chest came");
        Assert.Equal(-1, Chests.GetLastFreeDuelSlot());
        client.Handler.SendNotification(new OpenLostChest());
        client.Until(() => Chests.lostChest is null && Logged("opened chest"), "the lost chest was bought");
        Assert.True(client.Ask().HardCurrency < 25);
        client.Handler.SendNotification(new OpenLostChest());
        Refused("no lost chest");
    }

    [Theory]
    [InlineData(25, false)] // 30 pearls: not held
    [InlineData(40, true)]
    public async Task A_shop_chest_is_granted_only_for_its_price(int pearls, bool bought)
    {
        await client.DisposeAsync();
        client = new PlayerRecordsClient(new PlayerRecord(100, pearls, 1, 1));
        await InitializeAsync();
        Chests.BuyChest(new Chest { Id = Silver });
        // Sent after the silver chest, so once its refusal is in the log the first purchase has
        // been decided too. This gives the unpaid case, which changes nothing, something to wait
        // for.
        Chests.BuyChest(new Chest { Id = 21 }); // another arena's
        client.Until(() => Logged("chest 21 is not for sale in arena 1"), "the foreign chest was refused");
        Assert.Equal(bought ? pearls - 30 : pearls, client.Ask().HardCurrency);
        Assert.Equal(bought, Logged("bought chest 11"));
        Assert.Equal(bought, client.Ask().Gold > 100); // its coins, at least 20
    }
}
