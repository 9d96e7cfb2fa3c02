namespace Golf;

/// <summary>
/// Base of the plain process-wide managers (configuration, connection, room state and the like).
/// <see cref="Get"/> creates the one instance on first use and records it in
/// <see cref="AllSingletons"/>, so that a restart of the game can dispose every manager at once.
/// Game thread only.
/// </summary>
public abstract class Singleton<T> : IDisposable where T : Singleton<T>, new()
{
    /// <summary>
    /// The process-wide instance, or null before the first <see cref="Get"/> and after
    /// <see cref="Dispose"/>. A value stored here directly is current but is not added to
    /// <see cref="AllSingletons"/>.
    /// </summary>
    public static T? instance;

    /// <summary>The instance, created with T's constructor and registered when there is none.</summary>
    public static T Get()
    {
        if (instance is { } existing)
            return existing;
        T created = new();
        instance = created;
        AllSingletons.singletons.Add(created);
        return created;
    }

    /// <summary>
    /// Forgets the static instance so that the next <see cref="Get"/> makes a fresh one. The object
    /// stays in <see cref="AllSingletons"/> until the restart clears it. Overrides call the base.
    /// </summary>
    public virtual void Dispose()
    {
        instance = null;
        GC.SuppressFinalize(this);
    }
}
