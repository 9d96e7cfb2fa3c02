using Com.Quillmoor.Convene.Messages;
using Com.Quillmoor.Plume.Golf.Messages;
using Google.Protobuf;

namespace Golf.Server;

/// <summary>
/// Rooms by arena, their matches and the snapshot relay between their humans.
/// <para>
/// A logged-in player who joins an open arena (<see cref="JoinRoomRequest"/>, a notification) takes
/// the free seat of that arena's waiting room, or opens a new one on one of the arena's levels; the
/// answer comes as pushes: <see cref="JoinRoomResponse"/> {result, the player's own record, roomId =
/// the arena}, <see cref="JoinArena"/> with the room's level, then <see cref="RoomInfoResponse"/> to
/// every human of the room whenever its seats change. A human left alone for
/// <see cref="RoomOptions.BotWait"/> gets a bot in the other seat, with an id no account has. Once
/// every human of a full room has sent <see cref="PlayerReady"/>, each gets the same
/// <see cref="StartMatch"/> (seats in playing order, the shared seed); a rematch
/// (<see cref="JoinRoundRequest"/>) is told to the other human with <see cref="OpponentReady"/>.
/// <see cref="LeaveRoomRequest"/> (also sent by a client that logged in again, answered whether or
/// not it was seated), the end of the session and <see cref="Kick"/> empty a seat.
/// </para>
/// <para>
/// A human whose session ends while its duel runs keeps the seat for
/// <see cref="RoomOptions.RejoinTimeout"/>: nobody is told, and its next login can take the seat
/// back onto the new session (<see cref="TakeBack"/>). Past the wait the seat is emptied as if
/// the human had left, and <see cref="Abandoned"/> is told.
/// </para>
/// <para>
/// Every <see cref="SendSnapshot"/> a member sends is pushed to the other human as
/// <see cref="Snapshot"/> with the payload as it came, in arrival order and never back to the sender;
/// a push goes through the peer's session, so a peer that resumes gets what it missed, within the
/// session's bounds. The highest sequence number each player sent is kept for a rejoin.
/// </para>
/// Safe to use from the sessions' handler threads; room pushes go out under one lock, so every
/// member sees a room's changes in one order.
/// </summary>
public sealed class RoomRelay : IDisposable
{
    /// <summary>Bot ids count up from here, far above any id the account store hands out.</summary>
    public const long FirstBotId = 5_000_000_000;

    private static readonly string[] BotNames = ["Birdie Bot", "Caddie", "Chip", "Fairway Fred", "Putt Putt", "Sandy", "Tee Time", "Wedge"];

    private readonly LoginService logins;
    private readonly PlayerService players;
    private readonly PlayerStore store;
    private readonly Model model;
    private readonly RoomOptions options;
    private readonly Action<string> log;
    private readonly Func<long, IEnumerable<OpponentClubInfo>>? clubsOf;
    private readonly Random random;
    private readonly ITimerService timers;
    private readonly TimeSpan rejoinTimeout;
    private readonly Lock gate = new();
    private readonly Dictionary<ServerSession, Room> roomOf = new();
    private readonly Dictionary<int, Room> waitingByArena = new();
    private readonly Dictionary<long, int> lastSequenceIds = new();
    private long nextInstanceId = 1;
    private bool disposed;

    /// <param name="clubsOf">A human's equipped clubs for <see cref="OpponentInfoRequest"/>; null: the bot's preset for everyone.</param>
    public RoomRelay(LoginService logins, PlayerService players, PlayerStore store, Model model, RoomOptions options, Action<string> log,
        Func<long, IEnumerable<OpponentClubInfo>>? clubsOf = null)
    {
        this.logins = logins;
        this.players = players;
        this.store = store;
        this.model = model;
        this.options = options;
        this.log = log;
        this.clubsOf = clubsOf;
        random = options.Random ?? new Random();
        timers = options.Timers ?? SystemTimerService.Instance;
        rejoinTimeout = options.RejoinTimeout ?? TimeSpan.FromSeconds(model.rejoinTimeout);
    }

    /// <summary>Told when a session asks to leave its room, before it leaves (a duel it plays is lost then).</summary>
    public Action<ServerSession>? Leaving { get; set; }

