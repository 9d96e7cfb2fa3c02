/*
 * Checks the order, timing and removal rules of FastComponentManager with Probe components that
 * write their hooks to a shared journal. Add attaches a probe to an owner, Ticks clears the
 * journal, advances the manager once and returns what ran, and the tests compare those lists.
 * BeginPredictionMode swaps the live set for a job's own set until EndPredictionMode, so what is
 * added or looked up in between concerns the job. Static components are kept apart from the ticked
 * ones.
 */
using Golf.Platform;

namespace Golf.Tests;

[Collection(SceneRuntimeCollection.Name)]
public sealed class FastComponentTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly FastComponentManager manager;
    private readonly List<string> journal = [];

    public FastComponentTests() => manager = new SceneObject("managers").AddComponent<FastComponentManager>();

    public void Dispose() => host.Dispose();

    /// <summary>Writes its hooks to the journal; onSimulate runs inside its tick.</summary>
    private sealed class Probe(string name, List<string> journal) : FastComponent
    {
        public Action? onSimulate;
        public override void OnStart() => journal.Add(name + " start");
        public override void OnPaused() => journal.Add(name + " paused");
        public override void OnResumed() => journal.Add(name + " resumed");
        public int drops;
        protected internal override void OnDropped() => drops++;

        public override void Simulate(float deltaTime)
        {
            journal.Add(name);
            onSimulate?.Invoke();
        }
    }

    private Probe Add(SceneObject owner, string name)
    {
        var probe = new Probe(name, journal);
        owner.AddFastComponent(probe);
        return probe;
    }

    private List<string> Ticks(float deltaTime = 0.25f)
    {
        // Clearing first drops earlier start and pause entries, and the returned copy keeps its
        // content when a later call clears the journal.
        journal.Clear();
        manager.Tick(deltaTime);
        return [.. journal];
    }

    [Fact]
    public void Components_tick_in_the_order_added_and_owners_in_the_order_of_their_first_component()
    {
        SceneObject a = new("a"), b = new("b");
        Probe a1 = Add(a, "a1");
        Add(b, "b1");
        Add(a, "a2");
        Assert.Equal(["a1 start", "b1 start", "a2 start"], journal);

        // Owners run in turn with their components together, so a2 comes before b1 although it was
        // added later.
        Assert.Equal(["a1", "a2", "b1"], Ticks());
        Ticks();

        Assert.Equal(0.5f, a1.SimulationTime);
        Assert.Equal(0.5f, FastComponentManager.Time);
        Assert.Same(a1, a.GetFastComponent<Probe>());
        Assert.Equal(3, manager.NumComponents);
    }

    [Fact]
    public void A_component_that_ends_itself_gets_the_tick_time_and_is_gone_before_the_next_owner()
    {
        SceneObject a = new("a"), b = new("b");
        Probe ending = Add(a, "ending");
        // The probe requests its own end inside its tick; its clock still gains the 0.25 of that
        // tick.
        ending.onSimulate = ending.Destroy;
        Add(a, "stays");
        var seen = new FastArray<FastComponent>();
        // The second owner looks at the first one mid-pass: a count of 1 shows that the ended
        // probe is already gone when b runs, not merely at the end of the tick.
        Add(b, "b").onSimulate = () => a.GetAllFastComponents(seen);

        Assert.Equal(["ending", "stays", "b"], Ticks());

        Assert.Equal(0.25f, ending.SimulationTime);
        Assert.True(ending.ShouldBeDestroyed);
        Assert.Equal(1, seen.Count);
        Assert.Equal(["stays", "b"], Ticks());
    }

    [Fact]
    public void Components_added_during_a_tick_at_or_after_the_ticked_owner_run_in_the_same_pass()
    {
        SceneObject a = new("a"), b = new("b"), c = new("c"), fresh = new("fresh");
        Add(a, "a");
        bool added = false;
        Add(b, "b").onSimulate = () =>
        {
            // Without the guard the second pass would add the four probes again and change the
            // expected order.
            if (added) return;
            added = true;
            // The pass has already left owner a, so its late probe waits for the next tick,
            // whereas b is being run, c is still to come and the new owner is appended behind c.
            Add(a, "late a");
            Add(b, "late b");
            Add(c, "late c");
            Add(fresh, "late fresh");
        };
        Add(c, "c");

        List<string> first = Ticks();

        Assert.Equal(["a", "b", "late b", "c", "late c", "late fresh"],
            first.Where(e => !e.EndsWith(" start", StringComparison.Ordinal)));
        Assert.Equal(["a", "late a", "b", "late b", "c", "late c", "late fresh"], Ticks());
    }

    [Fact]
    public void A_destroyed_owner_gets_no_further_tick_and_no_hook()
    {
        SceneObject a = new("a"), b = new("b");
        Add(a, "a");
        Add(b, "b");
        EngineObject.Destroy(a);
        Assert.Equal(["a", "b"], Ticks()); // destruction takes effect at the end of the frame
        host.Step();

        Assert.Equal(["b"], Ticks());
        journal.Clear();
        manager.BeginPredictionMode(new FastComponentManager.FastComponentsState());
        manager.EndPredictionMode();
        Assert.Equal(["b paused", "b resumed"], journal);
        Assert.Null(a.GetFastComponent<Probe>());
    }

    [Fact]
    public void A_set_drops_its_ended_components_and_on_clearing_all_of_them_and_its_next_owners_start_empty()
    {
        SceneObject a = new("a"), b = new("b");
        var job = new FastComponentManager.FastComponentsState();
        manager.BeginPredictionMode(job);
        Probe ending = Add(a, "ending"), staying = Add(a, "staying"), other = Add(b, "other");
        ending.onSimulate = ending.Destroy;
        Assert.Equal(["ending", "staying", "other"], Ticks());
        // OnDropped is counted to show that it runs once for a component: the one that ended is
        // dropped by the tick and must not be dropped again by Clear.
        Assert.Equal((1, 0, 0), (ending.drops, staying.drops, other.drops));

        job.Clear();
        Assert.Equal((1, 1, 1), (ending.drops, staying.drops, other.drops));
        Assert.Equal(0, job.NumOwners);
        // The set's reused entries hold nothing of their old owners: b, now first, has only its new one.
        Add(b, "again");
        Assert.Equal(["again"], Ticks());
        Assert.Null(a.GetFastComponent<Probe>());
        Assert.Equal(1, job.NumComponents);
        manager.EndPredictionMode();
    }

    [Fact]
    public void A_prediction_slice_freezes_the_live_set_and_runs_the_jobs_own_set_from_the_live_clock()
    {
        SceneObject course = new("course"), ball = new("ball");
        Probe live = Add(course, "live");
        manager.Tick(2f);
        // The 99 is there to be overwritten: entering the slice sets the job's time from the live
        // clock, 2, and one tick of 0.5 takes it to 2.5 while the live time stays 2.
        var job = new FastComponentManager.FastComponentsState { time = 99f };
        journal.Clear();

        manager.BeginPredictionMode(job);
        Assert.Equal(2f, FastComponentManager.Time);
        Assert.Equal(["live paused"], journal);
        Probe predicted = Add(ball, "predicted");
        Assert.Equal(["predicted"], Ticks(0.5f));
        manager.EndPredictionMode();

        Assert.Equal(2f, live.SimulationTime);
        Assert.Equal(0.5f, predicted.SimulationTime);
        Assert.Equal(2.5f, job.time);
        Assert.Equal(2f, FastComponentManager.Time);
        // The predicted probe belongs to the job's set, so the live lookup does not find it once
        // the slice has ended.
        Assert.Null(ball.GetFastComponent<Probe>());
        Assert.Equal(["live"], Ticks());
    }

    [Fact]
    public void Entering_and_leaving_prediction_pauses_then_resumes_every_live_component()
    {
        SceneObject a = new("a"), b = new("b");
        Add(a, "a1");
        Add(b, "b1");
        Add(a, "a2");
        journal.Clear();

        manager.BeginPredictionMode(new FastComponentManager.FastComponentsState());
        Assert.Equal(["a1 paused", "a2 paused", "b1 paused"], journal);
        journal.Clear();
        manager.EndPredictionMode();
        Assert.Equal(["a1 resumed", "a2 resumed", "b1 resumed"], journal);
    }

    private struct Counter
    {
        public int hits;
    }

    [Fact]
    public void A_simulated_state_changed_during_a_slice_gets_its_value_from_before_the_slice_back()
    {
        var owner = new SceneObject("trampoline");
        SimulatedState<Counter> state = owner.AddFastComponent<SimulatedState<Counter>>();
        var events = new List<string>();
        state.paused += () => events.Add($"paused {state.IsPredicting}");
        state.resumed += () => events.Add($"resumed {state.IsPredicting}");
        state.state.hits = 3;
        Assert.False(state.IsPredicting);

        var job = new FastComponentManager.FastComponentsState();
        manager.BeginPredictionMode(job);
        // This value must not survive: the 3 held on entry comes back at EndPredictionMode, and
        // the second slice below starts from 3 again even though it reuses the same job.
        state.state.hits = 10;
        manager.EndPredictionMode();
        Assert.Equal(3, state.state.hits);

        manager.BeginPredictionMode(job);
        Assert.Equal(3, state.state.hits);
        state.state.hits++;
        manager.EndPredictionMode();

        Assert.Equal(3, state.state.hits);
        Assert.False(state.IsPredicting);
        // IsPredicting has already switched when the events fire, so a paused handler reads true
        // and a resumed handler reads false.
        Assert.Equal(["paused True", "resumed False", "paused True", "resumed False"], events);
    }

    [Fact]
    public void Static_components_are_started_and_resumed_never_ticked_and_dropped_with_their_owner()
    {
        var owner = new SceneObject("body");
        var probe = new Probe("static", journal);
        owner.AddStaticFastComponent(probe);
        // Unlike a ticked probe, which logs only its start when added, a static one also gets its
        // resumed hook at once.
        Assert.Equal(["static start", "static resumed"], journal);

        Assert.Empty(Ticks());
        Assert.Same(probe, owner.GetStaticFastComponent<Probe>());
        Assert.Null(owner.GetFastComponent<Probe>());
        Assert.Equal(1, manager.NumStaticComponents);

        EngineObject.Destroy(owner);
        host.Step();
        host.Step();
        Assert.Equal(0, manager.NumStaticOwners);
    }

    [Fact]
    public void Removal_takes_the_first_occurrence_without_a_hook_and_ignores_what_is_absent()
    {
        var owner = new SceneObject("owner");
        Probe first = Add(owner, "first");
        Add(owner, "second");
        journal.Clear();

        owner.RemoveFastComponent(first);
        // The second removal finds nothing on a known owner, and the next one meets an owner to
        // which nothing was ever added; both must pass without effect.
        owner.RemoveFastComponent(first);
        new SceneObject("stranger").RemoveFastComponent(first);

        Assert.Empty(journal);
        Assert.Equal(["second"], Ticks());
    }
}
