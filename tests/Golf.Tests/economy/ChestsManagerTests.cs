/*
 * Feeds hand-built server answers to a fresh chests manager and checks the state it keeps. State
 * builds an answer and OnChestsResponse applies it; time moves only when a test advances the
 * host's clock, and Update then acts on deadlines that have come near or passed. The constructor
 * installs a small model with two arenas, whose chest rows supply prices and unlock times and
 * whose rooms supply star targets. Manager, unlocks and model are static instances, so Dispose
 * resets them for the next test.
 */
using Com.Quillmoor.Plume.Golf.Messages;
using Golf.Platform;

namespace Golf.Tests;

/// <summary>
/// The chests manager's copy of the server's chests: deadlines on the real-time clock, the slots and
/// stars held back while a match runs, the last second of an unlock, the finish-at-once price and the
/// answer that opens a chest finished at once.
/// </summary>
[Collection(SceneRuntimeCollection.Name)]
public sealed class ChestsManagerTests : IDisposable
{
    private const int Silver = 11; // 3 h to unlock, 50 pearls to finish at once
    private const int Gold = 12;
    private const int Round = 15;
    private readonly HeadlessHost host = new();
    private readonly ChestsManager chests = ChestsManager.instance = new ChestsManager();
    private readonly LogCapture log = new();

    public ChestsManagerTests()
    {
        // Arena 1 has a star target of 10 and arena 2 one of 12, and each has its own round chest,
        // 15 and 25, so a test can tell which arena a target came from. Arena 2 has no free chest
        // on purpose of the null case below.
        Model.instance = new Model
        {
            rooms = new OrderedDictionary<int, RoomModel> { [1] = new() { id = 1, starChest = 10 }, [2] = new() { id = 2, starChest = 12 } },
            chests = new OrderedDictionary<int, ChestModel>
            {
                [Silver] = new() { id = Silver, type = (int)EChestType.SILVER, arenaId = 1, openTimeSeconds = 10800, instantOpenPrice = 50 },
                [Gold] = new() { id = Gold, type = (int)EChestType.GOLD, arenaId = 1, openTimeSeconds = 28800, instantOpenPrice = 90 },
                [14] = new() { id = 14, type = (int)EChestType.FREE, arenaId = 1 },
                [Round] = new() { id = Round, type = (int)EChestType.ROUND, arenaId = 1 },
                [25] = new() { id = 25, type = (int)EChestType.ROUND, arenaId = 2 },
            },
        };
        host.Step();
    }

    public void Dispose()
    {
        log.Dispose();
        ChestsManager.instance = null;
        UnlocksManager.instance = null;
        Model.instance = null;
        host.Dispose();
    }

    /// <summary>
    /// The number of items tells two versions of the same chest apart, and their quantities run 10,
    /// 11 and so on.
    /// </summary>
    private static Chest Chest(int id, bool opening = false, bool opened = false, int items = 1)
    {
        var chest = new Chest { Id = id, IsOpening = opening, IsOpened = opened };
        for (int i = 0; i < items; i++) chest.Items.Add(new Item { Type = "sc", Quantity = 10 + i });
        return chest;
    }

    /// <summary>
    /// A null slot is sent as a chest without items, which the manager stores as null. Each answer
    /// also carries round chest 15, so the star target is arena 1's unless a test builds its own
    /// message.
    /// </summary>
    private static ChestsResponse State(int stars = 0, int secondsToUnlock = 0, params Chest?[] slots)
    {
        var response = new ChestsResponse { WonRoundsNumber = stars, SecondsToDuelChestOpen = secondsToUnlock };
        foreach (Chest? slot in slots) response.DuelChests.Add(slot ?? new Chest());
        response.RoundChests.Add(Chest(Round));
        return response;
    }

    [Fact]
    public void During_a_match_a_newly_filled_slot_and_the_stars_wait_for_the_chest_refresh()
    {
        chests.OnChestsResponse(State(3, 0, Chest(Silver), null, null));
        new SceneObject("Match").AddComponent<GameState>();
        Assert.False(GameState.HasInstance); // nobody has looked it up yet

        // Slot 2 was empty in the first answer's three slots, so its Gold chest is held back. Slot
        // 0 already had a chest and slot 3 did not exist, so both change at once.
        chests.OnChestsResponse(State(5, 0, Chest(Silver, items: 2), null, Chest(Gold), Chest(Gold)));
        Assert.Equal(3, chests.roundChestStars);
        Assert.Equal(2, chests.duelChests[0]!.Items.Count); // a chest already shown is updated
        Assert.Null(chests.duelChests[2]);
        Assert.NotNull(chests.duelChests[3]); // beyond the old list: shown at once

        // The two flags release the held values separately: the stars go from 3 to 5 while slot 2
        // stays empty, and only the second call fills it.
        chests.ChestRefresh(starUpdate: true, chestUpdate: false);
        Assert.Equal(5, chests.roundChestStars);
        Assert.Null(chests.duelChests[2]);
        chests.ChestRefresh(starUpdate: false, chestUpdate: true);
        Assert.Equal(Gold, chests.duelChests[2]!.Id);
        Assert.Null(chests.duelChests[1]); // a chest without items is an empty slot
    }

