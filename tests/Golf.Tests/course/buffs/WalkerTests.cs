/*
 * Runs the walker buff from pick to cleanup in a headless scene and checks its phases, sent
 * messages, inventory and ball position on the way. WalkRig builds the world and plays the finger:
 * Pick starts the action, StartDrag lands a touch, and Drag changes that touch and lets a frame
 * pass so the walker reacts. The calls go in that order, because the pick creates the walker that
 * the touches drive. The last test feeds one client's serialized snapshots to a second world.
 */
using System.Numerics;
using Golf.Platform;

namespace Golf.Tests;

/// <summary>
/// The walker buff's drag and walk on the acting client, its cancels and failures, and the walk
/// mirrored on a fresh world from the sent bytes. Ground touches are fed to the ground-touch layer
/// as it would project them.
/// </summary>
[Collection(SceneRuntimeCollection.Name)]
public sealed class WalkerTests : IDisposable
{
    /// <summary>
    /// Not readonly: the mirror test replaces it with one world for the acting client and another
    /// for the watching one, and Dispose then ends whichever is current.
    /// </summary>
    private HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>A duel on a floor under the balls' bottoms, a blocker left of player 0's ball, the HUD and the ground-touch layer.</summary>
    private sealed class WalkRig
    {
        public readonly BuffRig buffs;
        public readonly GroundTouchManager touches;
        public readonly MinigameWindow window;
        public readonly WalkerBlocker blocker;
        public readonly Pull pull;
        private readonly HeadlessHost host;

        public WalkRig(HeadlessHost host, float floorEnd = 5f, long localPlayerId = 5)
        {
            this.host = host;
            buffs = new BuffRig(localPlayerId);
            // The box reaches from x = -5 to floorEnd with its top at -BallRig.Radius, so a ball
            // centred at y = 0 rests on it. With floorEnd 0.4 the centre is -2.3 and the width
            // 5.4, which leaves x = 0.6 without ground.
            Course.Box("floor", new Vector3((floorEnd - 5f) / 2f, -BallRig.Radius - 0.5f, 0f), new Vector3(floorEnd + 5f, 1f, 12f));
            var blockerObject = new SceneObject("blocker");
            // Well inside the ring's radius of 1.2, so a refusal here comes from the blocker and
            // not from the distance.
            blockerObject.Transform.Position = new Vector3(-0.6f, 0f, 0f);
            blockerObject.Transform.LocalScale = new Vector3(0.3f, 0.3f, 0.3f);
            blocker = blockerObject.AddComponent<WalkerBlocker>();
            window = new SceneObject("hud").AddComponent<MinigameWindow>();
            touches = new SceneObject("ground touches").AddComponent<GroundTouchManager>();
            pull = new SceneObject("pull").AddComponent<Pull>();
            pull.canPull = true;
            host.Step();
        }

        public List<T> Sent<T>() where T : BaseReplicationSnapshot => buffs.rig.balls.Sent<T>();

        /// <summary>
        /// BuffRig gives each player one walker, so this reads 1 until a walk is paid for and 0
        /// after.
        /// </summary>
        public int WalkersLeft => buffs.Player(0).ConsumablesInventory.GetConsumable(ConsumablesAtlas.WALKER)!.quantity;

        public WalkerConsumable Walker(ActivateConsumablePlayerAction action) => action.consumableInstance!.GetComponent<WalkerConsumable>()!;

        /// <summary>A finger lands on the course at that ground point.</summary>
        public GroundTouchManager.GroundTouch Begin(Vector3 at)
        {
            var touch = new GroundTouchManager.GroundTouch(new TouchManager.TouchState { touchId = 1, isNotUI = true, phase = TouchPhase.Began })
            {
                phase = TouchPhase.Began,
                worldLocation = at,
            };
            // Put straight into the manager's list; the walker reacts to it in a later frame, so
            // the caller must step the host.
            touches.groundTouches.Add(touch);
            return touch;
        }

        /// <summary>Player 0 picks the walker in its own turn.</summary>
        public ActivateConsumablePlayerAction Pick()
        {
            buffs.OwnTurn(0);
            return buffs.Pick(0, ConsumablesAtlas.WALKER);
        }

        /// <summary>A frame passes, a finger lands beside the ball, and the walker sees it.</summary>
        public GroundTouchManager.GroundTouch StartDrag()
        {
            host.Step();
            GroundTouchManager.GroundTouch touch = Begin(new Vector3(0.3f, 0f, 0f));
            host.Step();
            return touch;
        }

