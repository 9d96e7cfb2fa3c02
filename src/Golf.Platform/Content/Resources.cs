namespace Golf.Platform;

/// <summary>
/// Loads templates and shared data objects by resource path (see <see cref="ContentFolder"/>): the
/// path "GUI/Login/LoginWindow" is the file content/GUI/Login/LoginWindow.json, or a template
/// registered in code under that path. Each path is loaded once and the same object is returned to
/// every caller and every file that names it. A failed load is not remembered, so it fails the same
/// way each time. Thread-safe.
/// </summary>
public static class Resources
{
    private static readonly object Gate = new();
    private static readonly Dictionary<string, object> Loaded = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, Template> Registered = new(StringComparer.Ordinal);
    [ThreadStatic] private static List<string>? loading;

    /// <summary>
    /// The template or data object at path, as a T. Fails with a <see cref="ContentLoadException"/>
    /// naming the file when the path is refused, nothing is there, the file is bad, or it holds
    /// something other than a T.
    /// </summary>
    public static T Load<T>(string path) where T : class
    {
        object loaded = LoadShared(path);
        return loaded as T ?? throw new ContentLoadException(path, null,
            $"holds a {loaded.GetType().Name}, not a {typeof(T).Name}");
    }

    /// <summary>Whether a template is registered at path or a file exists for it.</summary>
    public static bool Exists(string path)
    {
        lock (Gate)
            if (Registered.ContainsKey(path) || Loaded.ContainsKey(path)) return true;
        return ContentFolder.Exists(path + ".json");
    }

    /// <summary>Registers a template built in code under path (UI windows, for instance); it wins over a file.</summary>
    public static Template RegisterTemplate(string path, Action<SceneObject> build)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        string name = path[(path.LastIndexOf('/') + 1)..];
        var template = Template.FromBuilder(name, build, path);
        lock (Gate) Registered[path] = template;
        return template;
    }

    /// <summary>Forgets every resource loaded from files (registered templates stay).</summary>
    internal static void ForgetLoaded()
    {
        lock (Gate) Loaded.Clear();
    }

    /// <summary>The object at path, whatever its type (what files' "$asset" references resolve to).</summary>
    internal static object LoadShared(string path)
    {
        lock (Gate)
        {
            if (Registered.TryGetValue(path, out Template? registered)) return registered;
            if (Loaded.TryGetValue(path, out object? cached)) return cached;

            List<string> loading = Resources.loading ??= [];
            if (loading.Contains(path))
                throw new ContentLoadException(path, null, $"data objects refer to each other in a cycle: {string.Join(" -> ", loading)} -> {path}");
            loading.Add(path);
            try
            {
                object result = ReadFile(path);
                Loaded[path] = result;
                return result;
            }
            finally
            {
                loading.RemoveAt(loading.Count - 1);
            }
        }
    }

    private static object ReadFile(string path)
    {
        string file = path + ".json";
        string full = ContentFolder.Resolve(file);
        byte[] bytes;
        try
        {
            var info = new FileInfo(full);
            if (!info.Exists) throw new ContentLoadException(path, null, "no such resource in the content folder");
            if (info.Length > PlanReader.MaxFileBytes)
                throw new ContentLoadException(file, null, $"the file has {info.Length} bytes, more than {PlanReader.MaxFileBytes}");
            bytes = File.ReadAllBytes(full);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ContentLoadException(file, null, e.Message, e);
        }

        (PlanReader.FileKind kind, TreePlan? tree, object? asset) = PlanReader.Read(file, bytes);
        switch (kind)
        {
            case PlanReader.FileKind.Template:
                return new Template(tree!, path);
            case PlanReader.FileKind.Asset:
                if (asset is DataAsset dataAsset)
                {
                    dataAsset.Name = path[(path.LastIndexOf('/') + 1)..];
                    dataAsset.ResourcePath = path;
                    dataAsset.NotifyLoaded();
                }
                return asset!;
            default:
                throw new ContentLoadException(file, null, "is a scene; scenes are loaded through the scene manager");
        }
    }
}
