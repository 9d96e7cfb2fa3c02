using System.Collections;

namespace Golf.Platform;

/// <summary>
/// The loaded scenes, the active scene (where new objects go), asynchronous loads and unloads from
/// a pluggable <see cref="ISceneSource"/>, objects kept across loads, and lookups across scenes.
/// <para>
/// The scene list (<see cref="SceneCount"/>, <see cref="GetSceneAt"/>) holds loaded scenes and
/// scenes still loading, in the order their loads started. Objects marked with
/// <see cref="DontDestroyOnLoad"/> live in a separate scene outside that list; the lookups by type
/// and by name search it after the listed loaded scenes.
/// </para>
/// </summary>
public static class SceneManager
{
    public const string SurvivorSceneName = "DontDestroyOnLoad";
    public const string UntitledSceneName = "Untitled";

    private static readonly List<Scene> scenes = new();
    private static readonly List<SceneOperation> operations = new();
    private static readonly List<SceneObject> scratchRoots = new();
    private static Scene? active;
    private static Scene? survivors;

    /// <summary>Where loads get their content; set by the host.</summary>
    public static ISceneSource? Source { get; set; }

    /// <summary>Raised when a loaded scene has woken (after its objects' Awake and OnEnable).</summary>
    public static event Action<Scene, LoadSceneMode>? SceneLoaded;

    /// <summary>Raised after a scene's objects were destroyed by an unload.</summary>
    public static event Action<Scene>? SceneUnloaded;

    public static event Action<Scene?, Scene>? ActiveSceneChanged;

    public static int SceneCount => scenes.Count;

    public static Scene GetSceneAt(int index) => scenes[index];

    /// <summary>The first listed scene with that name (loaded or loading), or null.</summary>
    public static Scene? GetSceneByName(string name)
    {
        foreach (Scene scene in scenes)
            if (scene.Name == name) return scene;
        return null;
    }

    /// <summary>The scene new objects go to; null when no scene is loaded.</summary>
    public static Scene? ActiveScene => active;

    /// <summary>Makes a loaded listed scene the active one; false for any other scene.</summary>
    public static bool SetActiveScene(Scene scene)
    {
        if (!scene.IsLoaded || !scenes.Contains(scene)) return false;
        SetActive(scene);
        return true;
    }

    /// <summary>An empty scene, loaded at once and appended to the list (active when none was).</summary>
    public static Scene CreateScene(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        var scene = new Scene(name) { IsLoaded = true };
        scenes.Add(scene);
        if (active is null) SetActive(scene);
        return scene;
    }

    /// <summary>Queues a load of sceneName from <see cref="Source"/>.</summary>
    public static SceneOperation LoadSceneAsync(string sceneName, LoadSceneMode mode = LoadSceneMode.Single)
    {
        ArgumentNullException.ThrowIfNull(sceneName);
        var operation = new SceneOperation(sceneName, isUnload: false, mode, scene: null);
        operations.Add(operation);
        return operation;
    }

    /// <summary>Queues an unload: its objects are destroyed (with their callbacks) when it runs.</summary>
    public static SceneOperation UnloadSceneAsync(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var operation = new SceneOperation(scene.Name, isUnload: true, LoadSceneMode.Additive, scene);
        operations.Add(operation);
        return operation;
    }

    /// <summary>Queues an unload of the first listed scene with that name; fails when there is none.</summary>
    public static SceneOperation UnloadSceneAsync(string sceneName)
    {
        var operation = new SceneOperation(sceneName, isUnload: true, LoadSceneMode.Additive, GetSceneByName(sceneName));
        operations.Add(operation);
        return operation;
    }

    /// <summary>Marks the tree of obj (its root) to survive scene loads and unloads.</summary>
    public static void DontDestroyOnLoad(SceneObject obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        survivors ??= new Scene(SurvivorSceneName) { IsLoaded = true };
        MoveObjectToScene(obj.Transform.Root.SceneObject, survivors);
    }

    /// <summary>Moves a root object (with its subtree) into another valid scene.</summary>
    public static void MoveObjectToScene(SceneObject root, Scene scene)
    {
        if (root.Transform.Parent is not null) throw new ArgumentException("Only a root object can move to another scene", nameof(root));
        if (!scene.IsValid) throw new ArgumentException($"Scene '{scene.Name}' has been unloaded", nameof(scene));
        if (ReferenceEquals(root.scene, scene)) return;
        root.scene.roots.Remove(root);
        scene.roots.Add(root);
        root.SetSceneRecursive(scene);
        Lifecycle.RefreshHierarchy(root);
    }