        /// <summary>The finger moves on (or lifts, or is taken away) at that ground point, and a frame passes.</summary>
        public void Drag(GroundTouchManager.GroundTouch touch, TouchPhase phase, Vector3 at)
        {
            // The ground touch keeps a phase of its own beside the one in its TouchState, so both
            // are set to keep them in agreement.
            touch.touch.phase = phase;
            touch.phase = phase;
            touch.worldLocation = at;
            host.Step();
        }
    }

    /// <summary>
    /// Lies 0.02 above the resting ball's centre, so a test can tell the marker's place (y = 0.02)
    /// from the floor spot the ball walks to (y = 0).
    /// </summary>
    private static readonly Vector3 Target = new(0.6f, 0.02f, 0f);

    /// <summary>Picks the walker and drags from near the ball to the target, then releases there.</summary>
    private ActivateConsumablePlayerAction DragAndRelease(WalkRig walk, Vector3 target)
    {
        ActivateConsumablePlayerAction action = walk.Pick();
        GroundTouchManager.GroundTouch touch = walk.StartDrag();
        walk.Drag(touch, TouchPhase.Moved, target);
        walk.Drag(touch, TouchPhase.Ended, target);
        return action;
    }

    [Fact]
    public void A_drag_moves_the_marker_a_blocked_spot_leaves_it_and_the_release_walks_the_ball_there()
    {
        var walk = new WalkRig(host);
        ActivateConsumablePlayerAction action = walk.Pick();
        WalkerConsumable walker = walk.Walker(action);

        Assert.True(action.IsAccepted);
        Assert.False(action.IsFinished); // the walker keeps the turn busy
        Assert.Equal(WalkerConsumable.Phase.WaitingForTouch, walker.phase);
        Assert.False(walk.pull.CanPull);
        Assert.True(walk.blocker.meshCollider!.Enabled);
        WalkerRangeIndicator ring = walker.Ring!;
        Assert.Equal(walk.buffs.first.BallPhysics!.Location, ring.Transform.Position);
        Assert.Equal((1.2f, BallRig.Radius), (ring.radius, ring.ballRadius));
        Assert.Equal(0, Assert.Single(walk.Sent<WalkerConsumable.RepInit>()).playerIndex);
        host.Step();

        GroundTouchManager.GroundTouch touch = walk.Begin(new Vector3(0.3f, 0f, 0f));
        host.Step();
        Assert.Equal(WalkerConsumable.Phase.Swiping, walker.phase);
        walk.Drag(touch, TouchPhase.Moved, Target);
        Assert.Equal(Target, walker.ballIndicator!.Transform.Position);
        walk.Drag(touch, TouchPhase.Moved, new Vector3(-0.6f, 0f, 0f)); // on the blocker
        Assert.Equal(Target, walker.ballIndicator.Transform.Position);
        // The last location sent is still Target: the refused spot reached neither the marker nor
        // the other client.
        Assert.Equal(Target, walk.Sent<WalkerConsumable.RepLocation>()[^1].location);
        Assert.Equal(1, walk.WalkersLeft);

        // The finger lifts on the blocker, so the walk below can only come from the marker's last
        // accepted place, not from the finger.
        walk.Drag(touch, TouchPhase.Ended, new Vector3(-0.6f, 0f, 0f));
        // The floor's top at -Radius plus the ball's radius puts the resting centre back at y = 0,
        // so the marker's 0.02 is dropped.
        Vector3 end = new(0.6f, 0f, 0f); // on the floor below the marker
        WalkerConsumable.RepUse use = Assert.Single(walk.Sent<WalkerConsumable.RepUse>());
        Assert.Equal(Vector3.Zero, use.start);
        Assert.True(Vector3.Distance(end, use.end) < 1e-5f, $"walks to {use.end}");
        Assert.Equal(0, walk.WalkersLeft); // spent when the walk starts
        Assert.Equal(WalkerConsumable.Phase.Animating, walker.phase);

        host.StepFrames(70, 1 / 60.0);
        Assert.True(Vector3.Distance(end, walk.buffs.first.BallPhysics.Location) < 1e-4f);
        Assert.True(Vector3.Distance(end, walk.buffs.Player(0).SafeBallLocation) < 1e-5f);
        Assert.True(action.IsFinished);
        Assert.Equal((1, true), (walk.window.autoClubSelections, walk.window.lastClubSelectionAfterWalker));
        Assert.False(walk.blocker.meshCollider.Enabled);
        Assert.Single(walk.Sent<WalkerConsumable.RepCleanUp>());
        Assert.Empty(BuffRig.All<WalkerConsumable>());
        Assert.Empty(BuffRig.All<WalkerRangeIndicator>());
        Assert.False(EngineObject.IsPresent(walker.ballIndicator));

        host.Step(); // the turn waits for its next action: the pull is allowed again
        Assert.True(walk.pull.CanPull);
    }

