/*
 * Checks that predicting with a ball on a separate state record leaves its live state unchanged to
 * the bit, and that equal steps from equal states give equal results. The constructor steps the
 * ball ten times first, so the live state already holds motion, an ignored collider and an
 * overlapped trigger. Tests then put Simulate calls between BeginPredictionMode and
 * EndPredictionMode, or rewind the body with state.CopyFrom, and compare states as text from
 * Describe. The record given to EndPredictionMode receives the predicted result.
 */
using System.Numerics;
using Golf.Platform;

namespace Golf.Tests;

[Collection(SceneRuntimeCollection.Name)]
public sealed class PredictionModeTests : IDisposable
{
    /// <summary>
    /// A power of two, so the step is exact in a float.
    /// </summary>
    private const float Dt = 1f / 128f;
    private readonly HeadlessHost host = new();
    private readonly BoxCollider zone;
    private readonly BoxCollider post;
    private readonly BallCustomPhysics ball;
    private readonly StepRecorder hook;

    public PredictionModeTests()
    {
        Course.Managers();
        Course.Ground("green", -3f, 3f, -3f, 3f, 30, (x, z) => 0.05f * MathF.Sin(x * 1.3f) * MathF.Cos(z * 0.9f));
        Course.Box("wall", new Vector3(2f, 0.2f, 0f), new Vector3(0.2f, 0.4f, 4f));
        // The zone spans x from -1 to 0 around the ball's start. Ten steps at about 3 units per
        // second move it roughly 0.23, to near -0.27, so it is still inside when a test begins.
        zone = Course.Box("zone", new Vector3(-0.5f, 0.1f, 0f), new Vector3(1f, 1f, 1f), trigger: true);
        post = Course.Box("post", new Vector3(0f, 0.2f, 2f), new Vector3(0.1f, 0.4f, 0.1f));
        ball = Course.Ball(new Vector3(-0.5f, 0.2f, 0f), 0.1f);
        hook = ball.SceneObject.AddComponent<StepRecorder>();
        ball.state.userSettings = "options";
        ball.state.AddIgnoredCollider(post);
        ball.LinearVelocity = new Vector3(3f, 0f, 0.4f);
        ball.ApplyForce(new Vector3(1f, 0f, 0f));
        for (int i = 0; i < 10; i++) ball.Simulate(Dt);
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Covers the prediction flag too, so a record that comes out of a prediction must have
    /// isPredicting cleared before it is compared with a live state.
    /// </summary>
    private static string Describe(BaseCustomPhysics.State s)
    {
        var triggers = string.Join(",", s.overlappedTriggers.Select(o => $"{o.collider.Name}:{o.hasOverlappedThisTick}"));
        // Sorted by name, so the order in which the collection yields its colliders does not count
        // as a difference. A null collection prints as "none".
        var ignored = s.ignoredColliders is null ? "none" : string.Join(",", s.ignoredColliders.Select(c => c.Name).Order());
        // Exact bits, so "close" never passes for "the same".
        static string Bits(Vector3 v) => $"{BitConverter.SingleToInt32Bits(v.X)}/{BitConverter.SingleToInt32Bits(v.Y)}/{BitConverter.SingleToInt32Bits(v.Z)}";
        static string QBits(Quaternion q) => $"{BitConverter.SingleToInt32Bits(q.X)}/{BitConverter.SingleToInt32Bits(q.Y)}/{BitConverter.SingleToInt32Bits(q.Z)}/{BitConverter.SingleToInt32Bits(q.W)}";
        return $"{s.enabled} {Bits(s.location)} {QBits(s.rotation)} {QBits(s.invRotation)} {Bits(s.linearVelocity)} {Bits(s.angularVelocity)} " +
               $"{Bits(s.force)} {Bits(s.torque)} {s.linearDampingResistance} {s.angularDampingResistance} {s.isPredicting} " +
               $"{s.areAffectorsEnabled} {s.userSettings} {s.toDestroy} [{triggers}] [{ignored}]";
    }

    [Fact]
    public void Entering_and_leaving_prediction_restores_the_live_state_exactly()
    {
        // The restore check means little without an overlap to restore, so this confirms the setup
        // first.
        Assert.Equal(1, ball.OverlappedTriggers.Length);
        string live = Describe(ball.state);
        var job = new BaseCustomPhysics.State();
        job.CopyFrom(ball.state);
        job.ignoredColliders = null;   // the job passes through nothing
        // A different velocity sends the prediction along another path than the live ball.
        job.linearVelocity = new Vector3(-2f, 0f, 1f);

        var order = new List<string>();
        // Each handler notes the flag at the moment it is called: already true at begin, already
        // false at end.
        ball.beginPrediction += () => order.Add("begin event " + ball.IsPredicting);
        ball.endPrediction += () => order.Add("end event " + ball.IsPredicting);
        hook.Calls.Clear();
        ball.BeginPredictionMode(job);
        Assert.True(ball.IsPredicting);
        Assert.False(ball.IsIgnored(post));
        for (int i = 0; i < 200; i++) ball.Simulate(Dt);
        // Both changes are made during the prediction, so they must end up in the job's record and
        // not in the live state.
        ball.state.AddIgnoredCollider(zone);
        ball.Teleport(new Vector3(1f, 1f, 1f));
        ball.EndPredictionMode(job);

        Assert.Equal(live, Describe(ball.state));
        Assert.NotEqual(live, Describe(job));
        // The job keeps its prediction flag after the end call; only the live state reads false.
        Assert.True(job.isPredicting);
        Assert.True(job.IsIgnoredCollider(zone));
        Assert.Equal(new Vector3(1f, 1f, 1f), job.location);
        Assert.NotEqual(new Vector3(1f, 1f, 1f), ball.Transform.Position);
        Assert.Equal(["begin event True", "end event False"], order);
        Assert.Equal("begin", hook.Calls[0]);
        Assert.Equal("end", hook.Calls[^1]);
    }

    [Fact]
    public void The_same_steps_from_the_same_state_give_bit_identical_states()
    {
        var start = new BaseCustomPhysics.State();
        start.CopyFrom(ball.state);
        var trace = new List<string>();
        // Each step is recorded, so the rerun fails at the first step that differs and not just at
        // the end.
        for (int i = 0; i < 640; i++)
        {
            ball.Simulate(Dt);
            trace.Add(Describe(ball.state));
        }

        // Rewind the live body and run the same steps again.
        ball.state.CopyFrom(start);
        for (int i = 0; i < 640; i++)
        {
            ball.Simulate(Dt);
            Assert.Equal(trace[i], Describe(ball.state));
        }

        // And as a prediction, in slices that carry their progress in the job's record.
        ball.state.CopyFrom(start);
        var job = new BaseCustomPhysics.State();
        job.CopyFrom(start);
        string live = Describe(ball.state);
        // Eight slices of 80 steps make the same 640. The job carries the progress from one slice
        // to the next, while the live state must be back at the start after each.
        for (int slice = 0; slice < 8; slice++)
        {
            ball.BeginPredictionMode(job);
            for (int i = 0; i < 80; i++) ball.Simulate(Dt);
            ball.EndPredictionMode(job);
            Assert.Equal(live, Describe(ball.state));
        }
        job.isPredicting = false;
        Assert.Equal(trace[^1], Describe(job));
    }

    [Fact]
    public void Without_a_state_to_restore_the_prediction_continues_from_the_live_state()
    {
        var reference = new BaseCustomPhysics.State();
        reference.CopyFrom(ball.state);
        // With null there is no record to load, so the steps start from the live state, and the
        // empty record passed at the end collects the result.
        ball.BeginPredictionMode(null);
        for (int i = 0; i < 50; i++) ball.Simulate(Dt);
        var predicted = new BaseCustomPhysics.State();
        ball.EndPredictionMode(predicted);

        // Puts the body back at the common start, so the same 50 steps can be run live for
        // comparison.
        ball.state.CopyFrom(reference);
        for (int i = 0; i < 50; i++) ball.Simulate(Dt);
        predicted.isPredicting = false;
        Assert.Equal(Describe(ball.state), Describe(predicted));
    }
}