    [Fact]
    public void Outside_a_match_the_state_applies_at_once_and_nothing_is_logged_about_the_match()
    {
        chests.OnChestsResponse(State(3, 0, Chest(Silver), null));
        chests.OnChestsResponse(State(4, 0, Chest(Silver), Chest(Gold), null));
        Assert.Equal((4, Gold), (chests.roundChestStars, chests.duelChests[1]!.Id));
        // Checking for a match when there is none must stay silent, so an ordinary chest answer
        // leaves no warning or error in the log.
        Assert.DoesNotContain(log.Entries, e => e.Type is LogType.Error or LogType.Warning);

        chests.postDuelReward = new MatchResultWindow.PostDuelReward(); // a reward still to animate holds back as a match does
        chests.OnChestsResponse(State(6, 0, Chest(Silver), Chest(Gold), Chest(Gold)));
        Assert.Equal(4, chests.roundChestStars);
        Assert.Null(chests.duelChests[2]);
    }

    [Theory]
    [InlineData(1800, 9)]     // 50 x 1800 / 10800 = 8.33, rounded up
    [InlineData(10800, 50)]
    [InlineData(1, 1)]
    public void Finishing_the_unlock_at_once_costs_the_share_of_its_time_left_rounded_up(int secondsLeft, int price)
    {
        // The unlocking Silver chest sits in slot 1 behind a Gold one, so the price has to come
        // from the chest that is opening. Priced from Gold's row, 1800 seconds would cost 90 x
        // 1800 / 28800 = 5.6, rounded up to 6, not 9. With one second left the share is far below
        // one pearl and still costs 1.
        chests.OnChestsResponse(State(0, secondsLeft, Chest(Gold), Chest(Silver, opening: true)));
        Assert.Equal(price, chests.GetDuelChestInstantOpenPrice());
        Assert.True(chests.IsAnotherChestOpening(0));
        Assert.False(chests.IsAnotherChestOpening(1)); // the unlocking chest itself
    }

    [Fact]
    public void Without_an_unlock_nothing_is_priced_and_no_other_chest_is_opening()
    {
        chests.OnChestsResponse(State(0, 0, Chest(Silver)));
        // With no chest unlocking, the deadline is null, not a time already passed, and the price
        // is 0.
        Assert.Null(chests.duelChestOpenTime);
        Assert.Equal(0, chests.GetDuelChestInstantOpenPrice());
        Assert.False(chests.IsAnotherChestOpening(0));
    }

    [Theory]
    [InlineData(0.5, true)]
    [InlineData(1.5, false)]
    public void An_unlock_in_its_last_second_shows_opened_before_the_server_says_so(double secondsLeft, bool opened)
    {
        chests.OnChestsResponse(State(0, 3, Chest(Silver, opening: true)));
        // Of the 3 seconds, 2.5 or 1.5 go by, leaving 0.5 or 1.5. Below one second Update turns
        // the chest from opening to opened on its own, without asking the server.
        host.Clock.Advance(3 - secondsLeft);
        chests.Update();
        Chest chest = chests.duelChests[0]!;
        Assert.Equal((opened, !opened), (chest.IsOpened, chest.IsOpening));
        Assert.False(chests.sendChestReq);
        Assert.Equal(opened, chests.GetDuelChestInstantOpenPrice() == 0); // no chest unlocks once it shows opened
    }

    [Fact]
    public void A_passed_deadline_asks_again_only_once_until_an_answer_comes()
    {
        ChestsResponse state = State(0, 0, Chest(Silver));
        state.SecondsToNextFreeChest = 2;
        chests.OnChestsResponse(state);
        // The first Update falls before the 2-second deadline and asks for nothing. After 2.5
        // seconds the next one raises sendChestReq, and the following answer lowers it again.
        chests.Update();
        Assert.False(chests.sendChestReq);
        host.Clock.Advance(2.5);
        chests.Update();
        Assert.True(chests.sendChestReq);
        chests.OnChestsResponse(State(0, 0, Chest(Silver)));
        Assert.False(chests.sendChestReq);
    }

