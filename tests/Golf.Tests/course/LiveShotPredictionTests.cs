using System.Numerics;
using Golf.Platform;

namespace Golf.Tests;

/// <summary>
/// A shot played live, frame by frame, lands exactly where its prediction said: every sub-step of
/// the live ball equals the same sub-step of a prediction run from the same start, to the bit. And
/// the physics manager's prediction swaps leave nothing of the live world changed.
/// </summary>
[Collection(SceneRuntimeCollection.Name)]
public sealed class LiveShotPredictionTests
{
    private const int ShotSteps = 1280; // 10 s of sub-steps

    public enum Frames
    {
        Fixed60,
        RandomLengths,
        RandomLengthsWithPredictionSlices,
    }

    /// <summary>The motion of a body state in exact bits: position, rotation, velocities, the pending force and torque.</summary>
    private static string Motion(BaseCustomPhysics.State s)
    {
        static string F(float f) => BitConverter.SingleToInt32Bits(f).ToString("x8");
        static string V(Vector3 v) => $"{F(v.X)} {F(v.Y)} {F(v.Z)}";
        return $"{V(s.location)} | {F(s.rotation.X)} {F(s.rotation.Y)} {F(s.rotation.Z)} {F(s.rotation.W)} | " +
               $"{V(s.linearVelocity)} | {V(s.angularVelocity)} | {V(s.force)} | {V(s.torque)}";
    }

    /// <summary>The prediction's own options with every effect the live ball feels switched on.</summary>
    private static BallSimulationUserState PredictionOptions(BaseCustomPhysics body)
    {
        BallSimulationUserState options = body.GetUserSettings<BallSimulationUserState>()!.NewCopy();
        options.windEnabled = true;
        options.irregularEnabled = true;
        options.hazardsEnabled = true;
        return options;
    }

    [Theory]
    [InlineData(Frames.Fixed60, true)]
    [InlineData(Frames.RandomLengths, true)]
    [InlineData(Frames.RandomLengths, false)]
    [InlineData(Frames.RandomLengthsWithPredictionSlices, true)]
    public void A_live_shot_equals_its_prediction_at_every_sub_step_bit_for_bit(Frames frames, bool restRule)
    {
        using var play = new CoursePlay("Course02");
        CourseRandomness.Apply(new PlumeRandom(CourseBallTests.OpenLineSeed));
        play.gameState.totalWind = new Vector3(0.4f, 0f, -0.3f);
        BallMovementControl ball = play.SpawnBall();
        BallCustomPhysics body = ball.BallPhysics!;
        if (!restRule) ball.calmDownTime = float.PositiveInfinity;
        StepRecorder recorder = body.SceneObject.AddComponent<StepRecorder>();
        var trace = new List<string>();
        recorder.OnStep = (_, state, _) => trace.Add(Motion(state));
        int holedOrLost = 0;
        ball.ballInTheHole += _ => holedOrLost++;
        ball.ballLost += _ => holedOrLost++;

        // Off the line to the cup, hard enough to meet the walls, short of the cup and the kill zone.
        play.ShootAtHole(ball, 11f, angleOffset: 35f);
        var start = new BaseCustomPhysics.State();
        start.CopyFrom(body.state);
        start.userSettings = PredictionOptions(body);

        body.BeginPredictionMode(start);
        float step = body.ScaledSimulationStep;
        for (int i = 0; i < ShotSteps; i++) body.Simulate(step);
        body.EndPredictionMode(null);
        string[] predicted = [.. trace];
        trace.Clear();

        var random = new Random(23);
        var sliceStates = new FastKeyValueArray<BallCustomPhysics, BaseCustomPhysics.State>(2);
        var frameEnds = new List<(int Steps, string Motion)>();
        int? calmedAt = null;
        while (trace.Count < ShotSteps)
        {
            double seconds = frames == Frames.Fixed60 ? 1d / 60d : 1d / 200d + random.NextDouble() * (1d / 15d - 1d / 200d);
            play.host.Step(seconds);
            frameEnds.Add((trace.Count, Motion(body.state)));
            if (calmedAt is null && ball.HasCalmedDown) calmedAt = trace.Count;
            if (frames == Frames.RandomLengthsWithPredictionSlices) PredictionSlice(body, sliceStates, trace, random.Next(1, 40));
        }

        // The rest rule stops the live ball once it has been calm for a while; the steps before it
        // are the prediction's, and afterwards the ball stays stopped.
        Assert.Equal(0, holedOrLost);
        Assert.Equal(restRule, calmedAt is not null);
        int compared = calmedAt ?? ShotSteps;
        Assert.True(compared > 600, $"only {compared} sub-steps before the ball came to rest");
        Assert.True(frameEnds.Count > 100);
        for (int i = 0; i < compared; i++)
            Assert.True(predicted[i] == trace[i], $"sub-step {i}: predicted {predicted[i]}, live {trace[i]}");
        foreach ((int steps, string motion) in frameEnds)
            if (steps > 0 && (steps < compared || (calmedAt is null && steps == compared))) Assert.Equal(predicted[steps - 1], motion);
        if (restRule) Assert.Equal(Vector3.Zero, body.LinearVelocity);
        Assert.NotEqual(predicted[0], predicted[compared - 1]);
    }

