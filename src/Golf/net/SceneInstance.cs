using Golf.Platform;

namespace Golf;

/// <summary>Finds the one component of a kind that a scene manager's static calls work through.</summary>
internal static class SceneInstance
{
    /// <summary>
    /// The cached component while it is present; otherwise the first one in the loaded scenes, which
    /// is cached. None, with an error logged, when no loaded scene has one.
    /// </summary>
    public static T? Find<T>(ref T? cache) where T : Behaviour
    {
        if (EngineObject.IsPresent(cache)) return cache;
        cache = SceneManager.FindObjectOfType<T>();
        if (cache is null) Log.Error($"No {typeof(T).Name} in the loaded scenes");
        return cache;
    }
}