    /// <summary>Told of every match started: the arena, the level's scene and the seats in playing order.</summary>
    public Action<int, string, IReadOnlyList<DuelReferee.Seat>>? MatchStarted { get; set; }

    /// <summary>Whether the player's duel is still undecided (its seat is then kept for a rejoin); null: never.</summary>
    public Func<long, bool>? DuelRunning { get; set; }

    /// <summary>
    /// Told when a human's seat is given up because the human is gone (its session ended, at once or
    /// after the rejoin wait, or it sat elsewhere meanwhile): a duel it played is lost then. Called
    /// under the relay's lock.
    /// </summary>
    public Action<long>? Abandoned { get; set; }

    /// <summary>What a rejoining player's seat brings back: the match, its room and the opponent.</summary>
    public sealed record KeptSeat(StartMatch Match, int Arena, int LevelId, RoomInfoResponse? Info, long OpponentId, bool OpponentIsBot,
        OpponentInfoResponse OpponentClubs, int LastSequenceId);

    /// <summary>Takes the room messages and the snapshots on the dispatcher; a session that ends leaves its room.</summary>
    public MessageDispatcher AddTo(MessageDispatcher dispatcher)
    {
        Action<ServerSession>? previous = dispatcher.SessionEnded;
        dispatcher.SessionEnded = session =>
        {
            previous?.Invoke(session);
            SessionGone(session);
        };
        return dispatcher
            .OnNotification<JoinRoomRequest>((session, request) => Join(session, request.Id))
            .OnNotification<LeaveRoomRequest>((session, _) =>
            {
                Leaving?.Invoke(session);
                Leave(session);
                if (logins.PlayerOf(session) is { } account) lock (gate) GiveUpOlderSeats(session, account.Id);
                MessageDispatcher.Push(session, new LeaveRoomResponse { Result = true });
            })
            .OnNotification<PlayerReady>((session, _) => Ready(session))
            .OnNotification<JoinRoundRequest>((session, _) => JoinRound(session))
            .OnRequest<OpponentInfoRequest>((session, _, request) => OpponentInfo(session, request.PlayerId))
            .OnNotification<LevelBundleLoaded>((session, loaded) =>
                log($"session {session.Short}: level loaded in {loaded.LoadSeconds} s"))
            .OnNotification<SendSnapshot>(Relay);
    }

    /// <summary>
    /// Seats the session's player in a room of the arena and pushes the answers. Refused (result
    /// false) when the session has not logged in, the arena is unknown, has no level, is not yet open
    /// to the player, or asks an entry fee above the player's coins. One already in a room is told that
    /// room again.
    /// </summary>
    public void Join(ServerSession session, int arena)
    {
        Account? account = logins.PlayerOf(session);
        if (account is null)
        {
            log($"session {session.Short}: join refused, not logged in");
            MessageDispatcher.Push(session, new JoinRoomResponse { Result = false });
            return;
        }
        PlayerMessage record = players.Record(account);
        if (Refusal(account.Id, arena, record) is { } refusal)
        {
            log($"session {session.Short}: player {account.Id} refused arena {arena}: {refusal}");
            MessageDispatcher.Push(session, new JoinRoomResponse { Result = false, Player = record });
            return;
        }
        lock (gate)
        {
            GiveUpOlderSeats(session, account.Id);
            if (!roomOf.TryGetValue(session, out Room? room))
            {
                if (!waitingByArena.TryGetValue(arena, out room))
                    waitingByArena[arena] = room = new Room(nextInstanceId++, arena, DrawLevel(arena));
                room.Members.Add(new Seat(session, account.Id, account.Name, record.Trophies));
                roomOf[session] = room;
                if (room.IsFull)
                {
                    waitingByArena.Remove(arena);
                    room.CancelBot();
                }
            }
            log($"session {session.Short}: player {account.Id} in room {room.InstanceId} of arena {room.Arena}");
            MessageDispatcher.Push(session, new JoinRoomResponse { Result = true, Player = record, RoomId = room.Arena });
            MessageDispatcher.Push(session, new JoinArena { RoomLevelId = room.LevelId });
            if (!room.IsFull && room.BotTimer is null)
            {
                if (options.BotWait <= TimeSpan.Zero) SeatBot(room);
                else room.BotTimer = new Timer(_ => SeatBotLater(room), null, options.BotWait, Timeout.InfiniteTimeSpan);
            }
            PushRoomInfo(room);
        }
    }

