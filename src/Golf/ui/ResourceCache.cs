using Golf.Platform;

namespace Golf;

/// <summary>
/// Remembers every resource loaded through it by path, a failed load included (as none), so a
/// missing resource is reported once and not searched for again.
/// </summary>
public sealed class ResourceCache : SceneSingleton<ResourceCache>
{
    public static readonly Dictionary<string, object?> objectCache = new(StringComparer.Ordinal);

    /// <summary>The resource at path as a T; null when it could not be loaded (logged on the first request) or is another type.</summary>
    public static T? Load<T>(string path) where T : class
    {
        if (!objectCache.TryGetValue(path, out object? cached))
        {
            try
            {
                cached = Resources.Load<T>(path);
            }
            catch (ContentLoadException e)
            {
                Log.Error($"ResourceCache: cannot load {path}: {e.Message}");
                cached = null;
            }
            objectCache[path] = cached;
        }
        return cached as T;
    }
}
