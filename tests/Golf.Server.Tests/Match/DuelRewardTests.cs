/*
 * Plays short duels on a loopback server and checks what they move: coins, trophies, chests,
 * statistics and the pushes that report them. A duel starts either through a room or through
 * Begin, which opens it for the rewards and for the outcome; turn reports or a leave request then
 * decide it, and the rewards follow. EndAndFollowUps reads the resulting pushes in their fixed
 * order, while Coins and Trophies look at the server's own records. The amounts rest on the fee
 * written into the arena's model and on the 250 coins a new player has.
 */
using Com.Quillmoor.Convene.Messages;
using Com.Quillmoor.Plume.Golf.Messages;
using Golf.Protocol;
using Golf.TestSupport;
using Google.Protobuf;

namespace Golf.Server.Tests;

/// <summary>
/// What a duel moves on the local server, over loopback with plain session clients: the entry fee at
/// the match's start, the pot, trophies, the won chest and the round star at its end with the pushes
/// that follow, the statistics behind the profile, and the emoji relay.
/// </summary>
public sealed class DuelRewardTests : IAsyncLifetime
{
    /// <summary>
    /// Put into the model by the text replacement below. That replacement must match the model's
    /// text exactly; otherwise the arena keeps its own fee and the coin checks fail.
    /// </summary>
    private const int Fee = 100;
    private const string Scene = "Course01"; // arena 1's level, par 2

    // Arena 1 with an entry fee of 100 (win 30, loss 10, at most 400 trophies); players start with 250 coins.
    private readonly LoopbackDuels duels = new(model =>
        model.Replace("\"name\": \"room_meadow\", \"entryFee\": 0", $"\"name\": \"room_meadow\", \"entryFee\": {Fee}", StringComparison.Ordinal));

    private readonly LocalServer server;

    /// <summary>
    /// Field initialisers run before the constructor's body, so the server already exists here.
    /// </summary>
    public DuelRewardTests() => server = duels.Server;

    public Task InitializeAsync() => Task.CompletedTask;

    public Task DisposeAsync() => duels.DisposeAsync().AsTask();

    private RawPlayer Player(string name) => duels.Player(name);

    private int Coins(RawPlayer player) => server.Records.Find(player.PlayerId)!.Coins;

    /// <summary>
    /// Arena 1's trophies; a player with no entry for that arena counts as having 0.
    /// </summary>
    private int Trophies(RawPlayer player) => server.Records.Trophies(player.PlayerId).GetValueOrDefault(1);

    /// <summary>
    /// Opens the same round for both services, as a room would otherwise do. The fees are taken by
    /// the first call, before the second lets turn reports decide the duel.
    /// </summary>
    private void Begin(params DuelReferee.Seat[] seats)
    {
        server.Rewards.Begin(1, Scene, seats);
        server.Outcomes.Begin(1, Scene, seats);
    }

    /// <summary>The end of the round, then the chests, arenas, league and record in that order; the record is returned.</summary>
    private static (EndRoundMessage End, ChestsResponse Chests, PlayerMessage Record) EndAndFollowUps(RawPlayer player)
    {
        // Next passes over earlier pushes, such as room information, to reach the end; the
        // follow-ups are then read one after another.
        EndRoundMessage end = player.Next<EndRoundMessage>();
        ChestsResponse chests = player.Receive<ChestsResponse>();
        player.Receive<UnlocksUpdate>();
        Assert.Equal(0, player.Receive<LeagueUpdate>().LeagueId);
        return (end, chests, player.Receive<PlayerMessage>());
    }

