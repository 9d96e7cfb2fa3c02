using System.Globalization;
using System.Reflection;
using Golf.Platform;

namespace Golf;

/// <summary>
/// Carries typed telemetry events to every backend at once: each public int, float and string field
/// of an event (in declaration order, unless marked <see cref="PerformanceEventParameterIgnore"/>)
/// becomes one parameter; other fields are skipped. Lives on an object of "Initial": the analytics
/// backend joins at creation, the server's batching backend when the scene starts. Game thread only.
/// </summary>
public sealed class PerformanceTracker : SceneSingleton<PerformanceTracker>
{
    private static readonly Dictionary<Type, FieldInfo[]> fieldsByType = new();

    public readonly List<IPerformanceTrackerBackend> backends = new();

    /// <summary>One place events go to, in the order the tracker calls it.</summary>
    public interface IPerformanceTrackerBackend
    {
        string Name { get; }

        bool IsReady { get; }

        void Init(Action onReady);

        void SendEvent(string eventId, List<EventParam> parameters);
    }

    /// <summary>Base of every event; its public fields are its parameters.</summary>
    public abstract class BaseEvent
    {
        public virtual string Id => string.Empty;
    }

    /// <summary>One parameter: its type, the field's name and the value as invariant text.</summary>
    public readonly struct EventParam
    {
        public enum Type
        {
            Int = 0,
            Float = 1,
            String = 2,
        }

        public readonly Type type;
        public readonly string id;
        public readonly string val;

        public EventParam(string id, int value) : this(Type.Int, id, value.ToString(CultureInfo.InvariantCulture)) { }

        public EventParam(string id, float value) : this(Type.Float, id, value.ToString(CultureInfo.InvariantCulture)) { }

        public EventParam(string id, string value) : this(Type.String, id, value) { }

        private EventParam(Type type, string id, string val)
        {
            this.type = type;
            this.id = id;
            this.val = val;
        }

        public int IntVal => int.Parse(val, CultureInfo.InvariantCulture);

        public float FloatVal => float.Parse(val, CultureInfo.InvariantCulture);

        public string StringVal => val;

        public override string ToString() => id + "=" + val;
    }

    protected override void Awake()
    {
        backends.Add(new FirebasePerformanceTrackerBackend());
        foreach (IPerformanceTrackerBackend backend in backends)
        {
            string name = backend.Name;
            // The analytics backend answers from its service's thread; the log accepts any thread.
            backend.Init(() => DebugDraw.LogOk($"Performance tracker {name} initialized.", 0, 5));
        }
    }

    protected override void Start()
    {
        if (SceneLookup.Find<TallyholdPerformanceTrackerBackend>() is { } tallyhold && !backends.Contains(tallyhold))
            backends.Add(tallyhold);
    }

    /// <summary>Sends the event to the tracker of the loaded scenes; without one (a scene opened alone) it goes nowhere.</summary>
    public static void Report(BaseEvent performanceEvent) => SceneLookup.Find<PerformanceTracker>()?.Send(performanceEvent);

    /// <summary>Hands the event's id and parameters to every ready backend; a backend not ready is warned about and misses it.</summary>
    public void Send(BaseEvent performanceEvent)
    {
        ArgumentNullException.ThrowIfNull(performanceEvent);
        List<EventParam> parameters = ParametersOf(performanceEvent);
        string id = performanceEvent.Id;
        for (int i = 0; i < backends.Count; i++)
        {
            IPerformanceTrackerBackend backend = backends[i];
            if (backend.IsReady) backend.SendEvent(id, parameters);
            else Log.Warning($"Trying to send event when backend {backend.Name} is not ready");
        }
    }

    public static List<EventParam> ParametersOf(BaseEvent performanceEvent)
    {
        var parameters = new List<EventParam>();
        foreach (FieldInfo field in FieldsOf(performanceEvent.GetType()))
        {
            object? value = field.GetValue(performanceEvent);
            if (field.FieldType == typeof(int)) parameters.Add(new EventParam(field.Name, (int)value!));
            else if (field.FieldType == typeof(float)) parameters.Add(new EventParam(field.Name, (float)value!));
            else if (field.FieldType == typeof(string)) parameters.Add(new EventParam(field.Name, (string?)value ?? ""));
        }
        return parameters;
    }

    /// <summary>The type's public instance fields in declaration order, without the ignored ones (cached per type).</summary>
    private static FieldInfo[] FieldsOf(Type type)
    {
        lock (fieldsByType)
        {
            if (fieldsByType.TryGetValue(type, out FieldInfo[]? cached)) return cached;
            FieldInfo[] fields = type.GetFields(BindingFlags.Public | BindingFlags.Instance)
                .Where(f => !f.IsDefined(typeof(PerformanceEventParameterIgnore), inherit: true))
                .OrderBy(f => f.MetadataToken)
                .ToArray();
            fieldsByType[type] = fields;
            return fields;
        }
    }
}