    /// <summary>Takes the session out of its room and tells the human who stays; false when it was in none.</summary>
    public bool Leave(ServerSession session)
    {
        lock (gate)
        {
            if (!roomOf.TryGetValue(session, out Room? room)) return false;
            Vacate(room, room.SeatOf(session)!);
            return true;
        }
    }

    /// <summary>
    /// Puts the player out of its room: every human of the room gets <see cref="KickedOut"/> with the
    /// player's id, the one who stays the room's new information. False when the player is in no room.
    /// </summary>
    public bool Kick(long playerId)
    {
        lock (gate)
        {
            Room? room = roomOf.Values.FirstOrDefault(room => room.Members.Exists(member => member.PlayerId == playerId && !member.IsBot));
            if (room is null) return false;
            foreach (Seat member in room.Members)
                if (member.Session is { } human) MessageDispatcher.Push(human, new KickedOut { PlayerId = playerId });
            log($"player {playerId} kicked out of room {room.InstanceId}");
            Vacate(room, room.Members.Find(member => member.PlayerId == playerId)!);
            return true;
        }
    }

    /// <summary>
    /// Moves the player's seat in a room whose match is under way onto the session (a new login that
    /// rejoins), ending its away wait; null when the player holds no such seat. The older session
    /// hears nothing more of the room.
    /// </summary>
    public KeptSeat? TakeBack(ServerSession session, long playerId)
    {
        lock (gate)
        {
            foreach ((ServerSession held, Room room) in roomOf)
            {
                Seat seat = room.SeatOf(held)!;
                if (seat.PlayerId != playerId || room.Match is not { } match || !room.RoundStarted || !room.IsFull) continue;
                if (held != session)
                {
                    roomOf.Remove(held);
                    roomOf[session] = room;
                    seat.Session = session;
                    log($"session {session.Short}: player {playerId} takes its seat in room {room.InstanceId} back from session {held.Short}");
                }
                seat.Returned();
                Seat opponent = room.Members.Find(member => member != seat)!;
                return new KeptSeat(match, room.Arena, room.LevelId, room.MatchInfo, opponent.PlayerId, opponent.IsBot,
                    Clubs(opponent.IsBot, opponent.PlayerId), lastSequenceIds.GetValueOrDefault(playerId, -1));
            }
            return null;
        }
    }

    /// <summary>The sessions of the humans in the session's room, itself included; empty outside a room.</summary>
    public IReadOnlyList<ServerSession> HumansWith(ServerSession session)
    {
        lock (gate)
            return roomOf.TryGetValue(session, out Room? room) ? [.. room.Members.Where(member => member.Session is not null).Select(member => member.Session!)] : [];
    }

    /// <summary>The highest sequence number the player has sent, or -1.</summary>
    public int LastSequenceIdOf(long playerId)
    {
        lock (gate) return lastSequenceIds.GetValueOrDefault(playerId, -1);
    }

    public void Dispose()
    {
        lock (gate)
        {
            disposed = true;
            foreach (Room room in waitingByArena.Values) room.CancelBot();
            foreach (Room room in roomOf.Values)
                foreach (Seat seat in room.Members) seat.Returned();
        }
    }

    /// <summary>
    /// A player who logged in again holds a seat on its older session until that session expires; a
    /// join or a leave from the new session gives it up, so the player never sits in two rooms, nor
    /// twice in one.
    /// </summary>
    private void GiveUpOlderSeats(ServerSession session, long playerId)
    {
        foreach ((ServerSession older, Room room) in roomOf.Where(entry => entry.Key != session && entry.Value.SeatOf(entry.Key)!.PlayerId == playerId).ToList())
        {
            log($"session {older.Short}: player {playerId}'s older seat in room {room.InstanceId} given up");
            Seat seat = room.SeatOf(older)!;
            bool away = seat.IsAway;
            Vacate(room, seat);
            if (away) Abandoned?.Invoke(playerId);
        }
    }

