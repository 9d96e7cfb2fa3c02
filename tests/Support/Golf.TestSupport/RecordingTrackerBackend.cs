using Golf.Platform;

namespace Golf.TestSupport;

/// <summary>
/// A tracker backend that keeps every event it is given, as "Id name=value ...". <see cref="Attach"/>
/// adds it to the tracker of the loaded scenes, making a tracker object when none is loaded.
/// </summary>
public sealed class RecordingTrackerBackend : PerformanceTracker.IPerformanceTrackerBackend
{
    public readonly List<string> events = new();
    public readonly List<(string Id, List<PerformanceTracker.EventParam> Parameters)> raw = new();

    public string Name => "recording";

    public bool IsReady => true;

    public void Init(Action onReady) => onReady();

    public void SendEvent(string eventId, List<PerformanceTracker.EventParam> parameters)
    {
        lock (events)
        {
            raw.Add((eventId, parameters));
            events.Add(eventId + string.Concat(parameters.Select(p => $" {p.id}={p.val}")));
        }
    }

    /// <summary>The values of the last event of that id, by parameter name.</summary>
    public Dictionary<string, string> Last(string id)
    {
        lock (events) return raw.Last(e => e.Id == id).Parameters.ToDictionary(p => p.id, p => p.val);
    }

    public RecordingTrackerBackend Attach()
    {
        PerformanceTracker tracker = SceneLookup.Find<PerformanceTracker>() ?? new SceneObject("Tracker").AddComponent<PerformanceTracker>();
        tracker.backends.Add(this);
        return this;
    }

    public void Detach() => SceneLookup.Find<PerformanceTracker>()?.backends.Remove(this);
}
