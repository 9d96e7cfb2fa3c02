using Com.Quillmoor.Convene.Messages;
using Com.Quillmoor.Plume.Golf.Messages;

namespace Golf.Server;

/// <summary>
/// What a duel moves in the players' records. At the match's start each human pays the arena's entry
/// fee (one who cannot pay plays for nothing). At the end, before <see cref="EndRoundMessage"/> goes
/// out, each seat's entry gets its reward (the pot of twice the fee to a winner who paid, the fee back
/// on a draw), its trophies in the arena (a winner's up by the arena's win trophies but never above its
/// most, a loser's down by its loss trophies but never below 0) as the new total with the change, the
/// stars it collected and its place; a human winner also wins the arena's next duel chest, in the first
/// empty slot or as the lost chest when every slot is full ("&lt;chest id&gt;,&lt;slots full&gt;" as its first
/// reward item), and one star towards the round chest. After the message every human of the duel gets
/// its chests, arenas, league and own record. The duels also feed each player's statistics, which
/// answer <see cref="PlayerProfileRequest"/>. Safe to use from the sessions' handler threads.
/// </summary>
public sealed class DuelRewards
{
    private readonly PlayerStore store;
    private readonly PlayerService players;
    private readonly ChestService chests;
    private readonly LoginService logins;
    private readonly AccountStore accounts;
    private readonly Model model;
    private readonly Action<string> log;
    private readonly Lock gate = new();
    private readonly Dictionary<long, Stake> stakes = new();

    public DuelRewards(PlayerStore store, PlayerService players, ChestService chests, LoginService logins, AccountStore accounts, Model model,
        Action<string> log)
    {
        this.store = store;
        this.players = players;
        this.chests = chests;
        this.logins = logins;
        this.accounts = accounts;
        this.model = model;
        this.log = log;
    }

    // One seat's part in the running duel: the fee it paid, its opponent and the turns it ended.
    private sealed class Stake(int arena, int feePaid, long opponentId)
    {
        public readonly int Arena = arena;
        public readonly int FeePaid = feePaid;
        public readonly long OpponentId = opponentId;
        public int Turns;
    }

    /// <summary>
    /// Counts the turns (for the statistics) and answers the profile. Add this before the turn reports
    /// are taken: a turn that decides the duel must be counted before the duel's end is settled.
    /// </summary>
    public MessageDispatcher AddTo(MessageDispatcher dispatcher) => dispatcher
        .AlsoOnNotification<TurnEnd>((session, _) => CountTurn(session, bot: false))
        .AlsoOnNotification<BotTurnEnd>((session, _) => CountTurn(session, bot: true))
        .OnRequest<PlayerProfileRequest>((session, _, request) => Profile(session, request.PlayerId));

    /// <summary>A match started in the arena: each human pays the entry fee. A stake left from an undecided earlier duel is paid back.</summary>
    public void Begin(int arena, string sceneName, IReadOnlyList<DuelReferee.Seat> seats)
    {
        ArgumentNullException.ThrowIfNull(seats);
        int fee = Arena(arena)?.entryFee ?? 0;
        lock (gate)
        {
            for (int i = 0; i < seats.Count; i++)
            {
                DuelReferee.Seat seat = seats[i];
                long opponent = seats.Count == 2 ? seats[1 - i].PlayerId : 0;
                if (seat.IsBot)
                {
                    stakes[seat.PlayerId] = new Stake(arena, 0, opponent);
                    continue;
                }
                if (stakes.Remove(seat.PlayerId, out Stake? earlier) && earlier.FeePaid > 0)
                {
                    store.AddCoins(seat.PlayerId, earlier.FeePaid);
                    log($"player {seat.PlayerId}: fee of {earlier.FeePaid} of an undecided duel paid back");
                }
                bool paid = store.ChargeCoins(seat.PlayerId, fee);
                if (!paid) log($"player {seat.PlayerId} cannot pay the entry fee of {fee} in arena {arena}: plays for nothing");
                stakes[seat.PlayerId] = new Stake(arena, paid ? fee : 0, opponent);
            }
        }
        // The wallet goes out with the duel's end: a push here would come before the match's start.
    }

