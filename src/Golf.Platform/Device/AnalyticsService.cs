namespace Golf.Platform;

/// <summary>An analytics service: started once (the answer, ready or not, may come on any thread), then given named events.</summary>
public interface IAnalyticsService
{
    /// <summary>Starts the service; <paramref name="done"/> is called once, with whether it is ready, possibly on another thread.</summary>
    void Start(Action<bool> done);

    /// <summary>Logs one event; its parameters are ints, doubles or strings.</summary>
    void LogEvent(string name, IReadOnlyList<KeyValuePair<string, object>> parameters);
}

/// <summary>The device's analytics service; the desktop has none, so the default one journals what it is given.</summary>
public static class AnalyticsService
{
    public static IAnalyticsService Current { get; private set; } = new JournalAnalytics();

    public static void Use(IAnalyticsService service) => Current = service ?? throw new ArgumentNullException(nameof(service));
}

/// <summary>
/// Analytics that writes each event to the journal "analytics". Its start succeeds unless it was
/// made unavailable (a device without the service); events before a successful start are refused.
/// The answer comes from a pool thread, as a real service's would.
/// </summary>
public sealed class JournalAnalytics(bool available = true) : IAnalyticsService
{
    private volatile bool ready;

    public ServiceJournal Journal { get; } = new("analytics");

    public bool IsReady => ready;

    public void Start(Action<bool> done)
    {
        ArgumentNullException.ThrowIfNull(done);
        ThreadPool.QueueUserWorkItem(_ =>
        {
            ready = available;
            Journal.Write(available ? "started" : "not started: the service is unavailable");
            done(available);
        });
    }

    public void LogEvent(string name, IReadOnlyList<KeyValuePair<string, object>> parameters)
    {
        if (!ready) throw new InvalidOperationException($"analytics event {name} before the service is ready");
        Journal.Write("event " + name + string.Concat(parameters.Select(p =>
            " " + p.Key + "=" + Convert.ToString(p.Value, System.Globalization.CultureInfo.InvariantCulture))));
    }
}
