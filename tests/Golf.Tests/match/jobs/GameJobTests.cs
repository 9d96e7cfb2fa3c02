/*
 * Pins down the order in which jobs are begun, updated, finished and finalized by composed jobs,
 * which run children one after another, and parallel jobs, which run them side by side. Probe
 * children write each call into a shared trace, and the tests compare that trace with the expected
 * order. The tests call BeginJob and Update themselves, as a parent would, so one Update stands
 * for one frame. The host matters for the wait jobs, whose clock moves when it steps.
 */
using Golf.Platform;

namespace Golf.Tests;

/// <summary>The job tree of a match: when children begin, update, finish and are finalized, and how a stop travels.</summary>
[Collection(SceneRuntimeCollection.Name)]
public sealed class GameJobTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly List<string> trace = [];

    public void Dispose()
    {
        // The time scale is static and one test halves it; left so, later tests would run at half
        // speed.
        Time.TimeScale = 1f;
        host.Dispose();
    }

    /// <summary>A job that writes what its parent does with it; finished at begin or after some updates.</summary>
    private sealed class Probe(string name, List<string> trace, int updatesToFinish = 1) : GameJob
    {
        private int updates;

        public override void BeginJob()
        {
            base.BeginJob();
            trace.Add("begin " + name);
            // With 0 the job is finished before its first update, the case in which a parent can
            // go on to the next child at once.
            if (updatesToFinish == 0) isFinished = true;
        }

        public override void Update()
        {
            trace.Add("update " + name);
            // Counts first and compares after: with 2, the first update gives 1 and goes on, the
            // second gives 2 and finishes.
            if (++updates >= updatesToFinish) isFinished = true;
        }

        public override void FinalizeJob()
        {
            base.FinalizeJob();
            trace.Add("finalize " + name);
        }
    }

    /// <summary>
    /// Supplies the steps by overriding Flow, so the first child begins inside BeginJob. A
    /// ComposedGameJob built from a function waits with that until its first update.
    /// </summary>
    private sealed class Script(Func<IEnumerable<GameJob>> flow) : ComposedGameJob
    {
        protected override IEnumerable<GameJob> Flow() => flow();
    }

    [Fact]
    public void An_empty_flow_finishes_inside_its_begin_and_is_finalized_in_the_same_update_of_its_parent()
    {
        var empty = new Script(() => []);
        var root = new ParallelGameJob();
        root.BeginJob();
        root.AddJob(empty);
        Assert.True(empty.IsFinished);
        // Finished and finalized are separate: the empty job ends itself, but its parent finalizes
        // it in the parent's own update.
        Assert.False(empty.hasFinalized);
        root.Update();
        Assert.True(empty.hasFinalized);
        Assert.True(root.IsFinished);
    }

    [Fact]
    public void Children_that_finish_at_once_are_begun_and_finalized_in_one_update_and_a_fresh_child_is_not_updated()
    {
        var job = new Script(() => [new Probe("a", trace, 0), new Probe("b", trace, 0), new Probe("c", trace, 2)]);
        job.BeginJob();
        Assert.Equal(["begin a"], trace);
        job.Update();
        // One update finalizes a, takes b through its whole life and begins c. There is no "update
        // c" yet: a child just begun waits for the next update.
        Assert.Equal(["begin a", "finalize a", "begin b", "finalize b", "begin c"], trace);
        job.Update();
        job.Update();
        Assert.Equal(["update c", "update c", "finalize c"], trace[^3..]);
        Assert.True(job.IsFinished);
    }

    [Fact]
    public void A_job_built_from_a_sequence_function_calls_it_at_once_and_starts_its_first_child_at_its_first_update()
    {
        bool called = false;
        var job = new ComposedGameJob(() =>
        {
            called = true;
            return [new Probe("a", trace, 2)];
        });
        // The function has run before BeginJob, so whatever it reads is read when the job is
        // built.
        Assert.True(called);
        job.BeginJob();
        Assert.Empty(trace);
        job.Update();
        Assert.Equal(["begin a"], trace);
    }

    [Theory]
    [InlineData(false)] // not begun
    [InlineData(true)]  // built from a function, begun, not yet updated
    public void Force_stopping_a_composed_job_without_a_current_child_does_nothing(bool fromFunction)
    {
        ComposedGameJob job = fromFunction
            ? new ComposedGameJob(() => [new Probe("a", trace, 1)])
            : new Script(() => [new Probe("a", trace, 1)]);
        // The stop falls before the begin in one case and after it in the other; in both, no child
        // is current at that moment.
        if (fromFunction) job.BeginJob();
        job.ForceStop();
        if (!fromFunction) job.BeginJob();
        job.Update();
        // The second update is for the job built from a function: its first begins the child, its
        // second updates and finalizes it.
        job.Update();
        Assert.Contains("finalize a", trace);
        Assert.True(job.IsFinished);
    }

    [Fact]
    public void A_composed_job_stopped_with_a_child_finishes_at_its_next_update_and_drops_the_rest_of_its_script()
    {
        // A hundred updates are far more than this test makes, so the child can end through the
        // stop alone.
        var first = new Probe("a", trace, 100);
        var job = new Script(() => [first, new Probe("b", trace, 1)]);
        job.BeginJob();
        job.ForceStop();
        Assert.True(first.IsFinished);
        // The stop reaches the child at once, while the job itself takes notice in its next
        // update.
        Assert.False(job.IsFinished);
        job.Update();
        Assert.True(job.IsFinished);
        Assert.Equal(["begin a"], trace); // the stopped child is not finalized here, b never runs
    }

    [Fact]
    public void A_parallel_job_reopens_on_add_begins_the_child_at_once_and_refuses_adds_once_finalized()
    {
        var root = new ParallelGameJob([new Probe("a", trace, 1)]);
        Assert.Empty(trace); // added, not begun
        root.BeginJob();
        root.Update();
        Assert.True(root.IsFinished);

        // Finishing is not final for a parallel job: a new child opens it again. FinalizeJob is
        // what closes it to further children.
        root.AddJob(new Probe("b", trace, 1));
        Assert.False(root.IsFinished);
        Assert.Equal("begin b", trace[^1]);
        root.Update();
        Assert.True(root.IsFinished);

        root.FinalizeJob();
        var error = Assert.Throws<InvalidOperationException>(() => root.AddJob(new Probe("c", trace)));
        Assert.Equal("Cannot add job to finalized job.", error.Message);
    }

    [Fact]
    public void A_child_finished_from_outside_is_updated_once_more_before_it_is_finalized_and_an_empty_parallel_job_ends_at_once()
    {
        var wait = new WaitGameJob();
        var probe = new Probe("a", trace, 100);
        var root = new ParallelGameJob([wait, probe]);
        root.BeginJob();
        root.Update();
        probe.ForceStop();
        root.Update();
        // The second "update a" comes after the stop: the parent updates the finished child once
        // more and then finalizes it. The untimed wait keeps the root open meanwhile.
        Assert.Equal(["begin a", "update a", "update a", "finalize a"], trace);
        root.ForceStop(); // the untimed wait ends too
        root.Update();
        Assert.True(root.IsFinished);

        var empty = new ParallelGameJob();
        empty.BeginJob();
        empty.Update();
        Assert.True(empty.IsFinished);
    }

    [Fact]
    public void A_wait_counts_scaled_game_time_from_its_construction()
    {
        var early = new WaitGameJob(1f);
        host.StepFrames(66); // 1.1 s
        var late = new WaitGameJob(1f);
        early.BeginJob();
        early.Update();
        Assert.True(early.IsFinished); // its time ran before it was even begun

        Time.TimeScale = 0.5f;
        host.StepFrames(90); // 1.5 s of real time, 0.75 s of game time
        late.Update();
        Assert.False(late.IsFinished);
        // 40 frames at half speed add 0.33 seconds of game time; 0.75 + 0.33 is past the one
        // second.
        host.StepFrames(40);
        late.Update();
        Assert.True(late.IsFinished);

        var untimed = new WaitGameJob();
        // Without a duration no amount of time ends the wait; Finish or a stop has to.
        host.StepFrames(600);
        untimed.Update();
        Assert.False(untimed.IsFinished);
        untimed.Finish();
        Assert.True(untimed.IsFinished);
    }

    [Fact]
    public void A_condition_is_first_asked_at_the_first_update()
    {
        int asked = 0;
        // True on the second question alone: asking again after the finish would raise the count
        // to 3, which the last assertion rules out.
        var job = new WaitUntilGameJob(() => ++asked == 2);
        job.BeginJob();
        Assert.Equal(0, asked);
        job.Update();
        Assert.False(job.IsFinished);
        job.Update();
        Assert.True(job.IsFinished);
        job.Update();
        Assert.Equal(2, asked);
    }

    [Fact]
    public void The_begin_and_finalize_lines_name_the_class()
    {
        var lines = new List<string>();
        LogCallback onLog = (message, _, _) => lines.Add(message);
        Log.MessageReceived += onLog;
        try
        {
            var job = new WaitUntilGameJob(() => true);
            job.BeginJob();
            job.FinalizeJob();
        }
        finally
        {
            // The log event is static, so the handler has to go even when the jobs throw, or it
            // would keep collecting lines from later tests.
            Log.MessageReceived -= onLog;
        }
        Assert.Contains("starting job:<color=#aec8fc>WaitUntilGameJob</color>", lines);
        Assert.Contains("finalizing job:<color=#77a4ff>WaitUntilGameJob</color>", lines);
    }
}
