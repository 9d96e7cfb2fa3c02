/*
 * Drives a RoomState by hand, with no server behind it: the tests call its request methods, hand
 * it the answers a server would give and compare what reaches its send callback. While a request
 * is unanswered it sits in pendingRequest, and a further one can wait in enqueuedRequest until the
 * answer sends it. The constructor routes sent messages and logged warnings into two lists, and
 * Joined brings the room to its joined state with an empty sent list. The last theory works on the
 * shared RoomState.Get() instead and has to restore it afterwards.
 */
using Com.Quillmoor.Convene.Messages;
using Golf.Platform;
using Google.Protobuf;

namespace Golf.Tests;

/// <summary>The room requests one at a time, their pairing with the server's answers, the ping and the room information kept.</summary>
[Collection(SceneRuntimeCollection.Name)]
public sealed class RoomStateTests : IDisposable
{
    private const int Arena = 3;

    private readonly HeadlessHost host = new();
    private readonly List<IMessage> sent = [];
    private readonly List<string> logged = [];
    /// <summary>
    /// Kept in a field so that Dispose removes the same delegate the constructor added; a second,
    /// identical lambda would not match.
    /// </summary>
    private readonly LogCallback onLog;
    private readonly RoomState room;

    public RoomStateTests()
    {
        // The id matters to the kick theory: a kick of 7 hits this player, a kick of 8 somebody
        // else.
        room = new RoomState { PlayerId = 7 };
        room.send = sent.Add;
        onLog = (message, _, type) => { if (type is LogType.Error or LogType.Warning) logged.Add(message); };
        Log.MessageReceived += onLog;
    }

    public void Dispose()
    {
        Log.MessageReceived -= onLog;
        host.Dispose();
    }

    /// <summary>
    /// Type names in sending order, so one string comparison checks kind, order and number of
    /// messages; it is empty when nothing was sent.
    /// </summary>
    private string Sent => string.Join(" ", sent.Select(m => m.GetType().Name));

    private void Joined()
    {
        room.JoinRoom(Arena);
        room.OnJoinRoomResponse(new JoinRoomResponse { Result = true, RoomId = Arena });
        // Drops the JoinRoomRequest, so later assertions see what the test itself caused.
        sent.Clear();
    }

    [Fact]
    public void A_join_while_a_leave_is_pending_waits_and_the_leaves_answer_sends_it()
    {
        Joined();
        room.LeaveRoom();
        // With nothing pending, the leave goes out at once and InRoom turns false before the
        // server has answered.
        Assert.False(room.InRoom);
        room.JoinRoom(Arena);
        Assert.Equal("LeaveRoomRequest", Sent);
        Assert.True(room.IsJoinPending);

        room.OnLeaveRoomResponse(new LeaveRoomResponse { Result = true });
        Assert.Equal("LeaveRoomRequest JoinRoomRequest", Sent);
        // The queued join keeps its arena: sent[0] is the leave, sent[1] the join released by the
        // leave's answer.
        Assert.Equal(Arena, ((JoinRoomRequest)sent[1]).Id);
    }

    [Fact]
    public void Leaving_during_a_rematch_request_queues_one_leave_sent_by_the_answer_and_the_room_is_kept_until_the_leaves_answer()
    {
        Joined();
        room.JoinRound();
        room.LeaveRoom();
        // The second call finds a leave already queued and adds nothing, which the sequence below
        // confirms by showing one LeaveRoomRequest.
        room.LeaveRoom();
        Assert.True(room.IsLeavePending);
        room.OnJoinRoundResponse(new JoinRoundResponse { Result = true });
        Assert.Equal("JoinRoundRequest LeaveRoomRequest", Sent);
        // Unlike a leave sent directly, one released from the queue leaves InRoom true until its
        // own answer arrives.
        Assert.True(room.InRoom);

        // Still in the room with the leave out: another leave only empties the queue, dropping a queued join.
        room.JoinRoom(Arena);
        room.LeaveRoom();
        Assert.Null(room.enqueuedRequest);
        room.OnLeaveRoomResponse(new LeaveRoomResponse { Result = true });
        Assert.False(room.InRoom);
        Assert.Equal("JoinRoundRequest LeaveRoomRequest", Sent);
    }

    [Fact]
    public void Backing_out_while_the_first_join_is_unanswered_leaves_once_the_join_is_answered()
    {
        room.JoinRoom(Arena);
        room.LeaveRoom();
        // The join succeeds although the player has already backed out; its answer releases the
        // queued leave, and the leave's answer then empties the pending slot.
        room.OnJoinRoomResponse(new JoinRoomResponse { Result = true, RoomId = Arena });
        Assert.Equal("JoinRoomRequest LeaveRoomRequest", Sent);
        room.OnLeaveRoomResponse(new LeaveRoomResponse { Result = true });
        Assert.False(room.InRoom);
        Assert.Null(room.pendingRequest);
    }

    [Fact]
    public void A_second_join_or_a_round_outside_a_room_is_refused()
    {
        // This runs before any join, so the refusal comes from being outside a room. Neither
        // refused call sends anything, hence the single JoinRoomRequest at the end.
        Assert.Equal(RoomState.CannotJoinRoundError, Assert.Throws<InvalidOperationException>(room.JoinRound).Message);
        room.JoinRoom(Arena);
        Assert.Equal(RoomState.JoinInProgressError, Assert.Throws<InvalidOperationException>(() => room.JoinRoom(Arena)).Message);
        Assert.Equal("JoinRoomRequest", Sent);
    }

