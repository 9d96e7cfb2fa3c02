using Com.Quillmoor.Convene.Messages;
using Com.Quillmoor.Plume.Golf.Messages;

namespace Golf.Server;

/// <summary>
/// One room of an arena: its two seats in the order they were taken (a bot seat has no session),
/// the level its matches are played on, and who is ready for the next match. Guarded by the
/// <see cref="RoomRelay"/>'s lock.
/// </summary>
internal sealed class Room(long instanceId, int arena, int levelId)
{
    public const int Seats = 2;

    public readonly long InstanceId = instanceId;
    public readonly int Arena = arena;
    public readonly int LevelId = levelId;
    public readonly List<Seat> Members = new(Seats);

    /// <summary>A match was started and no member has asked for a rematch since.</summary>
    public bool RoundStarted;

    /// <summary>The last match started here, and the room as its players saw it then; null before the first.</summary>
    public StartMatch? Match;

    public RoomInfoResponse? MatchInfo;

    /// <summary>Seats the bot once the lone human has waited long enough; null when none is due.</summary>
    public Timer? BotTimer;

    public bool IsFull => Members.Count == Seats;

    public Seat? SeatOf(ServerSession session) => Members.Find(member => member.Session == session);

    /// <summary>The other member's session, or null (none, or a bot).</summary>
    public ServerSession? OtherHuman(ServerSession session) => Members.Find(member => member.Session is not null && member.Session != session)?.Session;

    public void CancelBot()
    {
        BotTimer?.Dispose();
        BotTimer = null;
    }
}

/// <summary>
/// A taken seat: a logged-in human on its session, or the bot (no session). A human whose session
/// ended during a match keeps the seat for a while (away), and a rejoin moves it onto the new session.
/// </summary>
internal sealed class Seat(ServerSession? session, long playerId, string name, double trophies)
{
    public readonly bool IsBot = session is null;
    public ServerSession? Session = session;
    public readonly long PlayerId = playerId;
    public readonly string Name = name;
    public readonly double Trophies = trophies;

    /// <summary>The human has loaded the level and waits for the match; a bot is always ready.</summary>
    public bool Ready;

    /// <summary>Gives the seat up once the away human has not come back in time; null while the human is here.</summary>
    public IDisposable? AwayTimer;

    /// <summary>Names the running away wait, so a stale timer's call is recognised.</summary>
    public object? AwayTag;

    public bool IsAway => AwayTimer is not null;

    public void Returned()
    {
        AwayTimer?.Dispose();
        AwayTimer = null;
        AwayTag = null;
    }
}
