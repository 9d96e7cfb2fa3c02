/*
 * Feeds DiscreteHysteresis fixed inputs and checks on which update its answer flips, since each
 * Update both filters the input into value and compares that value with the two thresholds.
 */
namespace Golf.Tests;

public class HysteresisTests
{
    [Fact]
    public void Hysteresis_switches_only_across_the_whole_band()
    {
        var hysteresis = new DiscreteHysteresis(0.3f, 0.7f);
        for (int i = 1; i < 12; i++) Assert.False(hysteresis.Update(1f), $"update {i}");
        Assert.True(hysteresis.Update(1f)); // 1 - 0.9^12 = 0.718
        Assert.Equal(1f - MathF.Pow(0.9f, 12f), hysteresis.value, 5);

        for (int i = 1; i < 9; i++) Assert.True(hysteresis.Update(0f), $"update {i}");
        Assert.False(hysteresis.Update(0f)); // 0.718 * 0.9^9 = 0.278
        // The value creeps up to about 0.3002, inside the band, so the last answer stands.
        Assert.False(hysteresis.Update(0.5f));
    }

    [Fact]
    public void A_value_exactly_on_a_threshold_never_switches()
    {
        var hysteresis = new DiscreteHysteresis(0.5f, 0.5f) { filter = 1f };
        Assert.False(hysteresis.Update(0.5f));
        Assert.True(hysteresis.Update(0.75f));
        Assert.True(hysteresis.Update(0.5f));
        Assert.False(hysteresis.Update(0.25f));
    }
}