    // The session expired: a human in a running duel keeps the seat for a while, anyone else leaves.
    private void SessionGone(ServerSession session)
    {
        lock (gate)
        {
            if (!roomOf.TryGetValue(session, out Room? room)) return;
            Seat seat = room.SeatOf(session)!;
            if (room.Match is not null && room.RoundStarted && rejoinTimeout > TimeSpan.Zero && DuelRunning?.Invoke(seat.PlayerId) == true)
            {
                var tag = new object();
                seat.AwayTag = tag;
                seat.AwayTimer = timers.StartOneShot(_ => AwayTooLong(room, seat, tag), null, (int)Math.Min(int.MaxValue, rejoinTimeout.TotalMilliseconds));
                log($"session {session.Short}: player {seat.PlayerId}'s seat in room {room.InstanceId} kept {rejoinTimeout.TotalSeconds:0.#} s for a rejoin");
                return;
            }
            Vacate(room, seat);
            Abandoned?.Invoke(seat.PlayerId);
        }
    }

    private void AwayTooLong(Room room, Seat seat, object tag)
    {
        lock (gate)
        {
            if (disposed || seat.AwayTag != tag || !room.Members.Contains(seat)) return;
            seat.Returned();
            log($"player {seat.PlayerId} did not come back to room {room.InstanceId}: its seat is given up");
            Vacate(room, seat);
            Abandoned?.Invoke(seat.PlayerId);
        }
    }

    private string? Refusal(long playerId, int arena, PlayerMessage record)
    {
        if (model.rooms is null || !model.rooms.TryGetValue(arena, out RoomModel? room)) return "no such arena";
        if (!LevelsOf(arena).Any()) return "the arena has no level";
        if (store.Find(playerId) is not { } progress || arena > progress.CurrentArena) return "not open to the player yet";
        if (record.Gold < room.entryFee) return $"the entry fee of {room.entryFee} is above the player's {record.Gold} coins";
        return null;
    }

    private IEnumerable<LevelModel> LevelsOf(int arena) =>
        model.levels?.Values.Where(level => level.roomId == arena) ?? [];

    private int DrawLevel(int arena)
    {
        LevelModel[] levels = LevelsOf(arena).ToArray();
        return levels[random.Next(levels.Length)].id;
    }

    private void SeatBotLater(Room room)
    {
        lock (gate)
        {
            if (disposed || room.BotTimer is null) return;
            room.CancelBot();
            SeatBot(room);
            PushRoomInfo(room);
        }
    }

    /// <summary>Fills a lone human's room with a bot; the room no longer waits for a second human.</summary>
    private void SeatBot(Room room)
    {
        Seat human = room.Members[0];
        var bot = new Seat(null, FirstBotId + room.InstanceId, BotNames[random.Next(BotNames.Length)], human.Trophies) { Ready = true };
        room.Members.Add(bot);
        if (waitingByArena.GetValueOrDefault(room.Arena) == room) waitingByArena.Remove(room.Arena);
        log($"bot {bot.PlayerId} seated in room {room.InstanceId} of arena {room.Arena}");
    }

    private void Vacate(Room room, Seat seat)
    {
        seat.Returned();
        room.Members.Remove(seat);
        if (seat.Session is { } session) roomOf.Remove(session);
        room.RoundStarted = false;
        foreach (Seat member in room.Members) member.Ready = member.IsBot;
        if (room.Members.TrueForAll(member => member.IsBot))
        {
            // The last human gone: the room and its bot are done.
            room.CancelBot();
            room.Members.Clear();
            if (waitingByArena.GetValueOrDefault(room.Arena) == room) waitingByArena.Remove(room.Arena);
            return;
        }
        PushRoomInfo(room);
    }

    private void PushRoomInfo(Room room)
    {
        RoomInfoResponse info = RoomInfo(room);
        foreach (Seat member in room.Members)
            if (member.Session is { } human) MessageDispatcher.Push(human, info);
    }

    private static RoomInfoResponse RoomInfo(Room room)
    {
        var info = new RoomInfoResponse { RoomId = room.Arena, RoomInstanceId = room.InstanceId, IsRoundStarted = room.RoundStarted };
        foreach (Seat member in room.Members)
            info.Players.Add(new RoomPlayerMessage { Id = member.PlayerId, Name = member.Name, Trophies = member.Trophies });
        return info;
    }

