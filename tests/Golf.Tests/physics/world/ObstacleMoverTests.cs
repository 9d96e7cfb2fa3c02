/*
 * Follows moving obstacles through their dealings with the physics manager. A free mover copies
 * the pose of its animated pivot; a ball near by makes it borrow an engine body, the carrier, from
 * the pool in manager.ColliderObjects, and it returns the carrier once the ball has been gone for
 * three seconds. The constructor sets up managers and match, ObstacleRig builds the obstacles, and
 * each mover is looked up after at least one step. Prediction tests work between
 * BeginObstaclesPredictionMode and EndObstaclesPredictionMode, which must be paired for the live
 * state to return. The last test works the pool by hand.
 */
using System.Numerics;
using Golf.Platform;

namespace Golf.Tests;

[Collection(SceneRuntimeCollection.Name)]
public sealed class ObstacleMoverTests : IDisposable
{
    /// <summary>
    /// Seconds per physics step, 50 steps to a second; the step counts below are chosen from this.
    /// </summary>
    private const double Step = 0.02;
    /// <summary>
    /// Out of reach of an obstacle at the origin: a ball here makes no mover take a carrier.
    /// </summary>
    private static readonly Vector3 Far = new(50f, 0f, 0f);
    private readonly HeadlessHost host = new();
    private readonly PhysicsManager manager;

    public ObstacleMoverTests()
    {
        manager = ObstacleRig.Managers();
        ObstacleRig.Match();
    }

    public void Dispose() => host.Dispose();

    /// <summary>A turntable at the origin turning once every 2 s with a paddle 2 units out along x.</summary>
    private static SyncedAnimation Turntable(string name = "turntable", Vector3? at = null) =>
        ObstacleRig.Obstacle(name, at ?? Vector3.Zero, ObstacleRig.Spin(2f), new Vector3(2f, 0f, 0f));

    private static bool AllCollidersOff(ObstacleMover mover)
    {
        var colliders = new List<Collider>();
        mover.SceneObject.GetComponentsInChildren(colliders, includeInactive: true);
        // TrueForAll is true for an empty list, so the count is checked first; otherwise a mover
        // without colliders would pass unnoticed.
        return colliders.Count > 0 && colliders.TrueForAll(c => !c.Enabled);
    }

    [Fact]
    public void A_mover_never_near_a_ball_follows_its_pivot_directly_and_is_never_collidable()
    {
        SyncedAnimation turntable = Turntable();
        ObstacleRig.RestingBall(manager, Far);
        host.Step(Step);
        ObstacleMover mover = ObstacleRig.Mover(turntable);

        // The first step has taken the mover out of the animated hierarchy, while its pivot stays
        // there as the pose to follow.
        Assert.Null(mover.Transform.Parent);
        Assert.Same(turntable.Transform, mover.PhysicsTargetPivot!.Parent);
        for (int i = 0; i < 100; i++)
        {
            // The pose is copied, not reached by velocity, so exact equality holds at each step.
            // 100 steps are 2 s, one whole turn.
            host.Step(Step);
            Assert.Equal(mover.PhysicsTargetPivot.Position, mover.Transform.Position);
            Assert.Equal(mover.PhysicsTargetPivot.Rotation, mover.Transform.Rotation);
        }
        // The pool is empty, so no carrier was even made, let alone lent.
        Assert.Empty(manager.ColliderObjects);
        Assert.False(mover.PhysicsParentAssigned);
        Assert.True(AllCollidersOff(mover));
        // It really moved: a quarter turn takes the paddle from +x to the z axis.
        Assert.True(MathF.Abs(mover.Transform.Position.X) < 2f);
    }

