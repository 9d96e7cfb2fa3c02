using Golf.Platform;

namespace Golf;

public sealed partial class LevelManager
{
    /// <summary>Where a queued scene comes from.</summary>
    public enum LevelLoadMode
    {
        /// <summary>A scene shipped in the build.</summary>
        BuiltIn = 0,
        /// <summary>A downloadable scene under the key "levels/" + scene name.</summary>
        Addressable = 1,
    }

    /// <summary>
    /// One queued scene. Its life: pending load, loading, loaded (or not marked loaded when an unload
    /// was requested meanwhile), pending unload, unloading, removable, removed. Records are never
    /// reused. Callers keep the record to poll <see cref="IsLoaded"/> and <see cref="Progress"/>;
    /// <see cref="HasFailed"/> tells them that the load was given up.
    /// </summary>
    public sealed class LevelAsyncLoad
    {
        public string sceneName;
        public LevelLoadMode loadMode;
        public SceneOperation? asyncBuiltInLoad;
        public SceneOperation? asyncBuiltInUnload;
        public AddressableSceneLoad? asyncAddressableLoad;
        public SceneOperation? asyncAddressableUnload;
        public bool isLoaded;
        public bool canBeRemoved;
        public bool isPendingLoad = true;
        public bool isPendingUnload;
        public LevelLoadingTimePerfEvent? levelLoadingTimePerfEvent;

        /// <summary>The scene this record brought into the world, until it is unloaded.</summary>
        internal Scene? scene;
        internal int attempts;
        internal int unloadAttempts;

        public LevelAsyncLoad(string sceneName, LevelLoadMode loadMode)
        {
            this.sceneName = sceneName;
            this.loadMode = loadMode;
        }

        public bool IsLoading => asyncBuiltInLoad is not null || asyncAddressableLoad is not null;

        public bool IsUnloading => asyncBuiltInUnload is not null || asyncAddressableUnload is not null;

        public bool IsLoaded => isLoaded;

        /// <summary>The scene the record loaded, while it is in the world.</summary>
        public Scene? Scene => scene;

        /// <summary>True once the load has been given up (bad name, scene missing, or every attempt failed).</summary>
        public bool HasFailed { get; private set; }

        /// <summary>Why the load was given up, or null.</summary>
        public string? Error { get; private set; }

        /// <summary>The running load's progress 0..1, or 0 when no load is running.</summary>
        public float Progress => asyncBuiltInLoad?.Progress ?? asyncAddressableLoad?.Progress ?? 0f;

        public void RequestUnload() => isPendingUnload = true;

        /// <summary>Advances a running download (its completion runs the manager's handler).</summary>
        internal void Poll(LevelManager manager) => asyncAddressableLoad?.Poll();

        /// <summary>Stops a running download: a record that is leaving must not wait for it.</summary>
        internal void CancelDownload() => asyncAddressableLoad?.Cancel();

        internal void ReleaseLoad()
        {
            asyncBuiltInLoad = null;
            asyncAddressableLoad = null;
        }

        /// <summary>Ends the record as failed; logged: the failure has been logged already, so it is not said twice.</summary>
        internal void GiveUp(string error, bool logged = false)
        {
            isPendingLoad = false;
            HasFailed = true;
            Error = error;
            if (!logged) Log.Error(error);
        }

        public override string ToString() =>
            $"{sceneName} ({loadMode}{(isLoaded ? ", loaded" : "")}{(IsLoading ? ", loading" : "")}{(IsUnloading ? ", unloading" : "")}{(HasFailed ? ", failed" : "")})";
    }

    /// <summary>The load time of a downloadable level, sent when its load finishes.</summary>
    public sealed class LevelLoadingTimePerfEvent : PerformanceTracker.BaseEvent
    {
        /// <summary>Seconds of game time from the start of the load to its end.</summary>
        public float time;

        [PerformanceEventParameterIgnore]
        public string levelId;

        internal readonly float start;

        public LevelLoadingTimePerfEvent(string levelId, float start)
        {
            this.levelId = levelId;
            this.start = start;
        }

        public override string Id => $"LevelLoad_{levelId}";
    }
}
