using Com.Quillmoor.Plume.Golf.Messages;
using Google.Protobuf;

namespace Golf.Server;

/// <summary>
/// What a player needs to rejoin its running duel, kept per duel from the players' reports: whose
/// turn it is and whether it began (and when, for the time left), the balls chosen, and each side's
/// latest course update (balls, destroyed objects, buffs, camera). A fresh login's
/// <see cref="InitRequest"/> of a player whose duel is still undecided gets the record built from
/// these, the rooms' match and the referee's stars, and takes the player's seat back onto the new
/// session. Safe to use from the sessions' handler threads.
/// </summary>
public sealed class RejoinRecords
{
    private readonly LoginService logins;
    private readonly RoomRelay relay;
    private readonly DuelOutcomes outcomes;
    private readonly Model model;
    private readonly TimeProvider clock;
    private readonly Action<string> log;
    private readonly Lock gate = new();
    private readonly Dictionary<long, Duel> byPlayer = new();

    public RejoinRecords(LoginService logins, RoomRelay relay, DuelOutcomes outcomes, Model model, TimeProvider clock, Action<string> log)
    {
        this.logins = logins;
        this.relay = relay;
        this.outcomes = outcomes;
        this.model = model;
        this.clock = clock;
        this.log = log;
    }

    private sealed class Duel(IReadOnlyList<DuelReferee.Seat> seats)
    {
        public readonly DuelReferee.Seat[] Seats = [.. seats];
        public int OnTurn;
        public bool TurnBegun;
        public long TurnBegunAt;
        public readonly Dictionary<long, int> BallIds = new();
        public readonly Dictionary<long, UpdateCourseState> Courses = new();

        public int IndexOf(long playerId) => Seats[0].PlayerId == playerId ? 0 : Seats[1].PlayerId == playerId ? 1 : -1;

        public int BotIndex => Seats[0].IsBot ? 0 : Seats[1].IsBot ? 1 : -1;
    }

    /// <summary>A duel's match started (the rooms tell it): seat 0 is due to begin.</summary>
    public void Begin(int roomId, string sceneName, IReadOnlyList<DuelReferee.Seat> seats)
    {
        ArgumentNullException.ThrowIfNull(seats);
        var duel = new Duel(seats);
        lock (gate)
            foreach (DuelReferee.Seat seat in seats)
                if (!seat.IsBot) byPlayer[seat.PlayerId] = duel;
    }

    /// <summary>Follows a turn report of the session's player (see <see cref="TurnReports.Reported"/>).</summary>
    public void OnReport(ServerSession session, IMessage report)
    {
        if (logins.PlayerOf(session) is not { } account) return;
        lock (gate)
        {
            if (!byPlayer.TryGetValue(account.Id, out Duel? duel)) return;
            int reporter = duel.IndexOf(account.Id);
            switch (report)
            {
                case TurnStart start:
                    int starting = start.IsBot ? duel.BotIndex : reporter;
                    if (starting < 0) return;
                    (duel.OnTurn, duel.TurnBegun, duel.TurnBegunAt) = (starting, true, clock.GetTimestamp());
                    break;
                case TurnEnd:
                    (duel.OnTurn, duel.TurnBegun) = (1 - reporter, false);
                    break;
                case BotTurnEnd when duel.BotIndex >= 0:
                    (duel.OnTurn, duel.TurnBegun) = (1 - duel.BotIndex, false);
                    break;
                case BallSelect select:
                    duel.BallIds[account.Id] = select.BallId;
                    break;
                case BotBallSelect select when duel.BotIndex >= 0:
                    duel.BallIds[duel.Seats[duel.BotIndex].PlayerId] = select.BallId;
                    break;
                case UpdateCourseState update:
                    duel.Courses[account.Id] = update;
                    break;
            }
        }
    }

    /// <summary>
    /// The record of the player's undecided duel, with its seat taken back onto the session; null
    /// when the player has none (a decided duel, no seat left, no duel at all).
    /// </summary>
    public RejoinMatch? For(ServerSession session, Account account)
    {
        ArgumentNullException.ThrowIfNull(account);
        if (outcomes.DuelOf(account.Id) is not { } referee) return null;
        Duel? duel;
        lock (gate)
            if (!byPlayer.TryGetValue(account.Id, out duel)) return null;
        if (relay.TakeBack(session, account.Id) is not { } seat) return null;
        lock (gate)
        {
            RejoinMatch record = Build(duel, account.Id, seat, referee);
            log($"session {session.Short}: player {account.Id} rejoins room {seat.Arena} with player {record.CurrentPlrId} on turn ({record.CurrentPlrState}, {record.RemainingSeconds} s left)");
            return record;
        }
    }

    private RejoinMatch Build(Duel duel, long me, RoomRelay.KeptSeat seat, DuelReferee referee)
    {
        long opponent = seat.OpponentId;
        long onTurn = duel.Seats[duel.OnTurn].PlayerId;
        int turnTime = model.rooms?.GetValueOrDefault(seat.Arena)?.turnTime ?? 0;
        int remaining = turnTime;
        if (duel.TurnBegun)
            remaining = Math.Max(0, turnTime - (int)clock.GetElapsedTime(duel.TurnBegunAt).TotalSeconds);
        var record = new RejoinMatch
        {
            StartMatch = seat.Match,
            RoomId = seat.Arena,
            RoomLevelId = seat.LevelId,
            RoomInfo = seat.Info,
            OpponentInfo = seat.OpponentClubs,
            IsBot = seat.OpponentIsBot,
            CurrentPlrId = onTurn,
            CurrentPlrState = (onTurn == me, duel.TurnBegun) switch
            {
                (true, false) => RejoinMatch.Types.PlayerState.WaitingForMyTurnStart,
                (true, true) => RejoinMatch.Types.PlayerState.WaitingForMyTurnEnd,
                (false, false) => RejoinMatch.Types.PlayerState.WaitingForOpponentTurnStart,
                (false, true) => RejoinMatch.Types.PlayerState.WaitingForOpponentTurnEnd,
            },
            RemainingSeconds = remaining,
            BallId = duel.BallIds.GetValueOrDefault(me),
            OpponentBallId = duel.BallIds.GetValueOrDefault(opponent),
            SmallPoints = referee.StarsOf(me),
            OpponentSmallPoints = referee.StarsOf(opponent),
            LastSeenSequenceId = seat.LastSequenceId,
        };
        if (duel.Courses.GetValueOrDefault(me) is { } own)
        {
            (record.BallPosition, record.BallReplicationId) = (own.BallPosition, own.BallReplicationId);
            (record.OpponentBallPosition, record.OpponentBallReplicationId) = (own.OpponentBallPosition, own.OpponentBallReplicationId);
            record.DestroyedObjects.AddRange(own.DestroyedObjects);
            record.Camera = own.Camera;
            record.AvailableBuffs.AddRange(own.AvailableBuffs);
            if (seat.OpponentIsBot) record.BotAvailableBuffs.AddRange(own.BotAvailableBuffs);
        }
        else if (duel.Courses.GetValueOrDefault(opponent) is { } theirs)
        {
            // Nothing came from this player yet: the other human's view, its sides swapped.
            (record.BallPosition, record.BallReplicationId) = (theirs.OpponentBallPosition, theirs.OpponentBallReplicationId);
            (record.OpponentBallPosition, record.OpponentBallReplicationId) = (theirs.BallPosition, theirs.BallReplicationId);
            record.DestroyedObjects.AddRange(theirs.DestroyedObjects);
        }
        return record;
    }
}
