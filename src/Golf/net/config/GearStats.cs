namespace Golf;

/// <summary>The six play stats of a club at one level.</summary>
public class GearStats
{
    /// <summary>Shot power.</summary>
    public double power;

    /// <summary>Length of the aim guideline.</summary>
    public double guideline;

    /// <summary>Accuracy, which is also the club's wind resistance.</summary>
    public double accuracy;

    /// <summary>Top spin.</summary>
    public double top_spin;

    /// <summary>Back spin.</summary>
    public double back_spin;

    /// <summary>Resistance to rough ground.</summary>
    public double rough_resistance;

    /// <summary>All stats 0.</summary>
    public GearStats() { }

    /// <summary>A copy of the six stats of other.</summary>
    public GearStats(GearStats other)
    {
        ArgumentNullException.ThrowIfNull(other);
        power = other.power;
        guideline = other.guideline;
        accuracy = other.accuracy;
        top_spin = other.top_spin;
        back_spin = other.back_spin;
        rough_resistance = other.rough_resistance;
    }

    /// <summary>New stats holding, stat by stat, the larger of these and other.</summary>
    public GearStats GetMaxStats(GearStats other) => Combine(other, Math.Max);

    /// <summary>New stats holding, stat by stat, the smaller of these and other.</summary>
    public GearStats GetMinStats(GearStats other) => Combine(other, Math.Min);

    private GearStats Combine(GearStats other, Func<double, double, double> pick)
    {
        ArgumentNullException.ThrowIfNull(other);
        return new GearStats
        {
            power = pick(power, other.power),
            guideline = pick(guideline, other.guideline),
            accuracy = pick(accuracy, other.accuracy),
            top_spin = pick(top_spin, other.top_spin),
            back_spin = pick(back_spin, other.back_spin),
            rough_resistance = pick(rough_resistance, other.rough_resistance),
        };
    }
}
