using System.Numerics;
using Golf.Platform;

namespace Golf.Tests;

/// <summary>
/// One shot played by touch on the first course, its snapshots recorded as the bytes the shooter
/// sends, then played back one by one in a fresh world that stands for the watching client: the pull,
/// its power and guideline, the pendulum and the meter, the hit with the camera following the ball;
/// and a pendulum given up.
/// </summary>
[Collection(SceneRuntimeCollection.Name)]
public sealed class ShotReplayTests
{
    private static readonly Vector2 Below = new(0f, -1f);

    private static bool IsShotSnapshot(BaseReplicationSnapshot s) =>
        s.GetType().DeclaringType == typeof(PullReplication) || s is PendulumReplicationSnapshot or PowerMeterReplicationSnapshot or CancelPendulumSnapshot;

    /// <summary>The shooter: a drag from the ball, the pendulum swinging for over a second, then a tap (or the back button).</summary>
    private static byte[] Record(bool cancel, out Vector3 aim, out float power)
    {
        using var shot = new ShotPlay();
        Vector2 onBall = shot.BallOnScreen;
        shot.Drag(onBall, onBall + Below * 0.3f * ShotPlay.Unit);
        aim = shot.Pull.state.flatDirection;
        power = shot.Pull.state.normalizedPower;
        shot.Release();
        for (int i = 0; i < 80; i++) shot.Frame();
        if (cancel)
        {
            shot.Pendulum.backButton!.onClick.Invoke();
            shot.Frame();
        }
        else
        {
            shot.Frame((2, new Vector2(100f, 400f)));
            shot.Release();
            for (int i = 0; i < 40 && !shot.ball.DidInitialHit; i++) shot.Frame();
            Assert.True(shot.ball.DidInitialHit);
        }
        BaseReplicationSnapshot[] sent = shot.Snapshots.Where(IsShotSnapshot).ToArray();
        Assert.Contains(sent, s => s is PendulumReplicationSnapshot { isShot: false });
        return ReplicationPayload.SerializeToBytes(sent);
    }

    /// <summary>The watcher's world: the same course and ball, the shooter on turn as a replicant, no ownership.</summary>
    private sealed class Watcher : IDisposable
    {
        public readonly ShotPlay shot = new();
        public readonly DoReplicatedActionsGameJob job = new();
        public readonly List<HitParams> hitsAnnounced = [];

        public Watcher(bool guidelineInPendulum)
        {
            shot.play.gameState.playerStates[0].isReplicant = true;
            Replication.HasFullOwnership = false;
            shot.Guideline.isActiveForSecondPhase = guidelineInPendulum;
            shot.ball.ballHitReplicated += (_, hit) => hitsAnnounced.Add(hit);
            job.BeginJob();
        }

        /// <summary>Hands one received snapshot to its handler.</summary>
        public void Handle(BaseReplicationSnapshot snapshot)
        {
            Replication.Enqueue(snapshot, senderPlayerId: 0);
            Replication.PlayDue(float.MaxValue);
        }

        /// <summary>Hands one received snapshot to its handler, then runs a frame.</summary>
        public void Play(BaseReplicationSnapshot snapshot)
        {
            Handle(snapshot);
            shot.Frame();
        }

