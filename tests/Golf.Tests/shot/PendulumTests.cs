/*
 * Checks how the arrow's position becomes a deflection of the shot, and when the arrow and the
 * power meter send their state. The constructor builds a host, a replication that collects
 * snapshots and a pendulum with three known bands, so expected values can be worked out by hand.
 * Tests set fields directly, step the host by fixed times, then read properties or the
 * snapshotsToSend list. The replication switches are static and are set again before each test, so
 * a test starts with sending enabled and full ownership.
 */
using System.Numerics;
using Golf.Platform;

namespace Golf.Tests;

/// <summary>The accuracy bands, the deflection of a stopped arrow, the snapshots of the arrow and the power meter.</summary>
[Collection(SceneRuntimeCollection.Name)]
public sealed class PendulumTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly Replication replication;
    private readonly Pendulum pendulum;

    public PendulumTests()
    {
        replication = new SceneObject("replication").AddComponent<Replication>();
        Replication.sequenceId = 0;
        Replication.IsReplicationEnabled = true;
        Replication.HasFullOwnership = true;
        pendulum = new SceneObject("pendulum").AddComponent<Pendulum>();
        // Bands innermost first: x at the outer edge, y at the inner edge.
        pendulum.colors =
        [
            new Pendulum.ColorsArr { minMaxDeflection = new Vector2(1f, 0f), name = "inner" },
            new Pendulum.ColorsArr { minMaxDeflection = new Vector2(4f, 2f), name = "middle" },
            new Pendulum.ColorsArr { minMaxDeflection = new Vector2(10f, 6f), name = "outer" },
        ];
        pendulum.perfectAccuracyColor = new Pendulum.ColorsArr { name = "perfect" };
    }

    public void Dispose() => host.Dispose();

    [Theory]
    [InlineData(0.5f, 0.5f, 0.25f, 0.25f)]
    [InlineData(0.85f, 0.85f, 0.15f, 0f)]
    [InlineData(0.8f, 0.8f, 0.2f, 0f)] // (1 - 0.8) / 2 in float lies just below a tenth
    [InlineData(0f, 0f, 0.5f, 0.5f)]
    public void Band_widths_share_the_rest_until_the_outer_band_would_fall_below_a_tenth(float accuracy, float inner, float middle, float outer)
    {
        // The inner band is as wide as the accuracy and the other two halve the rest: 0.5 leaves
        // 0.25 each. At 0.85 a half would be 0.075, under a tenth, so the middle band takes the
        // whole 0.15 and the outer gets 0.
        float[] widths = new PendulumBar().GetAccuracyWidths(accuracy);
        Assert.Equal(inner, widths[0], 5);
        Assert.Equal(middle, widths[1], 5);
        Assert.Equal(outer, widths[2], 5);
    }

    /// <summary>
    /// The parameter runs from a band's outer edge to its inner one. With accuracy 0.5 the middle
    /// band ends at 0.75, so 0.6 gives (0.75 - 0.6) / 0.25 = 0.6 and a deflection of 4 - 0.6 x 2 =
    /// 2.8, negative for an arrow on the positive side. The perfect zone includes its limit of
    /// 0.05.
    /// </summary>
    public static TheoryData<float, float, float, string> Deflections => new()
    {
        { 0.05f, 0.5f, 0f, "perfect" },
        { -0.05f, 0.5f, 0f, "perfect" },
        // Just outside the zone, deep in the inner band (near its inner edge): nearly its y, against the side.
        { 0.0501f, 0.5f, -float.Lerp(1f, 0f, (0.5f - 0.0501f) / 0.5f), "inner" },
        { -0.0501f, 0.5f, float.Lerp(1f, 0f, (0.5f - 0.0501f) / 0.5f), "inner" },
        // 0.6 lies 0.1 into the middle band of width 0.25: the parameter is 0.6.
        { 0.6f, 0.5f, -float.Lerp(4f, 2f, 0.6f), "middle" },
        { -0.6f, 0.5f, float.Lerp(4f, 2f, 0.6f), "middle" },
        // Past every band: the outer band's x.
        { 1.5f, 0.5f, -10f, "outer" },
        // An accurate club's outer band has no width: the arrow at the very end gives its x, never NaN.
        { 1f, 0.85f, -10f, "outer" },
        { -1f, 0.85f, 10f, "outer" },
    };

    [Theory]
    [MemberData(nameof(Deflections))]
    public void A_stopped_arrow_deflects_by_its_band_against_its_side(float value, float accuracy, float expected, string band)
    {
        pendulum.PendulumValue = value;
        // The chosen band depends on the accuracy passed here, so currentAccuracy is read only
        // after this call.
        float deflection = pendulum.GetMaxDeflection(accuracy);
        Assert.Equal(expected, deflection, 4);
        Assert.Equal(band, pendulum.currentAccuracy!.name);
        Assert.False(pendulum.isPendulumPhase);
    }

    [Theory]
    [InlineData(0f, 0f, 1f, 0f, 1f)]
    [InlineData(90f, 0f, 1f, 1f, 0f)]
    [InlineData(-90f, 1f, 0f, 0f, 1f)]
    [InlineData(30f, 0f, 1f, 0.5f, 0.8660254f)]
    public void A_positive_deflection_turns_plus_z_toward_plus_x(float degrees, float x, float z, float expectedX, float expectedZ)
    {
        // The turn is x' = x cos + z sin and z' = z cos - x sin, so 30 degrees takes (0, 1) to
        // (0.5, 0.866). The height of 0.25 must come through unchanged.
        Vector3 turned = PullInput.PendulumPlayerAction.TurnByDeflection(new Vector3(x, 0.25f, z), degrees);
        TouchScene.Near(new Vector3(expectedX, 0.25f, expectedZ), turned, 1e-5f);
    }

    [Fact]
    public void The_moving_arrow_is_sent_at_most_once_a_second_and_the_stop_always()
    {
        // A last send far in the past makes the first call due, whatever the clock shows.
        pendulum.lastSynchroTime = -10f;
        host.Step(0.1d);
        pendulum.ReplicateState(false);
        host.Step(0.5d);
        pendulum.ReplicateState(false);
        // No time has passed since the call above, which came too early and was dropped; the stop
        // still goes out.
        pendulum.ReplicateState(true);
        host.Step(0.6d);
        pendulum.ReplicateState(false);
        // Of the unforced calls before and after this further second, just one may get through,
        // which gives the single false after the stop.
        for (int i = 0; i < 4; i++) host.Step(0.25d);
        pendulum.ReplicateState(false);
        var sent = replication.snapshotsToSend.OfType<PendulumReplicationSnapshot>().Select(s => s.isShot).ToArray();
        Assert.Equal([false, true, false], sent);
    }

    [Fact]
    public void The_arrow_swings_on_unscaled_time_while_game_time_stands_still_and_its_time_carries_over()
    {
        new SceneObject("time").AddComponent<TimeScaleManager>();
        host.Step();
        // The curve returns its input up to 100, so the arrow's value must equal its time in the
        // checks below.
        var terrain = new TerrainParams { pendulumCurve = AnimationCurve.Linear(0f, 0f, 100f, 100f), pendulumSpeed = 2f };
        pendulum.terrainParams = terrain;
        pendulum.speed = 100f;
        pendulum.SetPendulumState(Pendulum.EPendulumAnimSwitch.Open);
        // The parameters are assigned again after each opening, so that the steps use this curve
        // and speed whatever opening did to the field.
        pendulum.terrainParams = terrain;
        pendulum.timeScaleMult.Activated.mult = 0f;
        // One step runs with the zero multiplier before game time is sampled; it also counts as
        // the first 0.1 s of the swing's 1.1 s.
        host.Step(0.1d);
        float gameTime = Time.GameTime;
        for (int i = 0; i < 10; i++) host.Step(0.1d);
        Assert.Equal(gameTime, Time.GameTime);
        // 100 x 1.1 s x 0.01 x 2.
        Assert.Equal(2.2f, pendulum.PendulumTime, 3);
        Assert.Equal(2.2f, pendulum.PendulumValue, 3);
        // A cancelled arrow keeps its time: the half second below adds nothing to 2.2.
        pendulum.SetPendulumState(Pendulum.EPendulumAnimSwitch.Cancel);
        host.Step(0.5d);
        Assert.Equal(2.2f, pendulum.PendulumTime, 3);
        pendulum.SetPendulumState(Pendulum.EPendulumAnimSwitch.Open);
        pendulum.terrainParams = terrain;
        // Reopening goes on from 2.2 instead of zero: 0.5 s x 100 x 0.01 x 2 adds 1, which gives
        // 3.2.
        host.Step(0.25d);
        host.Step(0.25d);
        Assert.Equal(3.2f, pendulum.PendulumTime, 3);
        // The zero multiplier held game time still, so it goes back to 1 before the test ends.
        pendulum.timeScaleMult.mult = 1f;
    }

    [Fact]
    public void The_power_meter_sends_only_when_its_power_changed_and_reads_over_power_past_the_precise_part()
    {
        var meterObject = new SceneObject("meter");
        PowerMeter meter = meterObject.AddComponent<PowerMeter>();
        meter.colors = [new Color(0f, 0f, 0f, 1f), new Color(1f, 0f, 0f, 1f), new Color(1f, 1f, 0f, 1f)];
        meter.preciseBarPart = 0.8f;
        host.Step();
        meter.currentPower = 0.5f;
        host.Step();
        // The power is the same as in the step before, so this step must add no snapshot.
        host.Step();
        meter.currentPower = 0.9f;
        host.Step();
        float[] powers = replication.snapshotsToSend.OfType<PowerMeterReplicationSnapshot>().Select(s => s.power).ToArray();
        Assert.Equal([0.5f, 0.9f], powers);
        // Over-power is the share of the bar past the precise part: (0.9 - 0.8) / (1 - 0.8) = 0.5.
        // Below 0.8 it stays 0 and does not turn negative.
        Assert.Equal(0.5f, meter.NormalizedOverpower, 4);
        meter.currentPower = 0.75f;
        Assert.Equal(0f, meter.NormalizedOverpower);
        // Halfway between the middle and last entries.
        Assert.Equal(new Color(1f, 0.5f, 0f, 1f), meter.GetColorForCurrentPower());
        meter.currentPower = 1f;
        Assert.Equal(new Color(1f, 1f, 0f, 1f), meter.GetColorForCurrentPower());
    }

    [Fact]
    public void The_power_meter_shows_the_turns_wind_with_one_decimal_and_rewrites_it_only_when_it_changes()
    {
        GameState state = new SceneObject("match").AddComponent<GameState>();
        // The text shows the vector's length, here the root of 9 + 16.
        state.totalWind = new Vector3(3f, 0f, 4f);
        var windObject = new SceneObject("wind");
        WindWidget wind = windObject.AddComponent<WindWidget>();
        wind.windPowerText = new SceneObject("power", windObject.Transform).AddComponent<Text>();
        PowerMeter meter = new SceneObject("meter").AddComponent<PowerMeter>();
        meter.windWidget = wind;
        host.Step();
        Assert.Equal("5.0", wind.windPowerText.Value);
        state.totalWind = new Vector3(0f, 0f, 1.26f);
        host.Step();
        Assert.Equal("1.3", wind.windPowerText.Value);
        // A marker that no wind would produce: it survives the next step only if an unchanged wind
        // leaves the text alone.
        wind.windPowerText.Value = "kept";
        host.Step();
        Assert.Equal("kept", wind.windPowerText.Value);
    }
}
