/*
 * Checks when a snapshot enters the replication queue, what it is stamped with, and how the turn
 * index picks the current and idle player. The replication switches and the sequence counter are
 * static, so the constructor adds a fresh Replication component and zeroes the counter, and the
 * queue tests set the switches they depend on. Those tests call Replicate, directly or through a
 * replicated object, and then read the component's snapshotsToSend. The shared xUnit collection
 * keeps this class from running in parallel with others that touch the same static state.
 */
using Golf.Platform;

namespace Golf.Tests;

/// <summary>The match state and replication calls the course and physics make.</summary>
[Collection(SceneRuntimeCollection.Name)]
public sealed class MatchStandInTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly Replication replication;

    public MatchStandInTests()
    {
        replication = new SceneObject("replication").AddComponent<Replication>();
        // The counter is static and would carry on from an earlier test; the numbers 0 and 1
        // expected below need it at zero.
        Replication.sequenceId = 0;
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Ownership matters only when Full is asked for, and disabled replication refuses even a
    /// snapshot with no requirement. The requirement cast from 7 queues nothing although
    /// replication is on and ownership is held.
    /// </summary>
    [Theory]
    [InlineData(false, true, Replication.OwnershipRequirement.None, false)]
    [InlineData(true, false, Replication.OwnershipRequirement.None, true)]
    [InlineData(true, false, Replication.OwnershipRequirement.Full, false)]
    [InlineData(true, true, Replication.OwnershipRequirement.Full, true)]
    [InlineData(true, true, (Replication.OwnershipRequirement)7, false)]
    public void A_snapshot_is_queued_only_while_enabled_and_with_the_required_ownership(
        bool enabled, bool owner, Replication.OwnershipRequirement requirement, bool queued)
    {
        Replication.IsReplicationEnabled = enabled;
        Replication.HasFullOwnership = owner;
        Replication.Replicate(new BaseReplicationSnapshot(), requirement);
        Assert.Equal(queued ? 1 : 0, replication.snapshotsToSend.Count);
    }

    [Fact]
    public void Queued_snapshots_take_consecutive_sequence_numbers_and_the_real_time()
    {
        Replication.IsReplicationEnabled = true;
        // The clock moves before anything is queued, so a time left unset would not pass the
        // comparison below.
        host.Step(2d);
        var first = new BaseReplicationSnapshot();
        var second = new BaseReplicationSnapshot();
        Replication.Replicate(first, Replication.OwnershipRequirement.None);
        Replication.Replicate(second, Replication.OwnershipRequirement.None);
        Assert.Equal((0, 1), (first.sequenceId, second.sequenceId));
        Assert.Equal(Time.RealtimeSinceStartup, first.time);
        Assert.Equal([first, second], replication.snapshotsToSend);
    }

    [Theory]
    [InlineData(Replication.OwnershipRequirement.None, false, false)]   // passed on with Full: still needs ownership
    [InlineData(Replication.OwnershipRequirement.None, true, true)]
    [InlineData(Replication.OwnershipRequirement.Full, false, false)]
    [InlineData(Replication.OwnershipRequirement.Full, true, true)]
    public void A_replicated_objects_snapshot_carries_its_id_and_always_needs_ownership(
        Replication.OwnershipRequirement requirement, bool owner, bool queued)
    {
        Replication.IsReplicationEnabled = true;
        Replication.HasFullOwnership = owner;
        ReplicatedObject ball = new SceneObject("ball").AddComponent<ReplicatedObject>();
        ball.ownershipRequirement = requirement;
        // The offset is 1,000,000,000, so 7 times the offset plus 3 gives the 7,000,000,003
        // expected on the queued snapshot.
        ball.replicatedObjectId = 7 * ReplicatedObject.IdOffset + 3;
        var snapshot = new ReplicatedObjectSnapshot();
        ball.Replicate(snapshot);
        Assert.Equal(queued ? 1 : 0, replication.snapshotsToSend.Count);
        if (queued) Assert.Equal(7_000_000_003L, snapshot.objectId);
    }

    [Fact]
    public void The_turn_decides_who_is_current_idle_and_whether_this_client_simulates()
    {
        GameState state = new SceneObject("game").AddComponent<GameState>();
        Assert.False(state.IsPlaying);
        // With no players added yet, the lookup gives null instead of throwing.
        Assert.Null(GameState.CurrentPlayer);
        var local = new PlayerState(0);
        var remote = new PlayerState(1) { isReplicant = true };
        state.playerStates.AddRange([local, remote]);
        // Player 1 is marked as a replicant, so while it is on turn this client does not simulate.
        // Index 0 hands the turn to the local player and turns that answer round.
        state.currentPlayerIndex = 1;
        Assert.Same(remote, GameState.CurrentPlayer);
        Assert.Same(local, GameState.IdlePlayer);
        Assert.False(GameState.IsSimulatingClient);
        state.currentPlayerIndex = 0;
        Assert.True(GameState.IsSimulatingClient);
        // Indexes on either side of the two-player list, -1 below and 2 above, give null rather
        // than an exception.
        state.currentPlayerIndex = -1;
        Assert.Null(GameState.CurrentPlayer);
        Assert.Null(GameState.GetPlayerByIndex(2));
    }
}