    /// <summary>A slice of another shot of the same ball, as the guideline or the bot runs one between frames.</summary>
    private static void PredictionSlice(BallCustomPhysics body, FastKeyValueArray<BallCustomPhysics, BaseCustomPhysics.State> states, List<string> trace, int steps)
    {
        PhysicsManager physics = PhysicsManager.Instance!;
        int before = trace.Count;
        if (!states.TryGet(body, out _))
        {
            var job = new BaseCustomPhysics.State();
            job.CopyFrom(body.state);
            job.userSettings = PredictionOptions(body);
            job.linearVelocity = new Vector3(-3f, 0.5f, 2f);
            states.Set(body, job);
        }
        physics.BeginBallsPredictionMode(states);
        physics.BeginAnimationsPredictionMode(null);
        for (int i = 0; i < steps; i++)
        {
            physics.SimulateAllBalls(1f / 128f);
            physics.AnimateAllAnimations(1f / 128f);
        }
        physics.EndAnimationsPredictionMode(null);
        physics.EndBallsPredictionMode(states);
        trace.RemoveRange(before, trace.Count - before); // the slice's own steps are not the live shot's
    }

    [Fact]
    public void The_prediction_swaps_of_balls_and_animations_leave_the_live_world_exactly_as_it_was()
    {
        using var play = new CoursePlay("Course01");
        BallMovementControl ball = play.SpawnBall();
        BallCustomPhysics body = ball.BallPhysics!;
        PhysicsManager physics = PhysicsManager.Instance!;
        SyncedAnimation animation = Assert.Single(physics.CustomAnimations.array.Take(physics.CustomAnimations.count));
        play.ShootAtHole(ball, 8f);
        play.host.StepFrames(20);

        string Live()
        {
            var triggers = string.Join(",", body.OverlappedTriggers.ToArray().Select(o => o.collider.Name + o.hasOverlappedThisTick));
            var targets = string.Join(";", animation.animationTargets.Select(t =>
                $"{t.LocalPosition.X:R},{t.LocalPosition.Y:R},{t.LocalPosition.Z:R},{t.LocalRotation.X:R},{t.LocalRotation.Y:R},{t.LocalRotation.Z:R},{t.LocalRotation.W:R}"));
            SyncedAnimation.AnimationState a = animation.State;
            return $"{Motion(body.state)} {body.state.enabled} {body.state.isPredicting} {body.state.userSettings!.GetHashCode()} [{triggers}] " +
                   $"{body.Transform.Position} {body.Transform.Rotation} {body.Transform.ChangeStamp} " +
                   $"{a.currentTime:R} {a.currentFrameIdx} {a.speed:R} {a.forceApplied} [{targets}]";
        }

        var ballStates = new FastKeyValueArray<BallCustomPhysics, BaseCustomPhysics.State>(2);
        var animationStates = new FastKeyValueArray<SyncedAnimation, SyncedAnimation.AnimationState>(2);
        for (int round = 0; round < 3; round++)
        {
            string before = Live();
            physics.BeginBallsPredictionMode(round == 0 ? null : ballStates);
            physics.BeginAnimationsPredictionMode(round == 0 ? null : animationStates);
            Assert.True(body.IsPredicting);
            body.Teleport(body.Location + new Vector3(0.5f, 0f, 0f));
            body.LinearVelocity = new Vector3(0f, 2f, -4f);
            animation.AddImpulse(3f);
            for (int i = 0; i < 200; i++)
            {
                physics.SimulateAllBalls(1f / 128f);
                physics.AnimateAllAnimations(1f / 128f);
            }
            physics.EndAnimationsPredictionMode(animationStates);
            physics.EndBallsPredictionMode(ballStates);
            Assert.Equal(before, Live());
            play.host.StepFrames(5);
        }
        Assert.True(ballStates.TryGet(body, out BaseCustomPhysics.State? job));
        Assert.NotEqual(Motion(body.state), Motion(job!));
    }
}
