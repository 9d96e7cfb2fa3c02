/*
 * Drives LevelManager through queued loads and unloads and checks its records, its static state,
 * the order of its log lines and the match events. The constructor registers scenes whose builders
 * hand back progress in steps, so a load spans several frames and a test can look at it halfway.
 * Queued loads advance only as the host is stepped: a test queues work, runs frames, and calls
 * OnLevelLoaded or UnloadCurrentLevel itself. The events come from a component inside the Managers
 * scene, so they reach the shared list only after that scene has been built.
 */
using System.Collections;
using Golf.Platform;

namespace Golf.Tests;

/// <summary>The load and unload queue on the headless frame loop, with scenes built in code.</summary>
[Collection(SceneRuntimeCollection.Name)]
public sealed class LevelManagerTests : IDisposable
{
    private readonly CodeSceneSource source = new();
    private readonly HeadlessHost host;
    private readonly LevelManager manager;
    /// <summary>
    /// A field initializer runs before the constructor body, so the capture already exists when the
    /// host and the manager are created.
    /// </summary>
    private readonly LogCapture log = new();
    private readonly List<string> events = [];

    public LevelManagerTests()
    {
        source.Add(LevelManager.MANAGERS_SCENE_NAME, scene => InSteps(scene, 3, BuildManagers));
        // Four steps mean progress values of 0.25, 0.5 and 0.75 before the objects are built,
        // enough for a test to catch the load unfinished.
        source.Add("Course01", scene => InSteps(scene, 4, BuildCourse));
        source.Add("Course02", scene => InSteps(scene, 2, BuildCourse));
        host = new HeadlessHost(source);
        var persistent = new SceneObject("Persistent");
        // The manager has to outlive the scenes it unloads, so its object is kept out of them;
        // this also leaves one scene in the count when no level is loaded.
        SceneManager.DontDestroyOnLoad(persistent);
        manager = persistent.AddComponent<LevelManager>();
        manager.scenesList = new ScenesList { builtInScenes = ["Managers", "Course01", "Course02"] };
    }

    public void Dispose()
    {
        host.Dispose();
        log.Dispose();
    }

    /// <summary>
    /// The level is read at the moment the event fires, so the entry also proves that CurrentLevel
    /// is already set by then; with no level it would read "opened " and nothing more.
    /// </summary>
    private void OnOpened() => events.Add($"opened {LevelManager.CurrentLevel?.SceneName}");

    private void OnClosed() => events.Add("closed");

    /// <summary>"Managers" with the match's events, which this test listens to.</summary>
    private void BuildManagers(Scene scene)
    {
        // This local hides the list of the same name; the two handlers below still write to the
        // list.
        var events = new SceneObject("Managers root", scene).AddComponent<GlobalEvents>();
        events.levelOpenedEvent.AddListener(OnOpened);
        events.levelClosedEvent.AddListener(OnClosed);
    }

    /// <summary>
    /// A lazy iterator: with 3 steps it yields 1/3 and 2/3, and only the next advance calls the
    /// builder. Until then the scene holds no objects, and with 1 step it builds without yielding
    /// at all.
    /// </summary>
    private static IEnumerator InSteps(Scene scene, int steps, Action<Scene> build)
    {
        for (int i = 1; i < steps; i++) yield return (float)i / steps;
        build(scene);
    }

    private static void BuildCourse(Scene scene)
    {
        var root = new SceneObject("Level", scene);
        root.AddComponent<Level>();
        // The course must hold a StartLocation under its Level, because the opening test expects
        // CurrentLevel to have one.
        new SceneObject("Start", root.Transform).AddComponent<StartLocation>();
        new SceneObject("Wall", root.Transform).AddComponent<UnloadProbe>();
    }

    /// <summary>Records what <see cref="LevelManager.IsUnloading"/> says while its object is destroyed.</summary>
    private sealed class UnloadProbe : Behaviour
    {
        /// <summary>
        /// Static, so it is shared by all the tests here and grows whenever a course with a wall is
        /// destroyed. A test that reads it must clear it first.
        /// </summary>
        public static readonly List<bool> Seen = [];

