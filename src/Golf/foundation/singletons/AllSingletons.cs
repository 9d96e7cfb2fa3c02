namespace Golf;

/// <summary>
/// Every plain manager created through <see cref="Singleton{T}.Get"/> (and the few windows that add
/// themselves), in registration order: what a game restart disposes.
/// </summary>
public static class AllSingletons
{
    /// <summary>The registered objects, oldest first.</summary>
    public static readonly List<IDisposable> singletons = new();

    /// <summary>Disposes every registered object in registration order, then empties the list.</summary>
    public static void DisposeAll()
    {
        // A copy, so that a manager whose disposal creates another cannot break the walk.
        foreach (IDisposable singleton in singletons.ToArray())
            singleton.Dispose();
        singletons.Clear();
    }
}
