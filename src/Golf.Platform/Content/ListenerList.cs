namespace Golf.Platform;

/// <summary>
/// The code listeners of a serialized event. A call runs <see cref="Calling"/>, the listeners as of
/// the last change, so a listener added or removed during a call takes effect from the next call and
/// none is skipped; the array is remade only after a change.
/// </summary>
internal sealed class ListenerList<TDelegate> where TDelegate : Delegate
{
    private readonly List<TDelegate> listeners = [];
    private TDelegate[]? calling;

    public TDelegate[] Calling => calling ??= [.. listeners];

    public void Add(TDelegate listener)
    {
        listeners.Add(listener);
        calling = null;
    }

    /// <summary>Removes the most recently added registration of listener; nothing when it has none.</summary>
    public void Remove(TDelegate listener)
    {
        int index = listeners.LastIndexOf(listener);
        if (index < 0) return;
        listeners.RemoveAt(index);
        calling = null;
    }

    public void Clear()
    {
        listeners.Clear();
        calling = null;
    }
}
