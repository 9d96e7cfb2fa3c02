/*
 * Pins down the order in which behaviours get their callbacks, from waking to destruction.
 * Recorders append "id.Callback" lines to a shared log, and the tests step a headless host and
 * compare that log. Activation and waking happen at once, while starting, updating and destruction
 * belong to a frame, with destruction at its end. Further tests cover update order, changes made
 * from inside callbacks, exceptions, quitting and scene unloading. Many tests clear the log after
 * setup so that the comparison covers one phase.
 */
using Golf.Platform;

namespace Golf.Platform.Tests;

public sealed class LifecycleTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly List<string> log = new();

    // Fixed steps only where a test asks for them.
    public LifecycleTests() => Time.FixedDeltaTime = 10f;

    public void Dispose() => host.Dispose();

    [Fact]
    public void Callbacks_run_in_lifecycle_order_across_frames()
    {
        // Overrides the long interval from the constructor so that a step of 0.1 yields exactly
        // one FixedUpdate.
        Time.FixedDeltaTime = 0.1f;
        Recorder r = Recorder.Create(log, "a");
        Assert.Equal(["a.Awake", "a.OnEnable"], log);

        log.Clear();
        host.Step(0.1);
        Assert.Equal(["a.Start", "a.FixedUpdate", "a.Update", "a.LateUpdate"], log);

        log.Clear();
        EngineObject.Destroy(r.SceneObject);
        // Destroy merely marks the object; no callback has run yet.
        Assert.Empty(log);
        host.Step(0.05);
        // The doomed object still gets its updates in this frame. FixedUpdate is missing because
        // 0.05 is half a fixed interval.
        Assert.Equal(["a.Update", "a.LateUpdate", "a.OnDisable", "a.OnDestroy"], log);

        log.Clear();
        host.Step(0.1);
        Assert.Empty(log);
    }

    [Fact]
    public void A_behaviour_on_an_inactive_object_wakes_when_the_object_is_activated()
    {
        var parent = new SceneObject("parent");
        parent.SetActive(false);
        Recorder child = Recorder.Create(log, "child", parent.Transform);
        // Waking depends on the whole parent chain, so even Awake is held back while the parent is
        // inactive.
        Assert.Empty(log);
        Assert.False(child.IsActiveAndEnabled);

        parent.SetActive(true);
        Assert.Equal(["child.Awake", "child.OnEnable"], log);

        log.Clear();
        parent.SetActive(false);
        host.Step();
        // The object was deactivated before any frame ran, so it gets neither Start nor updates.
        Assert.Equal(["child.OnDisable"], log);
    }

    [Fact]
    public void A_disabled_behaviour_wakes_but_neither_enables_nor_starts_until_enabled()
    {
        // Created inactive so that the log, the id and the disabled state are in place before
        // Awake runs.
        var obj = SceneObject.CreateInactive("obj");
        var r = obj.AddComponent<Recorder>();
        r.Log = log;
        r.Id = "r";
        r.Enabled = false;
        obj.SetActive(true);
        host.Step();
        // Awake follows the object's activation, while OnEnable and Start also need the component
        // to be enabled.
        Assert.Equal(["r.Awake"], log);

        log.Clear();
        r.Enabled = true;
        host.Step();
        Assert.Equal(["r.OnEnable", "r.Start", "r.Update", "r.LateUpdate"], log);
    }

    [Fact]
    public void A_destroyed_object_stays_present_for_the_rest_of_its_frame_and_is_absent_after()
    {
        Recorder victim = Recorder.Create(log, "victim");
        bool presentLaterInFrame = false, foundLaterInFrame = false;
        Recorder.Create(log, "killer", update: _ =>
        {
            if (Time.FrameCount == 2) EngineObject.Destroy(victim.SceneObject);
        });
        // LateUpdate runs after the updates, so this looks at the victim later in the very frame
        // that destroyed it.
        var late = Recorder.Create(log, "late");
        late.OnLateUpdateDo = _ =>
        {
            if (Time.FrameCount != 2) return;
            presentLaterInFrame = EngineObject.IsPresent(victim) && EngineObject.IsPresent(victim.SceneObject);
            foundLaterInFrame = SceneManager.FindByName("victim") is not null;
        };

        host.Step();
        host.Step();

        Assert.True(presentLaterInFrame);
        Assert.True(foundLaterInFrame);
        Assert.False(EngineObject.IsPresent(victim));
        Assert.False(EngineObject.IsPresent(victim.SceneObject));
        Assert.True(victim.SceneObject.IsDestroyed);
        // Inactive objects are included so that the null means gone rather than filtered out.
        Assert.Null(SceneManager.FindByName("victim", includeInactive: true));
        // The killer and late recorders still exist, so a search may find one of them; the
        // expression gives null unless the recorder found is the victim.
        Assert.Null(SceneManager.FindObjectOfType<Recorder>() is { Id: "victim" } ? victim : null);
    }

    [Fact]
    public void A_destroyed_component_leaves_its_object_at_the_end_of_the_frame()
    {
        var obj = new SceneObject("obj");
        var r = obj.AddComponent<Recorder>();
        host.Step();
        EngineObject.Destroy(r);
        // Until the frame ends the destroyed component can still be fetched from its object.
        Assert.Same(r, obj.GetComponent<Recorder>());
        host.Step();
        Assert.Null(obj.GetComponent<Recorder>());
        Assert.False(EngineObject.IsPresent(r));
        Assert.True(EngineObject.IsPresent(obj));
    }

    [Fact]
    public void Objects_created_in_a_callback_wake_at_once_and_start_before_their_first_update()
    {
        Recorder? spawned = null;
        Recorder.Create(log, "spawner", update: self =>
        {
            // The null check limits this to one spawn, in the first frame.
            if (spawned is null) spawned = Recorder.Create(log, "spawned");
        });

        host.Step();
        // Skips the spawner's own Awake and OnEnable. The spawned recorder wakes inside the
        // spawner's update but gets no Start, Update or LateUpdate in that frame.
        Assert.Equal(["spawner.Start", "spawner.Update", "spawned.Awake", "spawned.OnEnable", "spawner.LateUpdate"],
            log.Skip(2));

        log.Clear();
        host.Step();
        // The pending Start runs ahead of the frame's updates, even those of older behaviours.
        Assert.Equal(["spawned.Start", "spawner.Update", "spawned.Update", "spawner.LateUpdate", "spawned.LateUpdate"], log);
    }

    [Fact]
    public void Objects_destroyed_in_awake_never_start_and_get_their_destroy_at_frame_end()
    {
        Recorder.Create(log, "doomed", awake: self => EngineObject.Destroy(self.SceneObject));
        host.Step();
        // Destroying in Awake does not hold back OnEnable, so OnDisable is still paired with it;
        // Start is skipped.
        Assert.Equal(["doomed.Awake", "doomed.OnEnable", "doomed.OnDisable", "doomed.OnDestroy"], log);
    }

    [Fact]
    public void Destroy_callbacks_may_create_and_destroy_other_objects()
    {
        Recorder other = Recorder.Create(log, "other");
        Recorder? child = null;
        Recorder first = Recorder.Create(log, "first");
        // Changes the set of objects while destruction is under way, which the host must bear
        // without losing either request.
        first.OnDestroyDo = _ =>
        {
            EngineObject.Destroy(other.SceneObject);
            child = Recorder.Create(log, "child");
        };
        host.Step();
        log.Clear();

        EngineObject.Destroy(first.SceneObject);
        host.Step();
        // The object destroyed from within the callback is gone by the end of the same step, not
        // one frame later.
        Assert.False(EngineObject.IsPresent(other));
        Assert.True(EngineObject.IsPresent(child));
        Assert.Contains("other.OnDestroy", log);
        // The new object wakes at once, but its Start waits for a later frame.
        Assert.Equal(["child.Awake", "child.OnEnable"], log.Where(l => l.StartsWith("child")));
    }

    [Fact]
    public void Destroying_a_parent_destroys_its_subtree_disabling_all_before_destroying_any()
    {
        Recorder parent = Recorder.Create(log, "parent");
        Recorder child = Recorder.Create(log, "child", parent.Transform);
        host.Step();
        log.Clear();

        EngineObject.Destroy(parent.SceneObject);
        host.Step();
        // Two passes over the subtree, parent first in both, so when OnDestroy runs the related
        // behaviours have been disabled.
        Assert.Equal(["parent.OnDisable", "child.OnDisable", "parent.OnDestroy", "child.OnDestroy"],
            log.Where(l => !l.EndsWith("Update")));
        Assert.False(EngineObject.IsPresent(child.SceneObject));
    }

    [Fact]
    public void Update_order_sorts_types_and_keeps_enable_order_within_one()
    {
        // The order belongs to the type, not to an instance, and lower numbers run first.
        Behaviour.SetUpdateOrder(typeof(EarlyRecorder), -10);
        Recorder a = Recorder.Create(log, "a");
        var early = SceneObject.CreateInactive("early").AddComponent<EarlyRecorder>();
        early.Log = log;
        early.Id = "early";
        early.SceneObject.SetActive(true);
        Recorder b = Recorder.Create(log, "b");
        host.Step();
        log.Clear();

        host.Step();
        // The early recorder was enabled after "a" yet runs before it; "a" and "b" share an order
        // and keep the sequence in which they were enabled.
        Assert.Equal(["early.Update", "a.Update", "b.Update"], log.Where(l => l.EndsWith(".Update")));

        Behaviour.SetUpdateOrder(typeof(EarlyRecorder), 10);
        log.Clear();
        host.Step();
        // A new order also applies to behaviours that are already enabled.
        Assert.Equal(["a.Update", "b.Update", "early.Update"], log.Where(l => l.EndsWith(".Update")));
        // The setting is static and outlives this test's objects, so it is put back to 0.
        Behaviour.SetUpdateOrder(typeof(EarlyRecorder), 0);
    }

    [Fact]
    public void Disabling_another_behaviour_during_updates_skips_it_in_the_same_frame()
    {
        Recorder? second = null;
        // The lambda captures the variable, which is assigned on the next line, before the first
        // step runs it. Being enabled earlier, "first" updates ahead of "second".
        Recorder.Create(log, "first", update: _ => second!.Enabled = false);
        second = Recorder.Create(log, "second");
        host.Step();
        Assert.DoesNotContain("second.Update", log);
        Assert.Contains("second.OnDisable", log);
    }

    [Fact]
    public void A_callback_exception_is_reported_and_the_frame_goes_on()
    {
        // Exceptions are then collected in host.Exceptions instead of leaving Step.
        host.ThrowOnCallbackException = false;
        Recorder.Create(log, "bad", update: _ => throw new InvalidOperationException("boom"));
        Recorder.Create(log, "good");
        host.Step();
        Assert.Contains("good.Update", log);
        Assert.Contains("good.LateUpdate", log);
        Assert.Equal("boom", Assert.Single(host.Exceptions).Message);
    }

    [Fact]
    public void Quit_sends_application_quit_then_destroys_everything()
    {
        var quitter = SceneObject.CreateInactive("q").AddComponent<QuitRecorder>();
        quitter.Log = log;
        quitter.Id = "q";
        quitter.SceneObject.SetActive(true);
        host.Step();
        log.Clear();

        // Disposing the host is what quits. The test class disposes it again afterwards, so a
        // second call must be harmless.
        host.Dispose();
        // The quitting flag is already set when OnApplicationQuit runs, and the callback comes
        // before anything is disabled.
        Assert.Equal(["q.Quit(quitting)", "q.OnDisable", "q.OnDestroy"], log);
        Assert.False(EngineObject.IsPresent(quitter));
    }

    [Fact]
    public void A_component_added_and_one_destroyed_during_updates_follow_the_same_rules()
    {
        Recorder owner = Recorder.Create(log, "owner");
        Recorder? added = null;
        owner.OnUpdateDo = self =>
        {
            if (Time.FrameCount != 2) return;
            // The new recorder is not given the shared log, so the lines compared below are the
            // owner's alone.
            added = self.SceneObject.AddComponent<Recorder>();
            EngineObject.Destroy(self);
        };
        host.Step();
        log.Clear();

        host.Step();
        Assert.NotNull(added);
        // The destroyed component still gets its LateUpdate, and just the component dies: its
        // object lives on with the added one.
        Assert.Equal(["owner.Update", "owner.LateUpdate", "owner.OnDisable", "owner.OnDestroy"], log);
        Assert.Same(added, owner.SceneObject.GetComponent<Recorder>());
        Assert.False(EngineObject.IsPresent(owner));
        Assert.True(added!.IsActiveAndEnabled);
    }

    [Fact]
    public void Destruction_handlers_can_tell_an_unload_and_a_quit_from_a_plain_destroy()
    {
        var seen = new List<string>();
        // The handler reads both flags at the moment of destruction, not when the recorder is
        // made.
        Recorder Make(string id)
        {
            Recorder r = Recorder.Create(log, id);
            r.OnDestroyDo = self => seen.Add($"{id}: unloading {self.SceneObject.Scene.IsUnloading}, quitting {Engine.IsQuitting}");
            return r;
        }
        Scene level = SceneManager.CreateScene("level");
        // New objects go to the active scene, which puts the first two recorders into the one
        // unloaded below.
        SceneManager.SetActiveScene(level);
        EngineObject.Destroy(Make("plain").SceneObject);
        Make("unloaded");
        host.Step();
        // Gives the last recorder a scene to live in once "level" is gone.
        SceneManager.CreateScene("other");
        SceneManager.UnloadSceneAsync(level);
        host.Step();
        Make("quit");
        host.Dispose();

        // Quitting sets the unloading flag as well, so a handler that must tell the two apart has
        // to look at IsQuitting.
        Assert.Equal([
            "plain: unloading False, quitting False",
            "unloaded: unloading True, quitting False",
            "quit: unloading True, quitting True",
        ], seen);
    }

    [Fact]
    public void Objects_keep_distinct_ids_that_serve_as_their_hash()
    {
        // The same name on purpose: identity comes from the id, not the name.
        var a = new SceneObject("a");
        var b = new SceneObject("a");
        Assert.NotEqual(a.InstanceId, b.InstanceId);
        Assert.Equal(a.InstanceId, a.GetHashCode());
        Assert.NotEqual(a.Transform.InstanceId, a.InstanceId);
    }

    /// <summary>
    /// A type of its own, so that its update order can change without touching plain recorders.
    /// </summary>
    private sealed class EarlyRecorder : Recorder;

    private sealed class QuitRecorder : Recorder
    {
        /// <summary>
        /// Logs the flag as seen during the call, which shows whether it was set beforehand.
        /// </summary>
        protected override void OnApplicationQuit() => Log.Add($"{Id}.Quit({(Engine.IsQuitting ? "quitting" : "running")})");
    }
}
