/*
 * Checks the arithmetic that turns a player's win ratio into a noise for the bot, and the rule by
 * which PendulumNoiseStop picks the moment to stop a swinging arrow. The first half works through
 * process-wide state, AdaptRobot.winRatio and Model.instance, which each test sets before calling
 * and Dispose puts back. The second half feeds hand-made arrow positions and times to Observe, so
 * it needs no scene or real clock.
 */
using Golf.Platform;

namespace Golf.Tests;

/// <summary>The bot's adaptation to the player's win ratio, and where its pendulum stops for a noise.</summary>
[Collection(SceneRuntimeCollection.Name)]
public sealed class BotAdaptationTests : IDisposable
{
    /// <summary>
    /// Read while the test object is built, before the test body changes them; xUnit builds a new
    /// object for each case.
    /// </summary>
    private readonly double ratio = AdaptRobot.winRatio;
    private readonly Model? model = Model.instance;

    public void Dispose()
    {
        AdaptRobot.winRatio = ratio;
        Model.instance = model;
    }

    private static Model Tuning(double memory = 0.8) => new()
    {
        adaptMemory = memory, adaptTargetWinRatio = 0.5, adaptMaxDegreeNoise = 6, adaptCurveSteepness = 8,
    };

    /// <summary>
    /// With memory 0.9 a win gives 0.9 * 0.5 + 0.1 * 1 = 0.55, and a loss 0.9 * 0.5 = 0.45.
    /// </summary>
    [Theory]
    [InlineData(true, 0.55)]
    [InlineData(false, 0.45)]
    public void A_decided_duel_moves_the_ratio_keeping_the_memory_of_the_old(bool won, double after)
    {
        Model.instance = Tuning(memory: 0.9);
        AdaptRobot.winRatio = 0.5;
        AdaptRobot.OnMatchEnd(won);
        Assert.Equal(after, AdaptRobot.winRatio, 12);
    }

    /// <summary>
    /// The expected spans fit 6 / (1 + e^(8 * (ratio - 0.5))): at ratio 1 that is 6 / 55.598 =
    /// 0.1079. Without a model the span is 0.
    /// </summary>
    [Theory]
    [InlineData(0.5, 3f)]
    [InlineData(1.0, 0.1079f)]
    [InlineData(0.0, 5.8921f)]
    public void The_noise_span_is_half_the_maximum_at_the_target_and_narrows_for_a_winner(double winRatio, float span)
    {
        AdaptRobot.winRatio = winRatio;
        Assert.Equal(span, AdaptRobot.MaxNoise(Tuning()), 3);
        Assert.Equal(0f, AdaptRobot.MaxNoise(null));
    }

    [Fact]
    public void A_shot_s_noise_is_uniform_within_half_the_span_either_way_and_remembered()
    {
        Model.instance = Tuning();
        AdaptRobot.winRatio = 0.5;
        LocalRandom.InitState(3);
        float least = float.MaxValue, most = float.MinValue;
        for (int i = 0; i < 2000; i++)
        {
            float noise = AdaptRobot.GetNoise();
            Assert.Equal(noise, AdaptRobot.currentNoise);
            least = MathF.Min(least, noise);
            most = MathF.Max(most, noise);
        }
        // The span at the target ratio is 3, so draws stay within 1.5 either way; the inner bounds
        // require them to come near both ends.
        Assert.InRange(least, -1.5f, -1.45f);
        Assert.InRange(most, 1.45f, 1.5f);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(1.5f, -0.5f)]
    [InlineData(-3f, 1f)]
    public void The_pendulum_aims_at_minus_twice_the_noise_over_the_maximum(float noise, float target)
    {
        // For noise 1.5 and maximum 6 the target is -2 * 1.5 / 6 = -0.5. A maximum of 0 gives the
        // centre instead of a division by zero.
        Assert.Equal(target, new PendulumNoiseStop(noise, 6f, 1, 0f).Target, 5);
        Assert.Equal(0f, new PendulumNoiseStop(noise, 0f, 1, 0f).Target);
    }

    /// <summary>An arrow swinging as a sine of period 2 s: it passes the centre every second.</summary>
    private static float Arrow(float t) => MathF.Sin(MathF.PI * t);

    [Theory]
    [InlineData(1, 2)]
    [InlineData(2, 3)]
    public void The_pendulum_stops_at_the_pass_after_the_drawn_number(int passes, int stopAt)
    {
        // Zero noise puts the target at the centre, which the arrow passes at 1 s, 2 s and so on;
        // with one pass drawn it stops at the second, near 2 s.
        var stop = new PendulumNoiseStop(0f, 6f, passes, 0f);
        float t = 0.3f; // start away from the centre
        const float frame = 1f / 60f;
        while (!stop.Observe(Arrow(t), t)) t += frame;
        Assert.Equal(stopAt, stop.Count);
        Assert.InRange(t, stopAt - 0.05f, stopAt + 0.05f);
    }

    [Fact]
    public void Passes_closer_than_half_a_second_count_once_and_a_slow_frame_still_sees_the_crossing()
    {
        var stop = new PendulumNoiseStop(0f, 6f, 5, 0f);
        stop.Observe(-0.5f, 0f);
        stop.Observe(0.5f, 0.1f); // crossed between two frames, far from the target at both
        Assert.Equal(1, stop.Count);
        stop.Observe(-0.5f, 0.3f);
        Assert.Equal(1, stop.Count);
        // This crossing comes 0.6 s after the counted one but only 0.4 s after the ignored one, so
        // the gap runs from the last counted pass.
        stop.Observe(0.5f, 0.7f);
        Assert.Equal(2, stop.Count);
    }

    [Fact]
    public void An_arrow_that_never_passes_stops_after_the_time_out()
    {
        // The wait is measured from the start time of 2 s, and reaching the limit exactly is
        // enough.
        var stop = new PendulumNoiseStop(0f, 6f, 1, 2f);
        Assert.False(stop.Observe(0.8f, 2f));
        Assert.False(stop.Observe(0.8f, 2f + PendulumNoiseStop.TimeOut - 0.1f));
        Assert.True(stop.Observe(0.8f, 2f + PendulumNoiseStop.TimeOut));
    }
}
