/*
 * Drives a phasing trigger through the draw of an exit, the release of the ball, the cannon's and
 * coop's hold, mirroring and prediction. The Phasing helper builds the trigger with its exits as
 * children, and Exits reads them back in the order of the weights. Some tests call OnBallEnter
 * themselves with the ball outside the trigger; others start the ball inside it and let a host
 * step find the entry. xUnit makes a new instance for each case, so each begins with its own host
 * and rig. The mirroring test replaces both halfway through to become the other client.
 */
using System.Numerics;
using Golf.Platform;

namespace Golf.Tests;

/// <summary>
/// Phasing exits: the weighted draw, the release, the cannon's and the coop's hold on the ball,
/// the animation mirrored from its snapshot bytes, and predicted balls.
/// </summary>
[Collection(SceneRuntimeCollection.Name)]
public sealed class PhasingTests : IDisposable
{
    /// <summary>
    /// The rebuilt phasing of the mirroring test gets these same ids, which is how a snapshot from
    /// the first host finds its objects in the second.
    /// </summary>
    private static readonly Guid PhasingId = new("0f6f7c8e-3a51-4c55-9d2e-1b0a8c7d6e51");
    private static readonly Guid FirstExitId = new("9a1c2b3d-4e5f-4a6b-8c7d-0e1f2a3b4c51");
    private static readonly Guid SecondExitId = new("9a1c2b3d-4e5f-4a6b-8c7d-0e1f2a3b4c52");

    /// <summary>
    /// Field initializers run in this order, so the host exists before the rig creates objects.
    /// Neither field is readonly, because the mirroring test swaps both.
    /// </summary>
    private HeadlessHost host = new();
    private ElementRig rig = new();

    /// <summary>
    /// Disposes whichever host is current; the mirroring test has already disposed the earlier one
    /// itself.
    /// </summary>
    public void Dispose() => host.Dispose();

    /// <summary>A phasing trigger at the origin with exits along +x (yaw 90) at x = 5 and x = 8 (ids when asked).</summary>
    private static Phasing Phasing(params float[] weights)
    {
        var trigger = ElementRig.Element("phasing", Vector3.Zero, new Vector3(0.4f, 0.4f, 0.4f), trigger: true, id: PhasingId);
        Phasing phasing = trigger.SceneObject.AddComponent<Phasing>();
        for (int i = 0; i < weights.Length; i++)
        {
            var exitObject = new SceneObject("exit " + i, trigger.Transform);
            // World positions, so the exits stand at x = 5, 8 and 11 for three weights. They face
            // +x, and a release at hitPower 3 therefore gives the velocity (3, 0, 0).
            exitObject.Transform.Position = new Vector3(5f + 3f * i, 0f, 0f);
            exitObject.Transform.Rotation = Quat.Euler(0f, 90f, 0f);
            // There are ids for two exits; a third is left without one, so tests that look exits
            // up by id use at most two.
            if (i < 2) ElementRig.Name(exitObject, i == 0 ? FirstExitId : SecondExitId);
            PhasingExit exit = exitObject.AddComponent<PhasingExit>();
            exit.weight = weights[i];
            exit.hitPower = 3f;
        }
        return phasing;
    }

    /// <summary>
    /// Tests index this list as they index the weights, so it has to keep the order in which the
    /// helper added the exits.
    /// </summary>
    private static List<PhasingExit> Exits(Phasing phasing)
    {
        var exits = new List<PhasingExit>();
        phasing.SceneObject.GetComponentsInChildren(exits);
        return exits;
    }