    [Fact]
    public void A_ball_nearby_makes_the_mover_take_a_carrier_shaped_like_it_which_is_released_three_seconds_after_the_ball_left()
    {
        SyncedAnimation turntable = Turntable();
        // On the axis of the turn the ball stays √(2² + 3²), about 3.6 units, from the paddle's
        // centre at every angle, so the turn alone cannot end the nearness.
        BallCustomPhysics ball = ObstacleRig.RestingBall(manager, new Vector3(0f, 3f, 0f));
        host.Step(Step);
        // The nearness check runs every 0.05 s of steps, so three steps, 0.06 s, are sure to
        // contain one.
        host.StepFrames(3, Step);
        ObstacleMover mover = ObstacleRig.Mover(turntable);

        PhysicsManager.HookedObject carrier = Assert.Single(manager.ColliderObjects);
        Assert.True(mover.PhysicsParentAssigned);
        Assert.True(carrier.isHooked);
        Assert.Equal("RigidbodyParent", carrier.carrierObject.Name);
        Assert.True(carrier.carrierObject.ActiveSelf);
        Assert.Same(carrier.carrierObject.Transform, mover.Transform.Parent);
        BoxCollider shape = Assert.IsType<BoxCollider>(carrier.collider);
        Assert.Equal(new Vector3(0.3f, 0.5f, 1f), shape.Size);
        Assert.Same(turntable, carrier.customRigidbody.animation);
        Assert.Equal(11, carrier.carrierObject.Layer);
        Assert.Equal(11, mover.SceneObject.Layer);
        // The mover's own colliders stay off even now: the carrier's shape takes the contacts, and
        // a second shape in the same place would double them.
        Assert.True(AllCollidersOff(mover));

        // While the ball stays the carrier stays, its release clock held at 0 by each check.
        host.StepFrames(250, Step);
        // The 250 steps are 5 s, longer than the release time, so the carrier would be gone if the
        // checks did not reset its clock.
        Assert.Same(carrier, Assert.Single(manager.ColliderObjects));
        Assert.True(mover.PhysicsParentAssigned);
        Assert.True(carrier.timeHooked <= 0.06f + 1e-5f, $"{carrier.timeHooked}"); // reset every 0.05 s of steps

        ball.Teleport(Far);
        // The clock may already stand at 0.06 s when the ball leaves, so 2.8 s brings it to 2.86
        // at most, still short of 3; the next 0.4 s takes it past the limit and the following
        // check.
        host.StepFrames(140, Step); // 2.8 s
        Assert.True(mover.PhysicsParentAssigned);
        host.StepFrames(20, Step);
        Assert.False(mover.PhysicsParentAssigned);
        Assert.False(carrier.isHooked);
        Assert.False(carrier.carrierObject.ActiveSelf);
        Assert.Null(mover.Transform.Parent);
        Assert.Equal(0f, carrier.timeHooked);

        // The pooled carrier is lent again to the next mover of the same kind before a new one is made.
        SyncedAnimation other = Turntable("second", new Vector3(40f, 0f, 0f));
        // The same place relative to the second hub as before, so this mover has the same reason
        // to take a carrier.
        ball.Teleport(new Vector3(40f, 3f, 0f));
        host.StepFrames(4, Step);
        Assert.True(ObstacleRig.Mover(other).PhysicsParentAssigned);
        Assert.Same(carrier, Assert.Single(manager.ColliderObjects));
        // The link must be set anew at each loan: impulses on the carrier go to its animation, and
        // an old link would push the first turntable.
        Assert.Same(other, carrier.customRigidbody.animation);
    }

    /// <summary>A box mesh of size (0.4, 0.6, 1.2) whose bounds' centre sits at (0, 0.3, 0) of its own space.</summary>
    private static Mesh Block()
    {
        var mesh = new Mesh("block");
        var corners = new Vector3[8];
        // The three bits of the index choose the side on x, y and z: corner 5, binary 101, is
        // (0.2, 0, 0.6). As y runs from 0 to 0.6, the centre lies off the origin, and a carrier
        // that ignored this would be misplaced.
        for (int i = 0; i < 8; i++)
            corners[i] = new Vector3((i & 1) == 0 ? -0.2f : 0.2f, (i & 2) == 0 ? 0f : 0.6f, (i & 4) == 0 ? -0.6f : 0.6f);
        mesh.Vertices = corners;
        // Two triangles for each of the six faces: 36 indices make the 12 triangles expected of
        // the mesh carrier.
        mesh.Triangles = [0, 2, 1, 1, 2, 3, 4, 5, 6, 5, 7, 6, 0, 1, 4, 1, 5, 4, 2, 6, 3, 3, 6, 7, 0, 4, 2, 2, 4, 6, 1, 3, 5, 3, 7, 5];
        // Must follow the vertices, since the bounds are computed from them and give the sphere
        // and box their size and centre.
        mesh.RecalculateBounds();
        return mesh;
    }