    /// <summary>The duel ended: fills each seat's entry of the message and keeps what it moves.</summary>
    public void Settle(int arena, string sceneName, DuelReferee referee, DuelReferee.Outcome outcome, EndRoundMessage message)
    {
        ArgumentNullException.ThrowIfNull(referee);
        ArgumentNullException.ThrowIfNull(outcome);
        ArgumentNullException.ThrowIfNull(message);
        RoomModel? room = Arena(arena);
        int par = model.levels?.Values.FirstOrDefault(level => level.sceneName == sceneName && level.roomId == arena)?.par ?? 0;
        var taken = new Dictionary<long, Stake>();
        lock (gate)
            foreach (DuelReferee.Seat seat in referee.Seats)
                if (stakes.Remove(seat.PlayerId, out Stake? stake)) taken[seat.PlayerId] = stake;

        // Every count is read before any changes: a bot's is shown as its opponent's was.
        var trophiesBefore = referee.Seats.ToDictionary(seat => seat.PlayerId,
            seat => store.Trophies(seat.IsBot ? referee.Seats.First(s => s.PlayerId != seat.PlayerId).PlayerId : seat.PlayerId));

        foreach (RoundWinnerMessage entry in message.Winners)
        {
            DuelReferee.Seat seat = referee.Seats.First(s => s.PlayerId == entry.PlayerId);
            Stake? stake = taken.GetValueOrDefault(seat.PlayerId);
            bool won = outcome.WinnerId == seat.PlayerId;
            entry.IsWinner = won;
            entry.Score = referee.StarsOf(seat.PlayerId);
            entry.Position = outcome.IsDraw || won ? 1 : 2;
            int fee = stake?.FeePaid ?? 0;
            entry.Reward = outcome.IsDraw ? fee : won ? 2 * fee : 0;

            Dictionary<int, int> trophies = trophiesBefore[seat.PlayerId];
            int before = trophies.GetValueOrDefault(arena);
            int after = outcome.IsDraw ? before : NewTrophies(room, before, won);
            entry.TrophiesDelta = after - before;
            entry.Trophies = trophies.Values.Sum() - before + after;
            entry.Name = seat.IsBot ? "" : accounts.FindById(seat.PlayerId)?.Name ?? "";
            if (seat.IsBot || accounts.FindById(seat.PlayerId) is not { } account) continue;

            players.StoreTrophies(account.Id, arena, after);
            store.AddCoins(account.Id, entry.Reward);
            if (won)
            {
                (int chestId, int slot) = chests.WinDuelChest(account);
                entry.RewardItems.Add($"{chestId},{(slot < 0 ? "true" : "false")}");
                chests.WinRound(account);
            }
            bool holed = referee.IsHoled(account.Id);
            int turns = stake?.Turns ?? 0;
            store.RecordDuel(account.Id, new PlayerStore.DuelResult(won, outcome.IsDraw, entry.Reward,
                holed && turns > 0 ? par - turns : null, holed && turns == 1));
            log($"duel in arena {arena}: player {account.Id} {(outcome.IsDraw ? "draws" : won ? "wins" : "loses")}: " +
                $"{entry.Reward} coins, trophies {before} -> {after}{(won ? ", " + entry.RewardItems[0] : "")}");
        }
    }

    /// <summary>After the duel's end went out: each human's chests, arenas, league and record.</summary>
    public void Settled(IReadOnlyList<DuelReferee.Seat> seats)
    {
        foreach (DuelReferee.Seat seat in seats)
        {
            if (seat.IsBot || logins.SessionOf(seat.PlayerId) is not { } session || accounts.FindById(seat.PlayerId) is not { } account) continue;
            chests.PushState(session, account);
            MessageDispatcher.PushSnapshot(session, () => players.Unlocks(account.Id));
            // The server keeps no leagues: the update says so (league 0).
            MessageDispatcher.Push(session, new LeagueUpdate());
            MessageDispatcher.PushSnapshot(session, () => players.Record(account));
        }
    }

    /// <summary>A winner's trophies rise by the arena's win trophies up to its most; a loser's fall by its loss trophies down to 0.</summary>
    public static int NewTrophies(RoomModel? room, int before, bool won)
    {
        if (room is null) return before;
        int after = won ? before + room.winTrophies : before - room.lossTrophies;
        // Capped at the arena's most; a count already above it (the arena's most lowered since) does not grow.
        if (room.maxTrophies > 0 && after > room.maxTrophies) after = Math.Max(room.maxTrophies, Math.Min(before, after));
        return Math.Max(after, 0);
    }

    private void CountTurn(ServerSession session, bool bot)
    {
        if (logins.PlayerOf(session) is not { } account) return;
        lock (gate)
        {
            if (!stakes.TryGetValue(account.Id, out Stake? own)) return;
            Stake? counted = bot ? stakes.GetValueOrDefault(own.OpponentId) : own;
            if (counted is not null) counted.Turns++;
        }
    }

    private PlayerProfileResponse Profile(ServerSession session, long playerId)
    {
        Account asker = logins.PlayerOf(session) ?? throw new InvalidOperationException("a player's request before LoginRequest");
        PlayerStore.DuelStatistics duels = store.Duels(playerId);
        var response = new PlayerProfileResponse
        {
            DuelsPlayed = duels.DuelsPlayed,
            GamesWon = duels.GamesWon,
            WinStreak = duels.WinStreak,
            LoseStreak = duels.LoseStreak,
            BestWinStreak = duels.BestWinStreak,
            HoleInOne = duels.HoleInOne,
            TotalEarnedCoins = duels.TotalEarnedCoins,
        };
        response.Par.AddRange(duels.Par);
        if (accounts.FindById(playerId) is { } account)
        {
            PlayerMessage record = players.Record(account);
            response.PlayerName = record.Name;
            response.FacebookId = record.FacebookUserId;
            response.Trophies = record.Trophies;
            // Another player's wallet is theirs.
            if (account.Id == asker.Id) response.Coins = record.Gold;
        }
        return response;
    }

    private RoomModel? Arena(int arena) => model.rooms?.GetValueOrDefault(arena);
}
