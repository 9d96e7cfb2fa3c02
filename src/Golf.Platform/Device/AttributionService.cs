namespace Golf.Platform;

/// <summary>An install-attribution service: started with its developer key, then told who plays and what they did.</summary>
public interface IAttributionService
{
    /// <summary>Starts the service; an empty key leaves it stopped.</summary>
    void Start(string developerKey, string appId);

    bool IsStarted { get; }

    void SetCustomerUserId(string id);

    /// <summary>Tracks an event without values.</summary>
    void TrackEvent(string name);
}

/// <summary>The device's attribution service; the desktop has none, so the default one journals what it is given.</summary>
public static class AttributionService
{
    public static IAttributionService Current { get; private set; } = new JournalAttribution();

    public static void Use(IAttributionService service) => Current = service ?? throw new ArgumentNullException(nameof(service));
}

/// <summary>
/// Attribution that writes each call to the journal "attribution". Without a developer key it does
/// not start, and every later call is journalled as not sent. The key itself is never written.
/// </summary>
public sealed class JournalAttribution : IAttributionService
{
    public ServiceJournal Journal { get; } = new("attribution");

    public bool IsStarted { get; private set; }

    public void Start(string developerKey, string appId)
    {
        IsStarted = !string.IsNullOrEmpty(developerKey);
        Journal.Write(IsStarted ? $"started for app '{appId}'" : "not started: no developer key is configured");
    }

    public void SetCustomerUserId(string id) => Journal.Write((IsStarted ? "" : "not sent: ") + "customer user id " + id);

    public void TrackEvent(string name) => Journal.Write((IsStarted ? "" : "not sent: ") + "event " + name);
}