    /// <summary>A sliding obstacle whose mover carries no collider of its own, only <see cref="Block"/>
    /// drawn on its object or on a child half a unit ahead of it.</summary>
    private static SyncedAnimation BuildSliding(ObstacleMover.ColliderType kind, bool drawnAhead, out MeshFilter filter)
    {
        // A lambda cannot capture an out parameter, so the filter goes through this local, which
        // is set by the time Obstacle returns.
        MeshFilter? made = null;
        SyncedAnimation animation = ObstacleRig.Obstacle("slider", Vector3.Zero, ObstacleRig.Slide(0f, 1f, 20f), configure: a =>
        {
            var obstacle = new SceneObject("slider block", a.Transform);
            obstacle.Transform.LocalPosition = new Vector3(2f, 0f, 0f);
            ObstacleMover mover = obstacle.AddComponent<ObstacleMover>();
            // The kind has to be set before a step near a ball makes the mover take a carrier of
            // that kind.
            mover.colliderType = kind;
            mover.rigidbodySettings.isKinematic = true;
            SceneObject drawn = obstacle;
            if (drawnAhead)
            {
                drawn = new SceneObject("slider drawing", obstacle.Transform);
                // Half a unit along z separates the drawn mesh from the mover's origin, so a shape
                // centred on the mover itself would fail.
                drawn.Transform.LocalPosition = new Vector3(0f, 0f, 0.5f);
            }
            made = drawn.AddComponent<MeshFilter>();
            made.Mesh = Block();
        });
        filter = made!;
        return animation;
    }

    // The sphere and the box are placed where the mesh is drawn; the mesh carrier takes the mesh as
    // it stands, in the carrier's own space.
    public static TheoryData<ObstacleMover.ColliderType, bool, Type, Vector3> CarrierShapes => new()
    {
        // The sphere spans the widest extent: half the largest size is its radius.
        { ObstacleMover.ColliderType.Sphere, true, typeof(SphereCollider), new Vector3(1.2f, 1.2f, 1.2f) },
        { ObstacleMover.ColliderType.Box, true, typeof(BoxCollider), new Vector3(0.4f, 0.6f, 1.2f) },
        { ObstacleMover.ColliderType.Mesh, false, typeof(MeshCollider), new Vector3(0.4f, 0.6f, 1.2f) },
    };

    [Theory]
    [MemberData(nameof(CarrierShapes))]
    public void A_carrier_takes_the_shape_of_the_obstacles_mesh_where_the_mesh_is_drawn(
        ObstacleMover.ColliderType kind, bool drawnAhead, Type shapeType, Vector3 size)
    {
        SyncedAnimation animation = BuildSliding(kind, drawnAhead, out MeshFilter filter);
        // The ball rests 2 units above the block's starting point, near enough for the carrier to
        // be taken within the four steps.
        ObstacleRig.RestingBall(manager, new Vector3(2f, 2f, 0f));
        host.StepFrames(4, Step);
        ObstacleMover mover = ObstacleRig.Mover(animation);

        Assert.True(mover.PhysicsParentAssigned);
        Collider shape = mover.HookedObject!.collider;
        Assert.IsType(shapeType, shape);
        // The block slides on during the steps, so the expected centre is computed from where the
        // mesh is now and not from where it was built.
        Vector3 centre = filter.Transform.TransformPoint(new Vector3(0f, 0.3f, 0f));
        Assert.True(Vector3.Distance(centre, shape.Bounds.Center) < 1e-4f, $"{shape.Bounds.Center} vs {centre}");
        // Nothing is rotated or scaled, so world bounds can be compared directly with the mesh's
        // own sizes.
        Assert.True(Vector3.Distance(size, shape.Bounds.Size) < 1e-4f, $"{shape.Bounds.Size}");
        switch (shape)
        {
            case SphereCollider sphere:
                Assert.Equal(0.6f, sphere.Radius, 1e-6f);
                // In carrier space: the mesh's centre (0, 0.3, 0) plus the drawing's offset (0, 0,
                // 0.5).
                Assert.Equal(new Vector3(0f, 0.3f, 0.5f), sphere.Center);
                break;
            case BoxCollider box:
                Assert.Equal(new Vector3(0f, 0.3f, 0.5f), box.Center);
                break;
            case MeshCollider mesh:
                Assert.True(mesh.Convex);
                Assert.Equal((8, 12), (mesh.SharedMesh!.VertexCount, mesh.SharedMesh.TriangleCount));
                break;
        }
    }

