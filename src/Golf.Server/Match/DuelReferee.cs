using Com.Quillmoor.Plume.Golf.Messages;

namespace Golf.Server;

/// <summary>
/// The server's own outcome of one duel, from the turns its players report. A ball is holed when the
/// client that played it says so (a human's <see cref="TurnEnd"/>, or the <see cref="BotTurnEnd"/>
/// of the client that plays the bot), or when the other side's report says it was knocked in: its
/// owner then plays no more turns to tell, and the word can only favour that owner. After each round
/// (the turn of the second seat), or at once when the second seat's ball is holed: the first holed
/// wins; both holed, more stars win and equal stars draw. A player who leaves loses by forfeit at
/// once. Not thread-safe: its owner holds a lock.
/// </summary>
public sealed class DuelReferee
{
    /// <summary>A seat in playing order: the player's id and whether a bot plays it.</summary>
    public readonly record struct Seat(long PlayerId, bool IsBot);

    /// <summary>How the duel ended: a winner (null on a draw), and how.</summary>
    public sealed record Outcome(long? WinnerId, long? LoserId, bool IsDraw, bool BothHoled, bool IsForfeit);

    private readonly Seat[] seats;
    private readonly bool[] holed;
    private readonly int[] stars;

    /// <param name="seats">Two seats in playing order.</param>
    public DuelReferee(IReadOnlyList<Seat> seats)
    {
        ArgumentNullException.ThrowIfNull(seats);
        if (seats.Count != 2) throw new ArgumentException("A duel has two seats", nameof(seats));
        this.seats = [.. seats];
        holed = new bool[2];
        stars = new int[2];
    }

    public IReadOnlyList<Seat> Seats => seats;

    /// <summary>The outcome once decided; later reports change nothing.</summary>
    public Outcome? Decided { get; private set; }

    /// <summary>Whether the player holds a seat (a bot's id counts).</summary>
    public bool HasSeat(long playerId) => IndexOf(playerId) >= 0;

    public int StarsOf(long playerId) => IndexOf(playerId) is var i and >= 0 ? stars[i] : 0;

    public bool IsHoled(long playerId) => IndexOf(playerId) is var i and >= 0 && holed[i];

    /// <summary>A human reported the end of its own turn. Returns the outcome when this decided it.</summary>
    public Outcome? TurnEnded(long reporterId, TurnEnd report)
    {
        ArgumentNullException.ThrowIfNull(report);
        int seat = IndexOf(reporterId);
        if (seat < 0 || seats[seat].IsBot) return null;
        return EndOfTurn(seat, report.BallInTheHole, report.OpponentBallInTheHole);
    }

    /// <summary>The client that plays the bot reported the bot's turn and its star total.</summary>
    public Outcome? BotTurnEnded(long reporterId, BotTurnEnd report)
    {
        ArgumentNullException.ThrowIfNull(report);
        int reporter = IndexOf(reporterId);
        if (reporter < 0 || seats[reporter].IsBot) return null;
        int bot = 1 - reporter;
        if (!seats[bot].IsBot) return null;
        stars[bot] = report.SmallPoints;
        return EndOfTurn(bot, report.BallInTheHole, report.OpponentBallInTheHole);
    }

    /// <summary>Star changes as the reporting client saw them: its own player's, and its opponent's.</summary>
    public void StarsChanged(long reporterId, SmallPointsUpdate update)
    {
        ArgumentNullException.ThrowIfNull(update);
        int reporter = IndexOf(reporterId);
        if (Decided is not null || reporter < 0 || seats[reporter].IsBot) return;
        stars[reporter] += update.PlayerPtsDelta;
        stars[1 - reporter] += update.OpponentPtsDelta;
    }

    /// <summary>The player left the duel (its room, or for good): it loses by forfeit unless the duel was decided.</summary>
    public Outcome? Left(long playerId)
    {
        int seat = IndexOf(playerId);
        if (Decided is not null || seat < 0) return null;
        return Decided = new Outcome(seats[1 - seat].PlayerId, seats[seat].PlayerId, IsDraw: false, BothHoled: false, IsForfeit: true);
    }

    private Outcome? EndOfTurn(int seat, bool ballInTheHole, bool opponentBallInTheHole)
    {
        if (Decided is not null) return null;
        if (ballInTheHole) holed[seat] = true;
        if (opponentBallInTheHole) holed[1 - seat] = true;
        // The first seat's hole waits for the second seat's turn, which may equal it; a second seat
        // already holed has nothing left to play.
        if (seat != 1 && !holed[1]) return null;
        if (holed[0] && holed[1])
        {
            if (stars[0] == stars[1]) return Decided = new Outcome(null, null, IsDraw: true, BothHoled: true, IsForfeit: false);
            int winner = stars[0] > stars[1] ? 0 : 1;
            return Decided = new Outcome(seats[winner].PlayerId, seats[1 - winner].PlayerId, IsDraw: false, BothHoled: true, IsForfeit: false);
        }
        if (holed[0] || holed[1])
        {
            int winner = holed[0] ? 0 : 1;
            return Decided = new Outcome(seats[winner].PlayerId, seats[1 - winner].PlayerId, IsDraw: false, BothHoled: false, IsForfeit: false);
        }
        return null;
    }

    private int IndexOf(long playerId) => seats[0].PlayerId == playerId ? 0 : seats[1].PlayerId == playerId ? 1 : -1;
}
