/*
 * Records the snapshots one client queues while its ball plays five shots, then plays the
 * serialized bytes into a second world and checks the results there. Record builds the first
 * World, and its HeadlessHost is disposed on return, before the test creates the second host. The
 * two sides share the byte array, the static templates and the fixed ids. World sets its elements
 * 3 apart along z, and Shoot picks its target by that z. In the second world no ball is shot, so
 * what changes there comes from the received bytes.
 */
using System.Numerics;
using Golf.Platform;

namespace Golf.Tests;

/// <summary>
/// What one client's course elements send, as bytes, played in a fresh world that stands for the
/// other client: the same course objects under the same persistent ids break, bump, collect and steal there.
/// </summary>
[Collection(SceneRuntimeCollection.Name)]
public sealed class MirroringTests
{
    /// <summary>
    /// Each World gives its elements these same ids, so an id in the recorded bytes finds the
    /// matching element in the second world. The four must stay distinct from each other.
    /// </summary>
    private static readonly Guid CrateId = new("5c1f6c0e-0000-4000-8000-000000000001");
    private static readonly Guid ActivatorId = new("5c1f6c0e-0000-4000-8000-000000000002");
    private static readonly Guid BumperId = new("5c1f6c0e-0000-4000-8000-000000000003");
    private static readonly Guid StarId = new("5c1f6c0e-0000-4000-8000-000000000004");

    /// <summary>
    /// The MeshRenderer gives the test something to search for: a spawned copy is found by that
    /// type and then by the template's name.
    /// </summary>
    private static readonly Template Struck = Resources.RegisterTemplate("tests/Struck", effect => effect.AddComponent<MeshRenderer>());

    /// <summary>
    /// The single Steal entry lets the receiving test tell a played steal by the animation type it
    /// is showing.
    /// </summary>
    private static readonly Template StealEffect = Resources.RegisterTemplate("tests/StealEffect", effect =>
        effect.AddComponent<ShortTermGoalAnimation>().anims = [new() { animType = ShortTermGoalAnimation.AnimType.Steal }]);

    /// <summary>The course both clients have: a crate, an activator, a hard bumper and a star; both players' balls.</summary>
    private sealed class World
    {
        public readonly ElementRig rig = new();
        public readonly DestroyOnHit crate;
        public readonly ActivateDestroyOnHit activator;
        public readonly SceneObject activatorShown = new("active look");
        public readonly HardBumper bumper;
        public readonly ShortTermGoal star;
        public readonly BallMovementControl first;
        public readonly BallMovementControl second;

        public World()
        {
            rig.balls.replication.replicatedPrefabs = [Struck];
            crate = ElementRig.Element("crate", new Vector3(0.5f, 0f, 0f), new Vector3(0.2f, 1f, 1f), id: CrateId).SceneObject.AddComponent<DestroyOnHit>();
            BoxCollider gate = ElementRig.Element("activator", new Vector3(0.5f, 0f, 3f), new Vector3(0.2f, 1f, 1f), trigger: true, id: ActivatorId);
            gate.SceneObject.AddComponent<DestroyOnHit>();
            activator = gate.SceneObject.AddComponent<ActivateDestroyOnHit>();
            // Starts inactive, so finding it active later proves that the activation was played.
            activatorShown.SetActive(false);
            activator.activeVisualisation = activatorShown;
            BoxCollider wall = ElementRig.Element("hard bumper", new Vector3(0.5f, 0f, 6f), new Vector3(0.2f, 1f, 1f), id: BumperId);
            bumper = wall.SceneObject.AddComponent<HardBumper>();
            var pad = new SceneObject("Pad", wall.Transform);
            pad.Transform.LocalPosition = Vector3.Zero;
            bumper.animator = wall.SceneObject.AddComponent<Animator>();
            bumper.animator.controller = Resources.Load<AnimatorController>("Anim/HardBumper");
            BoxCollider trigger = ElementRig.Element("star", new Vector3(0.5f, 0f, 9f), new Vector3(0.2f, 1f, 1f), trigger: true, id: StarId);
            star = trigger.SceneObject.AddComponent<ShortTermGoal>();
            star.ballDetector = trigger.GetComponent<BallDetector>();
            first = rig.Ball(Vector3.Zero, player: 0, objectId: 1, name: "first");
            // Stands at z = 12.3, beyond the four elements, so it is met by the last shot, which
            // runs along that same z.
            second = rig.Ball(new Vector3(0.3f, 0f, 12.3f), player: 1, objectId: 2, name: "second");
            first.SceneObject.AddComponent<HitObstacle>().struck = Struck;
            HitOpponentBall steal = first.SceneObject.AddComponent<HitOpponentBall>();
            steal.shortTermGoalAnimationTemplate = StealEffect;
            steal.struck = Struck;
        }
    }