    [Fact]
    public void The_free_slot_is_the_first_empty_one_and_none_when_all_are_taken()
    {
        chests.OnChestsResponse(State(0, 0, Chest(Silver), null, Chest(Gold), null));
        // Despite its name the method returns the lowest empty index: slots 1 and 3 are empty and
        // the answer is 1. A full row gives -1, so callers must check before indexing.
        Assert.Equal(1, chests.GetLastFreeDuelSlot());
        chests.OnChestsResponse(State(0, 0, Chest(Silver), Chest(Silver), Chest(Gold)));
        Assert.Equal(-1, chests.GetLastFreeDuelSlot());
    }

    [Fact]
    public void The_star_target_is_the_round_chests_arena_and_a_state_without_round_chests_keeps_it()
    {
        // Round chest 15 belongs to arena 1, whose room asks for 10 stars; chest 25 leads to arena
        // 2 and 12. The last answer has no round chest to look up, so 12 stays while the stars
        // drop to 3.
        chests.OnChestsResponse(State(2, 0));
        Assert.Equal(10, chests.roundChestStarsMax);
        var other = new ChestsResponse { WonRoundsNumber = 12 };
        other.RoundChests.Add(Chest(25));
        chests.OnChestsResponse(other);
        Assert.Equal(12, chests.roundChestStarsMax);
        Assert.True(chests.RoundChestReady);
        chests.OnChestsResponse(new ChestsResponse { WonRoundsNumber = 3, LostChest = new Chest { Id = Silver } });
        Assert.Equal(12, chests.roundChestStarsMax);
        Assert.False(chests.RoundChestReady);
        Assert.Null(chests.lostChest); // no items: no lost chest
    }

    [Fact]
    public void A_chest_finished_at_once_opens_only_once_its_own_slot_holds_it_opened()
    {
        chests.OnChestsResponse(State(0, 600, Chest(Silver, opening: true), Chest(Gold)));
        var ready = new List<(int Id, int Slot)>();
        chests.InstantOpenReady += (chest, slot) => ready.Add((chest.Id, slot));
        // Only records the slot to wait for; the event comes from a later answer. The chest
        // unlocking in slot 0 has no part in it.
        chests.InstantChestOpen(1);
        Assert.Equal((true, 1), (chests.instantOpened, chests.instantOpenedChest));

        // An answer that still shows slot 1 unopened leaves the wait in place and logs a warning.
        // The next one, with Gold opened there, raises the event once and ends the wait.
        chests.OnChestsResponse(State(0, 600, Chest(Silver, opening: true), Chest(Gold))); // not yet opened there
        Assert.Empty(ready);
        Assert.True(chests.instantOpened);
        Assert.Contains(log.Entries, e => e.Type == LogType.Warning && e.Message.Contains("not opened in slot 1", StringComparison.Ordinal));

        chests.OnChestsResponse(State(0, 600, Chest(Silver, opening: true), Chest(Gold, opened: true)));
        Assert.Equal([(Gold, 1)], ready);
        Assert.False(chests.instantOpened);
    }

    [Fact]
    public void The_free_and_round_chest_rows_are_the_current_arenas_and_none_without_one()
    {
        // The rows are looked up by chest type and current arena, so changing the arena is enough
        // to change the result; a missing row gives null.
        UnlocksManager.Get().currentArenaId = 1;
        Assert.Equal((14, Round), (chests.GetFreeChestModel()!.id, chests.GetRoundChestModel()!.id));
        UnlocksManager.Get().currentArenaId = 2;
        Assert.Null(chests.GetFreeChestModel());
        Assert.Equal(25, chests.GetRoundChestModel()!.id);
    }

    [Theory]
    [InlineData("sc", "Coins", "Resource", "Your coins")]
    [InlineData("hc", "Pearls", "Resource", "Your pearls")]
    [InlineData("ball", "Feather", "Ball", "Your balls")]
    [InlineData("gear", "", "", "")]
    [InlineData("", "", "", "")]
    public void A_reward_item_names_itself_its_kind_and_the_players_stock(string type, string name, string kind, string yours)
    {
        // The names come from the language table filled here. A ball goes through its own row
        // first: model 2 is named "feather", which the table turns into "Feather". The types
        // "gear" and "" give three empty strings, not null.
        Model model = Model.Get();
        model.balls = new OrderedDictionary<int, BallModel> { [2] = new() { id = 2, name = "feather" } };
        model.langToLockit = new OrderedDictionary<string, OrderedDictionary<string, string>>
        {
            ["en"] = new()
            {
                ["sc"] = "Coins", ["hc"] = "Pearls", ["resource"] = "Resource", ["ball"] = "Ball", ["feather"] = "Feather",
                ["chest_your_gold"] = "Your coins", ["chest_your_pearls"] = "Your pearls", ["chest_your_balls"] = "Your balls",
            },
        };
        Assert.Equal(new ChestItemType.NameAndType(name, kind, yours), ChestItemType.GetItemNameAndType(new Item { Type = type, ModelId = 2 }));
    }
}
