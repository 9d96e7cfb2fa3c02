/*
 * Checks loading, unloading and lookup of scenes on a headless host that a test moves forward
 * frame by frame. The constructor registers scenes built by code under their names and then
 * creates the host on that source. A test starts an operation through the static SceneManager,
 * steps the host with StepUntilDone or a loop of its own, and then looks at the operation, the
 * scenes and the shared log that the built recorders write to. xUnit makes a new instance for each
 * test, so the log, source and host start fresh every time.
 */
using System.Collections;
using Golf.Platform;

namespace Golf.Platform.Tests;

public sealed class SceneManagerTests : IDisposable
{
    private readonly List<string> log = new();
    private readonly CodeSceneSource source = new();
    private readonly HeadlessHost host;

    public SceneManagerTests()
    {
        source.Add("course", scene => BuildInSteps(scene, "hole", 4));
        source.Add("managers", scene => BuildInSteps(scene, "manager", 3));
        source.Add("menu", scene => BuildInSteps(scene, "button", 1));
        source.Add("broken", BuildThenThrow);
        host = new HeadlessHost(source);
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Adds one object per step and yields the share built so far: a count of 4 yields 0.25, 0.5,
    /// 0.75 and 1. The log and id are set only after AddComponent, which is early enough because
    /// the objects of a loading scene do not wake until the load activates it.
    /// </summary>
    private IEnumerator BuildInSteps(Scene scene, string prefix, int count)
    {
        for (int i = 0; i < count; i++)
        {
            var obj = new SceneObject($"{prefix}{i}", scene);
            var recorder = obj.AddComponent<Recorder>();
            recorder.Log = log;
            recorder.Id = obj.Name;
            yield return (i + 1f) / count;
        }
    }

    /// <summary>
    /// Leaves one object in the scene, reports 0.5 and throws on the following step, so the failure
    /// meets a half-built scene. As an iterator it throws while being stepped, not when it is
    /// called.
    /// </summary>
    private IEnumerator BuildThenThrow(Scene scene)
    {
        new SceneObject("half", scene).AddComponent<Recorder>().Log = log;
        yield return 0.5f;
        throw new FormatException("broken.json: /half/child: unknown component 'Nope'");
    }

    /// <summary>
    /// Steps first and records afterwards, giving one value per frame, from the first operation
    /// alone. The cap of 100 frames turns an operation that never ends into a failed assertion
    /// instead of a hang.
    /// </summary>
    private static List<float> StepUntilDone(HeadlessHost host, params SceneOperation[] operations)
    {
        var progress = new List<float>();
        for (int frame = 0; frame < 100 && !operations.All(o => o.IsDone); frame++)
        {
            host.Step();
            progress.Add(operations[0].Progress);
        }
        Assert.All(operations, o => Assert.True(o.IsDone));
        return progress;
    }

    [Fact]
    public void A_handler_that_throws_does_not_keep_the_handlers_after_it_from_hearing_of_the_scene()
    {
        // The handlers' exceptions have to end up in host.Exceptions, where the last assertion
        // reads them, rather than end the test from within a step.
        host.ThrowOnCallbackException = false;
        var heard = new List<string>();
        // In each pair the throwing handler is added first. A plain multicast call would stop at
        // it, so the second handler hears of the event only if the handlers are invoked one by
        // one.
        SceneManager.SceneLoaded += (_, _) => throw new InvalidOperationException("loaded handler");
        SceneManager.SceneLoaded += (scene, _) => heard.Add("loaded " + scene.Name);
        SceneManager.ActiveSceneChanged += (_, _) => throw new InvalidOperationException("active handler");
        SceneManager.ActiveSceneChanged += (_, scene) => heard.Add("active " + scene.Name);
        SceneManager.SceneUnloaded += _ => throw new InvalidOperationException("unloaded handler");
        SceneManager.SceneUnloaded += scene => heard.Add("unloaded " + scene.Name);
        SceneOperation load = SceneManager.LoadSceneAsync("menu");
        load.Completed += _ => throw new InvalidOperationException("completed handler");
        load.Completed += _ => heard.Add("completed");

        StepUntilDone(host, load);
        // The load is already done here, so this handler runs only because a finished operation
        // still calls handlers added to it.
        load.Completed += _ => throw new InvalidOperationException("late handler");
        StepUntilDone(host, SceneManager.UnloadSceneAsync("menu"));

        // The filter drops changes of the active scene to anything but the menu. What remains
        // fixes the order: active scene changed, scene loaded, operation completed.
        Assert.Equal(["active menu", "loaded menu", "completed", "unloaded menu"],
            heard.Where(h => h.EndsWith("menu") || h == "completed"));
        // A handler may throw more than once, as the active scene can change on load and on
        // unload, so the messages are made distinct and sorted before comparing.
        Assert.Equal(["active handler", "completed handler", "late handler", "loaded handler", "unloaded handler"],
            host.Exceptions.Select(e => e.Message).Distinct().Order());
    }

    [Fact]
    public void Two_additive_loads_report_monotone_progress_and_wake_their_objects_when_done()
    {
        SceneOperation managers = SceneManager.LoadSceneAsync("managers", LoadSceneMode.Additive);
        SceneOperation course = SceneManager.LoadSceneAsync("course", LoadSceneMode.Additive);
        var seen = new List<(float, float)>();
        bool awakeBeforeDone = false;
        int completions = 0;
        managers.Completed += _ => completions++;
        // Managers adds 1 and course adds 10 if it succeeded, so the total of 11 below proves one
        // completion of each; a second one would give 12 or 21.
        course.Completed += op => completions += op.Status == OperationStatus.Succeeded ? 10 : 0;

        // Only the course is waited for; the final pair (1, 1) shows that the shorter load has
        // finished by then too.
        while (!course.IsDone)
        {
            host.Step();
            seen.Add((managers.Progress, course.Progress));
            if (!course.IsDone && log.Any(l => l.StartsWith("hole"))) awakeBeforeDone = true;
            Assert.True(seen.Count < 50);
        }

        for (int i = 1; i < seen.Count; i++)
        {
            Assert.True(seen[i].Item1 >= seen[i - 1].Item1);
            Assert.True(seen[i].Item2 >= seen[i - 1].Item2);
        }
        // Some progress must come from the build itself: 0.9 is where a finished build waits for
        // its activation, so a jump from 0 to 0.9 would not do.
        Assert.Contains(seen, p => p.Item2 > 0f && p.Item2 < 0.9f);
        Assert.Equal((1f, 1f), seen[^1]);
        Assert.False(awakeBeforeDone);
        Assert.Equal(11, completions);
        Assert.Equal(2, SceneManager.SceneCount);
        Assert.Equal(["managers", "course"], Enumerable.Range(0, 2).Select(i => SceneManager.GetSceneAt(i).Name));
        // The first scene to load became the active one, and the additive load after it did not
        // take that over.
        Assert.Equal("managers", SceneManager.ActiveScene?.Name);
        Assert.Equal(4, SceneManager.GetSceneByName("course")!.RootCount);
        Assert.Contains("hole3.Awake", log);
    }

    [Fact]
    public void Unloading_one_of_two_scenes_destroys_its_objects_with_their_callbacks()
    {
        StepUntilDone(host, SceneManager.LoadSceneAsync("managers", LoadSceneMode.Additive),
            SceneManager.LoadSceneAsync("course", LoadSceneMode.Additive));
        host.Step();
        Scene course = SceneManager.GetSceneByName("course")!;
        SceneObject hole = course.GetRootObjects()[0];
        // From here on the log holds only what the unload causes.
        log.Clear();

        SceneOperation unload = SceneManager.UnloadSceneAsync(course);
        StepUntilDone(host, unload);

        Assert.Equal(OperationStatus.Succeeded, unload.Status);
        // The C# reference is still there after the unload; IsPresent tells whether the engine
        // object behind it is.
        Assert.False(EngineObject.IsPresent(hole));
        Assert.False(course.IsLoaded);
        Assert.Equal(4, log.Count(l => l.EndsWith(".OnDestroy") && l.StartsWith("hole")));
        Assert.DoesNotContain(log, l => l.StartsWith("manager") && l.EndsWith("OnDestroy"));
        Assert.Equal(1, SceneManager.SceneCount);
        // Inactive objects are included so that a hole merely switched off, not destroyed, would
        // be found and fail the test.
        Assert.Null(SceneManager.FindByName("hole0", includeInactive: true));
        Assert.NotNull(SceneManager.FindByName("manager0"));
    }

    [Fact]
    public void A_replacing_load_keeps_only_the_objects_marked_to_survive()
    {
        StepUntilDone(host, SceneManager.LoadSceneAsync("managers", LoadSceneMode.Additive),
            SceneManager.LoadSceneAsync("course", LoadSceneMode.Additive));
        var keeper = new SceneObject("keeper");
        var keptChild = new SceneObject("keptChild", keeper.Transform);
        // Only the child is marked, yet its root survives with it: the assertions below find
        // keeper present and in the survivor scene. That scene is not part of SceneCount, which
        // stays at 1.
        SceneManager.DontDestroyOnLoad(keptChild);
        var loose = new SceneObject("loose");

        StepUntilDone(host, SceneManager.LoadSceneAsync("menu", LoadSceneMode.Single));

        Assert.Equal("menu", Assert.IsType<Scene>(SceneManager.GetSceneAt(0)).Name);
        Assert.Equal(1, SceneManager.SceneCount);
        Assert.Equal("menu", SceneManager.ActiveScene?.Name);
        Assert.True(EngineObject.IsPresent(keeper));
        Assert.True(EngineObject.IsPresent(keptChild));
        Assert.False(EngineObject.IsPresent(loose));
        Assert.Same(keeper, SceneManager.FindByName("keeper"));
        Assert.Equal(SceneManager.SurvivorSceneName, keeper.Scene.Name);
        var recorders = new List<Recorder>();
        SceneManager.FindObjectsOfType(recorders);
        Assert.Equal(["button0"], recorders.Select(r => r.Id));
    }

    [Fact]
    public void A_failed_build_leaves_nothing_behind_and_names_the_cause()
    {
        host.ThrowOnCallbackException = false;
        var errors = new List<string>();
        LogCallback collect = (message, _, type) =>
        {
            // The lock lets messages arrive from other threads while the list is being filled.
            if (type == LogType.Error) lock (errors) errors.Add(message);
        };
        Log.MessageReceived += collect;
        SceneOperation load;
        try
        {
            load = SceneManager.LoadSceneAsync("broken", LoadSceneMode.Additive);
            StepUntilDone(host, load);
        }
        finally
        {
            // The event is static, so a handler left on it would go on collecting during later
            // tests.
            Log.MessageReceived -= collect;
        }

        Assert.Equal(OperationStatus.Failed, load.Status);
        Assert.Contains("broken.json: /half/child", load.Error);
        // This looks for a list element equal to the whole error, so the text on the operation and
        // the logged line must be the same.
        Assert.Contains(load.Error, errors);
        Assert.Equal(0, SceneManager.SceneCount);
        // The half-built object had its recorder wired to this log, so an empty log means it
        // neither woke nor received OnDestroy.
        Assert.Empty(log);
        Assert.Null(SceneManager.FindByName("half", includeInactive: true));
    }

    [Fact]
    public void An_unknown_scene_fails_its_load()
    {
        SceneOperation load = SceneManager.LoadSceneAsync("nowhere");
        StepUntilDone(host, load);
        Assert.Equal(OperationStatus.Failed, load.Status);
        Assert.Contains("nowhere", load.Error);
    }

    [Fact]
    public void A_held_activation_stops_at_nine_tenths_until_allowed()
    {
        SceneOperation load = SceneManager.LoadSceneAsync("menu", LoadSceneMode.Additive);
        load.AllowSceneActivation = false;
        // Five frames are more than the single build step needs, so only the withheld permission
        // keeps the load from finishing. The scene can already be found by name, but is not loaded
        // and has woken nothing.
        host.StepFrames(5);
        Assert.Equal(0.9f, load.Progress);
        Assert.False(load.IsDone);
        Assert.False(SceneManager.GetSceneByName("menu")!.IsLoaded);
        Assert.Empty(log);

        load.AllowSceneActivation = true;
        host.Step();
        Assert.True(load.IsDone);
        // Only the first two lines are compared, since the same step may go on to deliver Start
        // and Update.
        Assert.Equal(["button0.Awake", "button0.OnEnable"], log.Take(2));
    }

    [Fact]
    public void Lookups_by_type_and_name_respect_the_inactive_flag()
    {
        var a = SceneManager.CreateScene("a");
        var b = SceneManager.CreateScene("b");
        var root = new SceneObject("root", a);
        var hidden = new SceneObject("hidden", root.Transform);
        hidden.AddComponent<Recorder>();
        hidden.SetActive(false);
        var shown = new SceneObject("shown", b).AddComponent<Recorder>();

        Assert.Same(shown, SceneManager.FindObjectOfType<Recorder>());
        // Scene a was created before b, so once inactive objects count, its hidden recorder is met
        // before the shown one.
        Assert.Same(hidden.GetComponent<Recorder>(), SceneManager.FindObjectOfType<Recorder>(includeInactive: true));
        Assert.Null(SceneManager.FindByName("hidden"));
        Assert.Same(hidden, SceneManager.FindByName("hidden", includeInactive: true));
        Assert.Same(hidden, SceneManager.FindByName("root/hidden", includeInactive: true));
        var all = new List<Behaviour>();
        SceneManager.FindObjectsOfType(all, includeInactive: true);
        Assert.Equal(2, all.Count);
    }

    [Fact]
    public void Objects_created_in_awake_of_a_loading_scene_go_to_that_scene_when_it_replaces_the_active_one()
    {
        SceneManager.CreateScene("start");
        source.Add("spawning", scene =>
        {
            var obj = new SceneObject("spawner", scene);
            var recorder = obj.AddComponent<Recorder>();
            // The new object names no scene and so goes to the active one. It lands in "spawning"
            // only if that scene replaces "start" as the active scene before its objects wake.
            recorder.OnAwakeDo = _ => new SceneObject("spawned");
        });
        StepUntilDone(host, SceneManager.LoadSceneAsync("spawning", LoadSceneMode.Single));
        Assert.Equal("spawning", SceneManager.FindByName("spawned")!.Scene.Name);
    }
}