    /// <summary>
    /// The draw is scaled by the total weight, 4 here, and spent on the exits in turn. 0.2499 gives
    /// 0.9996, still within the first exit's 1; 0.25 gives exactly 1 and already belongs to the
    /// second; 0.5 gives 2 and belongs to the third. A boundary goes to the later exit.
    /// </summary>
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(0.2499f, 0)]
    [InlineData(0.25f, 1)]
    [InlineData(0.5f, 2)]
    [InlineData(0.9999f, 2)]
    [InlineData(1f, 0)] // exactly the total: the walk spends nothing, the first exit is taken
    public void A_draw_walks_the_weights_in_order(float draw, int chosen)
    {
        List<PhasingExit> exits = Exits(Phasing(1f, 1f, 2f));
        // Needs the full name, because plain Phasing in this class means the helper method and not
        // the type.
        Assert.Same(exits[chosen], global::Golf.Phasing.ChooseExit(exits, draw));
    }

    [Fact]
    public void Exits_weighted_1_1_2_are_drawn_about_a_quarter_a_quarter_and_half_of_the_time()
    {
        Phasing phasing = Phasing(1f, 1f, 2f);
        List<PhasingExit> exits = Exits(phasing);
        // A fixed seed makes the counts the same on every run.
        LocalRandom.InitState(34);
        var counts = new int[3];
        const int Draws = 8000;
        // If no exit were returned, IndexOf would give -1 and the array access would throw, so a
        // missed draw cannot go unnoticed.
        for (int i = 0; i < Draws; i++) counts[exits.IndexOf(phasing.FindRandomExit()!)]++;
        // About 2000 of the 8000 draws are expected here. The band of 0.03 to each side is some
        // six standard deviations, so another seed should pass as well.
        Assert.InRange(counts[0] / (float)Draws, 0.22f, 0.28f);
        Assert.InRange(counts[1] / (float)Draws, 0.22f, 0.28f);
        Assert.InRange(counts[2] / (float)Draws, 0.47f, 0.53f);
    }

    [Fact]
    public void Without_an_active_exit_the_error_is_logged_and_the_ball_stays()
    {
        Phasing phasing = Phasing(1f);
        // Switches off the exit's object, not its component, so the search must leave out exits on
        // inactive objects.
        Exits(phasing)[0].SceneObject.SetActive(false);
        BallCustomPhysics body = rig.Ball(new Vector3(0f, 0f, 3f)).BallPhysics!;
        host.Step();
        // Opened after the step, so the captured entries come from the entry itself and not from
        // the setup.
        using var log = new LogCapture();
        phasing.OnBallEnter(body);
        Assert.Contains(log.Entries, e => e.Type == LogType.Error && e.Message == "No Phasing Exit found");
        Assert.Equal(new Vector3(0f, 0f, 3f), body.Location);
    }

    /// <summary>
    /// Each row gives the two preserve flags, the exit's yaw, the entry velocity and the expected
    /// one. In the first, a ball coming in at 7 along +z leaves at the exit's power of 3 along +x,
    /// where yaw 90 points. With preserveAngle the entry direction is turned by the exit's
    /// rotation: yaw 0 leaves it as it is, and yaw 90 turns +z into +x.
    /// </summary>
    [Theory]
    [InlineData(false, false, 90f, 0f, 0f, 7f, 3f, 0f, 0f)]   // launched at the exit's power along its forward axis
    [InlineData(true, false, 90f, 0f, 0f, 7f, 7f, 0f, 0f)]    // its own speed kept
    [InlineData(true, true, 0f, 0f, 0f, 7f, 0f, 0f, 7f)]      // an exit facing world forward: the entry direction goes on
    [InlineData(true, true, 0f, 7f, 0f, 0f, 7f, 0f, 0f)]
    [InlineData(false, true, 90f, 0f, 0f, 7f, 3f, 0f, 0f)]    // forward entry turned into the exit's frame
    public void The_release_sets_the_velocity_teleports_to_the_exit_and_makes_the_ball_windproof_for_the_turn(
        bool preserveVelocity, bool preserveAngle, float exitYaw, float vx, float vy, float vz, float ex, float ey, float ez)
    {
        Phasing phasing = Phasing(1f);
        phasing.preserveVelocity = preserveVelocity;
        phasing.preserveAngle = preserveAngle;
        PhasingExit exit = Exits(phasing)[0];
        exit.Transform.Rotation = Quat.Euler(0f, exitYaw, 0f);
        // Outside the trigger, so the step below causes no entry and the direct call is the one
        // being measured.
        BallMovementControl ball = rig.Ball(new Vector3(0f, 0f, -3f));
        BallCustomPhysics body = ball.BallPhysics!;
        host.Step();
        // Set after the step, so the entry sees exactly these values.
        body.LinearVelocity = new Vector3(vx, vy, vz);
        body.AngularVelocity = new Vector3(0f, 4f, 0f);

        phasing.OnBallEnter(body);
        Assert.True(Vector3.Distance(new Vector3(ex, ey, ez), body.LinearVelocity) < 1e-4f, $"left with {body.LinearVelocity}");
        // The spin follows preserveVelocity alone: it is kept with the speed or cleared with it.
        Assert.Equal(preserveVelocity ? new Vector3(0f, 4f, 0f) : Vector3.Zero, body.AngularVelocity);
        Assert.Equal(exit.Transform.Position, body.Location);
        // The ball already carries its club's resistance. Leaving that one out by reference,
        // Single proves that the entry added exactly one more.
        WindResistance windproof = Assert.Single(ball.SceneObject.GetComponents<WindResistance>(), r => !ReferenceEquals(r, ball.clubWindResistance));
        Assert.Equal((1f, 1), (windproof.resistance, windproof.numTurnsActive));
        Assert.Same(rig.Player(0), windproof.owner);
        Assert.Equal(1f, ball.WindResistance(false));

        // The added resistance lasts one turn, so a single turn end must bring the total back to
        // 0.
        rig.Game.EndPlayerTurn();
        Assert.Equal(0f, ball.WindResistance(false)); // gone at the end of that turn
    }

    /// <summary>A cannon of 1.5 s on the phasing, its animated object with the content's animator.</summary>
    private static CannonAnimation Cannon(Phasing phasing)
    {
        // The animator sits on a child of its own, while the CannonAnimation goes on the phasing's
        // object.
        var animated = new SceneObject("cannon look", phasing.Transform);
        animated.AddComponent<Animator>().controller = Resources.Load<AnimatorController>("Anim/Cannon");
        CannonAnimation cannon = phasing.SceneObject.AddComponent<CannonAnimation>();
        cannon.animatedObject = animated;
        cannon.animationDuration = 1.5f;
        return cannon;
    }

    /// <summary>
    /// Also true when no renderer is found, so a ball under test needs the one VisibleBall adds; a
    /// bare rig ball would count as shown.
    /// </summary>
    private static bool Shown(BallMovementControl ball) => ball.SceneObject.GetComponentInChildren<MeshRenderer>() is not { Enabled: false };

    private static BallMovementControl VisibleBall(ElementRig rig, Vector3 at, int player)
    {
        BallMovementControl ball = rig.Ball(at, player: player, objectId: 10 + player, name: "ball " + player);
        var look = new SceneObject("look", ball.Transform);
        look.AddComponent<MeshFilter>().primitive = PrimitiveType.Sphere;
        look.AddComponent<MeshRenderer>();
        return ball;
    }

    [Fact]
    public void A_cannon_hides_the_ball_for_its_time_while_a_second_ball_passes_at_once()
    {
        Phasing phasing = Phasing(1f, 1f);
        CannonAnimation cannon = Cannon(phasing);
        BallMovementControl first = VisibleBall(rig, new Vector3(0f, 0f, 0f), 0);
        // Fixes the draw between the two exits, so the run can be repeated.
        LocalRandom.InitState(1);
        host.Step(); // the ball starts inside the trigger

        Assert.True(cannon.isAnimating);
        Assert.False(Shown(first));
        Assert.False(first.BallPhysics!.state.enabled);
        PhasingAnimationReplication.PhasingAnimationSnapshot sent = Assert.Single(rig.Sent<PhasingAnimationReplication.PhasingAnimationSnapshot>());
        Assert.Equal((PhasingId, 0), (sent.phasingGuid, sent.playerIndex));
        Assert.Same(cannon.exit, PersistentId.Get(sent.phasingExitGuid)!.GetComponent<PhasingExit>());
        // Kept now for the check after the release, so that check does not depend on what the
        // cannon holds once it has finished.
        PhasingExit firstExit = cannon.exit!;
        // The animator has to advance one more step before its state reads Fire.
        host.Step();
        Assert.True(cannon.animatedObject!.GetComponent<Animator>()!.GetCurrentAnimatorStateInfo(0).IsName("Fire"));

        // Enters the same trigger while the first ball is held. The cannon holds one ball at a
        // time, so this one is released without waiting and currentBall stays the first.
        BallMovementControl second = VisibleBall(rig, new Vector3(0f, 0f, 0f), 1);
        host.Step();
        Assert.True(Shown(second));
        Assert.NotEqual(Vector3.Zero, second.BallPhysics!.LinearVelocity); // out at once by its own exit
        Assert.Same(first.BallPhysics, cannon.currentBall);

        // With the two steps above, 77 frames have passed since the entry, about 1.28 s of the 1.5
        // s hold. The 15 frames further down bring it to 92, or 1.53 s, just past the end.
        host.StepFrames(75, 1 / 60.0); // about 1.3 s after the entry
        Assert.False(Shown(first));
        host.StepFrames(15, 1 / 60.0);
        Assert.True(Shown(first));
        Assert.True(first.BallPhysics.state.enabled);
        Assert.False(cannon.isAnimating);
        Assert.True(Vector3.Distance(firstExit.Transform.Position, first.BallPhysics.Location) < 0.1f, $"released at {first.BallPhysics.Location}");
    }

    [Theory]
    [InlineData(true, 0.6f)]   // the exit has its own way out: held for its duration
    [InlineData(false, 0f)]    // no entry for that exit: out at once
    public void A_coop_holds_the_ball_only_for_an_exit_it_animates(bool animated, float held)
    {
        Phasing phasing = Phasing(1f);
        var look = new SceneObject("coop look", phasing.Transform);
        look.AddComponent<Animator>().controller = Resources.Load<AnimatorController>("Anim/ChickenCoop");
        ChickenCoopAnimation coop = phasing.SceneObject.AddComponent<ChickenCoopAnimation>();
        coop.animatedObject = look;
        PhasingExit exit = Exits(phasing)[0];
        // The entry ties this exit to an animation id and a hold time. The case without it leaves
        // the list empty, and the coop then has nothing to play or wait for.
        if (animated) coop.exitAnims.Add(new ChickenCoopAnimation.ExitAnim { exit = exit, id = 1, duration = held });
        BallMovementControl ball = VisibleBall(rig, Vector3.Zero, 0);
        host.Step();

        Assert.Equal(animated, coop.currentExitAnim is not null);
        Assert.Equal(!animated, Shown(ball));
        if (!animated) return;
        Animator animator = look.GetComponent<Animator>()!;
        Assert.Equal(1, animator.GetInteger("ExitId"));
        host.Step();
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Exit 1"));
        // Together with the step before, 41 frames or about 0.68 s have passed, beyond the hold of
        // 0.6 s. At speed 3 the ball can have rolled about 0.25 from the exit, hence the tolerance
        // of 0.3 below.
        host.StepFrames(40, 1 / 60.0);
        Assert.True(Shown(ball));
        Assert.Null(coop.currentExitAnim);
        Assert.True(Vector3.Distance(exit.Transform.Position, ball.BallPhysics!.Location) < 0.3f, $"released at {ball.BallPhysics.Location}"); // and rolled on since
    }

    [Fact]
    public void The_other_client_plays_the_same_cannon_from_the_snapshot_bytes_and_drops_what_it_cannot_place()
    {
        ReplicationSerialization.Register();
        Phasing phasing = Phasing(1f, 1f);
        Cannon(phasing);
        VisibleBall(rig, Vector3.Zero, 0);
        host.Step();
        // The bytes and the exit id are taken while the first host is alive; they are what the
        // second half keeps of it.
        byte[] payload = ReplicationPayload.SerializeToBytes(rig.Sent<PhasingAnimationReplication.PhasingAnimationSnapshot>().ToArray());
        Guid exitId = rig.Sent<PhasingAnimationReplication.PhasingAnimationSnapshot>()[0].phasingExitGuid;
        host.Dispose();

        // The new host comes first and the rig second, in the same order as the field
        // initializers.
        host = new HeadlessHost();
        rig = new ElementRig();
        rig.handlers.AddComponent<PhasingAnimationReplication>();
        CannonAnimation watcherCannon = Cannon(Phasing(1f, 1f));
        // Stands outside the trigger, so only the snapshot can start this cannon.
        BallMovementControl mirrored = VisibleBall(rig, new Vector3(0f, 0f, -4f), 0);
        Replication.HasFullOwnership = false; // the watcher sends nothing
        host.Step();
        // The sender's id of 5 is no player index here. The ball is found by the index inside the
        // snapshot, which is 0.
        Assert.True(Replication.Receive(payload, senderPlayerId: 5));
        Replication.PlayDue(float.MaxValue);
        host.Step();

        Assert.True(watcherCannon.isAnimating);
        Assert.Same(mirrored.BallPhysics, watcherCannon.currentBall);
        // The first client drew between two exits with no seed set, so the watcher must take the
        // exit from the bytes and not draw its own.
        Assert.Equal(exitId, PersistentId.GetId(watcherCannon.exit!.SceneObject));
        Assert.False(Shown(mirrored));
        Assert.True(host.RunUntil(() => !watcherCannon.isAnimating, maxFrames: 100));
        // Measured from the cannon's own start, with room for about three frames past the 1.5 s.
        Assert.InRange(Time.GameTime - watcherCannon.startTime, 1.5f, 1.55f);
        Assert.True(Shown(mirrored));
        Assert.True(Vector3.Distance(PersistentId.Get(exitId)!.Transform.Position, mirrored.BallPhysics!.Location) < 0.1f);

        var handler = rig.handlers.GetComponent<PhasingAnimationReplication>()!;
        using var log = new LogCapture();
        // The first snapshot names an unknown phasing and gives the warning. The second names
        // known objects but a player who is not there and gives the error. Neither may start the
        // cannon.
        handler.HandleAnimation(new PhasingAnimationReplication.PhasingAnimationSnapshot { phasingGuid = Guid.NewGuid(), phasingExitGuid = exitId });
        handler.HandleAnimation(new PhasingAnimationReplication.PhasingAnimationSnapshot { phasingGuid = PhasingId, phasingExitGuid = exitId, playerIndex = 3 });
        Assert.Contains(log.Entries, e => e.Type == LogType.Warning && e.Message == "Cannot replicate phasing animation on this client. Missing objects.");
        Assert.Contains(log.Entries, e => e.Type == LogType.Error && e.Message.Contains("names no player 3"));
        Assert.False(watcherCannon.isAnimating);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void A_predicted_ball_passes_only_with_hazards_on_and_leaves_no_resistance_on_the_live_ball(bool hazards, bool passes)
    {
        Phasing phasing = Phasing(1f);
        Cannon(phasing); // a predicted ball is never held by the animation
        BallMovementControl ball = rig.Ball(new Vector3(0f, 0f, -3f));
        BallCustomPhysics body = ball.BallPhysics!;
        host.Step();
        // Counted beforehand, since the ball may carry resistances of its own; the later check
        // compares against this number.
        int resistances = ball.SceneObject.GetComponents<WindResistance>().Length;

        ElementRig.Predict(body, hazards);
        phasing.OnPredictedBallEnter(body);
        Assert.Equal(passes, body.Location == Exits(phasing)[0].Transform.Position);
        Assert.True(body.state.enabled);
        // Ending the prediction puts the ball back where it was, so the checks on the live ball
        // have to follow it, and the one on the predicted location has to come before.
        body.EndPredictionMode(null);

        Assert.Equal(resistances, ball.SceneObject.GetComponents<WindResistance>().Length);
        Assert.Empty(rig.Sent<PhasingAnimationReplication.PhasingAnimationSnapshot>());
        Assert.Equal(new Vector3(0f, 0f, -3f), body.Location);
    }
}
