using Golf.Platform;

namespace Golf;

/// <summary>Optional managers: code that works with or without one asks here, so a missing one is not logged.</summary>
public static class SceneLookup
{
    /// <summary>The cached manager, or the first one the loaded scenes hold (cached from then on), or null.</summary>
    public static T? Find<T>() where T : SceneSingleton<T>
    {
        if (SceneSingleton<T>.HasInstance) return SceneSingleton<T>.Instance;
        return SceneSingleton<T>.FindInScenes().item is not null ? SceneSingleton<T>.Instance : null;
    }
}
