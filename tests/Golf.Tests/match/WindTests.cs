/*
 * Checks how GameState turns draws from a PlumeRandom into wind. RandomizeWind sets a round's base
 * angle and power, and RandomizeWindABit then lays one drift over that base, so a base must stand
 * before a drift is drawn. The results are read partly from the rig's instance and partly through
 * static members of GameState. Several tests run a second generator with the same seed beside the
 * first, which works only while both sides draw the same numbers in the same order.
 */
using System.Numerics;
using Com.Quillmoor.Plume.Golf.Messages;
using Golf.Platform;

namespace Golf.Tests;

/// <summary>
/// The course's wind: a base wind per round, and per turn one drift around that base drawn from the
/// match generator; the range from the course, or from the arena and the configuration in a duel.
/// </summary>
[Collection(SceneRuntimeCollection.Name)]
public sealed class WindTests : IDisposable
{
    private const int Seed = 12345;

    /// <summary>
    /// Field initializers run from top to bottom, so the headless host exists before the ball rig
    /// builds its scene objects.
    /// </summary>
    private readonly HeadlessHost host = new();
    private readonly BallRig rig = new(players: 2);
    private GameState State => rig.gameState;

    public void Dispose()
    {
        // Model.instance is static and the duel test fills it; left set, its arena and drift
        // limits would reach the tests that run next.
        Model.instance = null;
        host.Dispose();
    }

    /// <summary>
    /// Makes a level with this wind range the current course. The level manager is given the scene
    /// object, not the component, so the Level must sit on that same object.
    /// </summary>
    private Level Course(float minWind, float maxWind)
    {
        var levelObject = new SceneObject("level");
        Level level = levelObject.AddComponent<Level>();
        level.minWind = minWind;
        level.maxWind = maxWind;
        new SceneObject("level manager").AddComponent<LevelManager>().currentLevel = levelObject;
        return level;
    }

    /// <summary>
    /// The angle is in degrees, measured from +Z towards +X, between -180 and 180: a wind of (3, 0,
    /// 0) gives 90 degrees and power 3. A zero vector gives angle 0, which says nothing about a
    /// direction.
    /// </summary>
    private static (float Angle, float Power) Polar(Vector3 wind) =>
        (MathF.Atan2(wind.X, wind.Z) * 180f / MathF.PI, wind.Length());

    [Theory]
    [InlineData(0f, 5f)]
    [InlineData(0.5f, 4f)]
    [InlineData(2f, 2f)]
    public void Every_base_and_drifted_power_lies_within_the_course_s_range(float minWind, float maxWind)
    {
        Course(minWind, maxWind);
        var random = new PlumeRandom(Seed);
        for (int round = 0; round < 200; round++)
        {
            State.RandomizeWind(random);
            // The drawn power is held to the exact range, but the magnitude is the length of a
            // vector worked out in floats, so the next check allows a rounding error of 1e-4. The
            // case 2 to 2 leaves the draw no room at all.
            Assert.InRange(State.windPowerValue, minWind, maxWind);
            Assert.InRange(GameState.WindMagnitude, minWind - 1e-4f, maxWind + 1e-4f);
            for (int turn = 0; turn < 2; turn++)
            {
                State.RandomizeWindABit(random);
                Assert.InRange(GameState.WindMagnitude, minWind - 1e-4f, maxWind + 1e-4f);
            }
        }
    }

