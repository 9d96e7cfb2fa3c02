namespace Golf.Platform;

/// <summary>
/// An event whose listeners are wired in scene data (see <see cref="PersistentCall"/>), as a scene
/// wires a button's click or a listener's response, plus listeners added in code. <see cref="Invoke"/>
/// calls the wired calls in file order, then the code listeners in the order they were added; a
/// listener added or removed during a call takes effect from the next call. Game thread only.
/// </summary>
public class SerializedEvent : IPersistentCallSink
{
    private readonly List<PersistentCall> persistent = [];
    private readonly ListenerList<Action> listeners = new();

    /// <summary>The calls wired in scene data.</summary>
    public IReadOnlyList<PersistentCall> PersistentCalls => persistent;

    /// <summary>Adds a code listener (the same one twice runs twice).</summary>
    public void AddListener(Action listener) => listeners.Add(listener ?? throw new ArgumentNullException(nameof(listener)));

    /// <summary>Removes the most recently added registration of listener; nothing when it has none.</summary>
    public void RemoveListener(Action listener) => listeners.Remove(listener);

    /// <summary>Removes every code listener; the wired calls stay.</summary>
    public void RemoveAllListeners() => listeners.Clear();

    /// <summary>Calls every wired call whose target still exists, then every code listener.</summary>
    public void Invoke()
    {
        for (int i = 0; i < persistent.Count; i++) persistent[i].Invoke(null);
        foreach (Action listener in listeners.Calling) listener();
    }

    void IPersistentCallSink.AddPersistent(PersistentCall call) => persistent.Add(call);
}

/// <summary>
/// A <see cref="SerializedEvent"/> that carries one argument: wired calls with no fixed argument in
/// the file receive it, code listeners take it.
/// </summary>
public class SerializedEvent<T> : IPersistentCallSink
{
    private readonly List<PersistentCall> persistent = [];
    private readonly ListenerList<Action<T>> listeners = new();

    /// <summary>The calls wired in scene data.</summary>
    public IReadOnlyList<PersistentCall> PersistentCalls => persistent;

    public void AddListener(Action<T> listener) => listeners.Add(listener ?? throw new ArgumentNullException(nameof(listener)));

    /// <summary>Removes the most recently added registration of listener; nothing when it has none.</summary>
    public void RemoveListener(Action<T> listener) => listeners.Remove(listener);

    /// <summary>Removes every code listener; the wired calls stay.</summary>
    public void RemoveAllListeners() => listeners.Clear();

    /// <summary>Calls every wired call whose target still exists, then every code listener, with argument.</summary>
    public void Invoke(T argument)
    {
        for (int i = 0; i < persistent.Count; i++) persistent[i].Invoke(argument);
        foreach (Action<T> listener in listeners.Calling) listener(argument);
    }

    void IPersistentCallSink.AddPersistent(PersistentCall call) => persistent.Add(call);
}

/// <summary>Lets a build add wired calls to either form of serialized event.</summary>
internal interface IPersistentCallSink
{
    void AddPersistent(PersistentCall call);
}