    [Fact]
    public void Over_a_hole_the_ball_walks_to_the_marker_itself()
    {
        // The floor ends 0.2 short of Target's x, so no ground lies under the marker and its own
        // position, height included, becomes the end of the walk.
        var walk = new WalkRig(host, floorEnd: 0.4f);
        DragAndRelease(walk, Target);
        Assert.Equal(Target, Assert.Single(walk.Sent<WalkerConsumable.RepUse>()).end);
        host.StepFrames(70, 1 / 60.0);
        Assert.True(Vector3.Distance(Target, walk.buffs.first.BallPhysics!.Location) < 1e-4f);
    }

    [Fact]
    public void A_cancel_before_the_release_cleans_up_and_spends_nothing()
    {
        var walk = new WalkRig(host);
        ActivateConsumablePlayerAction action = walk.Pick();
        WalkerConsumable walker = walk.Walker(action);
        GroundTouchManager.GroundTouch touch = walk.StartDrag();
        walk.Drag(touch, TouchPhase.Moved, Target);

        // Interrupt finishes the action at once and frees the blocker, while the ring still fades;
        // the objects are checked as gone only after the 40 frames.
        action.Interrupt();
        Assert.True(action.IsFinished);
        Assert.False(walk.blocker.meshCollider!.Enabled);
        Assert.Equal(WalkerRangeIndicator.Phase.FadingOut, walker.Ring!.phase);
        host.StepFrames(40, 1 / 60.0);
        Assert.Empty(BuffRig.All<WalkerConsumable>());
        Assert.Empty(BuffRig.All<WalkerRangeIndicator>());
        Assert.False(EngineObject.IsPresent(walker.ballIndicator));
        Assert.Equal(1, walk.WalkersLeft);
        Assert.Empty(walk.Sent<WalkerConsumable.RepUse>());
        Assert.Single(walk.Sent<WalkerConsumable.RepCleanUp>());
        Assert.Equal(Vector3.Zero, walk.buffs.first.BallPhysics!.Location);
    }

    [Fact]
    public void A_touch_cancelled_by_the_platform_ends_the_drag_without_a_walk_and_a_new_drag_may_start()
    {
        var walk = new WalkRig(host);
        WalkerConsumable walker = walk.Walker(walk.Pick());
        GroundTouchManager.GroundTouch touch = walk.StartDrag();
        // The point given is the free spot a release would walk to, so the Canceled phase is the
        // reason that no walk starts.
        walk.Drag(touch, TouchPhase.Canceled, Target);
        host.StepFrames(2, 1 / 60.0);

        Assert.Equal(WalkerConsumable.Phase.WaitingForTouch, walker.phase);
        Assert.Null(walker.placingTouch);
        Assert.Empty(walk.Sent<WalkerConsumable.RepUse>());
        Assert.Equal(1, walk.WalkersLeft);
        walk.Begin(new Vector3(0f, 0f, 0.3f));
        host.Step();
        Assert.Equal(WalkerConsumable.Phase.Swiping, walker.phase);
    }

    /// <summary>
    /// The two rows fail at different points. Without a template nothing is spent, so 1 walker is
    /// left; a template whose animation has no animated parts fails after the payment, so 0 are
    /// left. In both, the ball stays at the origin.
    /// </summary>
    [Theory]
    [InlineData(false, "has no walk animation template", 1)]
    [InlineData(true, "Walker animation not set up correctly: No animated parts", 0)]
    public void A_walk_that_cannot_play_waits_quietly_until_the_turn_ends(bool bareTemplate, string error, int left)
    {
        var walk = new WalkRig(host);
        Template? bare = bareTemplate ? Template.FromBuilder("bare walk", o => o.AddComponent<WalkerWalkAnimation>()) : null;
        ActivateConsumablePlayerAction action;
        using (var log = new LogCapture())
        {
            action = walk.Pick();
            walk.Walker(action).animationTemplate = bare;
            GroundTouchManager.GroundTouch touch = walk.StartDrag();
            walk.Drag(touch, TouchPhase.Moved, Target);
            walk.Drag(touch, TouchPhase.Ended, Target);
            // Nearly 1.5 s of frames show that the error is logged once and not every frame, and
            // that the action does not end by itself.
            host.StepFrames(89, 1 / 60.0);
            Assert.Single(log.Entries, e => e.Type == LogType.Error && e.Message.Contains(error));
            Assert.DoesNotContain(log.Entries, e => e.Type == LogType.Exception);
        }
        Assert.Equal(left, walk.WalkersLeft);
        Assert.Equal(Vector3.Zero, walk.buffs.first.BallPhysics!.Location);
        Assert.False(action.IsFinished);

        // The turn's end closes the stuck action and runs the cleanup, which sends RepCleanUp
        // once.
        walk.buffs.Game.EndPlayerTurn();
        Assert.True(action.IsFinished);
        Assert.False(walk.blocker.meshCollider!.Enabled);
        Assert.Single(walk.Sent<WalkerConsumable.RepCleanUp>());
    }