    private void Ready(ServerSession session)
    {
        lock (gate)
        {
            if (!roomOf.TryGetValue(session, out Room? room))
            {
                log($"session {session.Short}: ready outside a room, ignored");
                return;
            }
            room.SeatOf(session)!.Ready = true;
            if (!room.IsFull || !room.Members.TrueForAll(member => member.Ready)) return;
            StartMatch start = DrawMatch(room);
            // A match numbers its snapshots from 0 again.
            foreach (Seat member in room.Members) lastSequenceIds.Remove(member.PlayerId);
            // The duel's outcome is kept from before its players hear of the start: their first reports count.
            string scene = model.levels?.GetValueOrDefault(room.LevelId)?.sceneName ?? "";
            MatchStarted?.Invoke(room.Arena, scene, [.. start.Players.Select(player => new DuelReferee.Seat(player.PlayerId, player.IsBot))]);
            foreach (Seat member in room.Members)
            {
                member.Ready = member.IsBot;
                if (member.Session is { } human) MessageDispatcher.Push(human, start);
            }
            room.RoundStarted = true;
            room.Match = start;
            room.MatchInfo = RoomInfo(room);
            log($"room {room.InstanceId}: match started, {start.Players[0].PlayerId} first, seed {start.Seed}");
        }
    }

    private StartMatch DrawMatch(Room room)
    {
        int first = options.FirstSeat ?? random.Next(Room.Seats);
        var start = new StartMatch { Seed = options.Seed ?? random.Next(1, RoomOptions.MaxSeed + 1) };
        for (int i = 0; i < Room.Seats; i++)
        {
            Seat seat = room.Members[(first + i) % Room.Seats];
            start.Players.Add(new StartMatch.Types.Player { PlayerId = seat.PlayerId, Name = seat.Name, IsBot = seat.IsBot });
        }
        return start;
    }

    private void JoinRound(ServerSession session)
    {
        Account? account = logins.PlayerOf(session);
        lock (gate)
        {
            if (account is null || !roomOf.TryGetValue(session, out Room? room))
            {
                log($"session {session.Short}: rematch outside a room, refused");
                MessageDispatcher.Push(session, new JoinRoundResponse { Result = false });
                return;
            }
            room.RoundStarted = false;
            MessageDispatcher.Push(session, new JoinRoundResponse { Result = true, Player = players.Record(account) });
            if (room.OtherHuman(session) is { } other) MessageDispatcher.Push(other, new OpponentReady { PlayerId = account.Id });
        }
    }

    /// <summary>The clubs of a player: a bot's preset for a bot of the asker's room, else the human's own.</summary>
    private OpponentInfoResponse OpponentInfo(ServerSession session, long playerId)
    {
        bool isBot;
        lock (gate) isBot = roomOf.TryGetValue(session, out Room? room) && room.Members.Exists(member => member.IsBot && member.PlayerId == playerId);
        return Clubs(isBot, playerId);
    }

    private OpponentInfoResponse Clubs(bool isBot, long playerId)
    {
        var response = new OpponentInfoResponse();
        response.Bag.AddRange(isBot || clubsOf is null ? BotBag() : clubsOf(playerId));
        return response;
    }

    /// <summary>The clubs of the configuration's bot preset, as model and level.</summary>
    private IEnumerable<OpponentClubInfo> BotBag()
    {
        if (model.presets?.GetValueOrDefault(model.initialBag) is not { } preset) yield break;
        foreach (int upgradeId in preset.clubs)
            if (model.gearUpgrades?.GetValueOrDefault(upgradeId) is { } upgrade)
                yield return new OpponentClubInfo { ModelId = upgrade.gearId, Level = upgrade.level };
    }

    private void Relay(ServerSession session, SendSnapshot message)
    {
        ServerSession? peer;
        lock (gate)
        {
            if (!roomOf.TryGetValue(session, out Room? room)) return;
            peer = room.OtherHuman(session);
            long sender = room.SeatOf(session)!.PlayerId;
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
