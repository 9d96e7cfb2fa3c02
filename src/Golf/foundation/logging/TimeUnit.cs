namespace Golf;

/// <summary>Units of a measured time.</summary>
public enum TimeUnit
{
    NANOSECONDS = 0,
    MICROSECONDS = 1,
    MILISECONDS = 2,
    SECONDS = 3,
    MINUTES = 4,
    HOURS = 5,
    DAYS = 6,
}

public static class TimeUnitExtension
{
    /// <summary>"NS", "μS", "MS", "S", "M", "H" or "D"; empty for a value outside the enumeration.</summary>
    public static string GetAbb(this TimeUnit unit) => unit switch
    {
        TimeUnit.NANOSECONDS => "NS",
        TimeUnit.MICROSECONDS => "μS",
        TimeUnit.MILISECONDS => "MS",
        TimeUnit.SECONDS => "S",
        TimeUnit.MINUTES => "M",
        TimeUnit.HOURS => "H",
        TimeUnit.DAYS => "D",
        _ => string.Empty,
    };
}
