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

    /// <summary>The stat of that order: 0 power, 1 guideline, 2 accuracy, 3 top spin, 4 back spin, 5 rough resistance.</summary>
    public double GetValue(int order) => order switch
    {
        0 => power,
        1 => guideline,
        2 => accuracy,
        3 => top_spin,
        4 => back_spin,
        5 => rough_resistance,
        _ => throw new ArgumentOutOfRangeException(nameof(order), order, "Missing stats order=" + order),
    };

    /// <summary>The localised, upper-cased name of the stat of that order; only the first three have one.</summary>
    public static string GetName(int order) => order switch
    {
        0 => L.Loc("gear_stat_power").ToUpperInvariant(),
        1 => L.Loc("gear_stat_Guideline").ToUpperInvariant(),
        2 => L.Loc("gear_stat_WindResist").ToUpperInvariant(),
        _ => throw new ArgumentOutOfRangeException(nameof(order), order, "Missing stats order=" + order),
    };

    /// <summary>
    /// Where a value sits between a type's bounds, as the stat bars show it: 0 for no value, 100 when
    /// the bounds are equal, else the fraction of the way scaled to 0-100 (a lower bound of 0) or
    /// 10-100, truncated. Values outside the bounds are not clamped.
    /// </summary>
    public static int GetStatPercentage(double min, double max, double value)
    {
        if (value == 0) return 0;
        if (min == max) return 100;
        double r = (value - min) / (max - min);
        return (int)(min == 0 ? r * 100 : r * 90 + 10);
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