    private static List<T> All<T>() where T : class
    {
        var found = new List<T>();
        SceneManager.FindObjectsOfType(found);
        return found;
    }

    /// <summary>
    /// Each shot starts again from x = 0, whatever the last one did to the ball. At speed 4 for
    /// 0.25 s it can cover 1 unit, enough to reach an element at x = 0.5 or the second ball at x =
    /// 0.3.
    /// </summary>
    private static void Shoot(BallCustomPhysics body, float z)
    {
        body.Teleport(new Vector3(0f, 0f, z));
        body.LinearVelocity = new Vector3(4f, 0f, 0f);
        ElementRig.Run(body, 0.25f);
    }

    /// <summary>The acting client: player 0 on turn breaks, activates, bumps, collects and steals.</summary>
    private static byte[] Record()
    {
        using var host = new HeadlessHost();
        var world = new World();
        // Gives the victim something to lose. The steal takes this from 2 down to 1.
        world.rig.Player(1).shortTermGoalsPoints = 2;
        host.Step();
        BallCustomPhysics body = world.first.BallPhysics!;
        Shoot(body, 0f);
        Shoot(body, 3f);
        host.StepFrames(10);
        Shoot(body, 6f);
        Shoot(body, 9f);
        host.StepFrames(40);
        Shoot(body, 12.3f);
        Assert.True(world.crate.isDestroyed);
        // One point from the star plus one stolen makes 2 for player 0.
        Assert.Equal((1 + 1, 1), (world.rig.Player(0).shortTermGoalsPoints, world.rig.Player(1).shortTermGoalsPoints));
        List<BaseReplicationSnapshot> sent = world.rig.balls.replication.snapshotsToSend;
        // Checks each kind before serializing, so a missing snapshot fails here and not as a
        // puzzling difference in the second world. The types are compared exactly; a derived
        // snapshot would not count.
        foreach (Type kind in new[]
        {
            typeof(ActivateDestroyOnHit.ActivateDestroyOnHitReplicationSnapshot), typeof(DestructionReplication.DestroyObjectReplicationSnapshot),
            typeof(FxReplication.BallMotionFxRep), typeof(GameState.UpdatePointsReplicationSnapshot), typeof(HardBumper.HardBumperHit),
            typeof(ShortTermGoal.ShortTermGoalCollectedReplicationSnapshot), typeof(ShortTermGoalReplication.ShortTermGoalStealAnimReplicationSnapshot),
        })
            Assert.Contains(sent, s => s.GetType() == kind);
        return ReplicationPayload.SerializeToBytes(sent.ToArray());
    }

    [Fact]
    public void The_recorded_bytes_break_bump_collect_and_steal_in_a_fresh_world()
    {
        // Comes before Record, because serializing there and receiving below both rely on the
        // registration.
        ReplicationSerialization.Register();
        byte[] payload = Record();

        using var host = new HeadlessHost();
        var world = new World();
        // Seats this world at player 1 and marks player 0 as the remote one, the reverse of who
        // acted in the recording. Ownership is dropped before the first step, so that step already
        // runs as a watcher.
        world.rig.Game.localPlayerIndex = 1;
        world.rig.Player(0).isReplicant = true;
        Replication.HasFullOwnership = false;
        host.Step();

        Assert.True(Replication.Receive(payload, senderPlayerId: 0));
        // The largest float as the time makes every received snapshot due at once, whatever time
        // it was recorded at.
        Replication.PlayDue(float.MaxValue);
        host.Step();

        Assert.True(world.crate.isDestroyed);
        Assert.True(world.activatorShown.ActiveSelf);
        Assert.True(world.bumper.animator!.GetCurrentAnimatorStateInfo(0).IsName("Bump"));
        Assert.True(world.star.playerGoneThrough0);
        // Player 1's two starting points are not set in this world, so the 1 comes from the
        // recorded bytes and not from this setup.
        Assert.Equal((2, 1), (world.rig.Player(0).shortTermGoalsPoints, world.rig.Player(1).shortTermGoalsPoints));
        // The target must be this world's own first ball, which shows that the thief was resolved
        // to a local object.
        Assert.Contains(All<ShortTermGoalAnimation>(),
            a => a.currentAnim?.animType == ShortTermGoalAnimation.AnimType.Steal && a.gatherTarget == world.first.SceneObject);
        Assert.Contains(All<MeshRenderer>(), r => r.SceneObject.Name == Struck.Name);
        Assert.Contains(CrateId, world.rig.course.destroyedObjects);
        Assert.Contains(StarId, world.rig.course.destroyedObjects);
        // Nothing played here goes back.
        Assert.Empty(world.rig.balls.replication.snapshotsToSend);
    }
}
