/*
 * Drives the engine's frame loop through a headless host with chosen frame lengths, and checks
 * callback order, clock values and how failing callbacks are handled. xUnit builds a new instance
 * of the class for each test, so the host and the log start fresh, and Dispose has to release the
 * host because a second one cannot start while the first is alive. Tests that run frames set Time
 * and hook the Engine events first, then step the host, then compare the log, a counter or Time.
 * The transform replacement test steps no frame and works on scene objects directly.
 */
using Golf.Platform;

namespace Golf.Platform.Tests;

public sealed class FrameLoopTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly List<string> log = new();

    public void Dispose() => host.Dispose();

    [Fact]
    public void One_frame_runs_input_fixed_steps_physics_updates_routines_after_frame_destruction_then_drawing()
    {
        // A 0.1 s frame holds two steps of 0.05 s, which is why the fixed-update and physics group
        // appears twice in the expected log.
        Time.FixedDeltaTime = 0.05f;
        Engine.ReadInput += () => log.Add("input");
        Engine.StepPhysics += dt => log.Add($"physics {dt}");
        // The lookup runs when the draw event fires, so the logged False shows that the
        // destruction asked for in Update was carried out before drawing.
        Engine.Draw += () => log.Add($"draw, doomed present: {EngineObject.IsPresent(SceneManager.FindByName("doomed"))}");
        Recorder r = Recorder.Create(log, "r");
        r.StartRoutine(Routine());
        Recorder doomed = Recorder.Create(log, "doomed", update: self => EngineObject.Destroy(self.SceneObject));
        // Drops whatever creating the recorders logged, leaving just the entries of the frame
        // under test.
        log.Clear();

        host.Step(0.1);

        Assert.Equal([
            "input", "r.Start", "doomed.Start",
            "r.FixedUpdate", "doomed.FixedUpdate", "physics 0.05",
            "r.FixedUpdate", "doomed.FixedUpdate", "physics 0.05",
            "r.Update", "doomed.Update", "routine", "r.LateUpdate", "doomed.LateUpdate",
            "doomed.OnDisable", "doomed.OnDestroy", "draw, doomed present: False",
        ], log);

        IEnumerator<object?> Routine()
        {
            yield return null;
            log.Add("routine");
        }
    }

    /// <summary>
    /// The expected count is 10 frames * frame length * scale / 0.02. The 0.03 row needs the
    /// carried remainder: each frame is worth 1.5 steps, so ten frames give 15, while dropping the
    /// half would give 10.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.1, 50)]
    [InlineData(0.5f, 0.1, 25)]
    [InlineData(0f, 0.1, 0)]
    [InlineData(2f, 0.1, 100)]
    [InlineData(1f, 0.03, 15)]
    public void Fixed_steps_follow_scaled_time_and_carry_the_remainder(float scale, double frame, int expected)
    {
        Time.FixedDeltaTime = 0.02f;
        Time.TimeScale = scale;
        int steps = 0;
        Engine.StepPhysics += _ => steps++;
        host.StepFrames(10, frame);
        // One step fewer is accepted because rounding can leave the last step just short. At scale
        // 0 the lower bound is clamped to 0, so no step at all may run.
        Assert.InRange(steps, Math.Max(0, expected - 1), expected);
    }

    [Fact]
    public void A_failure_handler_that_throws_neither_breaks_the_frame_nor_silences_the_handlers_after_it()
    {
        // With this off, Step returns normally and the failure can be read from host.Exceptions
        // afterwards.
        host.ThrowOnCallbackException = false;
        var heard = new List<string>();
        Engine.CallbackFailed += (_, _) => throw new InvalidOperationException("failure handler");
        Engine.CallbackFailed += (e, _) => heard.Add(e.Message);
        Recorder.Create(log, "a", update: _ => throw new FormatException("update"));
        Recorder.Create(log, "b");
        log.Clear();

        host.Step();

        Assert.Equal(["a.Start", "b.Start", "a.Update", "b.Update", "a.LateUpdate", "b.LateUpdate"], log);
        Assert.Equal(["update"], heard);
        // The failure handler's own exception is not recorded; the list holds just the one thrown
        // by the update callback.
        Assert.Equal(["update"], host.Exceptions.Select(e => e.Message));
    }

    [Fact]
    public void A_long_stall_counts_as_the_maximum_frame_time_and_bounds_the_catch_up()
    {
        Time.FixedDeltaTime = 0.01f;
        int steps = 0;
        Engine.StepPhysics += _ => steps++;
        // Uncapped, 5 s would mean 500 steps of 0.01 s. The 33 to 34 steps match a cap of about a
        // third of a second, while the real-time clock still advances by the full 5 s.
        host.Step(5.0);
        Assert.Equal(Time.MaximumDeltaTime, Time.UnscaledDeltaTime, 5);
        Assert.InRange(steps, 33, 34);
        Assert.Equal(5.0, Time.RealtimeSinceStartupAsDouble, 6);
    }

    [Fact]
    public void Time_values_track_the_fake_clock_and_the_scale()
    {
        host.Step(0.25);
        Time.TimeScale = 0.5f;
        host.Step(0.25);
        Assert.Equal(2, Time.FrameCount);
        Assert.Equal(0.5f, Time.UnscaledTime);
        // The second frame counts at half speed: 0.25 + 0.25 * 0.5 = 0.375. These values are exact
        // in binary, so no tolerance is needed.
        Assert.Equal(0.375f, Time.GameTime);
        Assert.Equal(0.125f, Time.DeltaTime);
        Assert.Equal(0.25f, Time.UnscaledDeltaTime);
        Assert.Throws<ArgumentOutOfRangeException>(() => Time.TimeScale = -1f);
        Assert.Throws<ArgumentOutOfRangeException>(() => Time.FixedDeltaTime = 0f);
    }

    [Fact]
    public void Delta_time_inside_fixed_callbacks_is_the_fixed_step()
    {
        Time.FixedDeltaTime = 0.05f;
        // Starts at a value no step can have, so the test also fails if the physics event never
        // fires. One 0.05 s step fits into the 0.06 s frame, after which DeltaTime reads as the
        // frame's length again.
        float seen = -1f;
        Engine.StepPhysics += _ => seen = Time.DeltaTime;
        host.Step(0.06);
        Assert.Equal(0.05f, seen);
        Assert.Equal(0.06f, Time.DeltaTime, 5);
    }

    [Fact]
    public void Pausing_tells_every_awake_behaviour_once_per_change()
    {
        // Created inactive so that Log is assigned before the object is activated.
        var pauser = SceneObject.CreateInactive("p").AddComponent<PauseRecorder>();
        pauser.Log = log;
        pauser.SceneObject.SetActive(true);
        Engine.SetPaused(true);
        Engine.SetPaused(true);
        Engine.SetPaused(false);
        Assert.Equal(["pause True", "pause False"], log.Where(l => l.StartsWith("pause")));
    }

    [Fact]
    public void A_second_host_cannot_start_while_one_is_alive()
    {
        // The host in the field is already alive, so this construction is the second one.
        Assert.Throws<InvalidOperationException>(() => new HeadlessHost());
    }

    [Fact]
    public void A_transform_subtype_replaces_the_plain_transform_keeping_links_and_pose()
    {
        var parent = new SceneObject("parent");
        var obj = new SceneObject("obj", parent.Transform);
        var child = new SceneObject("child", obj.Transform);
        obj.Transform.LocalPosition = new System.Numerics.Vector3(1, 2, 3);
        // Kept to show that the replaced transform is gone afterwards, while the new one has taken
        // over its component index 0, its parent, its child and its position.
        Transform old = obj.Transform;

        var rect = obj.AddComponent<PanelTransform>();

        Assert.Same(rect, obj.Transform);
        Assert.Same(rect, obj.GetComponentAt(0));
        Assert.Same(rect, child.Transform.Parent);
        Assert.Same(rect, parent.Transform.GetChild(0));
        Assert.Equal(new System.Numerics.Vector3(1, 2, 3), rect.LocalPosition);
        Assert.False(EngineObject.IsPresent(old));
        Assert.Throws<InvalidOperationException>(() => obj.AddComponent<PanelTransform>());
    }

    private sealed class PanelTransform : Transform;

    private sealed class PauseRecorder : Recorder
    {
        protected override void OnApplicationPause(bool paused) => Log.Add($"pause {paused}");
    }
}
