/*
 * Checks the course state CourseManager keeps for a rejoin, from two ends: the update published
 * through its static courseUpdateSent event, and the snapshots queued when a rejoin request is
 * played back. The constructor builds a two-player match with the local player at index 0 and a
 * replicated opponent at index 1, and adds a camera whose pivot, angle and zoom the update must
 * carry. Tests set state on the rig, call CourseManager, then read the sent list or the rig's
 * queue. Singletons and replication flags are shared, so Dispose resets them for the next test.
 */
using System.Numerics;
using Com.Quillmoor.Plume.Golf.Messages;
using Golf.Platform;

namespace Golf.Tests;

/// <summary>The course state a rejoin is rebuilt from: the server's copy and the staying client's answer.</summary>
[Collection(SceneRuntimeCollection.Name)]
public sealed class CourseStateTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly BallRig rig = new(players: 2);
    private readonly CourseManager course;
    private readonly CameraManager camera;
    private readonly List<UpdateCourseState> sent = [];
    /// <summary>
    /// The event is static and outlives the test, so the handler is kept for Dispose to take off;
    /// left on, it would go on filling this instance's list.
    /// </summary>
    private readonly Action<UpdateCourseState> onSent;
    private readonly PlayerState local, opponent;

    public CourseStateTests()
    {
        course = rig.gameState.SceneObject.AddComponent<CourseManager>();
        var eye = new SceneObject("Rig");
        camera = eye.AddComponent<CameraManager>();
        camera.camera = eye.AddComponent<Camera>();
        camera.zoomOffsetCurve = AnimationCurve.Constant(0f, 10f, 0f);
        local = rig.gameState.playerStates[0];
        opponent = rig.gameState.playerStates[1];
        // Ids 7 and 9 differ from the indexes 0 and 1, so an answer that sent an index where an id
        // belongs would be caught.
        local.PlayerId = 7;
        opponent.PlayerId = 9;
        opponent.isReplicant = true;
        rig.gameState.localPlayerIndex = 0;
        rig.gameState.isMultiplayer = true;
        onSent = sent.Add;
        CourseManager.courseUpdateSent += onSent;
        host.Step();
    }

    public void Dispose()
    {
        CourseManager.courseUpdateSent -= onSent;
        host.Dispose();
        AllSingletons.DisposeAll();
        Replication.IsReplicationEnabled = false;
        Replication.HasFullOwnership = false;
    }

    /// <summary>
    /// Places a ball and records the same spot as the player's safe location. The two are separate:
    /// a test can teleport the ball afterwards and still expect the saved spot in the messages.
    /// </summary>
    private BallMovementControl RestingBall(PlayerState player, Vector3 at, long objectId)
    {
        BallMovementControl ball = rig.Ball(at, player: player.Index, objectId: objectId);
        player.SaveSafeBallLocation(at);
        return ball;
    }

    [Fact]
    public void An_object_destroyed_twice_is_kept_once_and_sent_both_times_as_its_16_bytes()
    {
        var id = new Guid("00112233-4455-6677-8899-aabbccddeeff");
        CourseManager.AddDestroyed(id);
        CourseManager.AddDestroyed(id);
        Assert.Equal([id], course.destroyedObjects);
        Assert.Equal(2, sent.Count);
        // ToByteArray writes the first three groups little-endian, so this id starts 33 22 11 00
        // 55 44 77 66 and goes on 88 99 as written; bytes in text order would fail.
        Assert.All(sent, update => Assert.Equal(id.ToByteArray(), Assert.Single(update.DestroyedObjects).ToByteArray()));
        Assert.Equal(16, sent[0].DestroyedObjects[0].Length);
    }

    [Fact]
    public void Outside_a_server_match_a_destroyed_object_is_kept_and_nothing_sent()
    {
        rig.gameState.isMultiplayer = false;
        CourseManager.AddDestroyed(Guid.NewGuid());
        Assert.Single(course.destroyedObjects);
        Assert.Empty(sent);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void The_course_update_carries_each_existing_ball_where_it_rested_under_its_id_and_the_camera(bool localBall, bool opponentBall)
    {
        if (localBall) RestingBall(local, new Vector3(1f, BallRig.Radius, 2f), 11);
        if (opponentBall) RestingBall(opponent, new Vector3(-3f, BallRig.Radius, 4f), 12);
        camera.SetAllTransform(new Vector3(5f, 0f, 6f), 30f, 1.5f);

        UpdateCourseState update = CourseManager.CourseUpdate();

        // A missing ball may leave its position out of the message or send zero, both read as zero
        // here; its replication id must be 0.
        Assert.Equal(localBall ? new Vector3(1f, BallRig.Radius, 2f) : Vector3.Zero, update.BallPosition is { } b ? U.FromMsg(b) : Vector3.Zero);
        Assert.Equal(localBall ? 11 : 0, update.BallReplicationId);
        Assert.Equal(opponentBall ? new Vector3(-3f, BallRig.Radius, 4f) : Vector3.Zero, update.OpponentBallPosition is { } o ? U.FromMsg(o) : Vector3.Zero);
        Assert.Equal(opponentBall ? 12 : 0, update.OpponentBallReplicationId);
        Assert.Equal((30f, 1.5f), (update.Camera.Angle, update.Camera.Zoom));
        Assert.Equal(new Vector3(5f, 0f, 6f), U.FromMsg(update.Camera.Pivot));
        Assert.Empty(update.BotAvailableBuffs);
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    public void A_rejoin_request_puts_back_only_the_opponents_ball_in_flight_and_answers_with_this_sides_view(int onTurn, bool putBack)
    {
        BallMovementControl mine = RestingBall(local, new Vector3(1f, BallRig.Radius, 2f), 11);
        BallMovementControl theirs = RestingBall(opponent, new Vector3(-3f, BallRig.Radius, 4f), 12);
        var id = Guid.NewGuid();
        course.destroyedObjects.Add(id);
        rig.gameState.currentPlayerIndex = onTurn;
        (local.shortTermGoalsPoints, opponent.shortTermGoalsPoints) = (1, 2);
        Replication.HasFullOwnership = onTurn == 0;
        // Both balls are on their way somewhere when the request is played back.
        mine.TeleportTo(new Vector3(8f, BallRig.Radius, 8f));
        theirs.TeleportTo(new Vector3(9f, BallRig.Radius, 9f));

        course.HandleRejoinRequest(new CourseManager.RejoinRequestSnapshot());

        Assert.Equal(new Vector3(8f, BallRig.Radius, 8f), mine.BallPhysics!.Location);
        // With the opponent on turn, that ball goes from x 9, z 9 back to its saved x -3, z 4.
        // With the local player on turn it stays where it was teleported.
        Assert.Equal(putBack ? new Vector3(-3f, BallRig.Radius, 4f) : new Vector3(9f, BallRig.Radius, 9f), theirs.BallPhysics!.Location);
        CourseManager.RejoinSnapshot answer = Assert.Single(rig.Sent<CourseManager.RejoinSnapshot>());
        Assert.Equal(onTurn == 0 ? 7 : 9, answer.CurrenPlrId);
        // The answer reports the saved resting spots, not where the balls were teleported, so it
        // reads the same for both turns.
        Assert.Equal((new Vector3(1f, BallRig.Radius, 2f), 11L), (answer.BallPosition, answer.BallReplicationId));
        Assert.Equal((new Vector3(-3f, BallRig.Radius, 4f), 12L), (answer.OpponentBallPosition, answer.OpponentBallReplicationId));
        Assert.Equal([id], answer.DestroyedObjects!);
        Assert.NotNull(answer.camera);
        Assert.Equal(camera.pivot, answer.camera!.pivot);

        // Then the star totals, whoever owns the turn: the answer's arrival drops what the rejoined
        // client had buffered. Stamped at the clock's start, they are due at once on a client whose
        // clock was never matched with this one's.
        List<BaseReplicationSnapshot> queued = rig.replication.snapshotsToSend;
        // IndexOf plus one requires the totals directly behind the answer, so their order is
        // tested and not just their presence.
        var totals = Assert.IsType<GameState.UpdatePointsReplicationSnapshot>(queued[queued.IndexOf(answer) + 1]);
        Assert.Equal((1, 2), (totals.playerPoints0, totals.playerPoints1));
        Assert.Equal(0f, totals.time);
    }
}
