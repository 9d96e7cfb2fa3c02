/*
 * Rolls balls over a star, into each other and into water, and checks the points, the star's
 * per-player flags and the snapshots queued for the other client. Tests place the objects first,
 * let the host step once, and only then set a velocity and advance the physics with
 * ElementRig.Run. NewTurn changes whose ball counts, while Strike and Again set up a hit at a
 * chosen speed. Two tests run the same motion as a prediction, which may move only the
 * prediction's own counters. The last two call the point update and the snapshot handlers
 * directly, with no ball moving.
 */
using System.Numerics;
using Com.Quillmoor.Plume.Golf.Messages;
using Golf.Platform;

namespace Golf.Tests;

/// <summary>Stars collected and stolen, the points they move, a lost ball's star, and the counters of predictions.</summary>
[Collection(SceneRuntimeCollection.Name)]
public sealed class StarTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so points, flags and queued snapshots start
    /// fresh. Field initializers run in textual order, which puts the host before the rig.
    /// </summary>
    private readonly HeadlessHost host = new();
    private readonly ElementRig rig = new();

    /// <summary>
    /// The time scale is static and outlives a test, so it is set back to 1 here; the steal
    /// cooldown below is measured in game time and would shift with any other scale.
    /// </summary>
    public StarTests() => Time.TimeScale = 1f;

    public void Dispose() => host.Dispose();

    /// <summary>A star at x = 0.5 whose trigger is the object it shows while it can be collected.</summary>
    private static ShortTermGoal Star(Guid? id = null, Vector3? at = null)
    {
        var star = new SceneObject("star");
        star.Transform.Position = at ?? new Vector3(0.5f, 0f, 0f);
        if (id is { } guid) ElementRig.Name(star, guid);
        // The box is 0.2 wide around the star, so by default it spans x from 0.4 to 0.6 and z from
        // -0.2 to 0.2. A ball rolled along x from the origin crosses it, and one parked at z = 2
        // stays clear.
        BoxCollider trigger = ElementRig.Element("star trigger", star.Transform.Position, new Vector3(0.2f, 0.4f, 0.4f), trigger: true);
        trigger.Transform.SetParent(star.Transform, true);
        var mesh = new SceneObject("star mesh", star.Transform);
        ShortTermGoal goal = star.AddComponent<ShortTermGoal>();
        goal.ballDetector = trigger.GetComponent<BallDetector>();
        // The object that gets hidden is the trigger itself, so the tests read its ActiveSelf to
        // learn whether the star can be collected.
        goal.objectToSet = trigger.SceneObject;
        goal.starMesh = mesh.AddComponent<MeshRenderer>();
        goal.animationTemplate = Effect;
        return goal;
    }

    private static void Roll(BallCustomPhysics body, Vector3 from, float speed = 2f)
    {
        // At the default 2 units a second, 0.6 s carries the ball about 1.2 units before any
        // slowing, well past the far edge of the star at x = 0.6.
        body.Teleport(from);
        body.LinearVelocity = new Vector3(speed, 0f, 0f);
        ElementRig.Run(body, 0.6f);
    }

    /// <summary>The star effect: one animation of each kind, half a second long.</summary>
    private static readonly Template Effect = Resources.RegisterTemplate("tests/StarEffect", effect =>
    {
        ShortTermGoalAnimation animation = effect.AddComponent<ShortTermGoalAnimation>();
        // Steal stands first in the list, so the check for Collect after a pickup fails if the
        // effect merely plays its first entry instead of choosing by type.
        animation.anims = [new() { animType = ShortTermGoalAnimation.AnimType.Steal }, new() { animType = ShortTermGoalAnimation.AnimType.Collect }];
    });

    private void NewTurn(int player)
    {
        // The index is set before the event is raised, so that listeners which read the current
        // player already see the new one.
        rig.Game.currentPlayerIndex = player;
        rig.events.newTurnEvent.Raise();
    }

    [Fact]
    public void Each_player_collects_a_star_once_and_only_with_the_ball_on_turn()
    {
        var id = Guid.NewGuid();
        ShortTermGoal star = Star(id);
        BallCustomPhysics first = rig.Ball(new Vector3(0f, 0f, 0f), player: 0, objectId: 1).BallPhysics!;
        BallCustomPhysics second = rig.Ball(new Vector3(0f, 0f, 2f), player: 1, objectId: 2, name: "second").BallPhysics!;
        host.Step();

        // No new turn has been raised yet and player 0 is on turn, so player 1's ball passes over
        // the star without scoring or setting its flag.
        Roll(second, new Vector3(0f, 0f, 0f));
        Assert.Equal(0, rig.Player(1).shortTermGoalsPoints);
        Assert.False(star.playerGoneThrough1);

        // The second ball is moved off the line so that the first meets only the star on its way.
        second.Teleport(new Vector3(0f, 0f, 2f));
        Roll(first, new Vector3(0f, 0f, 0f));
        Assert.Equal(1, rig.Player(0).shortTermGoalsPoints);
        Assert.True(star.playerGoneThrough0);
        Assert.False(star.objectToSet!.ActiveSelf);
        Assert.Equal([id], rig.course.destroyedObjects);
        var collected = Assert.Single(rig.Sent<ShortTermGoal.ShortTermGoalCollectedReplicationSnapshot>());
        Assert.Equal((id, 0), (collected.guid, collected.playerId));
        Assert.Same(rig.sounds.starCollected, rig.sounds.lastPlayed);
        ShortTermGoalAnimation flight = Assert.IsType<ShortTermGoalAnimation>(SceneManager.FindObjectOfType<ShortTermGoalAnimation>());
        Assert.Same(first.SceneObject, flight.gatherTarget);
        Assert.Equal(ShortTermGoalAnimation.AnimType.Collect, flight.currentAnim!.animType);

        // The same roll again in the same turn must leave the total at 1, since player 0 has
        // already collected this star.
        Roll(first, new Vector3(0f, 0f, 0f));
        Assert.Equal(1, rig.Player(0).shortTermGoalsPoints);

        // The star is hidden per player, not for good: player 1 has not collected it, so this turn
        // shows it again. When the turn returns to player 0 below, that player's flag still stands
        // and the star is hidden once more.
        NewTurn(1);
        Assert.True(star.objectToSet.ActiveSelf);
        first.Teleport(new Vector3(0f, 0f, 2f));
        Roll(second, new Vector3(0f, 0f, 0f));
        Assert.Equal(1, rig.Player(1).shortTermGoalsPoints);
        Assert.True(star.playerGoneThrough1);
        NewTurn(0);
        Assert.False(star.objectToSet.ActiveSelf);
    }

    [Fact]
    public void A_turn_gives_the_star_the_colours_of_the_player_on_it()
    {
        SpriteController sprites = SceneLookup.Find<SpriteController>()!;
        sprites.playerStarMaterial = new Material(Color.Yellow);
        sprites.opponentStarMaterial = new Material(Color.Red);
        ShortTermGoal star = Star();
        host.Step();
        NewTurn(0);
        // Same compares references, so the star must carry the controller's own material object
        // and not an equal copy.
        Assert.Same(sprites.playerStarMaterial, star.starMesh!.sharedMaterial);
        NewTurn(1);
        Assert.Same(sprites.opponentStarMaterial, star.starMesh.sharedMaterial);
    }

    [Fact]
    public void A_predicted_pass_counts_a_star_for_the_prediction_and_changes_nothing_else()
    {
        ShortTermGoal star = Star(Guid.NewGuid());
        BallCustomPhysics body = rig.Ball(Vector3.Zero).BallPhysics!;
        host.Step();
        // Prediction mode lasts from here to EndPredictionMode. The velocity and time match Roll,
        // so the ball does cross the star; the pass must show up in the returned state's counter,
        // while the flag, the player's points and the send queue stay untouched.
        BallSimulationUserState predicted = ElementRig.Predict(body);
        body.LinearVelocity = new Vector3(2f, 0f, 0f);
        ElementRig.Run(body, 0.6f);
        body.EndPredictionMode(null);

        Assert.Equal(1, predicted.shortTermGoalPoints);
        Assert.False(star.playerGoneThrough0);
        Assert.Equal(0, rig.Player(0).shortTermGoalsPoints);
        Assert.Empty(rig.balls.replication.snapshotsToSend);
    }

    /// <summary>Ball of player 0 at the origin striking the resting ball of player 1 at speed.</summary>
    private (BallCustomPhysics hitter, BallCustomPhysics struck) Strike(float speed, int victimStars)
    {
        BallMovementControl hitter = rig.Ball(Vector3.Zero, player: 0, objectId: 1);
        BallMovementControl struck = rig.Ball(new Vector3(0.3f, 0f, 0f), player: 1, objectId: 2, name: "struck");
        // Strike gives the stealing component to the hitter alone, so the points can move only
        // from player 1 to player 0.
        hitter.SceneObject.AddComponent<HitOpponentBall>();
        rig.Player(1).shortTermGoalsPoints = victimStars;
        host.Step();
        // The velocity is set after the host step, and the ball is returned moving but not yet
        // advanced. The caller must run it: in 0.1 s at 3 units a second it covers 0.3, the
        // distance between the centres, so the surfaces meet before that.
        hitter.BallPhysics!.LinearVelocity = new Vector3(speed, 0f, 0f);
        return (hitter.BallPhysics, struck.BallPhysics!);
    }

    private void Again(BallCustomPhysics hitter, BallCustomPhysics struck, float speed)
    {
        hitter.Teleport(Vector3.Zero);
        struck.Teleport(new Vector3(0.3f, 0f, 0f));
        // The struck ball still carries speed from the previous hit; stopping it makes the closing
        // speed equal to the given speed again.
        struck.LinearVelocity = Vector3.Zero;
        hitter.LinearVelocity = new Vector3(speed, 0f, 0f);
        ElementRig.Run(hitter, 0.1f);
    }

    /// <summary>
    /// The two rows sit on either side of the threshold and show that 3 itself counts. The stolen
    /// value serves both as the star moved, for instance 2 - 1 = 1 left to the victim, and as the
    /// number of snapshots of each kind.
    /// </summary>
    [Theory]
    [InlineData(2.99f, 0)]
    [InlineData(3f, 1)]
    public void Striking_the_opponents_ball_from_3_units_a_second_steals_a_star(float speed, int stolen)
    {
        (BallCustomPhysics hitter, _) = Strike(speed, victimStars: 2);
        ElementRig.Run(hitter, 0.1f);
        Assert.Equal(stolen, rig.Player(0).shortTermGoalsPoints);
        Assert.Equal(2 - stolen, rig.Player(1).shortTermGoalsPoints);
        Assert.Equal(stolen, rig.Sent<ShortTermGoalReplication.ShortTermGoalStealAnimReplicationSnapshot>().Count);
        Assert.Equal(stolen, rig.Sent<GameState.UpdatePointsReplicationSnapshot>().Count);
    }

    [Fact]
    public void A_second_strike_within_half_a_second_of_game_time_steals_nothing()
    {
        (BallCustomPhysics hitter, BallCustomPhysics struck) = Strike(4f, victimStars: 3);
        ElementRig.Run(hitter, 0.1f);
        Again(hitter, struck, 4f);
        Assert.Equal((1, 2), (rig.Player(0).shortTermGoalsPoints, rig.Player(1).shortTermGoalsPoints));

        // Twenty frames of 0.02 s put game time 0.4 s after the steal, still inside the half
        // second. The ten further frames below bring it to 0.6 s, and that strike steals. It comes
        // only 0.2 s after the refused one, so a refused strike does not start the wait again.
        host.StepFrames(20, 0.02);
        Again(hitter, struck, 4f);
        Assert.Equal((1, 2), (rig.Player(0).shortTermGoalsPoints, rig.Player(1).shortTermGoalsPoints));
        host.StepFrames(10, 0.02);
        Again(hitter, struck, 4f);
        Assert.Equal((2, 1), (rig.Player(0).shortTermGoalsPoints, rig.Player(1).shortTermGoalsPoints));
    }

    [Fact]
    public void Striking_a_player_without_stars_plays_the_sound_and_starts_the_cooldown_only()
    {
        (BallCustomPhysics hitter, _) = Strike(4f, victimStars: 0);
        ElementRig.Run(hitter, 0.1f);
        HitOpponentBall steal = hitter.GetComponent<HitOpponentBall>()!;
        // The cooldown starts on the hit itself, even though the victim had no star to lose.
        Assert.False(steal.canHitAgain);
        Assert.Same(rig.sounds.ballHitBall, rig.sounds.lastPlayed);
        Assert.Equal((0, 0), (rig.Player(0).shortTermGoalsPoints, rig.Player(1).shortTermGoalsPoints));
        Assert.DoesNotContain(rig.balls.replication.snapshotsToSend, s => s is GameState.UpdatePointsReplicationSnapshot
            or ShortTermGoalReplication.ShortTermGoalStealAnimReplicationSnapshot or FxReplication.BallMotionFxRep);
    }

    [Fact]
    public void A_predicted_strike_counts_an_opponent_hit_for_the_prediction_only()
    {
        (BallCustomPhysics hitter, _) = Strike(4f, victimStars: 2);
        BallSimulationUserState predicted = ElementRig.Predict(hitter);
        hitter.LinearVelocity = new Vector3(4f, 0f, 0f);
        ElementRig.Run(hitter, 0.1f);
        hitter.EndPredictionMode(null);
        Assert.Equal(1, predicted.opponentBallHits);
        Assert.Equal(2, rig.Player(1).shortTermGoalsPoints);
        // A predicted hit must not start the cooldown, or the real shot that follows could be
        // denied its steal.
        Assert.True(hitter.GetComponent<HitOpponentBall>()!.canHitAgain);
    }

    [Theory]
    [InlineData(2, 1, 1)]
    [InlineData(0, 0, 0)]
    public void A_lost_ball_costs_its_player_one_star_when_there_is_one(int before, int after, int pointSnapshots)
    {
        // The box spans x from 0.4 to 0.6, and 2 units a second for 0.4 s is enough to reach it.
        // The second row shows that the total stops at zero and that no points snapshot goes out
        // when nothing changed, although the lost ball is still reported once.
        BoxCollider water = ElementRig.Element("water", new Vector3(0.5f, 0f, 0f), new Vector3(0.2f, 1f, 1f));
        water.SceneObject.AddComponent<Killzone>();
        BallMovementControl ball = rig.Ball(Vector3.Zero);
        rig.Player(0).shortTermGoalsPoints = before;
        host.Step();
        ball.BallPhysics!.LinearVelocity = new Vector3(2f, 0f, 0f);
        ElementRig.Run(ball.BallPhysics, 0.4f);
        Assert.True(rig.Player(0).IsBallLost);
        Assert.Equal(after, rig.Player(0).shortTermGoalsPoints);
        Assert.Equal(pointSnapshots, rig.Sent<GameState.UpdatePointsReplicationSnapshot>().Count);
        Assert.Equal(0, Assert.Single(rig.Sent<BallLostReplicationSnapshot>()).playerIndex);
    }

    [Fact]
    public void Point_changes_restart_the_hud_star_and_mirror_both_totals()
    {
        rig.Player(1).shortTermGoalsPoints = 4;
        // The list holds changes, but the single snapshot carries the resulting totals: 0 + 1 = 1
        // for player 0 and 4 - 1 = 3 for player 1.
        ShortTermGoal.UpdateShortTermGoalPoints(
            [new(rig.Player(0), 1), new(rig.Player(1), -1)], SmallPointsUpdate.Types.Source.BallHit);
        Assert.Equal(1, rig.Player(0).playerInfo.starAnimationsStarted);
        Assert.Equal(1, rig.Player(1).playerInfo.starAnimationsStarted);
        GameState.UpdatePointsReplicationSnapshot points = Assert.Single(rig.Sent<GameState.UpdatePointsReplicationSnapshot>());
        Assert.Equal((1, 3), (points.playerPoints0, points.playerPoints1));
    }

    [Theory]
    [InlineData(2, 0)]
    [InlineData(-1, 1)]
    [InlineData(0, 7)]
    public void A_mirrored_star_event_naming_a_player_other_than_0_or_1_is_refused(int first, int second)
    {
        var id = Guid.NewGuid();
        ShortTermGoal star = Star(id);
        host.Step();
        var errors = new List<string>();
        LogCallback capture = (message, _, type) => { if (type == LogType.Error) errors.Add(message); };
        Log.MessageReceived += capture;
        try
        {
            // The collected event has room for one player, so it takes whichever of the pair is
            // out of range: 2, -1 and 7 for the three rows. The steal event below takes the pair
            // as it is, so each handler logs one error and the count is two.
            star.OnReplicated(new ShortTermGoal.ShortTermGoalCollectedReplicationSnapshot { guid = id, playerId = first == 0 ? second : first });
            rig.handlers.GetComponent<ShortTermGoalReplication>()!.HandleShortTermGoalSteal(
                new ShortTermGoalReplication.ShortTermGoalStealAnimReplicationSnapshot { hittingPlayerId = first, hitPlayerId = second });
        }
        finally
        {
            // The log event is static, so the handler has to come off even when a call throws, or
            // it would go on collecting in later tests.
            Log.MessageReceived -= capture;
        }
        Assert.Equal(2, errors.Count);
        Assert.Empty(rig.course.destroyedObjects);
        Assert.False(star.playerGoneThrough0 || star.playerGoneThrough1);
    }
}
