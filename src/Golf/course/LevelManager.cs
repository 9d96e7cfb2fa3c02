using Golf.Platform;

namespace Golf;

/// <summary>
/// Loads and unloads the course scenes. A course is never loaded alone: the "Managers" scene is
/// loaded additively first and the course beside it, and both are unloaded together. Loads and
/// unloads are records in one queue that the per-frame pass advances under one rule: unloads never
/// overlap loads. Built-in scenes come from the build ("System/ScenesList"); the others are
/// downloaded on demand under the key "levels/" + scene name.
/// <para>
/// The manager is not part of "Managers": it is one of the persistent start objects, so it exists
/// before that scene loads and stays when it unloads.
/// </para>
/// </summary>
public sealed partial class LevelManager : Behaviour
{
    public const string MANAGERS_SCENE_NAME = "Managers";

    private static LevelManager? instance;

    /// <summary>The queued records, in the order they were queued.</summary>
    public List<LevelAsyncLoad> loadedLevels = [];

    public List<PreloadTask> preloaders = [];

    /// <summary>The object carrying the open course's <see cref="Level"/>; null until a level is opened.</summary>
    public SceneObject? currentLevel;

    /// <summary>The built-in scenes; read from the build resources at creation when a scene does not set it.</summary>
    public ScenesList? scenesList;

    /// <summary>How many times a failing download or load of a downloadable level is started before it is given up.</summary>
    public int maxLoadAttempts = 3;

    /// <summary>How many times a failing unload of a scene that is still loaded is started again.</summary>
    public int maxUnloadAttempts = 3;

    /// <summary>Where downloadable levels come from; <see cref="LevelDownloads.Shared"/> unless set.</summary>
    public LevelDownloads? downloads;

    private readonly List<SceneObject> rootScratch = [];

    /// <summary>The manager, or null when none exists.</summary>
    public static LevelManager? Instance
    {
        get
        {
            if (IsPresent(instance)) return instance;
            instance = SceneManager.FindObjectOfType<LevelManager>(includeInactive: true);
            return instance;
        }
    }

    public static SceneObject? CurrentLevelObject => Instance?.currentLevel;

    public static Level? CurrentLevel => IsPresent(CurrentLevelObject) ? CurrentLevelObject!.GetComponent<Level>() : null;

    /// <summary>
    /// True while a record's unload runs; destruction handlers of course objects skip their clean-up
    /// then. False when no manager exists.
    /// </summary>
    public static bool IsUnloading
    {
        get
        {
            LevelManager? manager = Instance;
            if (manager is null) return false;
            foreach (LevelAsyncLoad record in manager.loadedLevels)
                if (record.IsUnloading) return true;
            return false;
        }
    }

    /// <summary>True while a preload task holds a running download; false when no manager exists.</summary>
    public static bool IsPreloading
    {
        get
        {
            LevelManager? manager = Instance;
            if (manager is null) return false;
            foreach (PreloadTask task in manager.preloaders)
                if (task.operation is { Status: OperationStatus.InProgress }) return true;
            return false;
        }
    }

    internal LevelDownloads Downloads => downloads ?? LevelDownloads.Shared;

