/*
 * Covers how a scene singleton is looked up, cached and forgotten. A lookup walks the loaded
 * scenes, keeps what it finds and raises HasInstance; destroying a woken component of the type
 * lowers the flag, so the next lookup searches again. Each test builds its scenes in code on a
 * fresh headless host and reads the captured log to see whether the lookup warned or reported an
 * error. The cache is static per type, so tests that would leave a stale component behind use a
 * type of their own.
 */
using System.Collections;
using Golf.Platform;

namespace Golf.Tests;

[Collection(SceneRuntimeCollection.Name)]
public sealed class SceneSingletonTests : IDisposable
{
    /// <summary>
    /// Handed to the host in the constructor, yet scenes can still be added to it later, as the
    /// slow loading test does.
    /// </summary>
    private readonly CodeSceneSource source = new();
    private readonly HeadlessHost host;
    private readonly LogCapture log = new();

    public SceneSingletonTests() => host = new HeadlessHost(source);

    public void Dispose()
    {
        host.Dispose();
        log.Dispose();
    }

    private sealed class Manager : SceneSingleton<Manager>
    {
        public string label = "";
    }

    /// <summary>
    /// Never added to an object, so a lookup of it has to fail.
    /// </summary>
    private sealed class Absent : SceneSingleton<Absent>;

    // Types whose tests leave a never-woken component cached, kept apart from Manager's statics.
    private sealed class Ordered : SceneSingleton<Ordered>
    {
        public string label = "";
    }

    private sealed class Sleeper : SceneSingleton<Sleeper>;

    private static Manager AddManager(SceneObject obj, string label)
    {
        Manager manager = obj.AddComponent<Manager>();
        manager.label = label;
        return manager;
    }

    private List<string> Messages(LogType type) => log.Entries.Where(e => e.Type == type).Select(e => e.Message).ToList();

    [Fact]
    public void The_first_lookup_finds_the_manager_on_a_child_in_the_second_scene_without_a_warning()
    {
        // A scene without a manager comes first, so the search has to go on to the next scene
        // instead of giving up here.
        new SceneObject("decoy", SceneManager.CreateScene("first"));
        Scene second = SceneManager.CreateScene("second");
        var root = new SceneObject("root", second);
        // The search goes down into a root's children before it moves to the next root, so this
        // one wins over the manager that sits directly on the later root.
        AddManager(new SceneObject("child", root.Transform), "child");
        AddManager(new SceneObject("later root", second), "later root");

        Manager? found = Manager.Instance;

        Assert.Equal("child", found?.label);
        Assert.True(Manager.HasInstance);
        Assert.Same(found, Manager.Get());
        Assert.Empty(Messages(LogType.Warning));
        Assert.Empty(Messages(LogType.Error));
    }

    [Fact]
    public void The_search_is_depth_first_with_an_objects_own_component_before_its_children()
    {
        var root = new SceneObject("root");
        var a = new SceneObject("a", root.Transform);
        // The visiting order is root, a, a1, b. A breadth-first search would reach b before a1 and
        // give the wrong label.
        new SceneObject("a1", a.Transform).AddComponent<Ordered>().label = "a1";
        var b = new SceneObject("b", root.Transform);
        b.AddComponent<Ordered>().label = "b";
        b.SetActive(false);

        // Calls the search itself, which leaves the cache out of the check.
        Assert.Equal("a1", Ordered.FindInScenes().item?.label);
        EngineObject.Destroy(a);
        host.Step();
        // An inactive object's component counts, too.
        Assert.Equal("b", Ordered.Instance?.label);
    }

    [Fact]
    public void Destroying_the_cached_manager_or_any_other_one_makes_the_next_lookup_search_again()
    {
        Manager first = AddManager(new SceneObject("first"), "first");
        Manager second = AddManager(new SceneObject("second"), "second");
        Manager third = AddManager(new SceneObject("third"), "third");
        Assert.Same(first, Manager.Instance);

        EngineObject.Destroy(first.SceneObject);
        Assert.Same(first, Manager.Instance); // still present until the end of the frame
        host.Step();
        Assert.False(Manager.HasInstance);
        Assert.Same(second, Manager.Instance);

        // The third manager is not the cached one, yet its destruction clears the flag as well.
        // The lookup after it searches again and comes back to the second.
        EngineObject.Destroy(third);
        host.Step();
        Assert.False(Manager.HasInstance);
        Assert.Same(second, Manager.Instance);
        Assert.Empty(Messages(LogType.Warning));
    }

    [Fact]
    public void A_lookup_while_a_scene_is_loading_returns_null_quietly_and_leaves_the_next_lookup_to_search()
    {
        source.Add("slow", SlowScene);
        SceneManager.CreateScene("loaded");
        SceneManager.LoadSceneAsync("slow", LoadSceneMode.Additive);
        host.Step();
        // Guards the test's premise: had the scene finished loading in one step, the lookup below
        // would not run during a load.
        Assert.False(SceneManager.GetSceneByName("slow")!.IsLoaded);

        Assert.Null(Manager.Instance);
        // The failed lookup must not count as initialised, or the manager that arrives with the
        // scene would never be searched for.
        Assert.False(Manager.HasInstance);
        Assert.Empty(Messages(LogType.Error));

        Assert.True(host.RunUntil(() => SceneManager.GetSceneByName("slow")!.IsLoaded, maxFrames: 10));
        Assert.Equal("slow", Manager.Instance?.label);
        Assert.Empty(Messages(LogType.Warning));
    }

    private static IEnumerator SlowScene(Scene scene)
    {
        // Each yield hands control back to the loader, so the manager appears only part of the way
        // through the load and the scene stays unfinished for a while after it.
        yield return 0.5f;
        AddManager(new SceneObject("manager", scene), "slow");
        yield return 0.9f;
    }

    [Fact]
    public void A_lookup_with_every_scene_loaded_and_no_manager_logs_the_error_and_returns_null()
    {
        new SceneObject("nothing here");

        Assert.Null(Absent.Instance);

        Assert.Equal(["Missing single instance of Absent on the scene."], Messages(LogType.Error));
        Assert.False(Absent.HasInstance);
    }

    [Fact]
    public void A_cached_manager_gone_without_its_destruction_hook_warns_searches_and_keeps_the_flag()
    {
        // A component on an object that never became active never wakes, so its destruction runs no hook.
        SceneObject sleeping = SceneObject.CreateInactive("sleeping");
        Sleeper sleeper = sleeping.AddComponent<Sleeper>();
        Assert.Same(sleeper, Sleeper.Instance);
        EngineObject.Destroy(sleeping);
        host.Step();

        // The cached component is destroyed but the flag is still up. The lookup warns about that
        // mismatch, searches again, finds nothing and logs the error too.
        Assert.Null(Sleeper.Instance);

        Assert.Equal(["Sleeper - initialized but instance is null"], Messages(LogType.Warning));
        Assert.Equal(["Missing single instance of Sleeper on the scene."], Messages(LogType.Error));
        Assert.True(Sleeper.HasInstance);
    }

    [Fact]
    public void The_destruction_hook_logs_the_destroyed_type()
    {
        EngineObject.Destroy(AddManager(new SceneObject("m"), "m").SceneObject);
        host.Step();
        Assert.Contains(Messages(LogType.Log), m => m.Contains("Manager", StringComparison.Ordinal));
    }
}
