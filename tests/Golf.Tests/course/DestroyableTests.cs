/*
 * Sends a ball at breakable crates and checks what breaks, how the ball moves on, and what is
 * recorded in the course, announced and sent to the other client. Most tests follow one path:
 * Obstacle places a crate, Shot adds a moving ball, ElementRig.Run advances it, and the crate, the
 * ball and the rig's sent snapshots are then inspected. Obstacles are made before Shot, because
 * the host step inside it is what starts them. Others call the breaking code directly, to test a
 * decision, a delay or a message from the other client without a collision.
 */
using System.Numerics;
using Golf.Platform;

namespace Golf.Tests;

/// <summary>Breakable obstacles: who breaks them, what the ball does then, groups, activators, predictions and mirroring.</summary>
[Collection(SceneRuntimeCollection.Name)]
public sealed class DestroyableTests : IDisposable
{
    /// <summary>
    /// Field initialisers run from top to bottom, so the host already exists when the rig is built;
    /// keep this order.
    /// </summary>
    private readonly HeadlessHost host = new();
    private readonly ElementRig rig = new();

    public void Dispose() => host.Dispose();

    private static DestroyOnHit Obstacle(Vector3 centre, Guid? id = null, string name = "crate")
    {
        // The box is 0.2 thick along x, so around a centre at 0.5 it spans 0.4 to 0.6. Without an
        // id the crate can still break, but nothing is recorded or sent.
        BoxCollider box = ElementRig.Element(name, centre, new Vector3(0.2f, 1f, 1f), id: id);
        return box.SceneObject.AddComponent<DestroyOnHit>();
    }

    /// <summary>A ball at the origin moving along +x at speed; the obstacle's face is 0.4 away.</summary>
    private BallCustomPhysics Shot(float speed)
    {
        BallCustomPhysics body = rig.Ball(Vector3.Zero).BallPhysics!;
        // The speed is set only after this step, so the ball is still at the origin when a test
        // begins to run it.
        host.Step();
        body.LinearVelocity = new Vector3(speed, 0f, 0f);
        return body;
    }

    /// <summary>
    /// The least speed counts as enough: 3 breaks the crate and 2.9 does not.
    /// </summary>
    [Theory]
    [InlineData(2.9f, false)]
    [InlineData(3f, true)]
    [InlineData(8f, true)]
    public void Any_ball_from_3_units_a_second_breaks_an_obstacle_that_needs_no_power(float speed, bool breaks)
    {
        DestroyOnHit crate = Obstacle(new Vector3(0.5f, 0f, 0f));
        BallCustomPhysics body = Shot(speed);
        ElementRig.Run(body, 0.5f);
        Assert.Equal(breaks, crate.isDestroyed);
        Assert.Equal(!breaks, crate.collider!.Enabled);
    }

    /// <summary>
    /// The sum has to reach the least power, and equality is enough: 0.5 + 0.5 meets 1 while 0.4 +
    /// 0.5 = 0.9 falls short. With a least power of 0 a ball without any power passes.
    /// </summary>
    [Theory]
    [InlineData(new float[0], 0f, true)]
    [InlineData(new float[] { 0.5f }, 1f, false)]
    [InlineData(new float[] { 0.5f, 0.5f }, 1f, true)]
    [InlineData(new float[] { 0.4f, 0.5f }, 1f, false)]
    [InlineData(new float[] { 2f }, 1f, true)]
    public void The_destruction_powers_of_the_ball_add_up_against_the_least_power(float[] powers, float least, bool breaks)
    {
        DestroyOnHit crate = Obstacle(new Vector3(0.5f, 0f, 0f));
        crate.minDestructionPower = least;
        // A speed of 4 is above the crate's default least speed of 3, so power alone decides the
        // answer.
        BallCustomPhysics body = Shot(4f);
        foreach (float power in powers) body.SceneObject.AddComponent<ObstacleDestruction>().power = power;
        Assert.Equal(breaks, crate.CanBeDestroyedBy(body));
    }

    [Fact]
    public void A_go_through_obstacle_lets_the_ball_pass_at_its_absorbed_speed()
    {
        DestroyOnHit crate = Obstacle(new Vector3(0.5f, 0f, 0f));
        crate.hitResponse = DestroyOnHit.HitResponse.GoThrough;
        crate.absorbtion = 0.5f;
        BallCustomPhysics body = Shot(4f);
        ElementRig.Run(body, 0.5f);
        Assert.True(crate.isDestroyed);
        // Half of the 4 is absorbed, and the direction stays as it was.
        Assert.Equal(new Vector3(2f, 0f, 0f), body.LinearVelocity);
        // The crate's far face is at 0.6, so beyond 0.7 the ball's centre has left it behind.
        Assert.True(body.Location.X > 0.7f, $"the ball stopped at {body.Location}");
    }