    [Fact]
    public void A_push_of_the_animation_lasts_until_its_frame_changes_and_then_a_turning_path_cancels_it()
    {
        SyncedAnimation turntable = ObstacleRig.Obstacle("turntable", Vector3.Zero, ObstacleRig.Spin(2f), new Vector3(2f, 0f, 0f));
        ObstacleRig.RestingBall(manager, Far);
        // A step of 0.02 s now advances the animation by 0.002 s, which leaves room to look at the
        // push before the frame changes.
        manager.timeScale = 0.1f; // several steps to a frame of the animation
        host.StepFrames(3, Step);

        turntable.AddImpulse(1f);
        host.Step(Step);
        Assert.True(turntable.ForceApplied); // same frame: the push stands, only relaxing
        // The push raised the speed from 1 to 2, and one step of relaxing took off 0.01.
        Assert.Equal(1.99f, turntable.Speed, 1e-5f);
        // The limit of 20 steps keeps a push that never ends from hanging the run; the assertion
        // below then reports it.
        int steps = 0;
        while (turntable.ForceApplied && steps++ < 20) host.Step(Step);

        Assert.False(turntable.ForceApplied);
        // Exactly 1 shows a cancelled push: relaxing by about 0.01 a step would still leave it
        // near 1.8 after 20 steps.
        Assert.Equal(1f, turntable.Speed); // the path turned: the push is over
    }

    [Fact]
    public void A_held_carrier_is_driven_onto_the_pivot_with_the_obstacle_velocity_and_reports_it_at_every_point()
    {
        SyncedAnimation turntable = Turntable();
        ObstacleRig.RestingBall(manager, new Vector3(0f, 3f, 0f));
        host.StepFrames(4, Step);
        ObstacleMover mover = ObstacleRig.Mover(turntable);
        // One obstacle and one ball near it, so the pool's first entry is the carrier this mover
        // holds.
        PhysicsManager.HookedObject carrier = manager.ColliderObjects[0];
        CustomRigidPhysicsInteraction body = carrier.customRigidbody;

        float path = 0f, turn = 0f;
        for (int i = 0; i < 50; i++)
        {
            Vector3 before = carrier.carrierObject.Transform.Position;
            host.Step(Step);
            Vector3 after = carrier.carrierObject.Transform.Position;
            // Kinematic and driven the whole way each step, the carrier lands on the pivot.
            Assert.True(Vector3.Distance(mover.PhysicsTargetPivot!.Position, after) < 1e-4f, $"step {i}: {after} vs {mover.PhysicsTargetPivot.Position}");
            // The velocity is the one that covers the step's displacement, so it follows the chord
            // between two poses and not the tangent of the circle.
            Assert.True(Vector3.Distance(body.LastVelocity * (float)Step, after - before) < 1e-4f);
            // Each chord is 4 × sin(0.01π), about 0.12564, against an arc of 0.12566, so the sum
            // stays well within the tolerance of the circle's length.
            path += (after - before).Length();
            turn += MathF.Abs(body.LastAngularVelocity.Y);
            // The table turns about y, so x and z must stay at zero; a wrong rotation difference
            // would show up here.
            Assert.Equal(0f, body.LastAngularVelocity.X, 1e-3f);
            Assert.Equal(0f, body.LastAngularVelocity.Z, 1e-3f);
        }
        // One turn in 2 s at radius 2: 2π units per second, π radians per second.
        Assert.Equal(MathF.PI * 2f, path / (50 * (float)Step), 0.05f);
        Assert.Equal(MathF.PI, turn / 50, 0.05f);
        Assert.Same(mover.Transform.Parent, carrier.carrierObject.Transform);
        Assert.Equal(carrier.carrierObject.Transform.Position, mover.Transform.Position);

        Vector3 rim = carrier.carrierObject.Transform.Position + new Vector3(0f, 0f, 0.5f);
        // Velocity of a point on a rigid body: v + ω × r. With ω of size π about y and r = (0, 0,
        // 0.5), the second term is about 1.57 along x.
        Assert.Equal(body.LastVelocity + Vector3.Cross(body.LastAngularVelocity, new Vector3(0f, 0f, 0.5f)), body.GetVelocityAtLocation(rim));
    }

