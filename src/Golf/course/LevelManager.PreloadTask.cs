using Golf.Platform;

namespace Golf;

public sealed partial class LevelManager
{
    /// <summary>
    /// Downloads a list of level keys one after another into the cache. A failed item is reported
    /// (<see cref="PreloaderOperationFail"/>) and skipped.
    /// </summary>
    public sealed class PreloadTask
    {
        public int statId;
        public List<string> itemsNames;
        public LevelDownload? operation;
        public bool IsLoaded;
        public bool canBeRemoved;
        public int currentItemIndex;

        private readonly LevelManager manager;

        internal PreloadTask(LevelManager manager, int statId, List<string> itemsNames)
        {
            this.manager = manager;
            this.statId = statId;
            this.itemsNames = itemsNames;
        }

        /// <summary>0 for an empty task; else the share of items done plus the running download's share.</summary>
        public float Progress
        {
            get
            {
                int count = itemsNames.Count;
                if (count == 0) return 0f;
                float running = operation is { } op ? op.PercentComplete : 0f;
                return Math.Min(1f, (Math.Min(currentItemIndex, count) + running) / count);
            }
        }

        internal void Start()
        {
            if (itemsNames.Count == 0)
            {
                IsLoaded = true;
                canBeRemoved = true;
                Log.Info("Nothing to preload");
                return;
            }
            currentItemIndex = 0;
            LoadItem();
        }

        private void LoadItem()
        {
            string key = itemsNames[currentItemIndex];
            operation = manager.Downloads.Download(key);
            Log.Info($"Staring preloader for {key}");
            Poll();
        }

        /// <summary>Runs the item's completion once its download is done.</summary>
        internal void Poll()
        {
            if (operation is null || !operation.Poll()) return;
            LevelDownload done = operation;
            string key = itemsNames[currentItemIndex];
            if (done.Status == OperationStatus.Succeeded)
            {
                Log.Info($"Completed preloader for {key}");
            }
            else
            {
                PerformanceTracker.Report(new PreloaderOperationFail { id = statId });
                Log.Info($"Completed preloader for {key} with status {done.Status}");
            }
            operation = null;
            currentItemIndex++;
            if (currentItemIndex < itemsNames.Count)
            {
                LoadItem();
            }
            else
            {
                IsLoaded = true;
                canBeRemoved = true;
            }
        }

        /// <summary>Reported when one item of a preload task could not be downloaded.</summary>
        public sealed class PreloaderOperationFail : PerformanceTracker.BaseEvent
        {
            /// <summary>The task's statId.</summary>
            public int id;

            public override string Id => "PreloaderFail";
        }
    }
}