    [Fact]
    public void A_bouncing_obstacle_sends_the_ball_back_as_a_wall_would_after_adding_its_extra_speed()
    {
        DestroyOnHit crate = Obstacle(new Vector3(0.5f, 0f, 0f));
        crate.extraBounceSpeed = 2f;
        BallCustomPhysics body = Shot(4f);
        ElementRig.Run(body, 0.2f);
        Assert.True(crate.isDestroyed);
        // The extra speed is added before the bounce, so it is scaled along with the rest.
        // Restitution is one plus the share of speed given back: with 1.5, the 6 would return as
        // -3.
        Assert.Equal(-(4f + 2f) * (body.restitution - 1f), body.LinearVelocity.X, 3);
    }

    [Fact]
    public void A_broken_obstacle_bursts_after_its_delay_and_is_gone_a_sixth_of_a_second_later()
    {
        // The visual is an object of its own, not a child of the crate, so it goes away only if
        // the break removes it too.
        var visual = new SceneObject("crate visual");
        DestroyOnHit crate = Obstacle(new Vector3(0.5f, 0f, 0f));
        crate.visualisation = visual;
        crate.destroyFxScale = 0.5f;
        BallCustomPhysics body = Shot(4f);
        ElementRig.Run(body, 0.2f);
        Assert.True(crate.isDestroyed);
        Assert.False(crate.collider!.Enabled);

        // The checks bracket the two delays and do not pin them to a frame: no burst after 3
        // frames, a burst with the crate still present after 9, and both crate and visual gone
        // after 21.
        host.StepFrames(3);
        Assert.Null(SceneManager.FindObjectOfType<DestroyFX>());
        host.StepFrames(6);
        DestroyFX burst = Assert.IsType<DestroyFX>(SceneManager.FindObjectOfType<DestroyFX>());
        Assert.Equal(new Vector3(0.5f), burst.Transform.LocalScale); // the scale × the obstacle's own x scale (1)
        Assert.Equal(new Vector3(0.5f, 0f, 0f), burst.Transform.Position);
        Assert.True(EngineObject.IsPresent(crate.SceneObject));
        host.StepFrames(12);
        Assert.False(EngineObject.IsPresent(crate.SceneObject));
        Assert.False(EngineObject.IsPresent(visual));
    }

    [Fact]
    public void A_break_with_a_persistent_id_is_recorded_announced_and_mirrored_and_one_without_stays_local()
    {
        var id = Guid.NewGuid();
        DestroyOnHit named = Obstacle(new Vector3(0.5f, 0f, 0f), id);
        // At z = 3 this crate is out of the ball's path, so only the direct call breaks it.
        DestroyOnHit anonymous = Obstacle(new Vector3(0.5f, 0f, 3f), name: "anonymous");
        var announced = new List<BaseDestroyable>();
        rig.events.destroyableDestroyed.AddListener(announced.Add);
        BallCustomPhysics body = Shot(4f);

        // Goes first, while the records are still empty, so that anything it left there would show
        // at once.
        anonymous.AnimateAndDestroySelf();
        Assert.Empty(rig.course.destroyedObjects);
        Assert.Empty(announced);
        Assert.Empty(rig.Sent<DestructionReplication.DestroyObjectReplicationSnapshot>());

        ElementRig.Run(body, 0.2f);
        Assert.Equal([id], rig.course.destroyedObjects);
        Assert.Equal([named], announced);
        Assert.Equal(id, Assert.Single(rig.Sent<DestructionReplication.DestroyObjectReplicationSnapshot>()).guid);
    }