    [Theory]
    // base power, course range: a drift past either end is held at it; the direction is never held.
    [InlineData(5f, 0f, 5f)]
    [InlineData(0f, 0f, 5f)]
    [InlineData(2.5f, 0f, 5f)]
    [InlineData(1f, 1f, 1.05f)]
    public void A_turn_s_wind_is_the_base_plus_one_drift_with_the_power_clamped_and_the_direction_free(float basePower, float minWind, float maxWind)
    {
        Course(minWind, maxWind);
        // From 359 degrees a drift of more than 1 passes the full circle, which shows that the
        // angle is neither clamped nor wrapped in a way that changes the vector.
        State.windAngleValue = 359f;
        State.windPowerValue = basePower;
        var random = new PlumeRandom(Seed);
        // The twin foretells each drift by drawing from an equal stream. Two draws are used per
        // turn, the angle first and the power second; another order or number of draws in
        // RandomizeWindABit would put the two out of step from there on.
        var twin = new PlumeRandom(Seed);
        for (int turn = 0; turn < 50; turn++)
        {
            State.RandomizeWindABit(random);
            float d = twin.NextFloat(-5f, 5f);
            float q = twin.NextFloat(-0.1f, 0.1f);
            // The sum is clamped, not the drift: with base 5 and a drift of 0.05 the power is 5,
            // not 5.05. In the range 1 to 1.05 drifts can pass both ends.
            Vector3 expected = GameState.WindVector(359f + d, Math.Clamp(basePower + q, minWind, maxWind));
            Assert.Equal(expected, GameState.TotalWind);
        }
        // The base is never moved by a drift: the turns do not walk away from it.
        Assert.Equal((359f, basePower), (State.windAngleValue, State.windPowerValue));
    }

    [Fact]
    public void Outside_a_duel_without_a_course_the_wind_is_up_to_5_and_drifts_by_at_most_5_degrees_and_a_tenth()
    {
        // Course is not called here, so there is no level to give a range and the limit of 5 has
        // to come from GameState itself.
        var random = new PlumeRandom(Seed);
        for (int round = 0; round < 100; round++)
        {
            State.RandomizeWind(random);
            (float baseAngle, float basePower) = Polar(GameState.TotalWind);
            Assert.InRange(basePower, 0f, 5f + 1e-4f);
            State.RandomizeWindABit(random);
            (float angle, float power) = Polar(GameState.TotalWind);
            // Takes the shorter way round the circle. From -179 to 179 the plain difference is
            // 358; 358 + 540 = 898, the remainder by 360 is 178, and less 180 that is -2, a turn
            // of 2 degrees. Adding 540 keeps the dividend positive, as the C# remainder takes its
            // sign.
            float turned = MathF.Abs((angle - baseAngle + 540f) % 360f - 180f);
            // Near zero power the vector is too short to give a dependable angle, so the turn is
            // checked only when both powers reach 0.01.
            Assert.True(basePower < 0.01f || power < 0.01f || turned <= 5f + 1e-2f, $"turned {turned} degrees");
            Assert.True(MathF.Abs(power - basePower) <= 0.1f + 1e-4f, $"power {basePower} -> {power}");
        }
    }

    [Fact]
    public void A_duel_takes_the_arena_s_range_and_the_configuration_s_drift_limits()
    {
        Level level = Course(0f, 5f);
        // The level entry carries the course's scene name and points to room 3. That room's range
        // of 2 to 6 differs from the course's 0 to 5 at both ends, so the check shows which of the
        // two was taken.
        Model.instance = new Model
        {
            maxWindDirectionDiff = 8f,
            maxWindPowerDiff = 0.25f,
            levels = new() { [11] = new LevelModel { id = 11, sceneName = level.SceneName, roomId = 3 } },
            rooms = new() { [3] = new RoomModel { id = 3, minWind = 2, maxWind = 6 } },
        };
        State.isMultiplayer = true;

        Assert.Equal((2f, 6f, 8f, 0.25f), (GameState.MinWind, GameState.MaxWind, State.MaxWindDirectionDiff, State.MaxWindPowerDiff));
        // The model stays in place, so the flag alone switches back to the course's range and the
        // limits of 5 degrees and 0.1.
        State.isMultiplayer = false;
        Assert.Equal((0f, 5f, 5f, 0.1f), (GameState.MinWind, GameState.MaxWind, State.MaxWindDirectionDiff, State.MaxWindPowerDiff));
    }

    [Fact]
    public void Two_clients_with_one_seed_hold_the_same_wind_after_every_turn()
    {
        var mine = new PlumeRandom(Seed);
        var theirs = new PlumeRandom(Seed);
        // The second client's wind is read from its own totalWind field and not through the static
        // TotalWind, which keeps the two results apart.
        var other = new GameState();
        for (int round = 0; round < 5; round++)
        {
            State.RandomizeWind(mine);
            Vector3 first = GameState.TotalWind;
            State.RandomizeWindABit(mine);
            Vector3 afterTurn = GameState.TotalWind;

            other.RandomizeWind(theirs);
            Assert.Equal(first, other.totalWind);
            other.RandomizeWindABit(theirs);
            Assert.Equal(afterTurn, other.totalWind);
        }
    }

