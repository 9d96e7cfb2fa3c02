/*
 * Steps a headless scene frame by frame and checks what the physics manager does with balls,
 * animated obstacles and replicated animation times. The test framework builds a new instance for
 * each test, so each starts with its own host and managers. Most tests place obstacles with
 * ObstacleRig and advance by frames of a known length. Those that compare whole runs go through
 * RunCourse, StepPhysics and Poses, which count physics steps instead, since the number of steps
 * in a frame depends on its length. Restart replaces host and manager together, so objects made
 * before it must not be stepped afterwards.
 */
using System.Numerics;
using Golf.Platform;

namespace Golf.Tests;

/// <summary>
/// Tests in one collection do not run in parallel, which matters because FastComponentManager.Time
/// and PhysicsSimulation.StepCount are static and shared.
/// </summary>
[Collection(SceneRuntimeCollection.Name)]
public sealed class PhysicsManagerTests : IDisposable
{
    private const double Step = 0.02;
    /// <summary>
    /// The ids ascend from A to C, so the sorted order is known whatever order a test creates the
    /// obstacles in.
    /// </summary>
    private static readonly Guid IdA = Guid.Parse("10000000-0000-0000-0000-000000000000");
    private static readonly Guid IdB = Guid.Parse("20000000-0000-0000-0000-000000000000");
    private static readonly Guid IdC = Guid.Parse("30000000-0000-0000-0000-000000000000");
    /// <summary>
    /// Field initialisers run before the constructor body, so the host exists when the managers'
    /// scene object is made. Not readonly because Restart replaces it.
    /// </summary>
    private HeadlessHost host = new();
    private PhysicsManager manager;

    public PhysicsManagerTests() => manager = ObstacleRig.Managers();

    public void Dispose() => host.Dispose();

    private sealed class Clock : FastComponent;

