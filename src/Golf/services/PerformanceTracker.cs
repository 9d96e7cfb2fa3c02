using System.Reflection;
using Golf.Platform;

namespace Golf;

/// <summary>
/// Sends performance measurements (load times, preload failures) to the analytics backends. Each
/// public int, float and string field of an event becomes one named parameter. Game thread only.
/// </summary>
public static class PerformanceTracker
{
    private static readonly List<IPerformanceBackend> backends = [];

    /// <summary>Base of the tracker's events; <see cref="Id"/> names the event.</summary>
    public abstract class BaseEvent
    {
        public abstract string Id { get; }
    }

    /// <summary>The backends events go to, in registration order.</summary>
    public static IReadOnlyList<IPerformanceBackend> Backends => backends;

    public static void AddBackend(IPerformanceBackend backend)
    {
        ArgumentNullException.ThrowIfNull(backend);
        if (!backends.Contains(backend)) backends.Add(backend);
    }

    public static void RemoveBackend(IPerformanceBackend backend) => backends.Remove(backend);

    /// <summary>Sends the event's id and parameters to every ready backend; a backend not ready is logged and skipped.</summary>
    public static void Send(BaseEvent performanceEvent)
    {
        ArgumentNullException.ThrowIfNull(performanceEvent);
        if (backends.Count == 0) return;
        List<KeyValuePair<string, object>> parameters = ParametersOf(performanceEvent);
        string id = performanceEvent.Id;
        foreach (IPerformanceBackend backend in backends.ToArray())
        {
            if (!backend.IsReady)
            {
                Log.Warning($"Trying to send event when backend {backend.Name} is not ready");
                continue;
            }
            backend.Send(id, parameters);
        }
    }

    /// <summary>The public int, float and string fields of the event not marked <see cref="PerformanceEventParameterIgnore"/>.</summary>
    public static List<KeyValuePair<string, object>> ParametersOf(BaseEvent performanceEvent)
    {
        var parameters = new List<KeyValuePair<string, object>>();
        foreach (FieldInfo field in performanceEvent.GetType().GetFields(BindingFlags.Public | BindingFlags.Instance))
        {
            if (field.IsDefined(typeof(PerformanceEventParameterIgnore), inherit: true)) continue;
            if (field.FieldType != typeof(int) && field.FieldType != typeof(float) && field.FieldType != typeof(string)) continue;
            if (field.GetValue(performanceEvent) is { } value) parameters.Add(new(field.Name, value));
        }
        return parameters;
    }
}
