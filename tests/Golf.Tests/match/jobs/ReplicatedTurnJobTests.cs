/*
 * Drives DoReplicatedActionsGameJob through BeginJob, then Update or HandleEndTurn, then
 * FinalizeJob, on a two-player rig where player 1 is the replicant whose turn it is. The
 * constructor prepares that scene and steps the host once before a test creates its job. Results
 * are read from the remote PlayerState, the ball and the physics. The replication flags and
 * singletons are static, so Dispose resets them to keep one test's state out of the next.
 */
using System.Numerics;
using Golf.Platform;

namespace Golf.Tests;

/// <summary>The watcher's job for the remote human's turn: its start, its end without a snapshot, and what it leaves behind.</summary>
[Collection(SceneRuntimeCollection.Name)]
public sealed class ReplicatedTurnJobTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly BallRig rig = new(players: 2);
    private readonly PlayerState remote;

    public ReplicatedTurnJobTests()
    {
        rig.gameState.SceneObject.AddComponent<TimeScaleManager>();
        remote = rig.gameState.playerStates[1];
        remote.isReplicant = true;
        rig.gameState.currentPlayerIndex = 1;
        Replication.HasFullOwnership = false;
        host.Step();
    }

    public void Dispose()
    {
        host.Dispose();
        AllSingletons.DisposeAll();
        Replication.IsReplicationEnabled = false;
        Replication.HasFullOwnership = false;
    }

    [Fact]
    public void A_turn_starting_on_a_lost_ball_puts_it_back_where_it_last_rested_and_sends_nothing()
    {
        BallMovementControl ball = rig.Ball(new Vector3(1f, BallRig.Radius, 1f), player: 1, objectId: 5);
        remote.SaveSafeBallLocation(new Vector3(1f, BallRig.Radius, 1f));
        remote.MarkAsLost();
        ball.TeleportTo(new Vector3(0f, -4f, 9f));
        // Counted after the teleport, so a difference at the end can only come from BeginJob.
        int queued = rig.replication.snapshotsToSend.Count;

        var job = new DoReplicatedActionsGameJob();
        job.BeginJob();

        Assert.False(remote.IsBallLost);
        Assert.Equal(new Vector3(1f, BallRig.Radius, 1f), ball.BallPhysics!.Location);
        Assert.Equal(queued, rig.replication.snapshotsToSend.Count);
    }

    [Fact]
    public void The_opponent_leaving_ends_the_turn_at_the_next_update_and_the_turn_still_counts()
    {
        rig.gameState.isMultiplayer = true;
        MatchRig.InRoom(3, players: 2);
        var job = new DoReplicatedActionsGameJob();
        job.BeginJob();
        job.Update();
        Assert.False(job.IsFinished);

        // The room drops from two players to one, but the job only reacts when it is next updated.
        RoomState.Get().PlayersNum = 1;
        job.Update();
        Assert.True(job.IsFinished);
        job.FinalizeJob();
        Assert.Equal(1, remote.NumPlayedTurns);
    }

    [Fact]
    public void The_end_of_turn_snapshot_finishes_the_turn_and_keeps_the_balls_places()
    {
        BallMovementControl ball = rig.Ball(new Vector3(2f, BallRig.Radius, 3f), player: 1, objectId: 5);
        var job = new DoReplicatedActionsGameJob();
        job.BeginJob();
        // Moved after BeginJob, so a safe location of (4, 5) rather than (2, 3) shows that the end
        // of the turn saved it.
        ball.TeleportTo(new Vector3(4f, BallRig.Radius, 5f));
        job.HandleEndTurn(new EndTurnReplicationSnapshot());
        Assert.True(job.IsFinished);
        Assert.Equal(new Vector3(4f, BallRig.Radius, 5f), remote.SafeBallLocation);
    }

    [Fact]
    public void A_pendulum_the_shooter_left_frozen_does_not_keep_time_stopped_after_the_turn()
    {
        PhysicsManager physics = SceneLookup.Find<PhysicsManager>()!;
        var job = new DoReplicatedActionsGameJob();
        job.BeginJob();
        // Time is stopped in two places, a zero multiplier and the physics scale, and both must be
        // undone by the time FinalizeJob returns.
        new TimeScaleMultiplier().Activated.mult = 0f;
        physics.timeScale = 0f;
        job.HandleEndTurn(new EndTurnReplicationSnapshot());
        job.FinalizeJob();
        Assert.Empty(SceneLookup.Find<TimeScaleManager>()!.Mults);
        Assert.Equal(1f, physics.timeScale);
    }
}
