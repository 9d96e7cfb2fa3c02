/*
 * Checks the numbers a pull derives from its aim state, the club in the bag and the player's
 * bonuses, without touch input. The constructor loads the configuration, places a ball and gives
 * the player an iron, with the aim along plus x. Tests then swap the club or add a buff component
 * to the ball, set fields of pull.state and read the resulting power, direction, impulse or hit.
 * The model and the gear manager are static, so Dispose clears them before the host goes.
 */
using System.Numerics;
using Golf.Platform;

namespace Golf.Tests;

/// <summary>
/// The aim state with our default configuration: the current player's club (in the deck's slot for
/// the ground under the ball, an iron's) makes the power, the jump tilt, the impulse and the hit.
/// </summary>
[Collection(SceneRuntimeCollection.Name)]
public sealed class PullTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly BallRig rig = new();
    private readonly Pull pull;
    private readonly PlayerState player;
    private readonly BallMovementControl ball;
    private readonly Model model;

    public PullTests()
    {
        model = Model.ParseJson(ContentFolder.ReadAllText("config/model.json"));
        ball = rig.Ball(new Vector3(0f, BallRig.Radius, 0f));
        player = rig.gameState.playerStates[0];
        pull = new SceneObject("Pull").AddComponent<Pull>();
        UseClub(301, 0);
        pull.state.flatDirection = Vector3.UnitX;
    }

    public void Dispose()
    {
        Model.instance = null;
        GearManager.instance = null;
        host.Dispose();
    }

    /// <summary>
    /// Puts any gear into the iron's slot, also a putter or a wedge, so a test can change the club
    /// without moving the ball to other ground.
    /// </summary>
    private void UseClub(int gearId, int level) => player.Deck.golfBag[(int)EGearType.Iron] = new GearPiece(gearId, level, 1);

    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    /// <summary>
    /// Power runs in a straight line from 1 to the club's own: for 47.33 at half pull, 1 + 0.5 x
    /// 46.33 = 24.165. A pull of 1.7 gives the same as 1.
    /// </summary>
    [Theory]
    [InlineData(301, 0, 0f, 1f)]
    [InlineData(301, 0, 1f, 32f)]
    [InlineData(304, 1, 1f, 47.33f)]
    [InlineData(304, 1, 0.5f, 24.165f)]
    [InlineData(304, 1, 1.7f, 47.33f)] // the interpolation is clamped
    public void The_power_runs_from_the_bonus_at_no_pull_to_the_clubs_power_times_the_bonus(int gearId, int level, float normalized, float withoutBonus)
    {
        UseClub(gearId, level);
        pull.state.normalizedPower = normalized;
        Assert.Equal(withoutBonus, pull.Power, 3);

        player.shortTermGoalsPoints = 4;
        rig.gameState.shortTermGoalParameter = 0.05f;
        GearManager.Get().collectionBonus = new() { [(int)EGearType.Iron] = 30f };
        // Four points at 0.05 add 0.2 and the collection's 30 percent adds 0.3, so the bonus is
        // 1.5 and a full pull of 32 becomes 48.
        float bonus = 1f + 0.05f * 4 + 0.3f;
        Assert.Equal(bonus, player.PowerBonus, 5);
        Assert.Equal(withoutBonus * bonus, pull.Power, 3);
        // The ball's modifier is added to the bonus and does not multiply it: 1.5 + 0.5 = 2, so 32
        // becomes 64.
        ball.SceneObject.AddComponent<BallClubPowerModifier>().multiplier = 0.5f;
        Assert.Equal(withoutBonus * (bonus + 0.5f), pull.Power, 3);
    }

    [Fact]
    public void A_duel_takes_the_star_share_of_the_configuration()
    {
        rig.gameState.isMultiplayer = true;
        // Set far from a likely share on purpose: if a duel used this value, the bonus would be 1
        // + 1 x 2 = 3.
        rig.gameState.shortTermGoalParameter = 1f;
        player.shortTermGoalsPoints = 2;
        Assert.Equal(1f + model.shortTermGoalParameter * 2, player.PowerBonus, 5);
    }

    [Theory]
    [InlineData(301, 0f, false)]   // an iron: flat
    [InlineData(201, 0f, false)]   // a putter: flat
    [InlineData(401, 0f, true)]    // a sand wedge leaves the ground, whichever slot carries it
    [InlineData(301, 60f, true)]   // the jump buff: tilted, its power the maximum
    public void A_sand_wedge_or_a_jump_buff_tilts_the_shot_up_by_the_jump_angle(int gearId, float jumpPower, bool jumps)
    {
        UseClub(gearId, 0);
        if (jumpPower > 0f) ball.SceneObject.AddComponent<BallJumpBuff>().jumpPower = jumpPower;
        pull.state.normalizedPower = 1f;

        // At 45 degrees the unit direction along x becomes (0.7071, 0.7071, 0); without a jump it
        // stays (1, 0, 0).
        float tilt = jumps ? model.jumpAngle * MathF.PI / 180f : 0f;
        Assert.Equal(45f, model.jumpAngle);
        Assert.Equal(jumps, pull.JumpEnabled);
        Near(new Vector3(MathF.Cos(tilt), MathF.Sin(tilt), 0f), pull.DesiredDirection);
        // A jump buff replaces the club's power as the maximum, so 60 counts here and not the
        // iron's 32.
        float max = jumpPower > 0f ? jumpPower : (float)model.gearToUpgrades![gearId][0].power;
        Assert.Equal(max, pull.MaxPower, 4);
        // No bonus is set in this test and the pull is full, so the desired and the greatest
        // impulse are the same.
        Near(pull.DesiredDirection * max, pull.DesiredImpulse);
        Near(pull.DesiredDirection * max, pull.MaxImpulse);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.25f)]
    [InlineData(0.8f)]
    [InlineData(1f)]
    public void The_normalised_power_of_the_desired_impulse_is_the_pull_power(float normalized)
    {
        GearManager.Get().collectionBonus = new() { [(int)EGearType.SandWedge] = 12f };
        UseClub(402, 1);
        // A slanted, normalised aim shows that the result depends on the impulse's length and not
        // on one axis.
        pull.state.flatDirection = Vector3.Normalize(new Vector3(1f, 0f, -2f));
        pull.state.normalizedPower = normalized;
        Assert.Equal(normalized, pull.GetNormalizedPowerForImpulse(pull.DesiredImpulse), 4);
        // Results are held between 0 and 1: ten times the greatest impulse still reads as a full
        // pull, and a zero impulse, which is below the minimum power, as none.
        Assert.Equal(1f, pull.GetNormalizedPowerForImpulse(pull.MaxImpulse * 10f));
        Assert.Equal(0f, pull.GetNormalizedPowerForImpulse(Vector3.Zero));
    }

    [Fact]
    public void A_club_of_minimum_power_maps_every_impulse_to_no_pull_instead_of_a_division_by_zero()
    {
        // With the maximum equal to the minimum the range is 1 - 1 = 0, so an impulse of length 3
        // would otherwise be divided by zero.
        ball.SceneObject.AddComponent<BallJumpBuff>().jumpPower = Pull.MinPower;
        Assert.Equal(1f, pull.MaxPower);
        Assert.Equal(0f, pull.GetNormalizedPowerForImpulse(new Vector3(3f, 0f, 0f)));
        Assert.Equal(0f, pull.GetNormalizedPowerForImpulse(Vector3.Zero));
    }

    [Fact]
    public void The_hit_carries_the_aim_and_the_clubs_rough_resistance_in_both_fields()
    {
        UseClub(403, 1);
        pull.state.normalizedPower = 0.5f;
        pull.state.verticalSpin = -1.5f;
        HitParams hit = pull.GetHitParams();
        // Compared without tolerance: the hit must carry the very values the pull reports.
        Assert.Equal(pull.DesiredDirection, hit.direction);
        Assert.Equal(pull.Power, hit.power);
        Assert.Equal(-1.5f, hit.verticalSpin);
        Assert.Equal(38.33f, hit.linearRoughResistance, 3);
        Assert.Equal(38.33f, hit.angularRoughResistance, 3);
        Assert.True(hit.doReportHit);
        Assert.Equal(Vector3.Zero, hit.offset);
        // The spin limits come from the club too; the -1.5 set above lies inside them and reaches
        // the hit unchanged.
        Assert.Equal(-6.22f, pull.MinVerticalSpin, 3);
        Assert.Equal(1.56f, pull.MaxVerticalSpin, 3);
    }

    [Theory]
    [InlineData(false, false, true, false)] // a local game without ownership: stored, and the replication drops the record
    [InlineData(false, true, true, true)]   // a local game: stored and sent
    [InlineData(true, true, true, true)]    // a duel this client owns: stored and sent
    [InlineData(true, false, false, false)] // a duel watched: neither
    public void Every_set_of_can_pull_is_logged_and_with_ownership_stored_and_sent(bool duel, bool owns, bool stored, bool sent)
    {
        rig.gameState.isMultiplayer = duel;
        Replication.HasFullOwnership = owns;
        var logged = new List<string>();
        // The log is shared, so other messages are filtered out by their prefix.
        LogCallback onLog = (message, _, _) => { if (message.StartsWith("Can Pull", StringComparison.Ordinal)) logged.Add(message); };
        Log.MessageReceived += onLog;
        try
        {
            pull.CanPull = true;
            // Setting the same value again is deliberate: it must be logged, and sent where
            // sending applies, a second time.
            pull.CanPull = true;
            pull.CanPull = false;
            // Holds in all four cases: either false was stored just now, or the watched duel
            // stored nothing and the flag kept its initial false.
            Assert.False(pull.state.uiCanPull);
            pull.CanPull = true;
        }
        finally
        {
            // The event is static; a handler left on it would go on receiving messages from later
            // tests.
            Log.MessageReceived -= onLog;
        }
        Assert.Equal(["Can Pull = True", "Can Pull = True", "Can Pull = False", "Can Pull = True"], logged);
        // CanPull follows the last set even in a watched duel, where state.uiCanPull stays false,
        // so the two can differ.
        Assert.True(pull.CanPull);
        Assert.Equal(stored, pull.state.uiCanPull);
        bool[] expected = sent ? [true, true, false, true] : [];
        Assert.Equal(expected, rig.Sent<PullReplication.UICanPullSnapshot>().Select(s => s.uiCanPull));
    }

    [Fact]
    public void A_pull_begins_with_its_event_ends_quietly_and_an_abort_raises_its_own()
    {
        GlobalEvents events = GlobalEvents.Instance!;
        int begun = 0, aborted = 0;
        events.pullBeginEvent.AddListener(() => begun++);
        events.pullAbortEvent.AddListener(() => aborted++);
        pull.state.normalizedPower = 1f;

        pull.InvokeBeginPull();
        host.Step();
        Assert.True(pull.IsPulling);
        // A full pull with the level 0 iron and no bonus gives 32, read here after one step of the
        // host.
        Assert.Equal(32f, pull.DebugPullPower, 3);
        pull.InvokeEndPull();
        Assert.False(pull.IsPulling);
        pull.InvokeBeginPull();
        pull.InvokeAbortPull();
        Assert.False(pull.IsPulling);
        // Both begins raised their event, but only the abort raised the abort event; the plain end
        // before it did not.
        Assert.Equal((2, 1), (begun, aborted));
    }
}
