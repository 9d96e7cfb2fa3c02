using Golf.Platform;

namespace Golf;

/// <summary>
/// Base of the managers that live as components on objects of a loaded scene. The base never creates
/// anything: the first <see cref="Instance"/> searches the loaded scenes for a T and caches it; the
/// destruction of any T clears the cache, so scene loads and unloads re-bind the managers without any
/// registration code. The cached path is one flag test and one presence test. Game thread only.
/// </summary>
public abstract class SceneSingleton<T> : Behaviour where T : SceneSingleton<T>
{
    /// <summary>The cached component, or null.</summary>
    protected static T? _instance;

    /// <summary>Set when a lookup stores what it found; cleared when any T is destroyed.</summary>
    protected static bool isInitialized;

    /// <summary>The outcome of a scene search.</summary>
    public readonly record struct FindResult(T? item, bool notFound);

    /// <summary>The manager, searched for when the cache is empty; null (with an error) when no loaded scene holds one.</summary>
    public static T? Instance
    {
        get
        {
            if (isInitialized)
            {
                if (IsPresent(_instance)) return _instance;
                Log.Warning($"{typeof(T).Name} - initialized but instance is null");
            }

            FindResult result = FindInScenes();
            if (result.notFound)
            {
                Log.Error($"Missing single instance of {typeof(T).Name} on the scene.");
                return null;
            }
            // A search that found nothing while a scene was still loading is not cached: the manager
            // may be in that scene, and HasInstance must not report one that nobody has seen.
            if (result.item is null) return null;
            _instance = result.item;
            isInitialized = true;
            return result.item;
        }
    }

    /// <summary>The same as <see cref="Instance"/>.</summary>
    public static T? Get() => Instance;

    /// <summary>Whether a lookup has cached a manager since the last destruction of a T; never searches.</summary>
    public static bool HasInstance => isInitialized;

    /// <summary>
    /// Walks the scene list by index: the first loaded scene holding a T gives it; with none anywhere,
    /// the search is conclusive (notFound) only when every listed scene was loaded and searched.
    /// </summary>
    public static FindResult FindInScenes()
    {
        bool everySceneSearched = true;
        for (int s = 0; s < SceneManager.SceneCount; s++)
        {
            Scene scene = SceneManager.GetSceneAt(s);
            if (!scene.IsLoaded)
            {
                everySceneSearched = false;
                continue;
            }
            for (int r = 0; r < scene.RootCount; r++)
            {
                if (FindInHierarchy(scene.GetRootAt(r)) is { } found) return new FindResult(found, false);
            }
        }
        return new FindResult(null, everySceneSearched);
    }

    /// <summary>Depth-first, pre-order: the object's own first T (active or not), then each child in order.</summary>
    private static T? FindInHierarchy(SceneObject obj)
    {
        if (obj.GetComponent<T>() is { } own && IsPresent(own)) return own;
        Transform transform = obj.Transform;
        for (int i = 0; i < transform.ChildCount; i++)
        {
            if (FindInHierarchy(transform.GetChild(i).SceneObject) is { } found) return found;
        }
        return null;
    }

    /// <summary>
    /// Forgets the cached manager, whichever T is being destroyed (a scene unload included), so the
    /// next lookup searches again. Overrides call the base.
    /// </summary>
    protected override void OnDestroy()
    {
        Log.Info($"Destroying singleton {GetType().Name}");
        isInitialized = false;
        _instance = null;
    }
}