    [Fact]
    public void A_bot_duel_charges_the_fee_at_the_start_and_pays_the_pot_the_trophies_the_chest_and_a_star_to_the_human_winner()
    {
        RawPlayer human = Player("h");
        Assert.True(human.Join(1).Result);
        // Joining alone costs nothing; the fee is due only when the match starts.
        Assert.Equal(250, Coins(human));
        human.Send(new PlayerReady());
        // Waiting for StartMatch makes sure the fee has been taken before the coins are read.
        long botId = human.Next<StartMatch>().Players.Single(player => player.IsBot).PlayerId;
        Assert.Equal(250 - Fee, Coins(human));

        human.Send(new TurnEnd { BallInTheHole = true });
        human.Send(new BotTurnEnd());

        (EndRoundMessage end, ChestsResponse chests, PlayerMessage record) = EndAndFollowUps(human);
        RoundWinnerMessage mine = end.Winners.Single(w => w.PlayerId == human.PlayerId);
        RoundWinnerMessage bot = end.Winners.Single(w => w.PlayerId == botId);
        // The pot is 200 because the bot's seat counts for a fee as well. Trophies go from 0 to
        // 30, so the total and the change are equal here.
        Assert.Equal((true, 2 * Fee, 30, 30, 1), (mine.IsWinner, mine.Reward, mine.Trophies, mine.TrophiesDelta, mine.Position));
        Assert.Equal((false, 0, 0, 0), (bot.IsWinner, bot.Reward, bot.Trophies, bot.TrophiesDelta));
        Assert.Empty(bot.RewardItems);
        int chestId = chests.DuelChests[0].Id;
        Assert.NotEqual(0, chestId);
        // A reward item is the chest's id and whether the chest was lost, here false because it
        // went into the first duel slot.
        Assert.Equal($"{chestId},false", Assert.Single(mine.RewardItems));
        Assert.Equal(1, chests.WonRoundsNumber);
        // 250 - 100 for the fee + 200 from the pot = 350.
        Assert.Equal((250 + Fee, 30.0), (record.Gold, record.Trophies));
        Assert.Equal(250 + Fee, Coins(human));
    }

    [Fact]
    public void A_draw_gives_each_human_its_fee_back_and_moves_no_trophies()
    {
        RawPlayer a = Player("a"), b = Player("b");
        Begin(new(a.PlayerId, false), new(b.PlayerId, false));
        Assert.Equal((150, 150), (Coins(a), Coins(b)));
        a.Send(new TurnEnd { BallInTheHole = true });
        // The players use separate connections, so nothing else orders their reports. b's turn
        // must come second for both holes to fall in the same round.
        Eventually.True(() => server.Reports.All().Count == 1, "the first turn was reported");
        b.Send(new TurnEnd { BallInTheHole = true });

        foreach (RawPlayer player in new[] { a, b })
        {
            (EndRoundMessage end, ChestsResponse chests, PlayerMessage record) = EndAndFollowUps(player);
            // Nobody wins a draw, yet both are in position 1 and get back the 100 they paid.
            Assert.All(end.Winners, entry => Assert.Equal((false, Fee, 0, 0, 1), (entry.IsWinner, entry.Reward, entry.Trophies, entry.TrophiesDelta, entry.Position)));
            // An id of 0 marks an empty slot: a draw grants no chest.
            Assert.All(chests.DuelChests, chest => Assert.Equal(0, chest.Id));
            Assert.Equal(250, record.Gold);
        }
    }