    [Fact]
    public void A_ball_in_the_path_of_a_sliding_obstacle_bounces_off_with_the_obstacle_velocity_times_the_restitution()
    {
        // The obstacle slides along +x at 2 units per second toward a ball resting in its path.
        SyncedAnimation slider = ObstacleRig.Obstacle("slider", Vector3.Zero, ObstacleRig.Slide(0f, 4f, 2f), Vector3.Zero);
        // The faces meet when the obstacle's centre reaches 2 - 0.15 - 0.1 = 1.75, after about
        // 0.875 s or 44 steps, so the 55 steps of the loop include the hit.
        BallCustomPhysics ball = ObstacleRig.RestingBall(manager, new Vector3(2f, 0f, 0f));
        ObstacleMover mover = null!;
        float fastest = 0f;
        for (int i = 0; i < 55; i++)
        {
            host.Step(Step);
            // Looked up once, after the first step.
            mover ??= ObstacleRig.Mover(slider);
            // The peak is kept because the speed at the end of the loop need not be the speed
            // right after the hit.
            fastest = MathF.Max(fastest, ball.LinearVelocity.X);
            // Half the obstacle's thickness, 0.15, plus the ball's radius, 0.1, less 0.01 of
            // allowed overlap: a ball that tunnels through fails at the step where it happens.
            Assert.True(ball.Location.X >= mover.Transform.Position.X + 0.15f + 0.1f - 0.01f, $"step {i}: the ball is behind the obstacle's face");
        }

        Assert.True(mover.PhysicsParentAssigned);
        // A wall moving at v sends a ball at rest off at (impulse factor) × v: between the ball's 1.3
        // and the carrier's 1.5.
        Assert.InRange(fastest, 1.25f * 2f, 1.55f * 2f);
        Assert.Equal(0f, ball.LinearVelocity.Y, 1e-3f);
        Assert.Equal(0f, ball.LinearVelocity.Z, 1e-3f);
    }