    /// <summary>The first T (class or interface) on the objects of the loaded scenes, depth first.</summary>
    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        for (int s = 0; s <= scenes.Count; s++)
        {
            Scene? scene = s < scenes.Count ? scenes[s] : survivors;
            if (scene is null || !scene.IsLoaded) continue;
            var roots = scene.roots;
            for (int i = 0; i < roots.Count; i++)
                if (roots[i].GetComponentInChildren<T>(includeInactive) is { } found) return found;
        }
        return null;
    }

    /// <summary>Appends every T on the objects of the loaded scenes to results, depth first.</summary>
    public static void FindObjectsOfType<T>(List<T> results, bool includeInactive = false) where T : class
    {
        for (int s = 0; s <= scenes.Count; s++)
        {
            Scene? scene = s < scenes.Count ? scenes[s] : survivors;
            if (scene is null || !scene.IsLoaded) continue;
            var roots = scene.roots;
            for (int i = 0; i < roots.Count; i++) roots[i].GetComponentsInChildren(results, includeInactive);
        }
    }

    /// <summary>
    /// The first object of the loaded scenes with that name, depth first; a path "a/b/c" names a
    /// root and descendants.
    /// </summary>
    public static SceneObject? FindByName(string name, bool includeInactive = false)
    {
        ArgumentNullException.ThrowIfNull(name);
        int slash = name.IndexOf('/');
        for (int s = 0; s <= scenes.Count; s++)
        {
            Scene? scene = s < scenes.Count ? scenes[s] : survivors;
            if (scene is null || !scene.IsLoaded) continue;
            foreach (SceneObject root in scene.roots)
            {
                SceneObject? found = slash < 0
                    ? FindInTree(root, name, includeInactive)
                    : FindPath(root, name, slash, includeInactive);
                if (found is not null) return found;
            }
        }
        return null;
    }

    private static SceneObject? FindInTree(SceneObject obj, string name, bool includeInactive)
    {
        if (!includeInactive && !obj.activeInHierarchy) return null;
        if (obj.Name == name) return obj;
        var children = obj.Transform.children;
        for (int i = 0; i < children.Count; i++)
            if (FindInTree(children[i].SceneObject, name, includeInactive) is { } found) return found;
        return null;
    }

    private static SceneObject? FindPath(SceneObject root, string path, int slash, bool includeInactive)
    {
        if (root.Name != path[..slash]) return null;
        SceneObject? found = root.Transform.Find(path[(slash + 1)..])?.SceneObject;
        return found is not null && (includeInactive || found.activeInHierarchy) ? found : null;
    }

    internal static bool HasPendingOperations => operations.Count > 0;

    /// <summary>The active scene, or a new "Untitled" one when no scene is loaded.</summary>
    internal static Scene SceneForNewObjects()
    {
        if (active is { IsLoaded: true }) return active;
        foreach (Scene scene in scenes)
            if (scene.IsLoaded)
            {
                SetActive(scene);
                return scene;
            }
        return CreateScene(UntitledSceneName);
    }

    /// <summary>Advances the queued operations: at most one build step per frame, unloads at once.</summary>
    internal static void Step()
    {
        while (operations.Count > 0)
        {
            SceneOperation operation = operations[0];
            bool workedThisFrame = operation.IsUnload ? RunUnload(operation) : StepLoad(operation);
            if (operation.IsDone) operations.RemoveAt(0);
            if (!operation.IsDone || workedThisFrame) return;
        }
    }

    /// <summary>Returns whether a build step ran (which ends this frame's scene work).</summary>
    private static bool StepLoad(SceneOperation operation)
    {
        if (!operation.Started)
        {
            operation.Started = true;
            if (Source is null || !Source.Contains(operation.SceneName))
            {
                Fail(operation, null, $"No scene named '{operation.SceneName}' in the scene source");
                return false;
            }
            var scene = new Scene(operation.SceneName);
            scenes.Add(scene);
            operation.Scene = scene;
            try
            {
                operation.Build = Source.Build(operation.SceneName, scene);
            }
            catch (Exception e)
            {
                Fail(operation, scene, e.Message);
                return false;
            }
        }

        if (operation.Build is { } build)
        {
            try
            {
                if (build.MoveNext())
                {
                    operation.ReportProgress(0.9f * ProgressOf(build.Current, operation.Progress / 0.9f));
                    return true;
                }
            }
            catch (Exception e)
            {
                Fail(operation, operation.Scene!, e.Message);
                return true;
            }
            (build as IDisposable)?.Dispose();
            operation.Build = null;
            operation.ReportProgress(0.9f);
            if (!operation.AllowSceneActivation) return true;
        }
        if (!operation.AllowSceneActivation) return false;
        Activate(operation);
        return true;
    }

    private static float ProgressOf(object? value, float previous) => value switch
    {
        float f when float.IsFinite(f) => ScalarMath.Clamp01(f),
        double d when double.IsFinite(d) => ScalarMath.Clamp01((float)d),
        _ => previous,
    };

    private static void Activate(SceneOperation operation)
    {
        Scene scene = operation.Scene!;
        if (operation.Mode == LoadSceneMode.Single)
        {
            for (int i = scenes.Count - 1; i >= 0; i--)
                if (!ReferenceEquals(scenes[i], scene) && scenes[i].IsLoaded) UnloadNow(scenes[i]);
        }
        scene.IsLoaded = true;
        if (operation.Mode == LoadSceneMode.Single || active is null || !active.IsLoaded) SetActive(scene);
        scratchRoots.Clear();
        scratchRoots.AddRange(scene.roots);
        foreach (SceneObject root in scratchRoots)
            if (ReferenceEquals(root.scene, scene) && !root.IsDestroyed) Lifecycle.RefreshHierarchy(root);
        scratchRoots.Clear();
        Handlers.Raise(SceneLoaded, scene, operation.Mode);
        operation.Finish(null);
    }

    private static bool RunUnload(SceneOperation operation)
    {
        Scene? scene = operation.Scene;
        if (scene is null || !scene.IsValid || !scenes.Contains(scene))
        {
            operation.Finish($"Scene '{operation.SceneName}' is not loaded");
            Engine.LogError(operation.Error!);
            return false;
        }
        UnloadNow(scene);
        operation.Finish(null);
        return false;
    }

    private static void UnloadNow(Scene scene)
    {
        scene.IsUnloading = true;
        DestroyRoots(scene);
        scene.IsLoaded = false;
        scene.IsValid = false;
        scene.IsUnloading = false;
        scenes.Remove(scene);
        if (ReferenceEquals(active, scene))
        {
            active = null;
            foreach (Scene other in scenes)
                if (other.IsLoaded)
                {
                    SetActive(other);
                    break;
                }
        }
        Handlers.Raise(SceneUnloaded, scene);
    }

    private static void DestroyRoots(Scene scene)
    {
        // Destruction callbacks may create or move objects; keep going until the scene is empty.
        for (int guard = 0; scene.roots.Count > 0 && guard < 1000; guard++)
        {
            scratchRoots.Clear();
            scratchRoots.AddRange(scene.roots);
            foreach (SceneObject root in scratchRoots) root.DestroyNow();
        }
        scratchRoots.Clear();
        scene.roots.Clear();
    }

    private static void Fail(SceneOperation operation, Scene? scene, string reason)
    {
        if (scene is not null)
        {
            DestroyRoots(scene);
            scene.IsValid = false;
            scenes.Remove(scene);
        }
        string message = $"Loading scene '{operation.SceneName}' failed: {reason}";
        Engine.LogError(message);
        operation.Finish(message);
    }

    private static void SetActive(Scene scene)
    {
        if (ReferenceEquals(active, scene)) return;
        Scene? previous = active;
        active = scene;
        Handlers.Raise(ActiveSceneChanged, previous, scene);
    }

    /// <summary>Destroys every object of every scene (survivors included) and forgets all scenes.</summary>
    internal static void DestroyAll()
    {
        for (int i = scenes.Count - 1; i >= 0; i--) UnloadNow(scenes[i]);
        if (survivors is not null)
        {
            DestroyRoots(survivors);
            survivors = null;
        }
    }

    /// <summary>Forgets every scene, operation and handler (a fresh start; objects are not called).</summary>
    internal static void Reset()
    {
        scenes.Clear();
        operations.Clear();
        active = null;
        survivors = null;
        Source = null;
        SceneLoaded = null;
        SceneUnloaded = null;
        ActiveSceneChanged = null;
    }

    /// <summary>Every loaded scene, survivors last, for walks over all objects.</summary>
    internal static void GetLoadedScenes(List<Scene> results)
    {
        foreach (Scene scene in scenes)
            if (scene.IsLoaded) results.Add(scene);
        if (survivors is not null) results.Add(survivors);
    }
}
