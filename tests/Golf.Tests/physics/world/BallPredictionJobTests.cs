/*
 * Runs the ball prediction manager through whole jobs on small courses of boxes and triggers, and
 * checks which end test stops each job, what it reports and what it records. A test builds its
 * course and ball, queues a job whose callback adds its result to a shared list, then steps frames
 * by hand until the job has ended. Later tests set the frame budget themselves to see how jobs
 * share it, cancel, chain and leave the live balls alone. Budgets and settings must be in place
 * before the frame that is to use them, because jobs only advance inside frames.
 */
using System.Numerics;
using Golf.Platform;

namespace Golf.Tests;

/// <summary>Full predictions on small fixtures: each end test, the recorded paths and the slicing on the frame budget.</summary>
[Collection(SceneRuntimeCollection.Name)]
public sealed class BallPredictionJobTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for every test case, so each theory row starts with its own rig
    /// and an empty list of calls.
    /// </summary>
    private readonly PredictionRig rig = new();
    private readonly List<(bool Success, Vector3 End)> calls = [];

    /// <summary>
    /// Field initialisers run before this body, so the rig already exists when the floor is added.
    /// </summary>
    public BallPredictionJobTests() => PredictionRig.Floor();

    public void Dispose() => rig.Dispose();

    /// <summary>
    /// Results are kept in callback order. A test that expects one callback uses Assert.Single,
    /// which fails both on a missing callback and on a repeated one.
    /// </summary>
    private BallPredictionManager.AsyncJob Queue(BallPredictionManager.Settings settings) =>
        BallPredictionManager.GetAsync(settings, (success, end) => calls.Add((success, end)));

    /// <summary>Runs frames until the job has ended (and its callback was made) or the frames run out.</summary>
    private void RunToEnd(BallPredictionManager.AsyncJob job, int frames = 20)
    {
        // HasEnded is tested before each frame, so no further frame runs once the job is done and
        // its final state can be read.
        for (int i = 0; i < frames && !job.HasEnded; i++) rig.Frame();
        Assert.True(job.HasEnded);
    }

    /// <summary>
    /// The layer is set on the scene object after the box is made. Without a marker component such
    /// as Hole or Killzone, only the layer tells the trigger apart.
    /// </summary>
    private static BoxCollider Trigger(string name, Vector3 centre, Vector3 size, int layer = 0)
    {
        BoxCollider box = Course.Box(name, centre, size, trigger: true);
        box.SceneObject.Layer = layer;
        return box;
    }

    [Fact]
    public void A_hole_overlapped_in_the_first_step_ends_the_job_at_once_with_success_and_the_predicted_location()
    {
        BallCustomPhysics ball = rig.Ball(new Vector3(0f, 0.1f, 0f));
        Trigger("cup", new Vector3(0f, 0.1f, 0f), new Vector3(1f, 1f, 1f)).SceneObject.AddComponent<Hole>();
        Vector3 live = ball.Location;

        BallPredictionManager.AsyncJob job = Queue(rig.Request(new Vector3(0.02f, 0f, 0f)));
        // Has to be set before the first frame, because preparation already records a step when
        // saving is on.
        job.settings.saveSteps = true;
        RunToEnd(job);

        // The ball overlaps the cup from the start, yet one step is still counted: the overlap is
        // tested within a step, not at preparation.
        Assert.Equal(1, rig.predictedSteps);
        (bool success, Vector3 end) = Assert.Single(calls);
        Assert.True(success);
        Assert.True(end.X > ball.Location.X, $"end {end}"); // where the one predicted step took the ball
        Assert.Single(job.MainBallPredictionSteps.array.Take(job.MainBallPredictionSteps.count)); // only the step at preparation
    }

    /// <summary>
    /// The time limit is passed only when the time is strictly greater. Step n sees n - 1 time
    /// steps, so step 129 sees exactly 128/128 s and goes on, and step 130 sees 129/128 s and ends.
    /// </summary>
    [Theory]
    [InlineData(false, true, 8)]   // 1 × 0.8^8 < 0.2 after the ball has been at rest from the start
    [InlineData(true, false, 130)] // inside the hint the speed never ends it: the 1 s limit does, at the step that sees 129/128 s
    public void A_stopped_ball_ends_once_the_low_passed_speed_falls_below_the_limit_except_inside_an_ignore_min_speed_hint(
        bool hint, bool expectedSuccess, int expectedSteps)
    {
        rig.Ball(new Vector3(0f, 0.1f, 0f));
        if (hint) Trigger("slow roll", new Vector3(0f, 0.1f, 0f), new Vector3(1f, 1f, 1f)).SceneObject.AddComponent<BallPredictionHint>().ignoreMinSpeed = true;
        BallPredictionManager.Settings settings = rig.Request();
        settings.timeLimit = 1f;
        BallPredictionManager.AsyncJob job = Queue(settings);
        RunToEnd(job);

        Assert.Equal(expectedSteps, rig.predictedSteps);
        Assert.Equal(expectedSuccess, Assert.Single(calls).Success);
        // The low-passed speed starts at 1 and loses a fifth per step at rest: seven steps leave
        // about 0.210, still above 0.2, and the eighth leaves about 0.168.
        if (hint) Assert.Equal(1f, job.lowPassSpeed); // not updated inside the hint
        else Assert.True(job.lowPassSpeed < 0.2f && 1f * MathF.Pow(0.8f, 7) >= 0.2f);
    }

    /// <summary>A floating ball sent at a wall 0.5 units away: it bounces back once.</summary>
    private BallPredictionManager.Settings Bounce(float wallDistance = 0.5f)
    {
        // Without gravity, and with both dampings at 1, the ball keeps its speed, so times and
        // distances follow from plain division.
        rig.Ball(new Vector3(0f, 1f, 0f), gravity: 0f);
        rig.mainBall!.linearDamping = 1f;
        rig.mainBall.angularDamping = 1f;
        // The two offsets are the ball's radius and half the wall's thickness, so the ball's
        // centre travels exactly wallDistance before contact.
        Course.Box("wall", new Vector3(wallDistance + 0.1f + 0.05f, 1f, 0f), new Vector3(0.1f, 2f, 4f));
        // The request takes an impulse, so the wanted velocity is multiplied by the mass: this one
        // starts the ball at 2 units per second.
        BallPredictionManager.Settings settings = rig.Request(new Vector3(2f, 0f, 0f) * rig.mainBall.mass);
        // A speed is never negative, so a limit of -1 switches the minimum speed test off and
        // leaves the other limits to end the job.
        settings.minSpeedLimit = -1f;
        return settings;
    }

    [Theory]
    [InlineData(true, 0.5f)]    // 0.5 s after the first counted bounce
    [InlineData(false, 0.5f)]   // no wall within reach: the 3 s safety
    public void The_after_bounce_time_limit_counts_from_the_first_bounce_and_the_safety_from_the_start(bool wall, float limit)
    {
        // At 2 units per second a wall 30 units away would take 15 s to reach, so the 3 s safety
        // comes first.
        BallPredictionManager.Settings settings = Bounce(wall ? 0.5f : 30f);
        settings.timeLimitAfterBounce = true;
        settings.timeLimit = limit;
        BallPredictionManager.AsyncJob job = Queue(settings);
        RunToEnd(job);

        Assert.False(Assert.Single(calls).Success);
        float dt = job.timeStep;
        // The ending step adds its own time after its tests have run, so one time step is taken
        // off again.
        float tested = job.timePassed - dt; // the time the ending step's tests saw
        if (wall)
        {
            Assert.Equal(1, job.numBounces);
            // 0.5 units at 2 units per second puts contact near 0.25 s.
            Assert.True(job.firstBounceTime > 0.2f && job.firstBounceTime < 0.3f, $"first bounce at {job.firstBounceTime}");
            // The step that ends it is the first whose time passed is more than 0.5 s after the bounce.
            Assert.True(tested - job.firstBounceTime > limit && tested - dt - job.firstBounceTime <= limit);
        }
        else
        {
            // With no bounce the 0.5 s limit never starts to count, and only the safety is left.
            Assert.Equal(0, job.numBounces);
            Assert.True(tested > 3f && tested - dt <= 3f);
        }
    }

    [Fact]
    public void A_bounce_limit_of_1_ends_the_job_at_the_first_counted_bounce()
    {
        BallPredictionManager.Settings settings = Bounce();
        settings.bounceLimit = 1;
        BallPredictionManager.AsyncJob job = Queue(settings);
        RunToEnd(job);
        Assert.False(Assert.Single(calls).Success);
        Assert.Equal(1, job.numBounces);
        Assert.Equal(job.firstBounceTime + job.timeStep, job.timePassed); // the ending step still counts its time
        // The impulse was applied to the predicted state alone.
        Assert.Equal(Vector3.Zero, rig.mainBall!.LinearVelocity); // the live ball was never struck
    }

    [Fact]
    public void A_kill_zone_trigger_or_the_user_state_s_kill_zone_flag_ends_the_job_as_a_failure()
    {
        rig.Ball(new Vector3(0f, 0.1f, 0f));
        Trigger("water", new Vector3(1f, 0.1f, 0f), new Vector3(0.4f, 1f, 1f)).SceneObject.AddComponent<Killzone>();
        BallPredictionManager.AsyncJob job = Queue(rig.Request(new Vector3(3f, 0f, 0f) * rig.mainBall!.mass));
        RunToEnd(job);
        Assert.False(Assert.Single(calls).Success);
        // The water spans 0.8 to 1.2 in X; the ball's radius of 0.1 widens that to the range in
        // which they can touch.
        Assert.InRange(calls[0].End.X, 0.7f, 1.3f);

        // The second half reuses the rig, so the old result is removed and steps are counted from
        // a new base.
        calls.Clear();
        int before = rig.predictedSteps;
        BallPredictionManager.Settings flagged = rig.Request();
        // A ball at rest would otherwise end at its eighth step as a success, before the flag is
        // set in the ninth.
        flagged.minSpeedLimit = -1f;
        var user = flagged.userState!;
        user.didHitKillzone = true; // cleared at preparation, so only a step that sets it ends the job
        rig.mainBall.SceneObject.AddComponent<StepRecorder>().OnStep = (_, state, _) =>
        {
            // The flag set during the ninth step ends the job in that same step, which is why the
            // total below is also 9. Testing isPredicting keeps live steps from setting it.
            if (state.isPredicting && rig.predictedSteps - before == 9) user.didHitKillzone = true;
        };
        job = Queue(flagged);
        RunToEnd(job);
        Assert.False(Assert.Single(calls).Success);
        Assert.Equal(9, rig.predictedSteps - before);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_guideline_blocker_ends_only_a_job_that_records_its_steps(bool saveSteps)
    {
        rig.Ball(new Vector3(0f, 0.1f, 0f));
        // A bare trigger with no component: layer 20 alone makes it a blocker.
        Trigger("blocker", new Vector3(1f, 0.1f, 0f), new Vector3(0.4f, 1f, 1f), layer: 20);
        BallPredictionManager.Settings settings = rig.Request(new Vector3(3f, 0f, 0f) * rig.mainBall!.mass);
        // The only difference between the two rows; ball, impulse and trigger are the same.
        settings.saveSteps = saveSteps;
        BallPredictionManager.AsyncJob job = Queue(settings);
        RunToEnd(job);
        (bool success, Vector3 end) = Assert.Single(calls);
        if (saveSteps)
        {
            Assert.False(success);
            Assert.InRange(end.X, 0.7f, 1.3f);
        }
        else
        {
            Assert.True(success); // rolled through and came to rest beyond
            Assert.True(end.X > 1.3f, $"ended at {end}");
        }
    }

    [Fact]
    public void The_hole_distance_is_measured_from_the_previous_location_to_the_current_level_s_hole()
    {
        var levelObject = new SceneObject("level");
        levelObject.AddComponent<Level>();
        var cup = new SceneObject("cup", levelObject.Transform);
        // At 5 units up the cup is out of the ball's reach, and a distance that counted height
        // could never fall below 0.5.
        cup.Transform.Position = new Vector3(2f, 5f, 0f); // height does not count
        cup.AddComponent<Hole>();
        LevelManager manager = new SceneObject("level manager").AddComponent<LevelManager>();
        manager.currentLevel = levelObject;

        rig.Ball(new Vector3(0f, 0.1f, 0f));
        BallPredictionManager.Settings settings = rig.Request(new Vector3(3f, 0f, 0f) * rig.mainBall!.mass);
        settings.holeDistanceLimit = 0.5f;
        settings.saveSteps = true;
        BallPredictionManager.AsyncJob job = Queue(settings);
        RunToEnd(job);

        Assert.False(Assert.Single(calls).Success);
        // The ending step tests the location before its own: the one recorded a step earlier.
        FastArray<PredictionStep> steps = job.MainBallPredictionSteps;
        // The limit is met once X passes 1.5. Checking the entry before it as well proves that the
        // job ended at the first step able to see this.
        Assert.True(2f - steps[steps.count - 2].location.X < 0.5f);
        Assert.True(2f - steps[steps.count - 3].location.X >= 0.5f, "the step before had not come within the limit");
        Assert.True(2f - calls[0].End.X > 0f);
    }

    [Fact]
    public void The_distance_limit_ends_the_job_once_the_path_is_longer()
    {
        BallPredictionManager.Settings settings = Bounce(wallDistance: 0.3f);
        settings.distanceLimit = 1f; // there and half of the way back
        BallPredictionManager.AsyncJob job = Queue(settings);
        RunToEnd(job);
        Assert.False(Assert.Single(calls).Success);
        // One step at 2 units per second adds 2 × timeStep, so the path may overshoot the limit by
        // less than that; 1e-4 allows for rounding. The path is 0.3 to the wall and the rest back.
        Assert.True(job.distancePassed > 1f && job.distancePassed < 1f + 2f * job.timeStep + 1e-4f);
        Assert.Equal(1, job.numBounces);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_recorded_path_marks_the_bounce_only_with_save_bounces(bool saveBounces)
    {
        BallPredictionManager.Settings settings = Bounce();
        settings.saveSteps = true;
        settings.saveBounces = saveBounces;
        // Counted from the start here, so the bounce near 0.25 s falls well inside the recorded
        // path.
        settings.timeLimit = 1f;
        BallPredictionManager.AsyncJob job = Queue(settings);
        RunToEnd(job);

        FastArray<PredictionStep> steps = job.MainBallPredictionSteps;
        Assert.True(job.HasMainBallPrediction);
        Assert.Equal(0f, steps[0].time);
        Assert.Equal(0f, steps[1].time);           // the first step's tests see no time passed yet
        Assert.Equal(job.timeStep, steps[2].time);
        // Only the first count entries belong to the path, so the array is cut before it is
        // searched.
        PredictionStep[] bounces = steps.array.Take(steps.count).Where(s => s.bounce).ToArray();
        if (!saveBounces)
        {
            Assert.Empty(bounces);
            Assert.All(steps.array.Take(steps.count), s => Assert.Equal(Vector3.Zero, s.bounceNormal));
            return;
        }
        PredictionStep bounce = Assert.Single(bounces);
        Assert.Equal(job.firstBounceTime, bounce.time);
        // The recorded normal points +X, the way the ball was travelling, and not out of the
        // wall's face towards the ball.
        Assert.True(bounce.bounceNormal.X > 0.99f, $"normal {bounce.bounceNormal}"); // from the new direction back to the old
        Assert.True(bounce.velocity.X < 0f);
    }

    [Fact]
    public void Each_broken_obstacle_is_reported_in_one_step_only()
    {
        BallPredictionManager.Settings settings = Bounce();
        settings.saveSteps = true;
        // Ends the job before the ball reaches the wall at about 0.25 s, so no bounce mixes with
        // the mark.
        settings.timeLimit = 0.2f;
        var crate = new SceneObject("crate").AddComponent<BallPredictionHint>(); // any behaviour stands for the broken obstacle
        rig.mainBall!.SceneObject.AddComponent<StepRecorder>().OnStep = (_, state, _) =>
        {
            // Set in one step only; if the job did not clear it after recording, entries 6 and
            // later would carry it too.
            if (state.isPredicting && rig.predictedSteps == 5) state.toDestroy = crate;
        };
        BallPredictionManager.AsyncJob job = Queue(settings);
        RunToEnd(job);
        FastArray<PredictionStep> steps = job.MainBallPredictionSteps;
        int[] marked = Enumerable.Range(0, steps.count).Where(i => steps[i].toDestroy == crate).ToArray();
        // Entry 0 is the step at preparation, so step n is stored at index n.
        Assert.Equal([5], marked);
        Assert.Null(rig.mainBall.state.toDestroy);
    }

    // ---- slicing ----

    [Fact]
    public void A_spent_budget_advances_no_job()
    {
        rig.Ball(new Vector3(0f, 0.1f, 0f));
        // Zero budget holds back preparation as well as steps, so the job is still not started
        // after five frames.
        rig.Budget = 0f;
        BallPredictionManager.AsyncJob job = Queue(rig.Request(Vector3.UnitX));
        for (int i = 0; i < 5; i++) rig.Frame();
        Assert.False(job.started);
        Assert.Equal(0, rig.predictedSteps);
        Assert.Empty(calls);
        Assert.Equal(0, rig.budget.FreeTimeUsers);
    }

    [Fact]
    public void Of_two_queued_jobs_the_second_is_prepared_but_takes_no_step_until_the_first_ends()
    {
        BallCustomPhysics ball = rig.Ball(new Vector3(0f, 0.1f, 0f));
        // Each predicted step uses one unit of the budget here, so a frame has room for ten.
        rig.Budget = 10f;
        BallPredictionManager.Settings first = rig.Request(new Vector3(1f, 0f, 0f) * ball.mass);
        // Step 27 is the first to see more than 25 time steps (26). The frames take 10, 10 and 7
        // steps, which leaves 3 in the third.
        first.timeLimit = 25f * ball.Timestep; // 27 steps: ends in the third frame
        first.minSpeedLimit = -1f;
        BallPredictionManager.Settings second = rig.Request(new Vector3(0f, 0f, 1f) * ball.mass);
        second.saveSteps = true;
        second.minSpeedLimit = -1f;
        second.timeLimit = 5f * ball.Timestep;
        BallPredictionManager.AsyncJob a = Queue(first);
        BallPredictionManager.AsyncJob b = Queue(second);

        rig.Frame();
        Assert.Equal(10, rig.predictedSteps);
        Assert.True(b.started);
        PredictionStep prepared = Assert.Single(b.MainBallPredictionSteps.array.Take(b.MainBallPredictionSteps.count));
        Assert.Equal(0f, prepared.time);
        // The impulse of 1 × mass along Z gives a velocity of about 1.
        Assert.True(b.ballStates.GetValue(ball).linearVelocity.Z > 0.9f); // the impulse is applied
        Assert.True(Vector3.Distance(ball.Location, b.ballStates.GetValue(ball).location) < 1e-5f); // but no step taken

        rig.Frame();
        Assert.False(a.HasEnded);
        Assert.Equal(1, b.MainBallPredictionSteps.count);
        rig.Frame();
        Assert.True(a.HasEnded);
        Assert.Equal(27, a.timePassed / ball.Timestep, 3);
        // One entry from preparation plus the three steps left over by the first job.
        Assert.Equal(4, b.MainBallPredictionSteps.count); // the rest of the third frame's budget went to the second job
        RunToEnd(b);
        Assert.Equal(2, calls.Count);
        Assert.True(calls[0].End.X > 0f && calls[1].End.Z > 0f);
    }

    [Fact]
    public void A_cancelled_job_makes_no_callback_and_is_returned_to_the_pool()
    {
        rig.Ball(new Vector3(0f, 0.1f, 0f));
        rig.Budget = 3f;
        BallPredictionManager.Settings settings = rig.Request(Vector3.UnitX);
        settings.minSpeedLimit = -1f;
        BallPredictionManager.AsyncJob job = Queue(settings);
        rig.Frame();
        Assert.Equal(3, rig.predictedSteps);
        job.Cancel();
        // Cancel only marks the job; the next frame takes it off the list and returns it. The
        // count must therefore be read before that frame.
        int idle = BallPredictionManager.AsyncJobPool.IdleCount;
        rig.Frame();
        // The second frame shows that the job is returned only once and takes no later step.
        rig.Frame();
        Assert.Equal(3, rig.predictedSteps);
        Assert.Empty(calls);
        Assert.Equal(0, rig.predictions.AsyncJobs.count);
        Assert.Equal(idle + 1, BallPredictionManager.AsyncJobPool.IdleCount);
    }

    [Fact]
    public void A_job_queued_by_a_callback_runs_from_the_next_pass()
    {
        rig.Ball(new Vector3(0f, 0.1f, 0f));
        BallPredictionManager.AsyncJob? follow = null;
        int stepsAtCallback = -1;
        // Calls GetAsync directly instead of Queue, so the first job's result stays out of the
        // list and the single entry at the end is the follow-up's.
        BallPredictionManager.GetAsync(rig.Request(), (_, _) =>
        {
            stepsAtCallback = rig.predictedSteps;
            BallPredictionManager.Settings next = rig.Request();
            follow = BallPredictionManager.GetAsync(next, (success, end) => calls.Add((success, end)));
            Assert.False(follow.started);
        });
        rig.Frame();
        Assert.Equal(8, stepsAtCallback);
        Assert.NotNull(follow);
        Assert.True(follow!.HasEnded); // the same frame's next pass ran it, the budget being left
        // Both balls start at rest and need eight steps each, all within one frame.
        Assert.Equal(16, rig.predictedSteps);
        Assert.Single(calls);
    }

    [Fact]
    public void More_than_a_hundred_jobs_can_be_queued_at_once()
    {
        rig.Ball(new Vector3(0f, 0.1f, 0f));
        var jobs = Enumerable.Range(0, 150).Select(_ => Queue(rig.Request())).ToList();
        // Each job needs eight steps at rest, so this single frame runs 1200 steps under the rig's
        // default budget.
        rig.Frame();
        Assert.All(jobs, j => Assert.True(j.HasEnded));
        Assert.Equal(150, calls.Count);
    }

    [Fact]
    public void A_slice_leaves_the_live_balls_exactly_as_they_were_and_automatic_simulation_on()
    {
        BallCustomPhysics ball = rig.Ball(new Vector3(0f, 0.1f, 0f));
        BallCustomPhysics other = rig.Ball(new Vector3(1f, 0.1f, 0.5f), name: "other");
        ball.LinearVelocity = new Vector3(0.5f, 0f, 0.2f);
        // Motion, an ignored collider and a second ball give the live state something a slice
        // could disturb.
        ball.state.AddIgnoredCollider(other.MyCollider!);
        rig.host.StepFrames(3);
        // Puts the compared state into one string, so a change in any part of it fails the single
        // comparison below.
        static string Live(BallCustomPhysics b) =>
            $"{b.state.location} {b.state.rotation} {b.state.linearVelocity} {b.state.angularVelocity} {b.state.isPredicting} {b.state.enabled} " +
            $"{b.state.ignoredColliders?.Count} {b.OverlappedTriggers.Length} {b.Transform.Position}";
        string before = Live(ball) + Live(other);
        // Five steps are too few to end the job, so its ball states can still be inspected after
        // the frame.
        rig.Budget = 5f;
        BallPredictionManager.Settings settings = rig.Request(new Vector3(0f, 0f, -2f));
        settings.minSpeedLimit = -1f;
        BallPredictionManager.AsyncJob job = Queue(settings);
        rig.physics.timeScale = 0f; // the live balls stand still while the slices run
        rig.Frame();
        rig.physics.timeScale = 0f;
        Assert.Equal(before, Live(ball) + Live(other));
        Assert.True(PhysicsSimulation.AutoSimulation);
        Assert.Empty(job.ballStates.GetValue(ball).ignoredColliders ?? []); // the prediction's own set starts empty
        // Balls other than the one being struck get a predicted state too.
        Assert.True(job.ballStates.GetValue(other).isPredicting);
    }
}