    [Fact]
    public void A_prediction_slice_moves_a_held_carrier_to_the_job_pose_and_velocities_and_gives_the_live_ones_back()
    {
        SyncedAnimation turntable = Turntable();
        ObstacleRig.RestingBall(manager, new Vector3(0f, 3f, 0f));
        host.StepFrames(4, Step);
        ObstacleMover mover = ObstacleRig.Mover(turntable);
        Transform carrier = manager.ColliderObjects[0].carrierObject.Transform;
        Rigidbody body = carrier.SceneObject.GetComponent<Rigidbody>()!;
        // Taken before the slice begins, since Begin overwrites pose and velocity with those of
        // the job.
        Vector3 livePosition = carrier.Position;
        Quaternion liveRotation = carrier.Rotation;
        Vector3 liveVelocity = body.Velocity;

        var poses = new FastKeyValueArray<ObstacleMover, ObstacleMover.ObstacleState>();
        var velocities = new FastKeyValueArray<ObstacleMover, BaseRigidbodyPhysics.RigidbodyState>();
        poses.Set(mover, new ObstacleMover.ObstacleState { position = new Vector3(0f, 0f, 2f), rotation = Quat.Euler(0f, 90f, 0f), physicsParentAssigned = true });
        velocities.Set(mover, new BaseRigidbodyPhysics.RigidbodyState { linearVelocity = new Vector3(0f, 0f, -6f) });

        manager.BeginObstaclesPredictionMode(poses, velocities);
        // The engine's own stepping is off during the slice, so bodies advance just when Simulate
        // is called and live time does not leak in.
        Assert.False(PhysicsSimulation.AutoSimulation);
        Assert.True(mover.IsPredicting);
        Assert.Equal(new Vector3(0f, 0f, 2f), carrier.Position);
        Assert.Equal(new Vector3(0f, 0f, -6f), body.Velocity);
        // Movers go first, because they set the velocity with which the engine then moves the
        // carrier; the other way round it would move with the job's velocity.
        manager.SimulateAllObstacleMovers(0.02f);
        PhysicsSimulation.Simulate(0.02f);

        var storedPoses = new FastKeyValueArray<ObstacleMover, ObstacleMover.ObstacleState>();
        var storedVelocities = new FastKeyValueArray<ObstacleMover, BaseRigidbodyPhysics.RigidbodyState>();
        // Both arrays are filled with the slice's results before the live state is put back.
        manager.EndObstaclesPredictionMode(storedPoses, storedVelocities);
        Assert.True(PhysicsSimulation.AutoSimulation);
        Assert.False(mover.IsPredicting);
        // Exact equality is fair, since the pose is restored from a saved copy and not reached by
        // moving back.
        Assert.Equal(livePosition, carrier.Position);
        Assert.Equal(liveRotation, carrier.Rotation);
        Assert.Equal(liveVelocity, body.Velocity);
        // The stored pose is the one the slice began from; the velocities are the slice's last.
        Assert.Equal(new Vector3(0f, 0f, 2f), storedPoses.GetValue(mover).position);
        Assert.NotEqual(new Vector3(0f, 0f, -6f), storedVelocities.GetValue(mover).linearVelocity);
        Assert.True(mover.PhysicsParentAssigned);
    }

    [Fact]
    public void A_carrier_borrowed_during_a_slice_is_kept_after_it_and_never_released_while_predicting()
    {
        SyncedAnimation turntable = Turntable();
        BallCustomPhysics ball = ObstacleRig.RestingBall(manager, Far);
        host.StepFrames(4, Step);
        ObstacleMover mover = ObstacleRig.Mover(turntable);

        manager.BeginObstaclesPredictionMode(null, null);
        // The check takes the ball's position as an argument, so a predicted place can be tried
        // while the live ball stays far away.
        manager.UpdateAllObstacleMoversRigidbodyHooks(new Vector3(0f, 3f, 0f)); // a predicted ball comes near
        Assert.True(mover.PhysicsParentAssigned);
        manager.EndObstaclesPredictionMode(null, null);

        PhysicsManager.HookedObject carrier = Assert.Single(manager.ColliderObjects);
        // End restores poses but does not undo the loan: mover and carrier must still agree that
        // they belong together.
        Assert.True(mover.PhysicsParentAssigned);
        Assert.True(carrier.isHooked);
        Assert.Same(carrier.carrierObject.Transform, mover.Transform.Parent);

        // A later slice past the release time still keeps it; live play releases it.
        carrier.timeHooked = 10f;
        manager.BeginObstaclesPredictionMode(null, null);
        // The ball is far and the clock stands at 10 s, so the release is due; the slice alone
        // holds it back.
        manager.UpdateAllObstacleMoversRigidbodyHooks(ball.Location);
        Assert.True(mover.PhysicsParentAssigned);
        manager.EndObstaclesPredictionMode(null, null);
        // Three live steps contain one check, which finds the clock past three seconds and no ball
        // near.
        host.StepFrames(3, Step);
        Assert.False(mover.PhysicsParentAssigned);
        Assert.False(carrier.isHooked);
    }