    [Theory]
    [InlineData(0f, 3f)]
    [InlineData(0.5f, 1.5f)]
    [InlineData(1f, 0f)]
    public void The_ball_feels_the_wind_less_its_resistance(float resistance, float felt)
    {
        BallMovementControl ball = rig.Ball(new Vector3(0f, BallRig.Radius, 0f));
        // With resistance 0 no component is added, so that case covers a ball without
        // WindResistance. A resistance of 0.5 leaves 3 * (1 - 0.5) = 1.5.
        if (resistance > 0f) ball.SceneObject.AddComponent<WindResistance>().resistance = resistance;
        State.totalWind = new Vector3(0f, 0f, 3f);
        Assert.Equal(felt, GameState.CurrentPlayerWind(ball.SceneObject, clubBonus: false), 4);
        // Without an object there is nothing to resist the wind, so its full strength of 3 is
        // returned.
        Assert.Equal(3f, GameState.CurrentPlayerWind(null, clubBonus: false), 4);
    }

    [Theory]
    [InlineData(0, 1, true)]
    [InlineData(3, 4, true)]
    [InlineData(0, 1, false)]
    [InlineData(3, 4, false)]
    public void After_a_rejoin_the_staying_client_repeats_the_rejoined_clients_draws_so_both_hold_the_same_wind_from_the_next_turn(int courseDraws, int turnsPlayed, bool ownTurn)
    {
        Course(0f, 5f);
        State.localPlayerIndex = 0;
        State.currentPlayerIndex = ownTurn ? 0 : 1;
        // RepeatRejoinedDraws takes no arguments: the seed, the number of course draws and whose
        // turn it is must all stand in the state before it is called.
        State.startedGame = new StartMatch { Seed = Seed };
        State.courseDraws = courseDraws;
        // The rejoined client: a generator seeded afresh, past the course variants, its round's base, the next turn's drift.
        var rejoined = new PlumeRandom(Seed);
        for (int i = 0; i < courseDraws; i++) rejoined.NextFloat();
        // Both clients are played on the one State, one after the other. The winds are kept as
        // Vector3 values, which later draws cannot change.
        State.RandomizeWind(rejoined);
        Vector3 rejoinedBase = GameState.TotalWind;
        State.RandomizeWindABit(rejoined);
        Vector3 rejoinedNextTurn = GameState.TotalWind;

        // The staying client: the same match some turns on, then the rejoin request.
        var staying = new PlumeRandom(Seed);
        for (int i = 0; i < courseDraws; i++) staying.NextFloat();
        State.seedRandom = staying;
        // The seed and the number of draws before it are the same, so this sets the same base as
        // the rejoined client got; the clients differ only in the drifts drawn since.
        State.RandomizeWind(staying);
        for (int turn = 0; turn < turnsPlayed; turn++) State.RandomizeWindABit(staying);
        Vector3 underWay = GameState.TotalWind;
        // The trial drift comes from a separate generator, so the staying client's own one is not
        // moved on by it.
        var unmended = new PlumeRandom(staying.Seed);
        State.RandomizeWindABit(unmended);
        Assert.NotEqual(rejoinedNextTurn, GameState.TotalWind); // the fault: the two would part
        // The trial drift overwrote the total wind, so the wind under way is put back before the
        // call being tested.
        State.totalWind = underWay;

        State.RepeatRejoinedDraws();

        // This client's own turn keeps the wind it is played with; the rejoined player's turn starts
        // again on the rejoined client with the round's base wind, which the watcher shows too.
        Assert.Equal(ownTurn ? underWay : rejoinedBase, GameState.TotalWind);
        // If the two winds were equal, the check above could not tell the own turn from the other
        // player's.
        Assert.NotEqual(underWay, rejoinedBase);
        // The generator is taken from State again, not from the local variable, so the check holds
        // whether the call replaced it or not. It must now stand just past the round's base, where
        // the rejoined client drew its next drift.
        State.RandomizeWindABit(State.seedRandom!);
        Assert.Equal(rejoinedNextTurn, GameState.TotalWind);
    }
}
