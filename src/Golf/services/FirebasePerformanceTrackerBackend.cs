using Golf.Platform;

namespace Golf;

/// <summary>
/// Logs every event as an analytics event of the device's analytics service. Ready once the
/// service's start succeeded; a failed start is one error line and the backend stays not ready.
/// </summary>
public sealed class FirebasePerformanceTrackerBackend : PerformanceTracker.IPerformanceTrackerBackend
{
    private readonly IAnalyticsService service;
    private volatile bool ready;

    public FirebasePerformanceTrackerBackend(IAnalyticsService? service = null) => this.service = service ?? AnalyticsService.Current;

    public string Name => nameof(FirebasePerformanceTrackerBackend);

    public bool IsReady => ready;

    public void Init(Action onReady)
    {
        service.Start(available =>
        {
            if (available) ready = true;
            else Log.Error("Could not resolve all Firebase dependencies: unavailable");
            onReady();
        });
    }

    public void SendEvent(string eventId, List<PerformanceTracker.EventParam> parameters)
    {
        var values = new List<KeyValuePair<string, object>>(parameters.Count);
        foreach (PerformanceTracker.EventParam p in parameters)
        {
            object value = p.type switch
            {
                PerformanceTracker.EventParam.Type.Int => p.IntVal,
                PerformanceTracker.EventParam.Type.Float => (double)p.FloatVal,
                _ => p.StringVal,
            };
            values.Add(new(p.id, value));
        }
        service.LogEvent(eventId, values);
    }
}