        protected override void OnDestroy() => Seen.Add(LevelManager.IsUnloading);
    }

    private void Frame() => host.Step();

    /// <summary>
    /// Keeps only the queue's own lines in logged order. "Finished" matches both finished loads and
    /// finished unloads, while lines about where a level was found are dropped.
    /// </summary>
    private List<string> QueueLog() =>
        log.Entries.Select(e => e.Message)
            .Where(m => m.StartsWith("Starting loading", StringComparison.Ordinal) || m.StartsWith("Finished", StringComparison.Ordinal)
                        || m.StartsWith("Unloading scene", StringComparison.Ordinal))
            .ToList();

    /// <summary>
    /// Waits for Managers before queueing the course, each within 20 frames. It does not call
    /// OnLevelLoaded, so no opened event is raised and a test that needs an open level must make
    /// that call.
    /// </summary>
    private (LevelManager.LevelAsyncLoad managers, LevelManager.LevelAsyncLoad course) LoadBoth(string course = "Course01")
    {
        var managers = manager.LoadLevelLocal(LevelManager.MANAGERS_SCENE_NAME);
        Assert.True(host.RunUntil(() => managers.IsLoaded, 20));
        var level = manager.LoadLevelFromWhatever(course);
        Assert.True(host.RunUntil(() => level.IsLoaded, 20));
        return (managers, level);
    }

    [Fact]
    public void Managers_and_a_course_load_beside_each_other_with_rising_progress_then_open_and_unload_together()
    {
        var managers = manager.LoadLevelLocal(LevelManager.MANAGERS_SCENE_NAME);
        Assert.Equal(0f, managers.Progress);
        Frame();
        // The pattern accepts both a scene that does not exist yet and one that exists but is
        // still loading.
        Assert.False(SceneManager.GetSceneByName("Managers") is { IsLoaded: true });
        var bar = new List<float>();
        while (!managers.IsLoaded)
        {
            // Managers fills the lower half of one shared bar: progress 1/3 is recorded as about
            // 0.17.
            bar.Add(managers.Progress * 0.5f);
            Frame();
            // Ends the test with a failure instead of looping forever if the load never completes.
            Assert.True(bar.Count < 20);
        }
        var course = manager.LoadLevelFromWhatever("Course01");
        while (!course.IsLoaded)
        {
            // The course fills the upper half, so progress 0.25 becomes 0.625, and a course
            // starting at 0 continues at 0.5 without falling back.
            bar.Add((course.Progress + 1) * 0.5f);
            Frame();
            Assert.True(bar.Count < 40);
        }
        // Equal neighbours pass, since a frame may bring no progress; a single step backwards
        // fails.
        Assert.Equal(bar.OrderBy(v => v), bar);
        // The open bounds demand a value from the middle of each load, so a bar that only jumped
        // between 0, 0.5 and 1 would not pass.
        Assert.Contains(bar, v => v > 0f && v < 0.5f);
        Assert.Contains(bar, v => v > 0.5f && v < 1f);
        Assert.True(SceneManager.GetSceneByName("Managers")!.IsLoaded);
        Assert.True(manager.AreManagersLoaded);

        manager.OnLevelLoaded();
        Assert.Equal("Course01", SceneManager.ActiveScene!.Name);
        Assert.Equal("Course01", LevelManager.CurrentLevel!.SceneName);
        Assert.NotNull(LevelManager.CurrentLevel.StartLocation);

        UnloadProbe.Seen.Clear();
        manager.UnloadCurrentLevel();
        // The current level is cleared within the call itself, before any frame has run, while the
        // scenes still take frames to go.
        Assert.Null(LevelManager.CurrentLevelObject);
        Assert.True(host.RunUntil(() => manager.loadedLevels.Count == 0, 10));
        Assert.Null(SceneManager.GetSceneByName("Managers"));
        Assert.Null(SceneManager.GetSceneByName("Course01"));
        // One wall gives exactly one entry, and it must be true: objects destroyed by the unload
        // can tell that a level is being left.
        Assert.Equal([true], UnloadProbe.Seen);
        Assert.False(LevelManager.IsUnloading);
        Assert.True(EngineObject.IsPresent(manager));

        Assert.Equal(["opened Course01", "closed"], events);
        // Loads run one after the other, but both unloads start before either finishes.
        Assert.Equal(
        [
            "Starting loading scene Managers in mode BuiltIn", "Finished loading scene Managers in mode BuiltIn",
            "Starting loading scene Course01 in mode BuiltIn", "Finished loading scene Course01 in mode BuiltIn",
            "Unloading scene Managers in mode BuiltIn", "Unloading scene Course01 in mode BuiltIn",
            "Finished unloading scene Managers in mode BuiltIn", "Finished unloading scene Course01 in mode BuiltIn",
        ], QueueLog());
    }

