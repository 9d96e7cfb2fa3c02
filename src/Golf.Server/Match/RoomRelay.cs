using Com.Quillmoor.Convene.Messages;
using Com.Quillmoor.Plume.Golf.Messages;

namespace Golf.Server;

/// <summary>
/// Rooms of two humans and the snapshot relay between them. A logged-in player who joins an arena
/// (<see cref="JoinRoomRequest"/>) takes the free seat of that arena's waiting room, or opens a new
/// one; <see cref="LeaveRoomRequest"/> (a notification a client also sends after logging in again,
/// answered with <see cref="LeaveRoomResponse"/> whether or not it was seated) and the end of the
/// session leave it. Every
/// <see cref="SendSnapshot"/> a member sends is pushed to the other member as <see cref="Snapshot"/>
/// with the payload as it came, in arrival order and never back to the sender; a push goes through
/// the peer's session, so a peer that resumes gets what it missed, within the session's bounds on
/// retained and queued bytes. The highest sequence number each player sent is kept for a rejoin.
/// Safe to use from the sessions' handler threads.
/// </summary>
public sealed class RoomRelay
{
    private readonly LoginService logins;
    private readonly Action<string> log;
    private readonly Func<Account, PlayerMessage>? records;
    private readonly object gate = new();
    private readonly Dictionary<ServerSession, Room> roomOf = new();
    private readonly Dictionary<int, Room> waitingByArena = new();
    private readonly Dictionary<long, int> lastSequenceIds = new();
    private int nextRoomId = 1;

    /// <param name="records">The player's own record for the join answer (wallet and trophies); null: id and name only.</param>
    public RoomRelay(LoginService logins, Action<string> log, Func<Account, PlayerMessage>? records = null)
    {
        this.records = records;
        this.logins = logins;
        this.log = log;
    }

    private sealed class Room(int id, int arena)
    {
        public readonly int Id = id;
        public readonly int Arena = arena;
        public readonly List<(ServerSession Session, long PlayerId)> Members = new(2);
    }

    /// <summary>Takes the room requests and the snapshots on the dispatcher; a session that ends leaves its room.</summary>
    public MessageDispatcher AddTo(MessageDispatcher dispatcher)
    {
        Action<ServerSession>? previous = dispatcher.SessionEnded;
        dispatcher.SessionEnded = session =>
        {
            previous?.Invoke(session);
            Leave(session);
        };
        return dispatcher
            .OnRequest<JoinRoomRequest>((session, _, request) => Join(session, request.Id))
            .OnNotification<LeaveRoomRequest>((session, _) =>
            {
                Leave(session);
                MessageDispatcher.Push(session, new LeaveRoomResponse { Result = true });
            })
            .OnNotification<SendSnapshot>(Relay);
    }

    /// <summary>
    /// Seats the session's player in a room of the arena. A session not logged in is refused
    /// (result false); one already in a room gets that room again.
    /// </summary>
    public JoinRoomResponse Join(ServerSession session, int arena)
    {
        Account? account = logins.PlayerOf(session);
        if (account is null)
        {
            log($"session {session.Short}: join refused, not logged in");
            return new JoinRoomResponse { Result = false };
        }
        Room room;
        lock (gate)
        {
            if (!roomOf.TryGetValue(session, out room!))
            {
                if (!waitingByArena.Remove(arena, out room!)) waitingByArena[arena] = room = new Room(nextRoomId++, arena);
                room.Members.Add((session, account.Id));
                roomOf[session] = room;
            }
        }
        log($"session {session.Short}: player {account.Id} in room {room.Id} of arena {arena}");
        return new JoinRoomResponse { Result = true, RoomId = room.Id, Player = records?.Invoke(account) ?? new PlayerMessage { Id = account.Id, Name = account.Name } };
    }

    /// <summary>Takes the session out of its room; false when it was in none.</summary>
    public bool Leave(ServerSession session)
    {
        lock (gate)
        {
            if (!roomOf.Remove(session, out Room? room)) return false;
            room.Members.RemoveAll(member => member.Session == session);
            if (waitingByArena.GetValueOrDefault(room.Arena) == room && room.Members.Count == 0) waitingByArena.Remove(room.Arena);
            return true;
        }
    }

    /// <summary>The highest sequence number the player has sent, or -1.</summary>
    public int LastSequenceIdOf(long playerId)
    {
        lock (gate) return lastSequenceIds.GetValueOrDefault(playerId, -1);
    }

    private void Relay(ServerSession session, SendSnapshot message)
    {
        ServerSession? peer = null;
        lock (gate)
        {
            if (!roomOf.TryGetValue(session, out Room? room)) return;
            long sender = -1;
            foreach (var (member, playerId) in room.Members)
            {
                if (member == session) sender = playerId;
                else peer = member;
            }
            if (message.SequenceId.Count > 0)
            {
                int highest = message.SequenceId.Max();
                if (highest > lastSequenceIds.GetValueOrDefault(sender, -1)) lastSequenceIds[sender] = highest;
            }
        }
        // Pushed under the sender's dispatch lock, so one sender's batches keep their order.
        if (peer is not null) MessageDispatcher.Push(peer, new Snapshot { Payload = message.Payload });
    }
}
