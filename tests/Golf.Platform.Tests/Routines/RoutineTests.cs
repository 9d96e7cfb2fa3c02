/*
 * Checks routines, iterators that a behaviour runs across frames and that pause on what they
 * yield. A recorder component hosts them, the headless host advances the clock by chosen steps,
 * and a shared log shows how far a routine got. The tests cover scaled and real waits, nested
 * routines and conditions, and the ways a routine ends early: stopping, destruction, deactivation
 * or an exception.
 */
using System.Collections;
using Golf.Platform;

namespace Golf.Platform.Tests;

public sealed class RoutineTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly List<string> log = new();
    private readonly Recorder recorder;

    /// <summary>
    /// Field initializers run before the constructor body, so the host already exists when the
    /// recorder is created.
    /// </summary>
    public RoutineTests() => recorder = Recorder.Create(log, "host");

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Pauses once on the given instruction. An "ends" line shows that the wait ran out, whereas
    /// IsDone is also true for a routine that was cut short.
    /// </summary>
    private IEnumerator Wait(object? instruction, string name)
    {
        log.Add($"{name} begins");
        yield return instruction;
        log.Add($"{name} ends at {Time.UnscaledTime}");
    }

    [Fact]
    public void Two_scaled_seconds_under_time_scale_one_half_end_after_four_seconds_of_clock()
    {
        Time.TimeScale = 0.5f;
        Routine routine = recorder.StartRoutine(Wait(new WaitForSeconds(2f), "wait"));

        // 15 steps of 0.25 are 3.75 seconds of clock but 1.875 scaled seconds, just short of 2.
        // The next step reaches exactly 2, and these fractions are exact in binary, so no rounding
        // can shift the end.
        host.StepFrames(15, 0.25);
        Assert.False(routine.IsDone);
        host.Step(0.25);
        Assert.True(routine.IsDone);
        Assert.Equal(["wait begins", "wait ends at 4"], log.Where(l => l.StartsWith("wait")));
    }

    [Fact]
    public void A_time_scale_of_zero_freezes_scaled_waits_but_not_real_ones()
    {
        Time.TimeScale = 0f;
        Routine scaled = recorder.StartRoutine(Wait(new WaitForSeconds(0.5f), "scaled"));
        Routine real = recorder.StartRoutine(Wait(new WaitForSecondsRealtime(0.5f), "real"));
        // One second of clock passes, twice the real wait, while game time stays at 0.
        host.StepFrames(10, 0.1);
        Assert.False(scaled.IsDone);
        Assert.True(real.IsDone);
        Assert.Equal(0f, Time.GameTime);
        Assert.Equal(1f, Time.UnscaledTime, 5);
    }

    [Fact]
    public void A_routine_ends_when_its_host_is_destroyed_at_the_end_of_the_frame()
    {
        Routine routine = recorder.StartRoutine(Wait(new WaitForSeconds(1f), "wait"));
        host.Step(0.25);
        EngineObject.Destroy(recorder.SceneObject);
        Assert.False(routine.IsDone);
        // Just 0.35 seconds have passed of the 1 second wait, so it is the destruction that ends
        // the routine.
        host.Step(0.1);
        Assert.True(routine.IsDone);
        host.StepFrames(10, 0.25);
        Assert.DoesNotContain(log, l => l.StartsWith("wait ends"));
    }

    [Fact]
    public void A_routine_ends_when_its_object_is_deactivated_but_not_when_its_host_is_disabled()
    {
        Routine first = recorder.StartRoutine(Wait(new WaitForSeconds(1f), "first"));
        recorder.Enabled = false;
        // 1.25 seconds are enough for the wait to run out although the host is disabled.
        host.StepFrames(5, 0.25);
        Assert.True(first.IsDone);
        Assert.Contains(log, l => l.StartsWith("first ends"));

        recorder.Enabled = true;
        Routine second = recorder.StartRoutine(Wait(new WaitForSeconds(1f), "second"));
        recorder.SceneObject.SetActive(false);
        // Deactivation ends the routine at once, with no frame in between, unlike destruction.
        Assert.True(second.IsDone);
        host.StepFrames(5, 0.25);
        Assert.DoesNotContain(log, l => l.StartsWith("second ends"));
        // The recorder itself is enabled again, so the refusal comes from its inactive object.
        Assert.Throws<InvalidOperationException>(() => recorder.StartRoutine(Wait(null, "third")));
    }

    [Fact]
    public void Yielding_null_resumes_in_the_next_frame_never_the_same_one()
    {
        IEnumerator Frames()
        {
            for (int i = 0; i < 3; i++)
            {
                log.Add($"frame {Time.FrameCount}");
                yield return null;
            }
        }
        recorder.OnUpdateDo = self =>
        {
            // Starts the routine once, from inside the first frame's update. A resume in that same
            // frame would log "frame 1" twice.
            if (Time.FrameCount == 1) self.StartRoutine(Frames());
        };
        host.StepFrames(4);
        Assert.Equal(["frame 1", "frame 2", "frame 3"], log.Where(l => l.StartsWith("frame")));
    }

    [Fact]
    public void Conditions_handles_and_nested_routines_are_waited_for()
    {
        // Captured by the condition inside Inner, so changing it here is seen at the next check.
        bool flag = false;
        var source = new CodeSceneSource().Add("empty", _ => { });
        SceneManager.Source = source;
        IEnumerator Inner()
        {
            log.Add("inner begins");
            yield return new WaitUntil(() => flag);
            log.Add("inner ends");
        }
        IEnumerator Outer()
        {
            // Yielding an iterator runs it as a nested routine; Outer goes on when it has
            // finished.
            yield return Inner();
            log.Add($"outer resumed in frame {Time.FrameCount}");
            yield return SceneManager.LoadSceneAsync("empty", LoadSceneMode.Additive);
            log.Add($"loaded: {SceneManager.GetSceneByName("empty")?.IsLoaded}");
        }
        Routine outer = recorder.StartRoutine(Outer());
        host.StepFrames(3);
        Assert.DoesNotContain("inner ends", log);

        flag = true;
        host.Step();
        Assert.Contains("inner ends", log);
        // The inner end and the outer resume fall in the same frame: nesting costs no extra one.
        Assert.Contains($"outer resumed in frame {Time.FrameCount}", log);
        Assert.True(host.RunUntil(() => outer.IsDone, maxFrames: 10));
        Assert.Contains("loaded: True", log);
    }

    [Fact]
    public void Stopping_one_routine_leaves_the_others_and_stop_all_ends_them_all()
    {
        Routine a = recorder.StartRoutine(Wait(new WaitForSeconds(1f), "a"));
        Routine b = recorder.StartRoutine(Wait(new WaitForSeconds(1f), "b"));
        Routine c = recorder.StartRoutine(Wait(new WaitForSeconds(1f), "c"));
        recorder.StopRoutine(a);
        host.StepFrames(5, 0.25);
        Assert.True(a.IsDone);
        Assert.DoesNotContain(log, l => l.StartsWith("a ends"));
        Assert.Contains(log, l => l.StartsWith("b ends"));

        Routine d = recorder.StartRoutine(Wait(new WaitForSeconds(1f), "d"));
        // This one would resume in the very next frame, so it shows that stopping takes effect
        // before then.
        Routine e = recorder.StartRoutine(Wait(null, "e"));
        recorder.StopAllRoutines();
        host.StepFrames(5, 0.25);
        // The third routine had already run out during the first five steps; the other two were
        // stopped.
        Assert.True(d.IsDone && e.IsDone && c.IsDone);
        Assert.DoesNotContain(log, l => l.StartsWith("d ends") || l.StartsWith("e ends"));
    }

    [Fact]
    public void A_throwing_routine_is_reported_and_ended()
    {
        host.ThrowOnCallbackException = false;
        IEnumerator Faulty()
        {
            // The yield moves the throw to a later resume, while the host is stepping and can
            // collect the exception.
            yield return null;
            throw new InvalidOperationException("routine failed");
        }
        Routine routine = recorder.StartRoutine(Faulty());
        host.StepFrames(2);
        Assert.True(routine.IsDone);
        Assert.Equal("routine failed", Assert.Single(host.Exceptions).Message);
    }
}