    [Fact]
    public void A_free_mover_in_a_slice_moves_itself_to_the_job_pose_and_back()
    {
        SyncedAnimation turntable = Turntable();
        ObstacleRig.RestingBall(manager, Far);
        host.StepFrames(4, Step);
        ObstacleMover mover = ObstacleRig.Mover(turntable);
        Vector3 live = mover.Transform.Position;
        var poses = new FastKeyValueArray<ObstacleMover, ObstacleMover.ObstacleState>();
        var velocities = new FastKeyValueArray<ObstacleMover, BaseRigidbodyPhysics.RigidbodyState>();
        // A job's pose that claims a carrier this mover no longer holds does not make it hold one.
        poses.Set(mover, new ObstacleMover.ObstacleState { position = new Vector3(-2f, 0f, 0f), rotation = Quaternion.Identity, physicsParentAssigned = true });
        velocities.Set(mover, new BaseRigidbodyPhysics.RigidbodyState());

        manager.BeginObstaclesPredictionMode(poses, velocities);
        // With no carrier to move, the job's pose goes straight to the mover's own transform.
        Assert.Equal(new Vector3(-2f, 0f, 0f), mover.Transform.Position);
        Assert.False(mover.PhysicsParentAssigned);
        // Null arrays mean that nothing is stored; the live pose comes back all the same.
        manager.EndObstaclesPredictionMode(null, null);
        Assert.Equal(live, mover.Transform.Position);
        Assert.Empty(manager.ColliderObjects);
    }

    /// <summary>
    /// Counts how often its object is disabled, as would happen if a mover were put under a carrier
    /// that is still inactive.
    /// </summary>
    private sealed class EnableCounter : Behaviour
    {
        public int disables;

        protected override void OnDisable() => disables++;
    }

    [Fact]
    public void Taking_a_carrier_never_disables_the_obstacle_own_components()
    {
        SyncedAnimation turntable = Turntable();
        BallCustomPhysics ball = ObstacleRig.RestingBall(manager, Far);
        host.Step(Step);
        // Added before the ball comes near, so the count covers the whole taking of the carrier.
        EnableCounter counter = ObstacleRig.Mover(turntable).SceneObject.AddComponent<EnableCounter>();

        ball.Teleport(new Vector3(0f, 3f, 0f));
        host.StepFrames(4, Step);
        Assert.True(ObstacleRig.Mover(turntable).PhysicsParentAssigned);
        Assert.Equal(0, counter.disables);
    }

    [Fact]
    public void Carriers_are_lent_by_collider_kind_first_free_first_and_counted_as_lent_only_once_hooked()
    {
        PhysicsManager.HookedObject first = manager.GetFreeParent<BoxCollider>();
        // Asking does not reserve: until the caller sets isHooked, the same carrier is handed out
        // again.
        Assert.Same(first, manager.GetFreeParent<BoxCollider>());
        Assert.False(first.carrierObject.ActiveSelf);
        Assert.Equal(11, first.carrierObject.Layer);
        Assert.NotNull(first.carrierObject.GetComponent<Rigidbody>());

        first.isHooked = true;
        // The first box is now taken, so the pool has to make another.
        PhysicsManager.HookedObject second = manager.GetFreeParent<BoxCollider>();
        Assert.NotSame(first, second);
        second.isHooked = true;
        PhysicsManager.HookedObject sphere = manager.GetFreeParent<SphereCollider>();
        Assert.IsType<SphereCollider>(sphere.collider);

        first.timeHooked = 2f;
        first.carrierObject.SetActive(true);
        // Returning clears the flag and the clock and deactivates the object, so the next borrower
        // starts from a clean carrier.
        manager.SetParentFree(first);
        Assert.False(first.isHooked);
        Assert.Equal(0f, first.timeHooked);
        Assert.False(first.carrierObject.ActiveSelf);
        // The second box is still lent and the free sphere is of another kind, which leaves the
        // first box.
        Assert.Same(first, manager.GetFreeParent<BoxCollider>());
        // Two boxes and a sphere: the repeated requests were served from the pool and added
        // nothing.
        Assert.Equal(3, manager.ColliderObjects.Count);
    }
}
