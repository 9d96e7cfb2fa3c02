/*
 * Takes buffs from pick to end: a turn is opened, Pick returns an action holding the buff object
 * placed on the ball, pullSuccessEvent spends the buff as a shot does, and Interrupt or the end of
 * the turn takes it away. The checks read the inventory, the destruction power summed over the
 * ball and the snapshots queued for the other client. Removal takes time: a component is gone from
 * the next frame, the object only after its animation, so tests step the host before they check
 * for absence. The last test feeds snapshots to the handlers directly.
 */
using System.Numerics;
using Golf.Platform;

namespace Golf.Tests;

/// <summary>
/// Picking, using, cancelling and ending buffs on the acting client, the wrecking ball's power and
/// destroyer mode, the jump's mark, and everything mirrored on a fresh world from the sent bytes.
/// </summary>
[Collection(SceneRuntimeCollection.Name)]
public sealed class BuffActivationTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// The player must hold an entry for the id, even one with quantity zero; a missing entry would
    /// throw here.
    /// </summary>
    private static int Count(PlayerState player, string id) => player.ConsumablesInventory.GetConsumable(id)!.quantity;

    [Fact]
    public void An_accepted_pick_puts_the_active_buff_on_the_ball_and_tells_the_other_client()
    {
        var buffs = new BuffRig();
        host.Step();
        // The turn must be running and belong to this client before the pick, or the action is
        // refused as in the next test.
        buffs.OwnTurn(0);
        ActivateConsumablePlayerAction action = buffs.Pick(0, ConsumablesAtlas.WRECKING_BALL);

        Assert.True(action.IsAccepted);
        Assert.True(action.IsFinished);
        SceneObject instance = action.consumableInstance!;
        Assert.Same(buffs.first.Transform, instance.Transform.Parent);
        Assert.Equal(Vector3.One, instance.Transform.LocalScale);
        var consumable = instance.GetComponent<WreckingBallConsumable>()!;
        Assert.Same(consumable, buffs.Player(0).activeConsumable);
        Assert.True(consumable.IsActivated);
        Assert.Equal(1f, ObstacleDestruction.SumOn(buffs.first.SceneObject));
        Assert.Equal(2, Count(buffs.Player(0), ConsumablesAtlas.WRECKING_BALL)); // spent only at the shot
        Assert.Single(buffs.rig.balls.Sent<SpawnReplicatedObjectSnapshot>());
        Assert.Equal(0, Assert.Single(buffs.rig.balls.Sent<BaseConsumableReplication.BeginActivation>()).playerId);
        Assert.Equal(0, Assert.Single(buffs.rig.balls.Sent<WreckingBallConsumable.RepInit>()).playerIndex);
    }

    [Fact]
    public void A_pick_outside_the_participants_own_turn_makes_nothing()
    {
        var buffs = new BuffRig();
        host.Step();
        // Three different refusals follow: no turn is running, player 1 picks during player 0's
        // turn, and player 1 picks in a turn that this client only watches. The last shows that
        // being the current player is not enough.
        ActivateConsumablePlayerAction between = buffs.Pick(0, ConsumablesAtlas.JUMP); // no turn runs
        buffs.OwnTurn(0);
        ActivateConsumablePlayerAction opponents = buffs.Pick(1, ConsumablesAtlas.JUMP);
        buffs.WatchTurn(1);
        ActivateConsumablePlayerAction watching = buffs.Pick(1, ConsumablesAtlas.JUMP);

        foreach (ActivateConsumablePlayerAction action in new[] { between, opponents, watching })
        {
            Assert.False(action.IsAccepted);
            Assert.Null(action.consumableInstance);
        }
        Assert.Empty(BuffRig.All<JumpConsumable>());
        Assert.Equal("", buffs.Player(1).activeConsumableId);
    }

    [Fact]
    public void The_shot_spends_one_and_marks_the_buff_used()
    {
        var buffs = new BuffRig();
        host.Step();
        buffs.OwnTurn(0);
        buffs.Pick(0, ConsumablesAtlas.WRECKING_BALL);
        // Spending happens on this event and not on the pick, so the stock goes from 2 to 1 here.
        buffs.Events.pullSuccessEvent.Raise();

        Assert.Equal(1, Count(buffs.Player(0), ConsumablesAtlas.WRECKING_BALL));
        Assert.True(buffs.Player(0).BuffUsed);
        Assert.False(buffs.Player(0).playerInfo.ballPickerInteractable);
        Assert.Equal(ConsumablesAtlas.WRECKING_BALL, Assert.Single(buffs.rig.balls.Sent<GameState.BuffUsedReplicationSnapshot>()).buffId);
        Assert.Equal(1f, ObstacleDestruction.SumOn(buffs.first.SceneObject)); // the power lasts the flight

        // Ending the turn clears the used mark and detaches the buff from the shot event, so the
        // second raise leaves the stock at 1.
        buffs.Game.EndPlayerTurn();
        buffs.Events.pullSuccessEvent.Raise(); // nothing listens after the turn's end
        Assert.Equal(1, Count(buffs.Player(0), ConsumablesAtlas.WRECKING_BALL));
        Assert.False(buffs.Player(0).BuffUsed);
    }

    [Theory]
    [InlineData("Cancel", "Cancelling")]
    [InlineData("Disappear", "Disappearing")]
    public void An_interrupted_buff_plays_its_trigger_loses_its_power_and_then_goes(string trigger, string state)
    {
        var buffs = new BuffRig();
        host.Step();
        buffs.OwnTurn(0);
        ActivateConsumablePlayerAction action = buffs.Pick(0, ConsumablesAtlas.WRECKING_BALL);
        var consumable = action.consumableInstance!.GetComponent<WreckingBallConsumable>()!;
        // The trigger is chosen before the interruption, since Interrupt sends this name to the
        // other client and starts the matching animation.
        consumable.triggerName = trigger;
        action.Interrupt();
        // One step lets the animator enter the new state and the removed power component
        // disappear.
        host.Step();

        Assert.True(consumable.GetComponent<Animator>()!.GetCurrentAnimatorStateInfo(0).IsName(state));
        Assert.Equal(0f, ObstacleDestruction.SumOn(buffs.first.SceneObject));
        Assert.Equal(trigger, Assert.Single(buffs.rig.balls.Sent<BaseConsumableReplication.InterruptActivation>()).trigger);
        Assert.NotEmpty(buffs.rig.balls.Sent<WreckingBallConsumable.RepCleanUp>());
        buffs.Events.pullSuccessEvent.Raise();
        Assert.Equal(2, Count(buffs.Player(0), ConsumablesAtlas.WRECKING_BALL)); // a cancelled buff spends nothing
        // Thirty frames at 60 a second give half a second, enough for the closing animation to end
        // and the object to be removed.
        host.StepFrames(30, 1 / 60.0);
        Assert.False(EngineObject.IsPresent(consumable));
    }

    [Fact]
    public void A_second_pick_after_a_switch_is_accepted_and_becomes_the_active_buff()
    {
        var buffs = new BuffRig();
        host.Step();
        buffs.OwnTurn(0);
        ActivateConsumablePlayerAction first = buffs.Pick(0, ConsumablesAtlas.WRECKING_BALL);
        first.Interrupt();
        // No frame passes between the interruption and this pick, so the old buff's object may
        // still exist; the player's active buff must be the new one all the same.
        ActivateConsumablePlayerAction second = buffs.Pick(0, ConsumablesAtlas.JUMP);
        Assert.True(second.IsAccepted);
        Assert.IsType<JumpConsumable>(buffs.Player(0).activeConsumable);
        Assert.Equal(70f, buffs.Player(0).JumpBuffPower);
        host.Step(); // a removed component is gone from the next frame
        Assert.Equal(0f, ObstacleDestruction.SumOn(buffs.first.SceneObject));
    }

    [Theory]
    [InlineData(ConsumablesAtlas.WRECKING_BALL)]
    [InlineData(ConsumablesAtlas.JUMP)]
    public void A_buff_left_until_the_turn_ends_spends_nothing_and_leaves_nothing_behind(string id)
    {
        var buffs = new BuffRig();
        host.Step();
        buffs.OwnTurn(0);
        buffs.Pick(0, id);
        host.Step();
        int cancels = 0;
        // Counts the notices, so that a turn ending with an unused buff is seen to announce the
        // cancellation exactly once.
        buffs.Events.buffCancelledEvent.AddListener(() => cancels++);
        buffs.Game.EndPlayerTurn();
        host.Step();

        Assert.Equal(1, cancels);
        Assert.Null(buffs.Player(0).activeConsumable);
        Assert.Equal("", buffs.Player(0).activeConsumableId);
        Assert.Equal(0f, ObstacleDestruction.SumOn(buffs.first.SceneObject));
        Assert.Equal(0f, buffs.Player(0).JumpBuffPower);
        host.StepFrames(30, 1 / 60.0);
        Assert.Empty(BuffRig.All<BaseConsumable>());
        // The quantities are the starting stock: two wrecking balls and one jump.
        Assert.Equal(id == ConsumablesAtlas.WRECKING_BALL ? 2 : 1, Count(buffs.Player(0), id));
        Assert.Empty(buffs.rig.balls.Sent<GameState.BuffUsedReplicationSnapshot>());
    }

    /// <summary>
    /// An obstacle breaks when the power is at least what it needs: 1 against 1 breaks, 1 against 2
    /// does not, and 2 against 2 does.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, true)]
    [InlineData(1f, 2f, false)]
    [InlineData(2f, 2f, true)]
    public void The_wrecking_balls_power_breaks_what_needs_no_more(float power, float needed, bool breaks)
    {
        var buffs = new BuffRig();
        DestroyOnHit crate = ElementRig.Element("crate", new Vector3(0.5f, 0f, 0f), new Vector3(0.2f, 1f, 1f)).SceneObject.AddComponent<DestroyOnHit>();
        crate.minDestructionPower = needed;
        host.Step();
        buffs.OwnTurn(0);
        ActivateConsumablePlayerAction action = buffs.Pick(0, ConsumablesAtlas.WRECKING_BALL);
        // The power is changed on the component the pick created, so this has to come after the
        // pick and before the ball reaches the crate at x = 0.4.
        action.consumableInstance!.GetComponent<WreckingBallConsumable>()!.obstacleDestruction!.power = power;
        BallCustomPhysics body = buffs.first.BallPhysics!;
        body.LinearVelocity = new Vector3(4f, 0f, 0f);
        ElementRig.Run(body, 0.5f);
        Assert.Equal(breaks, crate.isDestroyed);
    }

    [Fact]
    public void The_buffs_power_adds_to_the_balls_own()
    {
        var buffs = new BuffRig();
        buffs.first.SceneObject.AddComponent<ObstacleDestruction>().power = 0.5f;
        host.Step();
        buffs.OwnTurn(0);
        buffs.Pick(0, ConsumablesAtlas.WRECKING_BALL);
        // The ball's own 0.5 and the buff's 1 are separate components on the ball, and the sum
        // gives 1.5.
        Assert.Equal(1.5f, ObstacleDestruction.SumOn(buffs.first.SceneObject));
    }

    [Fact]
    public void Destroyer_mode_and_the_glow_follow_the_buff_object_not_its_power()
    {
        var buffs = new BuffRig();
        // The glow material is supplied before the first step, so it is in place when the glow
        // component starts.
        SceneLookup.Find<DestroyableManager>()!.idleGlowMaterial = new Material(Color.White, "Glow");
        var visual = new SceneObject("crate look");
        new SceneObject("mesh", visual.Transform).AddComponent<MeshRenderer>();
        DestroyOnHitGlow glow = visual.AddComponent<DestroyOnHitGlow>();
        host.Step();
        buffs.OwnTurn(0);
        ActivateConsumablePlayerAction action = buffs.Pick(0, ConsumablesAtlas.WRECKING_BALL);
        host.Step();
        Assert.Equal(1f, glow.glowMaterial!.GetFloat("_DestroyerEnabled"));

        action.Interrupt(); // the power goes at once, the object after its animation
        host.Step();
        Assert.Equal(0f, ObstacleDestruction.SumOn(buffs.first.SceneObject));
        // Power is already 0 while the shader flag is still 1, because the flag depends on the
        // buff object, which lives until its animation ends. Half a second later the object is
        // gone and the flag drops to 0.
        Assert.Equal(1f, glow.glowMaterial.GetFloat("_DestroyerEnabled"));
        host.StepFrames(30, 1 / 60.0);
        Assert.Empty(BuffRig.All<WreckingBallConsumable>());
        Assert.Equal(0f, glow.glowMaterial.GetFloat("_DestroyerEnabled"));
    }

    [Fact]
    public void The_jump_marks_the_ball_with_its_power_turns_it_upright_and_hops_it_until_cancelled()
    {
        var buffs = new BuffRig();
        host.Step();
        Quaternion tilted = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.7f);
        // Physics and scene keep separate rotations. Both are tilted by 0.7 radians, so a buff
        // that straightens just one of them fails the checks below.
        buffs.first.BallPhysics!.state.rotation = tilted;
        buffs.first.Transform.Rotation = tilted;
        buffs.OwnTurn(0);
        ActivateConsumablePlayerAction action = buffs.Pick(0, ConsumablesAtlas.JUMP);
        host.Step();

        Assert.Equal(70f, buffs.Player(0).JumpBuffPower);
        Assert.Equal(Quaternion.Identity, buffs.first.BallPhysics.state.rotation);
        Assert.Equal(Quaternion.Identity, buffs.first.Transform.Rotation);
        Assert.True(buffs.first.GetComponent<Animator>()!.GetCurrentAnimatorStateInfo(0).IsName("Jump"));
        JumpConsumable.JumpSnapshot sent = Assert.Single(buffs.rig.balls.Sent<JumpConsumable.JumpSnapshot>());
        Assert.Equal((0, true, 70f), (sent.playerIndex, sent.activation, sent.jumpPower));

        action.Interrupt();
        host.Step();
        Assert.Equal(0f, buffs.Player(0).JumpBuffPower);
        // The last snapshot sent is the one from the interruption, telling the other client to
        // drop the mark.
        Assert.False(buffs.rig.balls.Sent<JumpConsumable.JumpSnapshot>()[^1].activation);
    }

    /// <summary>
    /// The values lie just below, just above and well beyond the valid players 0 and 1.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(2)]
    [InlineData(7)]
    public void A_peer_snapshot_naming_no_player_is_logged_and_dropped(int index)
    {
        var buffs = new BuffRig();
        host.Step();
        buffs.WatchTurn(0);
        // The buff objects are made straight from the atlas, without a pick, so a parent or a
        // power could come only from the handlers called below.
        SceneObject wrecking = buffs.atlas.wreckingBall!.Instantiate();
        SceneObject jump = buffs.atlas.jump!.Instantiate();
        var errors = new List<string>();
        LogCallback onLog = (message, _, type) => { if (type == LogType.Error) errors.Add(message); };
        Log.MessageReceived += onLog;
        try
        {
            wrecking.GetComponent<BaseConsumable>()!.HandleActivation(new BaseConsumableReplication.BeginActivation { playerId = index });
            wrecking.GetComponent<WreckingBallConsumable>()!.HandleRepInit(new WreckingBallConsumable.RepInit { playerIndex = index });
            jump.GetComponent<JumpConsumable>()!.HandleJumpSnapshot(new JumpConsumable.JumpSnapshot { playerIndex = index, activation = true, jumpPower = 70f });
        }
        finally
        {
            Log.MessageReceived -= onLog;
        }
        // Each of the three handlers must log its own error that names the index.
        Assert.Equal(3, errors.Count(e => e.Contains("names no player " + index)));
        Assert.Null(wrecking.Transform.Parent);
        // Both players are added up, so a bad index that was turned into either valid one would
        // show as well.
        Assert.Equal(0f, ObstacleDestruction.SumOn(buffs.first.SceneObject) + ObstacleDestruction.SumOn(buffs.second.SceneObject));
        Assert.Equal(0f, buffs.Player(0).JumpBuffPower + buffs.Player(1).JumpBuffPower);
    }
}
