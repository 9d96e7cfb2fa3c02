namespace Golf.Server;

/// <summary>How the server fills rooms and starts their matches.</summary>
public sealed record RoomOptions
{
    /// <summary>The highest seed the shared generator takes (its modulus less one).</summary>
    public const int MaxSeed = int.MaxValue - 1;

    private readonly int? firstSeat;
    private readonly int? seed;

    /// <summary>How long a human waits alone in a room before a bot takes the other seat (zero: at once).</summary>
    public TimeSpan BotWait { get; init; } = TimeSpan.FromSeconds(3);

    /// <summary>The seat that plays first, 0 (who came first) or 1; null draws it for every match.</summary>
    public int? FirstSeat
    {
        get => firstSeat;
        init => firstSeat = value is null or 0 or 1 ? value : throw new ArgumentOutOfRangeException(nameof(FirstSeat), value, "the first seat is 0 or 1");
    }

    /// <summary>The seed of every match, 1 to <see cref="MaxSeed"/>; null draws one for every match.</summary>
    public int? Seed
    {
        get => seed;
        init => seed = value is null or (>= 1 and <= MaxSeed) ? value : throw new ArgumentOutOfRangeException(nameof(Seed), value, $"a seed is 1 to {MaxSeed}");
    }

    /// <summary>The server's own draws (levels, bot names, first seat, seed); null: an unseeded generator.</summary>
    public Random? Random { get; init; }

    /// <summary>
    /// How long a human whose session ended during a match keeps its seat for a rejoin before the
    /// other wins by forfeit; null: the configuration's <c>rejoinTimeout</c> seconds. Zero or less:
    /// the seat is given up at once.
    /// </summary>
    public TimeSpan? RejoinTimeout { get; init; }

    /// <summary>The timers of the rejoin wait; null: the system's.</summary>
    public Golf.ITimerService? Timers { get; init; }
}
