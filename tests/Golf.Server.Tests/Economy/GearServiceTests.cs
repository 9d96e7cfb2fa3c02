/*
 * Exercises club upgrades and bag changes through the game's GearManager and BallsManager against
 * a server in the same process. Cards are put straight into the server's records and then fetched
 * by a refresh, after which a test sends its request and waits for an event, a callback or a line
 * in the server's log. Refusals are confirmed by asking the server again, because the managers'
 * own state can differ from the stored one. Tests that need other coins replace the client and
 * initialize again.
 */
using Com.Quillmoor.Plume.Golf.Messages;

namespace Golf.Server.Tests;

/// <summary>
/// The players' clubs kept by the local server and mirrored by the game's gear manager over loopback:
/// a new player's starter bag, the upgrade charged once in cards and coins and refused when a condition
/// fails, the bag change checked against what the player holds, and clubs that survive a restart.
/// </summary>
[Collection(StarPointsCollection.Name)]
public sealed class GearServiceTests : IAsyncLifetime
{
    private const int CommonIron = 302; // level 0: 10 cards and 270 coins to the next level
    private PlayerRecordsClient client = new(new PlayerRecord(1000, 25, 1, 1));

    public Task InitializeAsync()
    {
        client.StartServer();
        client.Start();
        return Task.CompletedTask;
    }

    public async Task DisposeAsync() => await client.DisposeAsync();

    private bool Logged(string text) => client.serverLog.Any(line => line.Contains(text, StringComparison.Ordinal));

    /// <summary>
    /// Writes the cards to the server's records, past the client, and so has to request the gear
    /// state and wait for it. Without the refresh GearManager would not yet list a club that was
    /// new to the player.
    /// </summary>
    private void Cards(int clubId, int cards)
    {
        client.Server.Records.GrantCards(client.PlayerId, clubId, cards);
        bool came = false;
        GearManager.Get().RefreshGear(_ => came = true);
        client.Until(() => came, "the gear state came");
    }

    [Fact]
    public void A_new_player_carries_the_starter_club_of_every_type_and_the_unlimited_ball()
    {
        GearManager gear = GearManager.Get();
        // One club for each of the five types. The keys are sorted first, since a dictionary
        // promises no order.
        Assert.Equal([101, 201, 301, 401, 501], gear.ownedPieces.Keys.Order());
        Assert.All(gear.ownedPieces.Values, piece => Assert.Equal((0, 0), (piece.Level, piece.Quantity)));
        Assert.Equal(new Dictionary<int, int> { [1] = 101, [2] = 201, [3] = 301, [4] = 401, [5] = 501 }, gear.golfBag);
        Assert.Equal(1, BallsManager.Get().defaultSelected);
        Assert.Equal(0.1, gear.GetCollectionBonus((int)EGearType.Putter), 3); // the starter's level 0
    }

    [Fact]
    public void An_upgrade_takes_the_cards_and_the_coins_once_and_the_next_one_is_refused_without_cards()
    {
        Cards(CommonIron, 15);
        // The same object is read again after the upgrade, so this also checks that the manager
        // updates a piece in place. The old level and cards are therefore taken from the event.
        GearPiece piece = GearManager.Get().ownedPieces[CommonIron];
        (int Level, int Cards)? before = null;
        GearManager.Get().Upgraded += (old, _) => before = (old.Level, old.Quantity);
        GearManager.Get().Upgrade(piece);
        client.Until(() => before is not null && Player.Get().softCurrency == 1000 - 270, "the upgrade and the wallet came");
        Assert.Equal((0, 15), before);
        // Level 0 takes 10 of the 15 cards, which leaves 5 at level 1, and 270 of the 1000 coins.
        Assert.Equal((1, 5), (piece.Level, piece.Quantity));

        GearManager.Get().Upgrade(piece); // level 1 asks 20 cards
        client.Until(() => Logged("upgrade of club 302 refused: 20 cards are needed, 5 held"), "the second upgrade was refused");
        Assert.Equal((1, 5), (piece.Level, piece.Quantity));
        Assert.Equal(1000 - 270, client.Ask().Gold);
    }