    [Fact]
    public void A_group_breaks_whole_when_every_member_accepts_the_ball_and_not_at_all_otherwise()
    {
        DestroyOnHit hit = Obstacle(new Vector3(0.5f, 0f, 0f), Guid.NewGuid(), "hit");
        DestroyOnHit other = Obstacle(new Vector3(0.5f, 0f, 3f), Guid.NewGuid(), "other");
        other.minSpeed = 5f;
        var passenger = new SceneObject("passenger");
        // The passenger has no collider for a ball to hit; it can go only with its group.
        ElementRig.Name(passenger, Guid.NewGuid());
        DestroyWithGroup with = passenger.AddComponent<DestroyWithGroup>();
        DestroyGroup group = new SceneObject("group").AddComponent<DestroyGroup>();
        group.destroyables = [hit, other, with];
        BallCustomPhysics body = Shot(4f);

        // The two questions differ: the first asks the crate alone, which accepts a speed of 4,
        // and the second asks the whole group, where the other crate wants 5.
        Assert.True(hit.CanSelfBeDestroyedBy(body));
        Assert.False(hit.CanBeDestroyedBy(body));
        ElementRig.Run(body, 0.2f);
        Assert.False(hit.isDestroyed);
        Assert.False(other.isDestroyed);
        // A refused break leaves the crate solid, so the ball comes back from it as from a wall.
        Assert.True(body.LinearVelocity.X < 0f);

        other.minSpeed = 3f;
        // The ball has bounced away by now, so both its place and its speed are set again for the
        // second attempt.
        body.Teleport(Vector3.Zero);
        body.LinearVelocity = new Vector3(4f, 0f, 0f);
        ElementRig.Run(body, 0.2f);
        Assert.True(hit.isDestroyed);
        Assert.True(other.isDestroyed);
        // One snapshot and one record for each of the three members, the passenger included,
        // though the ball touched only one.
        Assert.Equal(3, rig.Sent<DestructionReplication.DestroyObjectReplicationSnapshot>().Count);
        Assert.Equal(3, rig.course.destroyedObjects.Count);
        host.Step();
        Assert.False(EngineObject.IsPresent(passenger));
    }

    [Fact]
    public void A_three_hit_activator_keeps_the_obstacle_and_its_trampoline_solid_until_the_third_hit_and_a_tenth_of_a_second()
    {
        var id = Guid.NewGuid();
        // The box begins as a trigger, and the activator makes it solid when it starts. From the
        // third hit it is a trigger again.
        BoxCollider box = ElementRig.Element("activated", new Vector3(0.5f, 0f, 0f), new Vector3(0.2f, 1f, 1f), trigger: true, id: id);
        DestroyOnHit crate = box.SceneObject.AddComponent<DestroyOnHit>();
        Trampoline trampoline = box.SceneObject.AddComponent<Trampoline>();
        ActivateDestroyOnHit activator = box.SceneObject.AddComponent<ActivateDestroyOnHit>();
        activator.hitsToActivate = 3;
        var glowing = new SceneObject("glowing part");
        crate.visualisation = glowing;
        var shown = new SceneObject("shown when active");
        shown.SetActive(false);
        activator.activeVisualisation = shown;
        BallCustomPhysics body = Shot(4f);

        Assert.False(box.IsTrigger);
        for (int hits = 1; hits <= 2; hits++)
        {
            body.Teleport(Vector3.Zero);
            body.LinearVelocity = new Vector3(4f, 0f, 0f);
            ElementRig.Run(body, 0.2f);
            Assert.Equal(hits, activator.HitCounter);
            Assert.False(crate.isDestroyed);
            Assert.False(box.IsTrigger);
            Assert.True(body.LinearVelocity.X < 0f, "the ball passed a solid activator");
            // Only the activating hit is sent; the hits before it are counted without a snapshot.
            Assert.Empty(rig.Sent<ActivateDestroyOnHit.ActivateDestroyOnHitReplicationSnapshot>());
        }

        // The third hit is handed straight to the detector, so no time passes and the state
        // between the hit and the activation can be checked.
        var contact = new Contact { collider = box, frictionMult = 1f };
        box.GetComponent<BallDetector>()!.BallHit(ref contact, body);
        Assert.Equal(3, activator.HitCounter);
        Assert.True(box.IsTrigger);
        Assert.True(shown.ActiveSelf);
        Assert.NotNull(glowing.GetComponent<DestroyOnHitGlow>());
        Assert.Equal(id, Assert.Single(rig.Sent<ActivateDestroyOnHit.ActivateDestroyOnHitReplicationSnapshot>()).guid);
        // The trigger is already back, but crate and trampoline wait for the delay, so this same
        // hit cannot break the crate or launch the ball.
        Assert.False(crate.IsActivated);
        Assert.False(trampoline.IsActivated);

        // The delay ends somewhere after the third frame and no later than the eighth.
        host.StepFrames(3);
        Assert.False(crate.IsActivated);
        host.StepFrames(5);
        Assert.True(crate.IsActivated);
        Assert.True(trampoline.IsActivated);
        // The last bounce left the ball with another velocity, so it gets 4 again to be above the
        // crate's least speed.
        body.LinearVelocity = new Vector3(4f, 0f, 0f);
        Assert.True(crate.CanBeDestroyedBy(body));
    }

