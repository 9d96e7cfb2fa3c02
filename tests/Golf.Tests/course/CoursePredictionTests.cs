using System.Numerics;
using Golf.Platform;

namespace Golf.Tests;

/// <summary>
/// Full predictions on our courses: a queued prediction records exactly the live shot's sub-steps,
/// a slice leaves the live world as it found it, and the engine's carriers meet the predicted ball
/// where the prediction has it.
/// </summary>
[Collection(SceneRuntimeCollection.Name)]
public sealed class CoursePredictionTests
{
    private static string F(float f) => BitConverter.SingleToInt32Bits(f).ToString("x8");

    private static string V(Vector3 v) => $"{F(v.X)} {F(v.Y)} {F(v.Z)}";

    private static string Q(Quaternion q) => $"{F(q.X)} {F(q.Y)} {F(q.Z)} {F(q.W)}";

    /// <summary>The budget counts predicted sub-steps of one ball: one second of its clock each.</summary>
    private static FakeClock StepBudget(BallCustomPhysics ball, float steps)
    {
        var clock = new FakeClock();
        FreeTimeManager budget = FreeTimeManager.Instance!;
        budget.UseClock(clock);
        budget.minFreeTime = steps;
        budget.Restart();
        ball.SceneObject.AddComponent<StepRecorder>().OnStep = (_, state, _) =>
        {
            if (state.isPredicting) clock.Advance(1d);
        };
        return clock;
    }

    [Fact]
    public void A_queued_prediction_with_every_live_effect_records_the_live_shot_s_sub_steps_bit_for_bit()
    {
        using var play = new CoursePlay("Course02");
        CourseRandomness.Apply(new PlumeRandom(CourseBallTests.OpenLineSeed));
        play.gameState.totalWind = new Vector3(0.4f, 0f, -0.3f);
        BallMovementControl ball = play.SpawnBall();
        BallCustomPhysics body = ball.BallPhysics!;
        ball.calmDownTime = float.PositiveInfinity;
        var live = new List<string>();
        body.SceneObject.AddComponent<StepRecorder>().OnStep = (_, state, _) =>
        {
            if (!state.isPredicting) live.Add($"{V(state.location)} | {V(state.linearVelocity)} | {Q(state.rotation)}");
        };
        FreeTimeManager.Instance!.UseClock(new FakeClock()); // a budget that never runs out: the job ends by its time limit
        FreeTimeManager.Instance.minFreeTime = 1f;

        // The live ball stands still for the frame in which the whole prediction runs.
        PhysicsManager physics = PhysicsManager.Instance!;
        physics.timeScale = 0f;
        play.host.Step();
        play.ShootAtHole(ball, 11f, angleOffset: 35f);
        BallSimulationUserState options = body.GetUserSettings<BallSimulationUserState>()!.NewCopy();
        options.windEnabled = true;
        options.irregularEnabled = true;
        options.hazardsEnabled = true;
        options.bumpersEnabled = true;
        var settings = new BallPredictionManager.Settings
        {
            ball = body,
            userState = options,
            saveSteps = true,
            saveBounces = true,
            timeLimit = 6f,
            minSpeedLimit = -1f,
        };
        var recorded = new List<string>();
        bool ended = false;
        BallPredictionManager.AsyncJob job = null!;
        job = BallPredictionManager.GetAsync(settings, (_, _) =>
        {
            ended = true;
            FastArray<PredictionStep> steps = job.MainBallPredictionSteps;
            for (int i = 1; i < steps.count; i++) recorded.Add($"{V(steps[i].location)} | {V(steps[i].velocity)} | {Q(steps[i].rotation)}");
        });
        body.timeScale = 0f;
        play.host.Step();
        Assert.True(ended);
        Assert.Empty(live);

        physics.timeScale = 1f;
        while (live.Count < recorded.Count) play.host.Step();
        Assert.Equal(770, recorded.Count); // the step whose tests see more than 6 s is the 770th
        for (int i = 0; i < recorded.Count; i++)
            Assert.True(recorded[i] == live[i], $"sub-step {i}: predicted {recorded[i]}, live {live[i]}");
        Assert.NotEqual(recorded[0], recorded[^1]);
    }

    /// <summary>Records the live world before and after the prediction manager's update of a frame.</summary>
    [UpdateOrder(499)]
    private sealed class BeforePredictions : Behaviour
    {
        public Func<string> describe = null!;
        public string? seen;

        protected override void Update() => seen = describe();
    }

    [UpdateOrder(501)]
    private sealed class AfterPredictions : Behaviour
    {
        public Func<string> describe = null!;
        public string? seen;
        public bool autoSimulation;

        protected override void Update()
        {
            seen = describe();
            autoSimulation = PhysicsSimulation.AutoSimulation;
        }
    }

    /// <summary>Counts the engine's contacts of a carrier with a ball while that ball predicts.</summary>
    private sealed class ContactProbe : Behaviour
    {
        public BallCustomPhysics ball = null!;
        public int predictedContacts;
        public int liveContacts;