    [Fact]
    public void A_load_queued_while_unloads_run_starts_only_after_every_unload_has_finished()
    {
        LoadBoth();
        manager.UnloadCurrentLevel();
        // Queued in the same frame as the unload, so the new record waits behind two scenes that
        // are still present, one of them with the same name.
        var next = manager.LoadLevelLocal(LevelManager.MANAGERS_SCENE_NAME);
        Frame(); // the pass starts both unloads and stops: nothing may load beside them
        Assert.True(LevelManager.IsUnloading);
        Assert.False(next.IsLoading);
        while (LevelManager.IsUnloading)
        {
            Assert.False(next.IsLoading);
            Frame();
        }
        Assert.True(host.RunUntil(() => next.IsLoaded, 20));
        List<string> order = QueueLog();
        int lastUnloaded = order.FindLastIndex(m => m.StartsWith("Finished unloading", StringComparison.Ordinal));
        // Managers starts loading twice in this log, so the search runs from the end to find the
        // second start.
        int restarted = order.FindLastIndex(m => m == "Starting loading scene Managers in mode BuiltIn");
        Assert.True(restarted > lastUnloaded);
    }

    [Fact]
    public void Leaving_while_the_course_loads_lets_the_load_finish_unmarked_then_unloads_both()
    {
        var managers = manager.LoadLevelLocal(LevelManager.MANAGERS_SCENE_NAME);
        Assert.True(host.RunUntil(() => managers.IsLoaded, 20));
        var course = manager.LoadLevelLocal("Course01");
        // Two frames start the four-step course without completing it, which the check on
        // IsLoading confirms.
        Frame();
        Frame();
        Assert.True(course.IsLoading);
        manager.UnloadCurrentLevel();
        // The closed event is raised by the call itself, without waiting for the running load or
        // for either unload.
        Assert.Equal(["closed"], events);
        Assert.True(host.RunUntil(() => manager.loadedLevels.Count == 0, 20));
        // The scene did finish, as the log shows, but the record was never marked loaded, so code
        // waiting on it does not open a level that has been left.
        Assert.False(course.IsLoaded);
        Assert.Null(SceneManager.GetSceneByName("Course01"));
        Assert.Null(SceneManager.GetSceneByName("Managers"));
        Assert.Contains("Finished loading scene Course01 in mode BuiltIn", QueueLog());
    }