    /// <summary>
    /// The rows fail on different conditions: a starter club in spite of 50 cards and 1000 coins,
    /// 100 coins where 270 are due, and a club of which no card was ever granted.
    /// </summary>
    [Theory]
    [InlineData(301, 50, 1000, "a starter club is not upgraded")]
    [InlineData(CommonIron, 50, 100, "270 coins are needed")]
    [InlineData(303, 0, 1000, "the club is not owned")]
    public async Task An_upgrade_that_fails_a_condition_changes_nothing(int club, int cards, int coins, string why)
    {
        await client.DisposeAsync();
        client = new PlayerRecordsClient(new PlayerRecord(coins, 25, 1, 1));
        await InitializeAsync();
        if (cards > 0) Cards(club, cards);
        // Built by hand, since the manager has no piece for a club that is not owned. The server
        // decides by its own records, not by the numbers given here.
        var piece = new GearPiece(club, 0, cards);
        GearManager.Get().Upgrade(piece);
        client.Until(() => Logged($"upgrade of club {club} refused: {why}"), "the upgrade was refused");
        Assert.Equal(coins, client.Ask().Gold);
        // Fetches the state anew, so that the levels checked below are the server's and not what
        // the client held before.
        bool came = false;
        GearManager.Get().RefreshGear(_ => came = true);
        client.Until(() => came, "the gear state came");
        Assert.All(GearManager.Get().ownedPieces.Values, p => Assert.Equal(0, p.Level));
    }

    [Fact]
    public void The_bag_takes_owned_clubs_and_an_available_ball_and_refuses_anything_else()
    {
        Cards(CommonIron, 1);
        GearManager gear = GearManager.Get();
        // Changes the client's bag alone; the request below sends it to the server. An iron goes
        // into slot 3, the place of the starter 301.
        gear.SetCurrentGear(Model.Get().GetGearModel(CommonIron));
        BallsManager.Get().defaultSelected = 2; // three held
        bool answered = false;
        gear.ChangeGearPresetRequest(() => answered = true);
        client.Until(() => answered, "the bag was answered");
        Assert.Equal(CommonIron, gear.golfBag[3]);

        // Written straight into the bag, past SetCurrentGear, to send a club that the player does
        // not hold.
        gear.golfBag[3] = 303; // not owned
        gear.ChangeGearPresetRequest(null);
        client.Until(() => Logged("bag change refused: club 303 is not owned"), "the foreign club was refused");
        // The valid club is put back first, so that the ball is the one thing wrong with the next
        // request.
        gear.golfBag[3] = CommonIron;
        BallsManager.Get().defaultSelected = 4; // none held
        gear.ChangeGearPresetRequest(null);
        client.Until(() => Logged("bag change refused: ball 4 is not available"), "the missing ball was refused");

        bool came = false;
        // The client still has ball 4 selected, so 2 can come only from what the server stored. If
        // the refused changes had been kept, the flag would stay false and the wait would time
        // out.
        gear.RefreshGear(r => came = r.DefaultSelectedBall == 2 && r.Preset.Bag.Contains(CommonIron));
        client.Until(() => came, "the stored bag came back unchanged");
    }

    [Fact]
    public async Task Clubs_and_the_bag_survive_a_restart_of_the_server()
    {
        // 12 cards less the 10 of the upgrade leave 2, a count that shows after the restart that
        // both the grant and the charge were stored.
        Cards(CommonIron, 12);
        GearManager.Get().Upgrade(GearManager.Get().ownedPieces[CommonIron]);
        client.Until(() => GearManager.Get().ownedPieces[CommonIron].Level == 1, "the upgrade came");
        string authId = client.Login.Player.AuthId;
        await client.StopAll();
        client.StartServer();
        client.Start(authId);
        GearPiece piece = GearManager.Get().ownedPieces[CommonIron];
        Assert.Equal((1, 2), (piece.Level, piece.Quantity));
        Assert.Equal(1000 - 270, Player.Get().softCurrency);
    }
}