    [Fact]
    public void A_forfeit_pays_the_one_who_stays_and_costs_the_leaver_its_fee_and_trophies_down_to_zero()
    {
        RawPlayer a = Player("a"), b = Player("b");
        // Both start close to a limit, so the forfeit shows the clamping: 5 - 10 stops at 0 and
        // 395 + 30 stops at 400.
        server.Records.SetTrophies(a.PlayerId, 1, 5);
        server.Records.SetTrophies(b.PlayerId, 1, 395);
        Begin(new(a.PlayerId, false), new(b.PlayerId, false));
        a.Send(new LeaveRoomRequest());

        (EndRoundMessage end, _, PlayerMessage record) = EndAndFollowUps(b);
        // TrophiesDelta is the change really made, 5 each way, not the arena's 30 or 10.
        Assert.Equal((true, 2 * Fee, 400, 5), end.Winners.Where(w => w.PlayerId == b.PlayerId).Select(w => (w.IsWinner, w.Reward, w.Trophies, w.TrophiesDelta)).Single());
        Assert.Equal((false, 0, 0, -5), end.Winners.Where(w => w.PlayerId == a.PlayerId).Select(w => (w.IsWinner, w.Reward, w.Trophies, w.TrophiesDelta)).Single());
        Assert.Equal(350, record.Gold);
        // The leaver stays at 150, its fee gone to the pot; the winner has 150 + 200 = 350.
        Assert.Equal((150, 0, 400), (Coins(a), Trophies(a), Trophies(b)));
        // The leaver hears no end, but its own record still comes.
        Assert.Equal(0.0, a.Next<PlayerMessage>().Trophies);
    }

    [Fact]
    public void A_winner_whose_duel_slots_are_full_gets_the_chest_as_the_lost_chest()
    {
        RawPlayer a = Player("a");
        ServerSession session = server.Logins.SessionOf(a.PlayerId)!;
        // Fills every duel slot beforehand, so the chest won below finds no place.
        for (int i = 0; i < ChestService.DuelSlots; i++) server.Chests.GrantDuelChest(session);
        Begin(new(a.PlayerId, false), new(-7, true));
        a.Send(new TurnEnd { BallInTheHole = true });
        a.Send(new BotTurnEnd());

        (EndRoundMessage end, ChestsResponse chests, _) = EndAndFollowUps(a);
        Assert.NotNull(chests.LostChest);
        // The second part is true for a lost chest, and the id matches the one pushed as
        // LostChest.
        Assert.Equal($"{chests.LostChest.Id},true", Assert.Single(end.Winners.Single(w => w.PlayerId == a.PlayerId).RewardItems));
    }

    [Fact]
    public void A_player_who_could_not_pay_the_fee_plays_for_nothing()
    {
        RawPlayer a = Player("a");
        // Leaves 50 coins, less than the fee of 100.
        Assert.True(server.Records.ChargeCoins(a.PlayerId, 200));
        Begin(new(a.PlayerId, false), new(-7, true));
        // The fee is taken whole or not at all: the balance is neither emptied nor negative, and
        // the duel still begins.
        Assert.Equal(50, Coins(a));
        a.Send(new TurnEnd { BallInTheHole = true });
        a.Send(new BotTurnEnd());

        Assert.Equal(0, a.Next<EndRoundMessage>().Winners.Single(w => w.PlayerId == a.PlayerId).Reward);
        // The end can be heard before the server has finished its bookkeeping, so the coins are
        // read only once the duel is counted.
        Eventually.True(() => server.Records.Duels(a.PlayerId).DuelsPlayed == 1, "the duel was counted");
        Assert.Equal(50, Coins(a));
    }

    [Theory]
    [InlineData(5, false, 0)]     // a loss of 10 from 5 stops at 0
    [InlineData(0, false, 0)]
    [InlineData(100, false, 90)]
    [InlineData(100, true, 130)]
    [InlineData(390, true, 400)]  // a win stops at the arena's most
    [InlineData(450, true, 450)]  // already above the most (lowered since): kept, not raised
    [InlineData(450, false, 440)]
    public void Trophies_move_by_the_arena_s_win_and_loss_within_zero_and_its_most(int before, bool won, int after)
    {
        var room = new RoomModel { winTrophies = 30, lossTrophies = 10, maxTrophies = 400 };
        // Calls the rule directly, without a duel. The most limits only a rise: 390 + 30 becomes
        // 400, while 450 stays 450 on a win and drops to 440 on a loss.
        Assert.Equal(after, DuelRewards.NewTrophies(room, before, won));
    }

