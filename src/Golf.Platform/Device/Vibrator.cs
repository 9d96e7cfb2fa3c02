namespace Golf.Platform;

/// <summary>What a device's vibration motor does: buzz for a while, or follow an on/off pattern.</summary>
public interface IVibrator
{
    void Vibrate(long milliseconds);

    /// <summary>Alternating off and on durations in milliseconds, repeated from index <paramref name="repeat"/> (-1: once).</summary>
    void Vibrate(long[] pattern, int repeat);
}

/// <summary>
/// The device's vibrator. A desktop has none, so the default one only records what was asked, for
/// tests and for the log of a session; a host with a motor installs its own with <see cref="Use"/>.
/// </summary>
public static class Vibrator
{
    public static IVibrator Current { get; private set; } = new RecordingVibrator();

    public static void Use(IVibrator vibrator) => Current = vibrator ?? throw new ArgumentNullException(nameof(vibrator));
}

/// <summary>A vibrator that keeps the last requests (at most <see cref="Capacity"/>) instead of buzzing.</summary>
public sealed class RecordingVibrator : IVibrator
{
    public const int Capacity = 64;

    private readonly Queue<(long Milliseconds, long[]? Pattern, int Repeat)> requests = new();

    public IReadOnlyCollection<(long Milliseconds, long[]? Pattern, int Repeat)> Requests => requests;

    public void Vibrate(long milliseconds) => Add((milliseconds, null, -1));

    public void Vibrate(long[] pattern, int repeat) => Add((0, (long[])pattern.Clone(), repeat));

    private void Add((long, long[]?, int) request)
    {
        if (requests.Count == Capacity) requests.Dequeue();
        requests.Enqueue(request);
    }

    public void Clear() => requests.Clear();
}
