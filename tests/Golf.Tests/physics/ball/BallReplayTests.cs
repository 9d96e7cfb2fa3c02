/*
 * Checks replication end to end by recording one world's outgoing payloads and feeding them to
 * another that only watches. RecordShot plays the shot and keeps one payload and one position per
 * frame; the replay test then disposes that host, builds the same course anew and receives payload
 * n just before frame n. The remaining tests hand single payloads to a watching world to check
 * which senders are heard and what is dropped. Replication settings are static, so World sets them
 * for the role being played, and the collection keeps the tests from overlapping.
 */
using System.Numerics;
using Golf.Platform;

namespace Golf.Tests;

/// <summary>
/// A shot recorded as the acting client sends it, then fed as payload bytes to a fresh world that
/// watches: the watched ball follows the recorded path after its delay and rests where the sender's did.
/// </summary>
[Collection(SceneRuntimeCollection.Name)]
public sealed class BallReplayTests : IDisposable
{
    private const long SenderId = 7;
    /// <summary>
    /// An object id carries its owner: the player's id times the offset, plus a number within that
    /// player's range.
    /// </summary>
    private const long BallId = SenderId * ReplicatedObject.IdOffset + 1;
    private const int Frames = 420;

    /// <summary>
    /// Not readonly, because the replay test swaps it for a second host halfway; Dispose then
    /// releases whichever is current.
    /// </summary>
    private HeadlessHost host = new();

    /// <summary>
    /// Payloads are written and read by the registered snapshot types, so this has to come before a
    /// test serialises anything.
    /// </summary>
    public BallReplayTests() => ReplicationSerialization.Register(StandInSnapshots.GameAssembly, StandInSnapshots.Assembly);

    public void Dispose()
    {
        // This id is static and one test sets it, so it is cleared for the next.
        Replication.RemotePlayerId = 0;
        host.Dispose();
    }

    /// <summary>The course of both worlds: a green with a wall to bounce off.</summary>
    private static BallRig World(bool watching)
    {
        // The rig's constructor resets replication and claims full ownership, so the role settings
        // below must follow it.
        var rig = new BallRig();
        BallRig.Floor("green", BallRig.Terrain(EGearType.Putter));
        Course.Box("wall", new Vector3(1.5f, 0.2f, 0f), new Vector3(0.2f, 0.4f, 4f));
        PhysicsManager.Instance!.animationSyncInterval = float.MaxValue;
        rig.gameState.playerStates[0].isReplicant = watching;
        Replication.HasFullOwnership = !watching;
        Replication.LocalPlayerId = watching ? 8 : SenderId;
        return rig;
    }

    /// <summary>
    /// Returns two lists with the same index: entry n holds what was sent after frame n, possibly
    /// nothing, and where the ball was then.
    /// </summary>
    private (List<byte[]> payloads, List<Vector3> path) RecordShot()
    {
        BallRig rig = World(watching: false);
        BallMovementControl ball = rig.Ball(new Vector3(0f, BallRig.Radius, 0f), objectId: BallId);
        // One frame before the shot, matched by one frame before the replay loop, keeps the two
        // worlds' clocks in step.
        host.Step();
        // The slight z component makes the ball meet the wall at an angle, so the bounce changes
        // its path in the plane.
        ball.HitBall(new HitParams { direction = Vector3.Normalize(new Vector3(1f, 0f, 0.3f)), power = 3f * ball.BallPhysics!.mass });
        var writer = new QuireWriter();
        var payloads = new List<byte[]>();
        var path = new List<Vector3>();
        for (int frame = 0; frame < Frames; frame++)
        {
            host.Step();
            // The turn ends as the ball comes to rest: nothing is sent after that.
            if (ball.HasCalmedDown) Replication.HasFullOwnership = false;
            // One writer serves all frames, so it is emptied first or each payload would repeat
            // the earlier ones.
            writer.Reset();
            Replication.FlushTo(writer);
            payloads.Add(writer.ToArray());
            path.Add(ball.Transform.Position);
        }
        Assert.True(ball.HasCalmedDown, "the recorded shot must end at rest");
        return (payloads, path);
    }