    [Fact]
    public void A_predicted_ball_breaks_nothing_without_leave_to_and_with_it_passes_through_for_the_rest_of_its_prediction()
    {
        DestroyOnHit crate = Obstacle(new Vector3(0.5f, 0f, 0f), Guid.NewGuid());
        BallCustomPhysics body = Shot(4f);

        // Without leave the predicted ball meets the crate as a plain wall.
        ElementRig.Predict(body, ignoreDestruction: false);
        ElementRig.Run(body, 0.3f);
        Assert.True(body.LinearVelocity.X < 0f);
        body.EndPredictionMode(null);

        // Allowed to break it, the predicted ball bounces off as the live one would, and from then on passes through.
        ElementRig.Predict(body, ignoreDestruction: true);
        ElementRig.Run(body, 0.3f);
        Assert.True(body.LinearVelocity.X < 0f);
        // The crate is not broken by the prediction; the ball just ignores its collider from the
        // first hit on.
        Assert.True(body.IsIgnored(crate.collider!));
        body.LinearVelocity = new Vector3(4f, 0f, 0f);
        ElementRig.Run(body, 0.3f);
        Assert.True(body.Location.X > 0.7f, $"the predicted ball stopped at {body.Location}");
        body.EndPredictionMode(null);

        Assert.False(crate.isDestroyed);
        Assert.True(crate.collider!.Enabled);
        // The ignored collider is forgotten when the prediction ends, or the live ball would pass
        // through a crate that still stands.
        Assert.False(body.IsIgnored(crate.collider));
        Assert.Empty(rig.Sent<DestructionReplication.DestroyObjectReplicationSnapshot>());
        Assert.Empty(rig.course.destroyedObjects);
    }

    [Fact]
    public void The_glow_takes_the_obstacles_colour_and_follows_destroyer_mode()
    {
        Material idle = new(Color.White, "Glow");
        // Has to be set before the step, because the glow makes its copy of this material when it
        // starts.
        SceneLookup.Find<DestroyableManager>()!.idleGlowMaterial = idle;
        var visual = new SceneObject("visual");
        MeshRenderer renderer = new SceneObject("mesh", visual.Transform).AddComponent<MeshRenderer>();
        Material own = new(Color.Red);
        renderer.sharedMaterial = own;
        DestroyOnHitGlow glow = visual.AddComponent<DestroyOnHitGlow>();
        var bare = new SceneObject("no mesh").AddComponent<DestroyOnHitGlow>();
        host.Step();

        Material copy = glow.glowMaterial!;
        // Each glow works on a copy, so its colour and mode never reach the shared idle material,
        // and the copy is added behind the renderer's own material.
        Assert.NotSame(idle, copy);
        Assert.Equal([own, copy], renderer.sharedMaterials);
        Assert.Equal(glow.destroyerColor, copy.GetColor("_LineColor"));
        Assert.False(idle.HasColor("_LineColor"));
        // With no mesh renderer to put it on, no material is made.
        Assert.Null(bare.glowMaterial);

        rig.events.destroyerModeEnabled.Raise();
        Assert.Equal(1f, copy.GetFloat("_DestroyerEnabled"));
        rig.events.destroyerModeDisabled.Raise();
        Assert.Equal(0f, copy.GetFloat("_DestroyerEnabled"));
    }

    [Fact]
    public void A_destruction_from_the_other_client_breaks_the_obstacle_without_a_new_snapshot_and_one_for_a_missing_object_is_still_recorded()
    {
        var id = Guid.NewGuid();
        DestroyOnHit crate = Obstacle(new Vector3(0.5f, 0f, 0f), id);
        host.Step();
        var missing = Guid.NewGuid();
        DestructionReplication handler = rig.handlers.GetComponent<DestructionReplication>()!;

        // The handler breaks the crate and records it, but must not send a snapshot of its own, or
        // the two clients would answer each other's messages.
        handler.HandleDestroyObject(new DestructionReplication.DestroyObjectReplicationSnapshot { guid = id });
        handler.HandleDestroyObject(new DestructionReplication.DestroyObjectReplicationSnapshot { guid = missing });

        Assert.True(crate.isDestroyed);
        // The missing id is recorded in its turn, after the one that had an object to break.
        Assert.Equal([id, missing], rig.course.destroyedObjects);
        Assert.Empty(rig.Sent<DestructionReplication.DestroyObjectReplicationSnapshot>());
    }
}
