/*
 * Plays one shot on a course scene twice, first as a prediction that must leave pad and gate
 * alone, then as a real hit that must switch the pad and sink the gate's panel. The prediction has
 * to come first, because its checks rely on a gate that has not opened yet.
 */
using System.Numerics;
using Golf.Platform;

namespace Golf.Tests;

/// <summary>The switches on our fourth course, played headless.</summary>
[Collection(SceneRuntimeCollection.Name)]
public sealed class SwitchCourseTests
{
    [Fact]
    public void A_shot_over_the_pad_opens_the_gate_and_a_prediction_of_it_before_does_not()
    {
        using var play = new CoursePlay("Course04");
        BallMovementControl ball = play.SpawnBall();
        ToggleButton pad = SceneManager.FindByName("Gate Button")!.GetComponent<ToggleButton>()!;
        AnimatedGate gate = SceneManager.FindByName("Gate")!.GetComponent<AnimatedGate>()!;
        Transform panel = gate.Transform.Find("Panel")!;
        MeshRenderer padRenderer = pad.GetComponent<MeshRenderer>()!;
        play.host.StepFrames(10);
        Assert.False(gate.isOpen);
        Assert.Equal("Switch Off", padRenderer.sharedMaterial!.name);

        // The guideline's prediction of the shot runs across the pad: nothing switches.
        BallCustomPhysics body = ball.BallPhysics!;
        var settings = new BallPredictionManager.Settings
        {
            ball = body,
            impulse = new Vector3(0f, 0f, 5.5f) * body.mass,
            userState = new BallSimulationUserState(),
            saveSteps = true,
        };
        var path = new List<Vector3>();
        // The callback reads this variable, so it is declared first and must be assigned before
        // the callback runs.
        BallPredictionManager.AsyncJob job = null!;
        job = BallPredictionManager.GetAsync(settings, (_, _) =>
        {
            for (int i = 0; i < job.MainBallPredictionSteps.count; i++) path.Add(job.MainBallPredictionSteps[i].location);
        });
        Assert.True(play.host.RunUntil(() => job.HasEnded, 600));
        // Proves that the predicted path came within 0.2 of the pad along z; otherwise an
        // unswitched pad would prove nothing.
        Assert.Contains(path, p => MathF.Abs(p.Z - pad.Transform.Position.Z) < 0.2f);
        play.host.StepFrames(5);
        Assert.False(pad.State);
        Assert.False(gate.isOpen);

        ball.HitBall(new HitParams { direction = Vector3.UnitZ, power = 5.5f });
        Assert.True(play.host.RunUntil(() => gate.isOpen, 600), $"the gate did not open; the ball is at {body.Location}");
        Assert.True(pad.State);
        Assert.Equal("Switch On", padRenderer.sharedMaterial!.name);
        play.host.StepFrames(40);
        Assert.True(panel.Position.Y < -0.15f, $"the panel is at {panel.Position}, not under the green");
        Assert.True(body.Location.Z > pad.Transform.Position.Z);
    }
}
