/*
 * Runs WaitForBallsStopGameJob against simulated physics, stepping the host and updating the job
 * in turn until the job reports that it has finished. One test strikes a ball across a floor, the
 * other has no ball at all.
 */
using System.Numerics;
using Golf.Platform;

namespace Golf.Tests;

/// <summary>The end of a shot: the wait lasts while the struck ball rolls, and the power meter goes at its start.</summary>
[Collection(SceneRuntimeCollection.Name)]
public sealed class WaitForBallsStopTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    [Fact]
    public void The_wait_hides_the_power_meter_and_ends_once_the_struck_ball_has_come_to_rest()
    {
        var rig = new BallRig();
        BallRig.Floor("green", BallRig.Terrain(EGearType.Putter));
        BallMovementControl ball = rig.Ball(new Vector3(0f, BallRig.Radius, 0f));
        var widget = new SceneObject("widget").AddComponent<BallWidget>();
        widget.powerMeter = new SceneObject("power meter").AddComponent<PowerMeter>();
        host.Step();
        // Switched on by hand, since a meter that was already inactive would let the check after
        // BeginJob pass for nothing.
        widget.powerMeter.SceneObject.SetActive(true);
        ball.HitBall(new HitParams { direction = Vector3.UnitZ, power = 2f * ball.BallPhysics!.mass });
        host.Step();

        var wait = new WaitForBallsStopGameJob();
        wait.BeginJob();
        Assert.False(widget.powerMeter.SceneObject.ActiveSelf);
        Assert.True(GameState.AreBallsStillMoving);
        int frames = 0;
        // The cap turns a ball that never settles into a failed assertion instead of a hang. The
        // frame count rises only while the wait is unfinished, so it equals the number of updates
        // the wait needed.
        while (!wait.IsFinished && frames++ < 1200)
        {
            host.Step();
            wait.Update();
        }
        Assert.True(wait.IsFinished);
        Assert.True(ball.HasCalmedDown);
        Assert.True(frames > 10, "the wait lasted while the ball rolled");
    }

    [Fact]
    public void With_no_ball_in_play_the_wait_ends_at_its_first_update()
    {
        new BallRig();
        host.Step();
        var wait = new WaitForBallsStopGameJob();
        wait.BeginJob();
        // Even with nothing to wait for, BeginJob does not finish the job; Update decides that.
        Assert.False(wait.IsFinished);
        wait.Update();
        Assert.True(wait.IsFinished);
    }
}