        public void Dispose()
        {
            job.FinalizeJob();
            shot.Dispose();
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)] // a watcher whose guideline is not kept in the pendulum phase never shows the shooter's line
    public void The_recorded_bytes_replay_the_pull_the_pendulum_and_the_hit_with_the_camera_following_the_ball(bool guidelineInPendulum)
    {
        ReplicationSerialization.Register();
        byte[] payload = Record(cancel: false, out Vector3 aim, out float power);
        List<BaseReplicationSnapshot> received = ReplicationPayload.DeserializeFromBytes(payload);

        using var watcher = new Watcher(guidelineInPendulum);
        ShotPlay shot = watcher.shot;
        PowerMeter meter = shot.widget.powerMeter!;
        Pendulum pendulum = shot.Pendulum;
        bool guidelineShown = false, pulledWithPower = false, frozen = false;
        int meterInits = 0;
        foreach (BaseReplicationSnapshot snapshot in received)
        {
            watcher.Handle(snapshot);
            guidelineShown |= shot.Guideline.IsVisible;
            switch (snapshot)
            {
                case PullReplication.BeginReplicationSnapshot begin:
                    Assert.True(shot.Pull.IsPulling);
                    Assert.Equal(begin.startLocation, shot.Pull.state.startLocation);
                    break;
                case PullReplication.MovementSnapshot movement:
                    Assert.Equal((movement.power, movement.direction, movement.uiAngle), (shot.Pull.state.normalizedPower, shot.Pull.state.flatDirection, shot.Pull.state.uiAngle));
                    pulledWithPower |= shot.Pull.IsPulling && movement.power > 0f;
                    break;
                case PowerMeterReplicationSnapshot p:
                    // Set up for the shooter's club on the first power only: a second setup would take the club again.
                    if (meter.clubModel is not null) meterInits++;
                    meter.clubModel = null;
                    Assert.Equal(0, meter.lastInitTurn);
                    Assert.Equal(p.power, meter.currentPower);
                    break;
                case PendulumReplicationSnapshot { isShot: false } swing:
                    Assert.True(pendulum.isPendulumPhase && shot.Input.isPendulumAction);
                    Assert.False(shot.Pull.IsPulling);
                    Assert.Equal((swing.time, swing.value), (pendulum.PendulumTime, pendulum.PendulumValue));
                    shot.Frame();
                    Assert.Equal((0f, 0f), (Time.TimeScale, SceneLookup.Find<PhysicsManager>()!.timeScale));
                    frozen = true;
                    // The arrow swings on locally after each correction.
                    Assert.True(pendulum.PendulumTime > swing.time);
                    break;
                case PendulumReplicationSnapshot stop:
                    Assert.Equal((stop.time, stop.value), (pendulum.PendulumTime, pendulum.PendulumValue));
                    Assert.True(pendulum.paused);
                    Assert.False(pendulum.isPendulumPhase || shot.Input.isPendulumAction);
                    shot.Frame();
                    Assert.Equal((1f, 1f), (Time.TimeScale, SceneLookup.Find<PhysicsManager>()!.timeScale));
                    break;
            }
            shot.Frame();
        }
        Assert.True(pulledWithPower);
        Assert.Equal(power, shot.Pull.state.normalizedPower);
        Assert.Equal(aim, shot.Pull.state.flatDirection);
        Assert.Equal(guidelineInPendulum, guidelineShown);
        Assert.Equal(1, meterInits);
        Assert.True(frozen);
        HitParams hit = Assert.Single(watcher.hitsAnnounced);
        Assert.True(Vector3.Dot(hit.direction, aim) > 0.99f);
        Assert.IsType<CameraManager.FollowBallCameraAnimation>(SceneLookup.Find<CameraManager>()!.Animation);
        Assert.False(shot.Pull.IsPulling);
        // Nothing the watcher plays goes back.
        Assert.DoesNotContain(shot.Snapshots, IsShotSnapshot);
    }

    [Fact]
    public void A_replayed_cancel_closes_the_pendulum_and_lets_time_run_again()
    {
        ReplicationSerialization.Register();
        List<BaseReplicationSnapshot> received = ReplicationPayload.DeserializeFromBytes(Record(cancel: true, out _, out _));
        Assert.IsType<CancelPendulumSnapshot>(received.Last(s => s is not PullReplication.UICanPullSnapshot and not PullReplication.GuidelineSnapshot));

        using var watcher = new Watcher(guidelineInPendulum: true);
        foreach (BaseReplicationSnapshot snapshot in received.TakeWhile(s => s is not CancelPendulumSnapshot)) watcher.Play(snapshot);
        Assert.Equal(0f, Time.TimeScale);
        watcher.Play(received.First(s => s is CancelPendulumSnapshot));
        Assert.False(watcher.shot.Pendulum.isPendulumPhase);
        Assert.False(watcher.shot.widget.powerMeter!.SceneObject.ActiveSelf);
        Assert.Equal((1f, 1f), (Time.TimeScale, SceneLookup.Find<PhysicsManager>()!.timeScale));
    }
}
