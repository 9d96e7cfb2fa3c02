using Com.Quillmoor.Convene.Messages;
using Com.Quillmoor.Plume.Golf.Messages;
using Google.Protobuf;

namespace Golf.Server;

/// <summary>
/// The outcome of every running duel. The rooms begin a duel when they start its match; from then
/// on the players' turn reports (through <see cref="TurnReports"/>) decide it by
/// <see cref="DuelReferee"/>'s rules, and a player who leaves, or whose seat the rooms give up
/// because it is gone (<see cref="Abandoned"/>), loses by forfeit. At the end the humans
/// still in the duel get <see cref="EndRoundMessage"/> with one <see cref="RoundWinnerMessage"/> per
/// seat, and the end is recorded in <see cref="EndedDuels"/> (which lets a human winner who holed out
/// upload what the bot may learn). Safe to use from the sessions' handler threads.
/// </summary>
public sealed class DuelOutcomes
{
    private readonly LoginService logins;
    private readonly EndedDuels ended;
    private readonly Action<string> log;
    private readonly Lock gate = new();
    private readonly Dictionary<long, Duel> byPlayer = new();

    public DuelOutcomes(LoginService logins, EndedDuels ended, Action<string> log)
    {
        this.logins = logins;
        this.ended = ended;
        this.log = log;
    }

    private sealed class Duel(int roomId, string sceneName, DuelReferee referee)
    {
        public readonly int RoomId = roomId;
        public readonly string SceneName = sceneName;
        public readonly DuelReferee Referee = referee;
    }

    /// <summary>
    /// Feeds the duels from the reports. A session's end is the rooms' to judge (the seat may be kept
    /// for a rejoin): they call <see cref="Abandoned"/> when the player is gone for good.
    /// </summary>
    public MessageDispatcher AddTo(MessageDispatcher dispatcher, TurnReports reports)
    {
        ArgumentNullException.ThrowIfNull(reports);
        reports.Reported += OnReport;
        return dispatcher;
    }

    /// <summary>
    /// A duel's match started in the room: the seats in playing order. An undecided earlier duel of
    /// these players (a rematch before its end, or one abandoned) is dropped without an outcome: only
    /// leaving loses a duel.
    /// </summary>
    public void Begin(int roomId, string sceneName, IReadOnlyList<DuelReferee.Seat> seats)
    {
        ArgumentNullException.ThrowIfNull(sceneName);
        var duel = new Duel(roomId, sceneName, new DuelReferee(seats));
        lock (gate)
        {
            foreach (DuelReferee.Seat seat in seats)
            {
                if (byPlayer.TryGetValue(seat.PlayerId, out Duel? earlier))
                {
                    Forget(earlier);
                    log($"duel in room {earlier.RoomId}: dropped undecided, a new one began");
                }
                byPlayer[seat.PlayerId] = duel;
            }
            LastScene = sceneName;
        }
        log($"duel in room {roomId} on {sceneName}: {string.Join(" then ", seats.Select(seat => (seat.IsBot ? "bot " : "player ") + seat.PlayerId))}");
    }

    /// <summary>What the duel's end moves in the players' records, filled into its message before it goes out; null: the outcome alone.</summary>
    public DuelRewards? Rewards { get; set; }

    /// <summary>The scene of the duel begun last.</summary>
    public string? LastScene { get; private set; }

    /// <summary>The duel the player is seated in and that is not decided yet, or null.</summary>
    public DuelReferee? DuelOf(long playerId)
    {
        lock (gate) return byPlayer.GetValueOrDefault(playerId)?.Referee;
    }

    /// <summary>The session's player left its room (or logged in again and left): it forfeits its duel.</summary>
    public void Left(ServerSession session)
    {
        if (logins.PlayerOf(session) is { } account) PlayerLeft(account.Id, "left the room");
    }

    /// <summary>The player's seat was given up because it is gone (not back in time for a rejoin): it forfeits its duel.</summary>
    public void Abandoned(long playerId) => PlayerLeft(playerId, "is gone");

    private void PlayerLeft(long playerId, string why)
    {
        Duel? duel;
        DuelReferee.Outcome? outcome;
        lock (gate)
        {
            if (!byPlayer.TryGetValue(playerId, out duel)) return;
            outcome = duel.Referee.Left(playerId);
            if (outcome is not null) Forget(duel);
        }
        log($"duel in room {duel.RoomId}: player {playerId} {why}");
        if (outcome is not null) Announce(duel, outcome, leaver: playerId);
    }

    private void OnReport(ServerSession session, IMessage report)
    {
        if (logins.PlayerOf(session) is not { } account) return;
        Duel? duel;
        DuelReferee.Outcome? outcome = null;
        lock (gate)
        {
            if (!byPlayer.TryGetValue(account.Id, out duel)) return;
            switch (report)
            {
                case TurnEnd end:
                    outcome = duel.Referee.TurnEnded(account.Id, end);
                    break;
                case BotTurnEnd end:
                    outcome = duel.Referee.BotTurnEnded(account.Id, end);
                    break;
                case SmallPointsUpdate update:
                    duel.Referee.StarsChanged(account.Id, update);
                    break;
            }
            if (outcome is not null) Forget(duel);
        }
        if (outcome is not null) Announce(duel, outcome, leaver: null);
    }

    private void Forget(Duel duel)
    {
        foreach (DuelReferee.Seat seat in duel.Referee.Seats)
            if (byPlayer.GetValueOrDefault(seat.PlayerId) == duel) byPlayer.Remove(seat.PlayerId);
    }

    private void Announce(Duel duel, DuelReferee.Outcome outcome, long? leaver)
    {
        var message = new EndRoundMessage { RoundId = duel.RoomId };
        foreach (DuelReferee.Seat seat in duel.Referee.Seats)
            message.Winners.Add(new RoundWinnerMessage { PlayerId = seat.PlayerId, IsWinner = seat.PlayerId == outcome.WinnerId });
        log(outcome.IsDraw
            ? $"duel in room {duel.RoomId}: a draw"
            : $"duel in room {duel.RoomId}: player {outcome.WinnerId} wins{(outcome.IsForfeit ? " by forfeit" : "")}");
        if (outcome.WinnerId is { } winnerId)
        {
            bool human = duel.Referee.Seats.Any(seat => seat.PlayerId == winnerId && !seat.IsBot);
            ended.RecordEnd(duel.SceneName, winnerId, human, duel.Referee.IsHoled(winnerId));
            if (!outcome.IsForfeit)
                foreach (DuelReferee.Seat seat in duel.Referee.Seats)
                    if (!seat.IsBot) ended.RecordDecided(seat.PlayerId, seat.PlayerId == winnerId);
        }
        Rewards?.Settle(duel.RoomId, duel.SceneName, duel.Referee, outcome, message);
        foreach (DuelReferee.Seat seat in duel.Referee.Seats)
        {
            if (seat.IsBot || seat.PlayerId == leaver) continue;
            if (logins.SessionOf(seat.PlayerId) is { } session) MessageDispatcher.Push(session, message);
        }
        Rewards?.Settled(duel.Referee.Seats);
    }
}