    [Fact]
    public void An_answer_of_the_wrong_kind_is_logged_and_the_queue_stays()
    {
        Joined();
        room.JoinRound();
        room.LeaveRoom();
        // The answer is checked against the pending JoinRoundRequest, not against the queued
        // leave, although it would fit the latter. The log names the request kind that the answer
        // belongs to, not the response type.
        room.OnLeaveRoomResponse(new LeaveRoomResponse { Result = true });

        Assert.Equal(["Request sent Com.Quillmoor.Convene.Messages.JoinRoundRequest but received Com.Quillmoor.Convene.Messages.LeaveRoomRequest"], logged);
        Assert.IsType<JoinRoundRequest>(room.pendingRequest);
        Assert.IsType<LeaveRoomRequest>(room.enqueuedRequest);
        Assert.Equal("JoinRoundRequest", Sent);
    }

    [Fact]
    public void A_failed_join_leaves_the_player_outside_and_the_queue_moves_on()
    {
        room.JoinRoom(Arena);
        room.OnJoinRoomResponse(new JoinRoomResponse { Result = false });
        Assert.False(room.InRoom);
        // The pending slot has to be freed on failure too, because a join still pending makes the
        // next JoinRoom throw.
        Assert.Null(room.pendingRequest);
    }

    [Fact]
    public void Pings_go_once_a_second_only_while_in_a_room()
    {
        room.Update();
        Assert.Empty(sent);
        Joined();
        // Makes the next ping overdue. The first Update sends it and restarts the interval, so the
        // second, called right after, sends nothing.
        room.lastPingTime = -10f;
        room.Update();
        room.Update();
        Assert.Equal("Ping", Sent);
        room.LeaveRoom();
        // The ping is overdue again, so what holds it back now is InRoom being false after the
        // leave.
        room.lastPingTime = -10f;
        room.Update();
        Assert.Equal("Ping LeaveRoomRequest", Sent);
    }

    [Theory]
    [InlineData(7, false)]
    [InlineData(8, true)]
    public void Only_a_kick_of_the_local_player_takes_it_out_of_the_room(long kicked, bool stillInRoom)
    {
        Joined();
        room.OnKickedOut(new KickedOut { PlayerId = kicked });
        Assert.Equal(stillInRoom, room.InRoom);
    }

    [Fact]
    public void One_player_room_information_keeps_the_last_two_player_information()
    {
        var two = new RoomInfoResponse { RoomId = Arena, Players = { new RoomPlayerMessage(), new RoomPlayerMessage() } };
        var one = new RoomInfoResponse { RoomId = Arena, Players = { new RoomPlayerMessage() } };
        room.OnRoomInfo(two);
        room.OnRoomInfo(one);
        // The message objects themselves are kept. The two-player message moves to
        // previousRoomInfo when the one-player message arrives, while PlayersNum counts the
        // latest.
        Assert.Same(one, room.lastRoomInfo);
        Assert.Same(two, room.previousRoomInfo);
        Assert.Equal(1, room.PlayersNum);
    }

    [Theory]
    [InlineData(true, false, "PlayerReady", null)]
    [InlineData(true, true, "", "Can't send PlayerReady cause: InRoom=True Rejoin==null: False")]
    [InlineData(false, false, "", "Can't send PlayerReady cause: InRoom=False Rejoin==null: True")]
    public void Player_ready_goes_only_in_a_room_without_a_pending_rejoin(bool inRoom, bool rejoin, string expected, string? warning)
    {
        // When inRoom is false the room stays fresh and Rejoin null, which is why the third row's
        // warning reads InRoom=False and Rejoin==null: True.
        if (inRoom) Joined();
        if (rejoin) room.Rejoin = new Com.Quillmoor.Plume.Golf.Messages.RejoinMatch();
        room.PlayerReady();
        Assert.Equal(expected, Sent);
        Assert.Equal(warning is null ? [] : [warning], logged);
    }

    [Theory]
    [InlineData(true, 2, "Course01", 2, null)]       // a server match: the level the server named
    [InlineData(false, 2, "Course01", 1, null)]      // no server match: the loaded scene's level
    [InlineData(true, 99, "Course03", 3, null)]      // a named level the configuration lacks: the scene's
    [InlineData(false, 0, "Course05", 1, "Course05")] // neither: the first level, with the warning
    public void The_current_level_is_the_servers_then_the_loaded_scenes_then_the_first_with_a_warning(
        bool multiplayer, int roomLevelId, string scene, int expected, string? warnedScene)
    {
        Model.ParseJson(ContentFolder.ReadAllText("config/model.json"));
        try
        {
            new SceneObject("managers").AddComponent<GameState>().isMultiplayer = multiplayer;
            var level = new SceneObject("level", SceneManager.CreateScene(scene));
            level.AddComponent<Level>();
            new SceneObject("levels").AddComponent<LevelManager>().currentLevel = level;
            // CurrentLevel is static and takes the server's level from this shared instance, not
            // from the room field. In the second row the id 2 is ignored because isMultiplayer is
            // false, and scene Course01 gives 1.
            RoomState.Get().roomLevelId = roomLevelId;

            Assert.Equal(expected, RoomState.CurrentLevel!.id);
            // Compared before CurrentArena is read, so the warning counted here comes from
            // CurrentLevel alone. CurrentArena does not share the first-level fallback: for
            // Course05 the level is 1 but the arena is null.
            Assert.Equal(warnedScene is null ? [] : [string.Format(RoomState.LevelNotFoundWarning, warnedScene)], logged);
            Assert.Equal(warnedScene is null ? expected : null, RoomState.CurrentArena?.id); // levels 1 to 3 lie in arenas 1 to 3
        }
        finally
        {
            // Both values outlive the test instance, so they are reset even when an assertion
            // fails; otherwise a later test would start with this level id or model.
            RoomState.Get().roomLevelId = 0;
            Model.instance = null;
        }
    }
}