    protected override void Awake()
    {
        instance = this;
        SceneManager.DontDestroyOnLoad(SceneObject);
        scenesList ??= Resources.Load<ScenesList>(ScenesList.RESOURCE_PATH);
        LevelSceneSource.Install();
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    /// <summary>Queues a built-in scene; nothing starts before the next frame's pass.</summary>
    public LevelAsyncLoad LoadLevelLocal(string sceneName) => Queue(sceneName, LevelLoadMode.BuiltIn);

    /// <summary>Queues a downloadable scene; nothing starts before the next frame's pass.</summary>
    public LevelAsyncLoad LoadLevelFromAddressable(string sceneName) => Queue(sceneName, LevelLoadMode.Addressable);

    /// <summary>Queues the scene from the build when it is listed there, else from the downloads.</summary>
    public LevelAsyncLoad LoadLevelFromWhatever(string sceneName)
    {
        Log.Info($"Loading level {sceneName} from automatic source");
        if (IsLevelInBuild(sceneName))
        {
            Log.Info($"Level {sceneName} found in build.");
            return LoadLevelLocal(sceneName);
        }
        Log.Info($"Loading level {sceneName} from bundles.");
        return LoadLevelFromAddressable(sceneName);
    }

    /// <summary>
    /// Whether the build lists the scene: an entry equal to the name, or a path whose last segment
    /// is the name (with or without the file extension). Whole names only, so "Course1" is not
    /// found in "Course10".
    /// </summary>
    public bool IsLevelInBuild(string sceneName) => IsListed(scenesList, sceneName);

    /// <summary>Whether list names the scene, matched as <see cref="IsLevelInBuild"/> matches.</summary>
    public static bool IsListed(ScenesList? list, string sceneName)
    {
        if (string.IsNullOrEmpty(sceneName) || list is null) return false;
        foreach (string entry in list.builtInScenes)
        {
            if (!string.IsNullOrEmpty(entry) && ScenesList.NameOf(entry).SequenceEqual(sceneName)) return true;
        }
        return false;
    }

    /// <summary>
    /// Closes the open level: raises the match's level-closed event when "Managers" had loaded, marks
    /// every record (the "Managers" one too) for unloading, and forgets the current level.
    /// </summary>
    public void UnloadCurrentLevel()
    {
        if (AreManagersLoaded) GlobalEvents.Instance?.levelClosedEvent.Raise();
        Log.Info("Unloading all current levels");
        foreach (LevelAsyncLoad record in loadedLevels) record.RequestUnload();
        currentLevel = null;
    }

    /// <summary>
    /// Takes the first active <see cref="Level"/> of the loaded scenes as the current level, makes its
    /// scene the active scene and raises the match's level-opened event.
    /// </summary>
    public void SetCurrentLevel()
    {
        Level? level = SceneManager.FindObjectOfType<Level>();
        currentLevel = level?.SceneObject;
        if (level is not null && SceneManager.GetSceneByName(level.SceneName) is { } scene)
            SceneManager.SetActiveScene(scene);
        else if (level is null)
            Log.Warning("No active Level in the loaded scenes");
        GlobalEvents.Instance?.levelOpenedEvent.Raise();
    }

    /// <summary>Called by the match flow once the course and its own steps are ready.</summary>
    public void OnLevelLoaded()
    {
        SetCurrentLevel();
        SceneLookup.Find<Endpoint>()?.Init();
        RoomState.Get().PlayerReady();
        StatsManager.Get().OnLevelLoaded();
    }

    public bool AreManagersLoaded
    {
        get
        {
            foreach (LevelAsyncLoad record in loadedLevels)
                if (record.sceneName == MANAGERS_SCENE_NAME && record.isLoaded) return true;
            return false;
        }
    }

    /// <summary>
    /// Downloads, one after another, the levels of levelNames that are not built in, so that a later
    /// load finds them in the cache. statId names the task in its failure reports.
    /// </summary>
    public PreloadTask PreloadLevels(IEnumerable<string> levelNames, int statId)
    {
        ArgumentNullException.ThrowIfNull(levelNames);
        var items = new List<string>();
        foreach (string name in levelNames)
        {
            if (IsLevelInBuild(name)) continue;
            if (LevelNames.Problem(name) is { } problem)
            {
                Log.Error($"Not preloading level: {problem}");
                continue;
            }
            items.Add(LevelDownloads.KeyOf(name));
        }
        var task = new PreloadTask(this, statId, items);
        preloaders.Add(task);
        task.Start();
        return task;
    }

    private LevelAsyncLoad Queue(string sceneName, LevelLoadMode mode)
    {
        var record = new LevelAsyncLoad(sceneName, mode);
        if (LevelNames.Problem(sceneName) is { } problem)
        {
            record.GiveUp($"Cannot load level: {problem}");
        }
        loadedLevels.Add(record);
        return record;
    }

    protected override void Update()
    {
        foreach (PreloadTask task in preloaders) task.Poll();
        foreach (LevelAsyncLoad record in loadedLevels) record.Poll(this);
        Pass();
    }

    /// <summary>The per-frame pass: drop finished records, start unloads when nothing loads, else start loads.</summary>
    internal void Pass()
    {
        loadedLevels.RemoveAll(static record => record.canBeRemoved);
        preloaders.RemoveAll(static task => task.canBeRemoved);

        // A requested unload must not wait on a download that may never succeed.
        foreach (LevelAsyncLoad record in loadedLevels)
            if (record.isPendingUnload) record.CancelDownload();

        bool anyLoading = false;
        foreach (LevelAsyncLoad record in loadedLevels) anyLoading |= record.IsLoading;
        if (!anyLoading)
        {
            for (int i = 0; i < loadedLevels.Count; i++)
                if (loadedLevels[i].isPendingUnload) StartUnload(loadedLevels[i]);
        }

        foreach (LevelAsyncLoad record in loadedLevels)
            if (record.IsUnloading) return;

        for (int i = 0; i < loadedLevels.Count; i++)
            if (loadedLevels[i].isPendingLoad) StartLoad(loadedLevels[i]);
    }

    private void StartLoad(LevelAsyncLoad record)
    {
        Log.Info($"Starting loading scene {record.sceneName} in mode {record.loadMode}");
        record.isPendingLoad = false;
        record.attempts++;
        if (record.loadMode == LevelLoadMode.BuiltIn)
        {
            SceneOperation load = SceneManager.LoadSceneAsync(record.sceneName, LoadSceneMode.Additive);
            record.asyncBuiltInLoad = load;
            load.Completed += _ => LoadFinished(record);
        }
        else
        {
            record.levelLoadingTimePerfEvent = new LevelLoadingTimePerfEvent(record.sceneName, Time.GameTime);
            AddressableSceneLoad load = Downloads.LoadScene(LevelDownloads.KeyOf(record.sceneName));
            record.asyncAddressableLoad = load;
            load.Completed += _ => LoadFinished(record);
        }
    }

    private void LoadFinished(LevelAsyncLoad record)
    {
        Scene? scene = record.asyncBuiltInLoad?.Scene ?? record.asyncAddressableLoad?.Scene;
        string? error = record.asyncBuiltInLoad is { Status: OperationStatus.Failed } builtIn ? builtIn.Error ?? "failed"
            : record.asyncAddressableLoad is { Status: OperationStatus.Failed } addressable ? addressable.Error ?? "failed"
            : null;
        if (error is not null)
        {
            bool built = record.asyncAddressableLoad?.ReachedSceneLoad == true;
            record.ReleaseLoad();
            record.levelLoadingTimePerfEvent = null;
            if (record.isPendingUnload) return;
            // A built-in scene that failed will fail again, and so will a downloaded one whose file
            // is in the cache but does not build: the scene runtime has said why. A download may
            // succeed on a later try, and only its own failure is unsaid so far.
            if (record.loadMode == LevelLoadMode.BuiltIn || built)
            {
                record.GiveUp(error, logged: true);
                return;
            }
            // The line as it stands; a cause not said elsewhere is carried to the give-up line.
            Log.Warning($"Error loading scene {record.sceneName} in mode {record.loadMode}");
            if (record.attempts < maxLoadAttempts)
                record.isPendingLoad = true;
            else
                record.GiveUp($"Gave up loading scene {record.sceneName} in mode {record.loadMode} after {record.attempts} attempt(s): {error}");
            return;
        }

        if (record.levelLoadingTimePerfEvent is { } timing)
        {
            timing.time = Time.GameTime - timing.start;
            PerformanceTracker.Report(timing);
            record.levelLoadingTimePerfEvent = null;
        }
        Log.Info($"Finished loading scene {record.sceneName} in mode {record.loadMode}");
        record.ReleaseLoad();
        record.scene = scene;
        if (!record.isPendingUnload) record.isLoaded = true;
    }

    private void StartUnload(LevelAsyncLoad record)
    {
        Log.Info($"Unloading scene {record.sceneName} in mode {record.loadMode}");
        record.isPendingUnload = false;
        Scene? scene = record.scene;
        if (scene is null || !scene.IsValid)
        {
            // Never loaded (or already gone): nothing of it is in the world.
            record.isPendingLoad = false;
            record.isLoaded = false;
            record.canBeRemoved = true;
            return;
        }
        if (record.isLoaded)
        {
            rootScratch.Clear();
            scene.GetRootObjects(rootScratch);
            foreach (SceneObject root in rootScratch) root.SetActive(false);
            rootScratch.Clear();
        }
        record.unloadAttempts++;
        SceneOperation unload = SceneManager.UnloadSceneAsync(scene);
        if (record.loadMode == LevelLoadMode.BuiltIn) record.asyncBuiltInUnload = unload;
        else record.asyncAddressableUnload = unload;
        unload.Completed += _ => UnloadFinished(record);
    }

    private void UnloadFinished(LevelAsyncLoad record)
    {
        SceneOperation? unload = record.asyncBuiltInUnload ?? record.asyncAddressableUnload;
        record.asyncBuiltInUnload = null;
        record.asyncAddressableUnload = null;
        if (unload is { Status: OperationStatus.Failed })
        {
            Log.Error($"Error unloading scene {record.sceneName} in mode {record.loadMode}");
            // Only a scene that is gone counts as unloaded; one still in the world is tried again.
            if (record.scene is { IsValid: true } && record.unloadAttempts < maxUnloadAttempts)
            {
                record.isPendingUnload = true;
                return;
            }
        }
        else
        {
            Log.Info($"Finished unloading scene {record.sceneName} in mode {record.loadMode}");
        }
        record.isLoaded = false;
        record.scene = null;
        record.canBeRemoved = true;
    }
}