    [Fact]
    public void The_watching_client_replays_the_shot_after_its_delay_and_rests_where_the_sender_did()
    {
        (List<byte[]> payloads, List<Vector3> path) = RecordShot();
        Assert.Contains(payloads, p => p.Length > 0);
        // The first world must be gone before the second is created, since both use the same
        // static runtime.
        host.Dispose();

        host = new HeadlessHost();
        World(watching: true);
        // The builder uses the managers World has just made and leaves the ball without a player;
        // the object id is what ties it to the recorded payloads.
        BallMovementControl watched = new BallRig.Builder().Ball(new Vector3(0f, BallRig.Radius, 0f), BallId);
        host.Step();
        // Both clocks started together: a snapshot is due the replication buffer after it was sent,
        // a location the motion delay earlier; placement trails the sender by buffer + delay - delay.
        int lag = (int)MathF.Round(Replication.ReplicationBuffer * 60f);
        float largestError = 0f;
        // The 180 extra frames let the snapshots still in the buffer play out and the ball settle.
        for (int frame = 0; frame < Frames + 180; frame++)
        {
            if (frame < payloads.Count && payloads[frame].Length > 0) Assert.True(Replication.Receive(payloads[frame], SenderId));
            host.Step();
            // The watched ball in this frame is compared with the sender's position lag frames
            // earlier. The first 30 frames are left out, and so are those past the end of the
            // recording.
            int sent = frame - lag;
            if (sent > 30 && sent < path.Count)
                largestError = MathF.Max(largestError, Vector3.Distance(watched.Transform.Position, path[sent]));
        }
        // 0.1 is the ball's diameter. The resting place is held to four decimals, in x and z.
        Assert.True(largestError < 0.1f, $"the watched ball strayed {largestError} from the recorded path");
        Assert.Equal(path[^1].X, watched.Transform.Position.X, 4);
        Assert.Equal(path[^1].Z, watched.Transform.Position.Z, 4);
        Assert.True(watched.DidInitialHit);
    }

    [Fact]
    public void A_snapshot_for_an_object_is_applied_only_when_its_sender_owns_the_object()
    {
        World(watching: true);
        BallMovementControl watched = new BallRig.Builder().Ball(new Vector3(0f, BallRig.Radius, 0f), BallId);
        host.Step();
        var errors = new List<string>();
        LogCallback onLog = (message, _, type) => { if (type == LogType.Error) errors.Add(message); };
        Log.MessageReceived += onLog;
        try
        {
            byte[] payload = ReplicationPayload.SerializeToBytes([new BallMovementControl.RepInitialHit { objectId = BallId }]);
            // Receive returns true for a payload that reads, whoever sent it. Ownership is checked
            // when the snapshot falls due, so the refusal shows up after the frames below, as a
            // logged error.
            Assert.True(Replication.Receive(payload, SenderId + 1));
            host.StepFrames(30);
            Assert.False(watched.DidInitialHit);
            Assert.Contains(errors, e => e.Contains("does not own"));

            // The very same bytes from the owner are applied, so the sender alone made the
            // difference.
            Assert.True(Replication.Receive(payload, SenderId));
            host.StepFrames(30);
            Assert.True(watched.DidInitialHit);

            // An object that needs no ownership to send is heard from either client.
            watched.GetComponent<ReplicatedObject>()!.ownershipRequirement = Replication.OwnershipRequirement.None;
            watched.hasCalmedDown = true;
            byte[] enable = ReplicationPayload.SerializeToBytes([new BallMovementControl.RepSetBallEnabled { objectId = BallId, enabled = false }]);
            // The sender refused above is now heard.
            Assert.True(Replication.Receive(enable, SenderId + 1));
            host.StepFrames(30);
            Assert.False(watched.BallPhysics!.state.enabled);
        }
        finally
        {
            Log.MessageReceived -= onLog;
        }
    }

    [Fact]
    public void A_payload_that_does_not_read_is_dropped_whole_and_a_skippable_snapshot_for_no_object_quietly()
    {
        World(watching: true);
        host.Step();
        byte[] good = ReplicationPayload.SerializeToBytes(
            [new BallMovementControl.ReplicatedLocation { objectId = BallId + 5, location = Vector3.One }]);
        // One byte short, the payload is refused and nothing of it stays pending.
        Assert.False(Replication.Receive(good.AsMemory(0, good.Length - 1), SenderId));
        Assert.Equal(0, Replication.PendingCount);
        // The whole payload is accepted and queued, though no object has this id; once due, it
        // leaves the queue without effect.
        Assert.True(Replication.Receive(good, SenderId));
        host.StepFrames(60);
        Assert.Equal(0, Replication.PendingCount);
    }

    [Fact]
    public void The_opponent_on_turn_speaks_for_the_watchers_own_ball_that_its_shot_moved()
    {
        World(watching: true);
        // The watcher is player 8 and its opponent player 7, whose shot knocked the watcher's ball; player 9 is a stranger.
        const long ownBall = 8 * ReplicatedObject.IdOffset + 1;
        BallMovementControl own = new BallRig.Builder().Ball(new Vector3(0f, BallRig.Radius, 0f), ownBall);
        // Names player 7 as the opponent, which lets it speak for a ball whose id belongs to
        // player 8.
        Replication.RemotePlayerId = SenderId;
        host.Step();
        byte[] payload = ReplicationPayload.SerializeToBytes([new BallMovementControl.RepInitialHit { objectId = ownBall }]);

        // Player 9 is neither the owner nor the opponent, so its snapshot reads but is not
        // applied.
        Assert.True(Replication.Receive(payload, SenderId + 2));
        host.StepFrames(30);
        Assert.False(own.DidInitialHit);
        Assert.True(Replication.Receive(payload, SenderId));
        host.StepFrames(30);
        Assert.True(own.DidInitialHit);
    }
}