    [Fact]
    public void The_profile_counts_duels_wins_runs_holes_in_one_and_strokes_under_par_and_shows_coins_only_to_their_owner()
    {
        RawPlayer a = Player("a"), other = Player("o");
        // Won in one stroke on a par 2: a hole in one, one under par.
        Begin(new(a.PlayerId, false), new(-7, true));
        a.Send(new TurnEnd { BallInTheHole = true });
        a.Send(new BotTurnEnd());
        // The first duel must be over before the next one begins with the same round id and seats.
        a.Next<EndRoundMessage>();
        // Lost the next one.
        Begin(new(a.PlayerId, false), new(-7, true));
        a.Send(new TurnEnd());
        a.Send(new BotTurnEnd { BallInTheHole = true });
        a.Next<EndRoundMessage>();

        a.Send(new PlayerProfileRequest { PlayerId = a.PlayerId }, requestNo: 1);
        PlayerProfileResponse own = a.Next<PlayerProfileResponse>();
        // The loss resets the winning streak to 0 but leaves the best one at 1. Earned coins count
        // the whole pot of 200, without taking off the fees.
        Assert.Equal(("a", 2, 1, 0, 1, 1, 1, 2 * Fee), (own.PlayerName, own.DuelsPlayed, own.GamesWon, own.WinStreak, own.LoseStreak,
            own.BestWinStreak, own.HoleInOne, own.TotalEarnedCoins));
        // The index is the number of strokes under par, so the win in one stroke on a par 2 counts
        // at index 1.
        Assert.Equal([0, 1, 0, 0], own.Par);
        // By now 250 - 100 + 200 - 100 = 250.
        Assert.Equal(Coins(a), own.Coins);

        other.Send(new PlayerProfileRequest { PlayerId = a.PlayerId }, requestNo: 1);
        PlayerProfileResponse seen = other.Next<PlayerProfileResponse>();
        Assert.Equal((2, 0), (seen.DuelsPlayed, seen.Coins));
        other.Send(new PlayerProfileRequest { PlayerId = 999_999 }, requestNo: 2);
        // An unknown player gets an answer too, with an empty name and still four par counts. The
        // var pattern only names the response so that its fields can be compared together.
        Assert.Equal(("", 0, 4), other.Next<PlayerProfileResponse>() is var nobody ? (nobody.PlayerName, nobody.DuelsPlayed, nobody.Par.Count) : default);
    }

    [Fact]
    public async Task An_emoji_goes_to_both_players_of_the_room_as_the_sender_s_own_and_an_unknown_one_is_dropped()
    {
        // A long wait for a bot keeps the second seat free for b.
        await using var slow = new LoopbackDuels(rooms: new RoomOptions { BotWait = TimeSpan.FromHours(1) });
        RawPlayer a = slow.Player("a"), b = slow.Player("b"), outsider = slow.Player("c");
        a.Join(1);
        b.Join(1);
        // It names the other player: the server says who really sent it.
        a.Send(new EmojiSent { PlayerId = b.PlayerId, EmojiId = 3, Window = 1 });
        foreach (RawPlayer player in new[] { a, b })
            Assert.Equal((a.PlayerId, 3, 1), player.Next<EmojiReceived>() is var got ? (got.PlayerId, got.EmojiId, got.Window) : default);

        a.Send(new EmojiSent { EmojiId = 99 });
        a.Send(new EmojiSent { EmojiId = 1, Window = 5 });
        outsider.Send(new EmojiSent { EmojiId = 1 });
        // b's emoji is the marker: the next one a hears must be this, not one of the three sent
        // before it.
        b.Send(new EmojiSent { EmojiId = 2 });
        EmojiReceived next = a.Next<EmojiReceived>();
        Assert.Equal((b.PlayerId, 2), (next.PlayerId, next.EmojiId));
        // The outsider joined no room, so it neither reaches the players nor hears them.
        Assert.False(outsider.AnythingWithin(TimeSpan.FromMilliseconds(100)));
    }
}