    /// <summary>
    /// The two worlds run one after the other. The acting client's snapshots are kept as bytes in
    /// two parts: the first creates the copy, so the test can inspect it before the second brings
    /// the drag and the walk.
    /// </summary>
    [Fact]
    public void The_watching_client_walks_its_copy_from_the_sent_bytes_and_drops_an_unknown_player()
    {
        ReplicationSerialization.Register();
        byte[] pick, rest;
        host.Dispose();
        using (host = new HeadlessHost())
        {
            var acting = new WalkRig(host);
            acting.Pick();
            List<BaseReplicationSnapshot> sent = acting.buffs.rig.balls.replication.snapshotsToSend;
            pick = ReplicationPayload.SerializeToBytes(sent.ToArray());
            // Cleared so that rest holds just what follows the pick and the copy is not created a
            // second time.
            sent.Clear();
            GroundTouchManager.GroundTouch touch = acting.StartDrag();
            acting.Drag(touch, TouchPhase.Moved, Target);
            acting.Drag(touch, TouchPhase.Ended, Target);
            host.StepFrames(69, 1 / 60.0);
            rest = ReplicationPayload.SerializeToBytes(sent.ToArray());
        }

        host = new HeadlessHost();
        var watching = new WalkRig(host, localPlayerId: 6);
        watching.buffs.WatchTurn(0);
        // Drops what the set-up itself queued, so the empty list checked at the end proves that
        // mirroring sends nothing back.
        watching.buffs.rig.balls.replication.snapshotsToSend.Clear();
        Play(pick);
        WalkerConsumable copy = Assert.Single(BuffRig.All<WalkerConsumable>());
        // Phase None, where the acting walker has WaitingForTouch: the copy is driven by messages,
        // not by fingers.
        Assert.Equal(WalkerConsumable.Phase.None, copy.phase);
        Assert.NotNull(copy.Ring);
        Assert.True(watching.blocker.meshCollider!.Enabled);
        using (var log = new LogCapture())
        {
            // A duel has players 0 and 1, so index 4 must be logged and ignored, without a second
            // ring.
            copy.HandleInit(new WalkerConsumable.RepInit { playerIndex = 4 });
            Assert.Contains(log.Entries, e => e.Type == LogType.Error && e.Message.Contains("names no player 4"));
        }
        Assert.Single(BuffRig.All<WalkerRangeIndicator>());

        Play(rest);
        Assert.Equal(Target, copy.ballIndicator!.Transform.Position);
        host.StepFrames(70, 1 / 60.0);
        // The walk ran on the mirrored ball (its place on screen then follows the acting client's reports).
        Assert.True(Vector3.Distance(new Vector3(0.6f, 0f, 0f), watching.buffs.Player(0).SafeBallLocation) < 1e-4f);
        Assert.Empty(BuffRig.All<WalkerConsumable>());
        Assert.False(watching.blocker.meshCollider.Enabled);
        Assert.Equal(0, watching.WalkersLeft);
        Assert.Empty(watching.buffs.rig.balls.replication.snapshotsToSend);
    }

    /// <summary>
    /// Hands the bytes to the receiver as sent by player 5, the acting rig's local id. The largest
    /// float as play time makes every queued snapshot due now, and the step gives the objects a
    /// frame to react.
    /// </summary>
    private void Play(byte[] payload)
    {
        Assert.True(Replication.Receive(payload, senderPlayerId: 5));
        Replication.PlayDue(float.MaxValue);
        host.Step();
    }
}