        protected override void OnCollisionEnter(Collision collision) => Count(collision);

        protected override void OnCollisionStay(Collision collision) => Count(collision);

        private void Count(Collision collision)
        {
            for (int i = 0; i < collision.ContactCount; i++)
            {
                if (collision.GetContact(i).OtherCollider != ball.MyCollider) continue;
                if (ball.IsPredicting) predictedContacts++;
                else liveContacts++;
            }
        }
    }

    [Fact]
    public void Slices_leave_the_live_world_as_they_found_it_and_carriers_meet_the_predicted_ball_where_it_is_predicted()
    {
        using var play = new CoursePlay("Course01");
        BallMovementControl ball = play.SpawnBall();
        BallCustomPhysics body = ball.BallPhysics!;
        PhysicsManager physics = PhysicsManager.Instance!;
        SyncedAnimation sweeper = Assert.Single(physics.CustomAnimations.array.Take(physics.CustomAnimations.count));
        ObstacleMover arm = Assert.Single(physics.ObstacleMovers.array.Take(physics.ObstacleMovers.count));
        FastComponentManager fast = FastComponentManager.Instance!;
        Assert.True(play.host.RunUntil(() => arm.PhysicsParentAssigned, 200)); // the ball at the start is close enough

        string Live()
        {
            BaseCustomPhysics.State s = body.state;
            string triggers = string.Join(",", body.OverlappedTriggers.ToArray().Select(o => o.collider.Name + o.hasOverlappedThisTick));
            SyncedAnimation.AnimationState a = sweeper.State;
            string targets = string.Join(";", sweeper.animationTargets.Select(t => V(t.LocalPosition) + Q(t.LocalRotation)));
            // A predicted ball near the arm keeps its carrier lent (its idle clock restarts): the one
            // lasting effect a prediction may have, with the proximity check's accumulator.
            string carriers = string.Join(";", physics.ColliderObjects.Select(c =>
                $"{c.isHooked} {V(c.carrierObject.Transform.Position)} {Q(c.carrierObject.Transform.Rotation)} " +
                $"{V(c.customRigidbody.LastVelocity)} {V(c.customRigidbody.Rigidbody.Velocity)} {V(c.customRigidbody.Rigidbody.AngularVelocity)}"));
            return $"{V(s.location)} {Q(s.rotation)} {V(s.linearVelocity)} {V(s.angularVelocity)} {V(s.force)} {s.enabled} {s.isPredicting} " +
                   $"{s.userSettings!.GetHashCode()} {s.ignoredColliders?.Count} [{triggers}] {V(body.Transform.Position)} {Q(body.Transform.Rotation)} | " +
                   $"{F(a.currentTime)} {a.currentFrameIdx} {F(a.speed)} {a.forceApplied} [{targets}] | " +
                   $"{V(arm.Transform.Position)} {Q(arm.Transform.Rotation)} {arm.PhysicsParentAssigned} | " +
                   $"{fast.currentComps == fast.comps} {F(fast.comps.time)} {fast.NumComponents} | [{carriers}]";
        }

        BeforePredictions before = new SceneObject("before").AddComponent<BeforePredictions>();
        AfterPredictions after = new SceneObject("after").AddComponent<AfterPredictions>();
        before.describe = after.describe = Live;
        StepBudget(body, 40f);

        // The predicted ball starts in front of the arm's sweep, far from the live ball.
        Vector3 hub = sweeper.Transform.Position;
        Vector3 armAt = arm.Transform.Position - hub;
        Vector3 ahead = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, armAt)); // the way the arm turns next
        var settings = new BallPredictionManager.Settings
        {
            ball = body,
            initialLocation = new BallPredictionManager.InitialLocation { location = hub + armAt * 1.1f + ahead * 0.25f + new Vector3(0f, 0.05f, 0f) },
            userState = new BallSimulationUserState(),
            minSpeedLimit = -1f,
        };
        ContactProbe probe = Assert.Single(physics.ColliderObjects).carrierObject.AddComponent<ContactProbe>();
        probe.ball = body;
        BallPredictionManager.AsyncJob job = BallPredictionManager.GetAsync(settings, null);
        for (int frame = 0; frame < 16; frame++)
        {
            play.host.Step();
            Assert.Equal(before.seen, after.seen);
            Assert.True(after.autoSimulation);
        }
        Assert.False(job.HasEnded);
        Assert.True(job.timePassed > 3f);
        // The arm came round to the predicted ball, far from the live one, and the engine saw them touch.
        Assert.True(probe.predictedContacts > 0, "the carrier never met the predicted ball");
        Assert.Equal(0, probe.liveContacts);
        Assert.True(Vector3.Distance(job.ballStates.GetValue(body).location, settings.initialLocation.location) > 0.2f);
        Assert.True(Vector3.Distance(body.Location, settings.initialLocation.location) > 1f);
        job.Cancel();
        play.host.Step();
        Assert.Equal(0, BallPredictionManager.Instance!.AsyncJobs.count);
    }
}