    [Fact]
    public void Leaving_before_Managers_has_loaded_raises_no_closed_event_and_drops_unstarted_records()
    {
        var managers = manager.LoadLevelLocal(LevelManager.MANAGERS_SCENE_NAME);
        var course = manager.LoadLevelLocal("Course01");
        manager.UnloadCurrentLevel();
        Frame();
        Frame();
        Assert.Empty(events);
        Assert.Empty(manager.loadedLevels);
        // The records are held here after the manager has dropped them, to show that neither was
        // loaded on the way out.
        Assert.False(managers.IsLoaded || course.IsLoaded);
        Assert.Equal(1, SceneManager.SceneCount); // only the scene of the persistent object
        Assert.DoesNotContain(log.Entries, e => e.Message.StartsWith("Starting loading", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("Course01", true)]
    [InlineData("Course0", false)] // a prefix of a listed name is not that scene
    [InlineData("ourse01", false)]
    [InlineData("Course010", false)]
    [InlineData("course01", false)]
    [InlineData("Course03", false)]
    [InlineData("Deep", true)] // listed by path
    [InlineData("", false)]
    public void A_scene_is_in_the_build_only_when_an_entry_names_it_whole(string name, bool expected)
    {
        // The empty entry makes the empty name a real case: it equals an entry and must still be
        // refused. The last entry shows that folder and extension are ignored, so "Deep" matches.
        manager.scenesList = new ScenesList { builtInScenes = ["", "Course01", "scenes/Deep.json"] };
        Assert.Equal(expected, manager.IsLevelInBuild(name));
    }

    [Fact]
    public void A_level_not_in_the_build_is_taken_from_the_downloads()
    {
        // No frame is run: the choice between build and downloads is made and logged during the
        // call, from the scene list alone.
        var record = manager.LoadLevelFromWhatever("Course03");
        Assert.Equal(LevelManager.LevelLoadMode.Addressable, record.loadMode);
        Assert.Contains(log.Entries, e => e.Message == "Loading level Course03 from bundles.");
        Assert.Equal(LevelManager.LevelLoadMode.BuiltIn, manager.LoadLevelFromWhatever("Course02").loadMode);
        Assert.Contains(log.Entries, e => e.Message == "Level Course02 found in build.");
    }

    [Theory]
    [InlineData("../secrets")]
    [InlineData("levels/Course01")]
    [InlineData("C:\\x")]
    [InlineData("..")]
    [InlineData("")]
    public void A_scene_name_that_could_become_another_path_is_refused_and_never_loaded(string name)
    {
        var record = manager.LoadLevelFromWhatever(name);
        // The refusal is on the record before any frame runs, and with no load pending the queue
        // has nothing to start in the frames that follow.
        Assert.True(record.HasFailed);
        Assert.False(record.isPendingLoad);
        host.StepFrames(3);
        Assert.False(record.IsLoaded);
        Assert.Equal(1, SceneManager.SceneCount); // only the scene of the persistent object
        Assert.Contains(log.Entries, e => e.Type == LogType.Error && e.Message.StartsWith("Cannot load level", StringComparison.Ordinal));
    }

    [Fact]
    public void A_built_in_scene_that_fails_to_build_is_reported_failed_not_loaded()
    {
        host.ThrowOnCallbackException = false;
        // No builder is registered under this name and the scene list lacks it, yet the request
        // still reaches the scene runtime, whose message ends up as the record's error.
        var record = manager.LoadLevelLocal("Missing");
        host.StepFrames(3);
        Assert.True(record.HasFailed);
        Assert.False(record.IsLoaded);
        Assert.False(record.IsLoading);
        // Said once, by the scene runtime that failed to build it.
        var said = Assert.Single(log.Entries, e => e.Type != LogType.Log && e.Message.Contains("Missing", StringComparison.Ordinal));
        Assert.StartsWith("Loading scene 'Missing' failed", said.Message);
        Assert.Equal(record.Error, said.Message);
        // A failed record still leaves with the others.
        manager.UnloadCurrentLevel();
        // A failed record that stayed in the list would keep this count above zero, and code
        // waiting for an empty list would never go on.
        Assert.True(host.RunUntil(() => manager.loadedLevels.Count == 0, 5));
    }

    [Fact]
    public void The_manager_survives_the_unload_and_the_next_match_loads_both_scenes_again()
    {
        LoadBoth();
        manager.OnLevelLoaded();
        manager.UnloadCurrentLevel();
        // The second match starts only once the list is empty, so its records cannot be mixed up
        // with those of the first.
        Assert.True(host.RunUntil(() => manager.loadedLevels.Count == 0, 10));
        var (_, course) = LoadBoth("Course02");
        manager.OnLevelLoaded();
        Assert.True(course.IsLoaded);
        Assert.Same(manager, LevelManager.Instance);
        // A second opened entry needs a freshly built Managers scene, because the listeners of the
        // first went with its objects.
        Assert.Equal(["opened Course01", "closed", "opened Course02"], events);
    }
}
