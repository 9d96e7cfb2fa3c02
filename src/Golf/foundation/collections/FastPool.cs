namespace Golf;

/// <summary>
/// One process-wide last-in-first-out pool of reusable T per pool class TPool (the pool's own
/// subclass, which may override <see cref="Reset"/>). An object is reset when it is taken, not when
/// it is returned. No limit and no check against pushing an object twice; game thread only.
/// </summary>
public abstract class FastPool<T, TPool>
    where T : new()
    where TPool : FastPool<T, TPool>, new()
{
    /// <summary>The single pool object, made when the pool class is first used.</summary>
    public static readonly TPool instance = new();

    /// <summary>The idle objects; the most recently pushed is last.</summary>
    protected readonly FastArray<T> pool = new();

    /// <summary>Number of idle objects.</summary>
    public static int IdleCount => instance.pool.count;

    /// <summary>
    /// The most recently pushed object after <see cref="Reset"/>, or a new one (not reset) when the
    /// pool is empty.
    /// </summary>
    public static T Pop()
    {
        FastArray<T> idle = instance.pool;
        if (idle.count == 0)
            return new T();
        T item = idle.Last;
        idle.RemoveAt(idle.count - 1);
        instance.Reset(item);
        return item;
    }

    /// <summary>Returns item to the pool as it is.</summary>
    public static void Push(T item) => instance.pool.Add(item);

    /// <summary>Brings a reused object back to its initial state; empty in the base.</summary>
    protected virtual void Reset(T item) { }
}