    [Fact]
    public void Each_frame_the_balls_take_its_time_scale_and_the_fast_components_tick_by_the_scaled_frame_time()
    {
        BallCustomPhysics ball = ObstacleRig.RestingBall(manager, new Vector3(0f, 1f, 0f));
        host.StepFrames(3, 0.01);
        float clock = FastComponentManager.Time;
        Assert.Equal(0.03f, clock, 1e-5f);

        // Four frames of 0.01 s at a quarter scale add 4 × 0.01 × 0.25 = 0.01 to the clock.
        manager.timeScale = 0.25f;
        host.StepFrames(4, 0.01);
        Assert.Equal(0.25f, ball.timeScale);
        Assert.Equal(clock + 0.01f, FastComponentManager.Time, 1e-5f);

        // At scale zero the same four frames add nothing, so the expected clock value is
        // unchanged.
        manager.timeScale = 0f;
        host.StepFrames(4, 0.01);
        Assert.Equal(0f, ball.timeScale);
        Assert.Equal(clock + 0.01f, FastComponentManager.Time, 1e-5f);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_proximity_accumulator_resets_every_check_period_with_or_without_a_match_and_stands_still_at_scale_zero(bool match)
    {
        if (match) ObstacleRig.Match();
        SyncedAnimation turntable = ObstacleRig.Obstacle("turntable", Vector3.Zero, ObstacleRig.Spin(2f), new Vector3(2f, 0f, 0f));
        ObstacleRig.RestingBall(manager, new Vector3(0f, 3f, 0f));

        var seen = new List<float>();
        for (int i = 0; i < 4; i++)
        {
            host.Step(Step);
            seen.Add(manager.TimePassed);
        }
        // 0.02, 0.04, 0.06 ≥ 0.05: checked and reset (the excess dropped), then 0.02 again.
        Assert.Equal(new[] { 0.02f, 0.04f, 0f, 0.02f }, seen.Select(t => MathF.Round(t, 5)));
        // The accumulator values above are the same in both cases; only the assignment of a
        // physics parent depends on there being a match.
        Assert.Equal(match, ObstacleRig.Mover(turntable).PhysicsParentAssigned);

        // The fourth step left 0.02 in the accumulator. Five more frames at scale zero must leave
        // both it and the animation time where they are.
        manager.timeScale = 0f;
        float time = turntable.CurrentTime;
        host.StepFrames(5, Step);
        Assert.Equal(0.02f, manager.TimePassed, 1e-6f);
        Assert.Equal(time, turntable.CurrentTime);
    }

    [Fact]
    public void Each_step_animates_before_it_moves_the_obstacles_so_a_free_obstacle_sits_on_this_step_pose()
    {
        SyncedAnimation turntable = ObstacleRig.Obstacle("turntable", Vector3.Zero, ObstacleRig.Spin(2f), new Vector3(2f, 0f, 0f));
        host.Step(Step);
        ObstacleMover mover = ObstacleRig.Mover(turntable);
        for (int i = 0; i < 20; i++)
        {
            host.Step(Step);
            // The expected place comes from the turntable's pose after the step. A mover run
            // before the animation would trail by one step: 360° over 2 s is 3.6° per 0.02 s,
            // about 0.126 units at radius 2, far above the tolerance.
            Vector3 expected = turntable.Transform.TransformPoint(new Vector3(2f, 0f, 0f));
            Assert.True(Vector3.Distance(expected, mover.Transform.Position) < 1e-4f, $"step {i}: {mover.Transform.Position} vs {expected}");
        }
    }

    [Fact]
    public void Times_are_read_and_set_in_persistent_id_order_and_extra_entries_on_either_side_are_ignored()
    {
        // The obstacle with the higher id is created first, so creation order would give 1.5, 0.5
        // and only sorting by id gives 0.5, 1.5.
        SyncedAnimation c = ObstacleRig.Obstacle("c", Vector3.Zero, ObstacleRig.Slide(0f, 1f, 4f), persistentId: IdC);
        SyncedAnimation a = ObstacleRig.Obstacle("a", Vector3.Zero, ObstacleRig.Slide(0f, 1f, 4f), persistentId: IdA);
        host.Step(Step);
        // A zero scale keeps later steps from advancing the clips, so the times set by hand can be
        // compared exactly.
        manager.timeScale = 0f;
        a.CurrentTime = 0.5f;
        c.CurrentTime = 1.5f;
        Assert.Equal([0.5f, 1.5f], manager.GetAnimationsTimeSnapshot().animationTimes);

        // Registered after a snapshot was read: the registry is sorted again before the next one.
        SyncedAnimation b = ObstacleRig.Obstacle("b", Vector3.Zero, ObstacleRig.Slide(0f, 1f, 4f), persistentId: IdB);
        host.Step(Step);
        b.CurrentTime = 1f;
        Assert.Equal([0.5f, 1f, 1.5f], manager.GetAnimationsTimeSnapshot().animationTimes);

        a.AddImpulse(1f);
        // One entry for three animations: it goes to the lowest id, and the other two keep 1 and
        // 1.5.
        manager.SetAnimationsTimeSnapshot(new AnimationsTimeSnapshot { animationTimes = [2f] });
        Assert.Equal([2f, 1f, 1.5f], manager.GetAnimationsTimeSnapshot().animationTimes);
        Assert.Equal(1f, a.Speed); // a jump resets the push

        // Four entries for three animations: the last one, 9, has no animation to go to and is
        // dropped.
        manager.SetAnimationsTimeSnapshot(new AnimationsTimeSnapshot { animationTimes = [0.1f, 0.2f, 0.3f, 9f] });
        Assert.Equal([0.1f, 0.2f, 0.3f], manager.GetAnimationsTimeSnapshot().animationTimes);
    }

    [Fact]
    public void While_this_client_owns_the_turn_the_times_go_out_every_period_of_real_time_and_at_each_explicit_call()
    {
        Replication replication = new SceneObject("replication").AddComponent<Replication>();
        ObstacleRig.Obstacle("a", Vector3.Zero, ObstacleRig.Slide(0f, 1f, 4f), persistentId: IdA);
        host.Step(Step);
        replication.isReplicationEnabled = true;
        _ = Replication.Instance;

        host.StepFrames(200, Step); // 4 s without ownership
        Assert.Empty(replication.snapshotsToSend);

        replication.hasFullOwnership = true;
        float from = Time.RealtimeSinceStartup;
        // With sends 1.26 s apart, starting in the first owned frame, they fall near 0.02, 1.28,
        // 2.54 and 3.80 s. The next would come at 5.06 s, after the 4 s run.
        host.StepFrames(200, Step); // 4 s more
        var sent = replication.snapshotsToSend.Cast<PhysicsManager.AnimationReplicationSnapshot>().ToList();
        Assert.Equal(4, sent.Count); // the clock had run 4 s already: at once, then every 1.26 s of 0.02 frames
        for (int i = 1; i < sent.Count; i++) Assert.Equal(1.26f, sent[i].time - sent[i - 1].time, 1e-3f);
        // The tolerance allows for one frame of 0.02 s between taking ownership and the first
        // send.
        Assert.True(sent[0].time - from < 0.03f);

        // A hit replicates at once and restarts the clock.
        replication.snapshotsToSend.Clear();
        manager.ReplicateAnimations();
        Assert.Single(replication.snapshotsToSend);
        // 62 frames are 1.24 s, one frame short of the 1.26 s interval. The two frames after that
        // carry the clock past it, and one more snapshot is queued.
        host.StepFrames(62, Step);
        Assert.Single(replication.snapshotsToSend);
        host.StepFrames(2, Step);
        Assert.Equal(2, replication.snapshotsToSend.Count);
    }

    [Fact]
    public void Each_written_batch_carries_the_times_of_its_own_replication_whether_or_not_its_snapshot_object_was_sent_before()
    {
        Replication replication = new SceneObject("replication").AddComponent<Replication>();
        replication.isReplicationEnabled = true;
        replication.hasFullOwnership = true;
        _ = Replication.Instance;
        ReplicationSerialization.Register(StandInSnapshots.GameAssembly, StandInSnapshots.Assembly);
        var course = RunCourse(20, 1d / 60d);
        var writer = new QuireWriter();
        // Ownership is already on while the course runs, so anything queued by then is dropped;
        // each batch below must hold exactly one snapshot.
        replication.snapshotsToSend.Clear();

        for (int round = 0; round < 3; round++)
        {
            // Seven steps move both clips on, so a batch that repeated the times of an earlier
            // round would fail the comparison.
            StepPhysics(7, 1d / 60d);
            manager.ReplicateAnimations();
            // Read before the flush with no step in between, so these are the times the snapshot
            // was made from.
            float[] expected = [course.A.CurrentTime, course.B.CurrentTime];
            writer.Reset();
            Replication.FlushTo(writer);
            var received = Assert.IsType<PhysicsManager.AnimationReplicationSnapshot>(
                Assert.Single(ReplicationPayload.DeserializeFromBytes(writer.ToArray())));
            Assert.Equal(expected, received.timeSnapshot.animationTimes);
        }

        // Without ownership nothing is queued, and the next owned batch is whole again.
        replication.hasFullOwnership = false;
        manager.ReplicateAnimations();
        Assert.Empty(replication.snapshotsToSend);
        replication.hasFullOwnership = true;
        manager.ReplicateAnimations();
        writer.Reset();
        Replication.FlushTo(writer);
        var last = Assert.IsType<PhysicsManager.AnimationReplicationSnapshot>(
            Assert.Single(ReplicationPayload.DeserializeFromBytes(writer.ToArray())));
        Assert.Equal([course.A.CurrentTime, course.B.CurrentTime], last.timeSnapshot.animationTimes);
    }

    /// <summary>Two obstacles with ids, stepped to a given number of physics steps by frames of the given length.</summary>
    private (SyncedAnimation A, SyncedAnimation B) RunCourse(int steps, double frameSeconds)
    {
        // One obstacle turns and the other slides, with different clip lengths, so swapped times
        // would show up. The zero paddle offset on b still creates a mover, which Poses needs.
        SyncedAnimation a = ObstacleRig.Obstacle("a", Vector3.Zero, ObstacleRig.Spin(1.5f), new Vector3(2f, 0f, 0f), persistentId: IdA);
        SyncedAnimation b = ObstacleRig.Obstacle("b", new Vector3(5f, 0f, 0f), ObstacleRig.Slide(-1f, 1f, 2.5f), Vector3.Zero, persistentId: IdB);
        // They start in the next frame, before its physics steps, so every step from here moves them.
        StepPhysics(steps, frameSeconds);
        return (a, b);
    }

    /// <summary>Runs frames until exactly count more physics steps have run.</summary>
    private void StepPhysics(int count, double frameSeconds)
    {
        // The target is relative to the running static count, so calls can follow one another in a
        // test.
        long target = PhysicsSimulation.StepCount + count;
        // Full frames run only while at least four steps remain, then 5 ms frames finish the job.
        // For a count of 7, full frames can start with 7 to 4 steps left and short ones with 3 or
        // fewer. A frame length that runs more than four steps would overshoot.
        while (PhysicsSimulation.StepCount < target)
        {
            // Short frames near the end, so no frame runs past the target.
            host.Step(PhysicsSimulation.StepCount + 3 < target ? frameSeconds : 0.005);
        }
        // Fails here on an overshoot, before two runs of unequal length could be compared as if
        // they matched.
        Assert.Equal(target, PhysicsSimulation.StepCount);
    }

    /// <summary>
    /// The tuples are compared for exact equality, without a tolerance. Positions are taken from
    /// the movers, so the obstacle movement is tested as well as the animation.
    /// </summary>
    private static (Quaternion, Vector3, Vector3) Poses((SyncedAnimation A, SyncedAnimation B) course) =>
        (course.A.Transform.Rotation, ObstacleRig.Mover(course.A).Transform.Position, ObstacleRig.Mover(course.B).Transform.Position);

    /// <summary>
    /// The old host goes first and the managers are made last, inside the new one. Callers must
    /// build their obstacles again.
    /// </summary>
    private void Restart()
    {
        host.Dispose();
        host = new HeadlessHost();
        manager = ObstacleRig.Managers();
    }

    [Fact]
    public void Two_runs_from_the_same_start_show_the_same_poses_after_the_same_steps_whatever_the_frame_rate()
    {
        // Poses copies plain values, so the result outlives the host that Restart disposes of.
        var first = Poses(RunCourse(137, 1d / 60d));
        Restart();
        var second = Poses(RunCourse(137, 1d / 23d));
        Assert.Equal(first, second);
        // Two runs in which nothing moved would also be equal, so this rules that out.
        Assert.NotEqual(Quaternion.Identity, first.Item1); // and they did move
    }

    [Fact]
    public void A_run_fed_the_replicated_times_shows_the_obstacles_at_the_owner_phase()
    {
        Replication replication = new SceneObject("replication").AddComponent<Replication>();
        replication.isReplicationEnabled = true;
        replication.hasFullOwnership = true;
        _ = Replication.Instance;
        var owner = RunCourse(91, 1d / 60d);
        replication.snapshotsToSend.Clear();
        manager.ReplicateAnimations();
        ReplicationSerialization.Register(StandInSnapshots.GameAssembly, StandInSnapshots.Assembly);
        // The payload is a byte array and so carries over to the second host, where the owner's
        // scene objects are gone.
        byte[] payload = ReplicationPayload.SerializeToBytes(replication.snapshotsToSend.ToArray());
        float[] ownerTimes = [owner.A.CurrentTime, owner.B.CurrentTime];
        // One step past the snapshot gives the poses the watcher should reach one step after
        // taking the times.
        StepPhysics(1, 1d / 60d);
        var ownerNext = Poses(owner);

        Restart();
        // 17 steps against the owner's 91 leave the watcher at another phase, so the match below
        // has to come from the received times.
        var watcher = RunCourse(17, 1d / 30d);
        var received = Assert.IsType<PhysicsManager.AnimationReplicationSnapshot>(Assert.Single(ReplicationPayload.DeserializeFromBytes(payload)));
        manager.HandleAnimationsReplication(received);
        Assert.Equal(ownerTimes, new[] { watcher.A.CurrentTime, watcher.B.CurrentTime });

        // The movers snap to their pivots at the next step; from then on both run in step.
        StepPhysics(1, 1d / 30d);
        Assert.Equal(ownerNext, Poses(watcher));
    }
}
