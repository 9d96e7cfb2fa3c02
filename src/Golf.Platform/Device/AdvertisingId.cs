namespace Golf.Platform;

/// <summary>The device's answer about its advertising id: the id (may be null), whether the user allows tracking, and an error text (empty when none).</summary>
public readonly record struct AdvertisingIdAnswer(string? Id, bool TrackingEnabled, string Error);

/// <summary>Where the device's advertising id comes from; the answer may come later.</summary>
public interface IAdvertisingIdSource
{
    void Request(Action<AdvertisingIdAnswer> answer);
}

/// <summary>The device's advertising id source; the desktop has no advertising id, so the default one answers what it is configured with.</summary>
public static class AdvertisingId
{
    public static IAdvertisingIdSource Current { get; private set; } = new ConfiguredAdvertisingId();

    public static void Use(IAdvertisingIdSource source) => Current = source ?? throw new ArgumentNullException(nameof(source));
}

/// <summary>
/// An advertising id source that answers as configured: by default an error (this platform has no
/// advertising id); a host or a test sets an id, limited tracking, or another error.
/// </summary>
public sealed class ConfiguredAdvertisingId : IAdvertisingIdSource
{
    public const string NoIdError = "this platform has no advertising id";

    public string? Id { get; set; }

    /// <summary>The user limited ad tracking.</summary>
    public bool LimitTracking { get; set; }

    public string Error { get; set; } = NoIdError;

    public int Requests { get; private set; }

    public void Request(Action<AdvertisingIdAnswer> answer)
    {
        ArgumentNullException.ThrowIfNull(answer);
        Requests++;
        answer(new AdvertisingIdAnswer(Id, !LimitTracking, Error ?? ""));
    }
}
