/*
 * Tests SyncedAnimation, which bakes a clip into a list of frames and then poses its transform
 * from that list instead of from the clip. Each test builds an obstacle and steps the host once so
 * that baking is done before anything is read. After that the time advances either through
 * PhysicsManager, once per physics step, or through direct Animate calls. Tests that call Animate
 * by hand mostly set the manager's timeScale to 0 first, so that host steps add nothing of their
 * own.
 */
using System.Numerics;
using Golf.Platform;

namespace Golf.Tests;

[Collection(SceneRuntimeCollection.Name)]
public sealed class SyncedAnimationTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly PhysicsManager manager;

    public SyncedAnimationTests() => manager = ObstacleRig.Managers();

    public void Dispose() => host.Dispose();

    private static float Yaw(Transform t) => Quat.EulerAngles(t.LocalRotation).Y;

    [Fact]
    public void A_two_second_clip_at_sixty_frames_bakes_119_frames_of_the_clip_poses_and_wraps_to_frame_zero()
    {
        SyncedAnimation spinner = ObstacleRig.Obstacle("spinner", Vector3.Zero, ObstacleRig.Slide(0f, 2f, 2f));
        host.Step();

        // Two seconds at 60 frames would be 120 frames; one fewer is kept, and the period is
        // 119/60, about 1.983 s, rather than 2. The slide covers 2 units in 2 seconds, so frame i
        // stands at x = i/60.
        Assert.Equal(119, spinner.SavedFrames.Count);
        Assert.Equal(119f / 60f, spinner.Period, 1e-5f);
        Assert.Null(spinner.GetComponent<Animator>());
        for (int i = 0; i < 119; i += 17)
            Assert.Equal(i / 60f, spinner.SavedFrames[i].Get(spinner.Transform).position.X, 1e-4f);

        // 1.9823 s × 60 is 118.9, which is cut down to frame 118. The pose is that frame's own,
        // not a blend with the next.
        spinner.CurrentTime = spinner.Period - 0.001f;
        Assert.Equal(118, spinner.State.currentFrameIdx);
        Assert.Equal(118f / 60f, spinner.Transform.LocalPosition.X, 1e-4f);

        // The time passes the period and keeps the remainder: 1.9823 + 0.0167 - 1.9833 is about
        // 0.0157, still inside frame 0.
        spinner.Animate(1f / 60f);
        Assert.InRange(spinner.CurrentTime, 0f, 1f / 60f);
        Assert.Equal(0, spinner.State.currentFrameIdx);
        Assert.Equal(0f, spinner.Transform.LocalPosition.X, 1e-5f);
    }

    [Fact]
    public void The_physics_manager_advances_it_once_per_physics_step_on_scaled_simulation_time()
    {
        SyncedAnimation spinner = ObstacleRig.Obstacle("spinner", Vector3.Zero, ObstacleRig.Slide(0f, 2f, 2f));
        host.Step(0.02);
        Assert.Same(spinner, Assert.Single(manager.CustomAnimations));
        // Read rather than taken as 0, since the step above may already have advanced the
        // animation.
        float start = spinner.CurrentTime;

        host.StepFrames(10, 0.02);
        Assert.Equal(start + 10 * 0.02f, spinner.CurrentTime, 1e-5f);

        manager.timeScale = 0.5f;
        host.StepFrames(10, 0.02);
        // Ten full steps and ten at half scale add up to 15 × 0.02 = 0.3 s.
        Assert.Equal(start + 15 * 0.02f, spinner.CurrentTime, 1e-5f);
        Assert.Equal(spinner.State.currentFrameIdx / 60f, spinner.Transform.LocalPosition.X, 1e-4f);

        manager.timeScale = 0f;
        float frozen = spinner.CurrentTime;
        host.StepFrames(10, 0.02);
        Assert.Equal(frozen, spinner.CurrentTime);
    }

    [Fact]
    public void A_push_doubles_the_speed_which_relaxes_by_one_percent_a_step_and_the_push_flag_clears_at_the_next_frame_change()
    {
        SyncedAnimation spinner = ObstacleRig.Obstacle("spinner", Vector3.Zero, ObstacleRig.Slide(0f, 2f, 2f));
        host.Step();
        manager.timeScale = 0f; // drive it by hand

        spinner.AddImpulse(1f);
        Assert.Equal(2f, spinner.Speed);
        Assert.True(spinner.ForceApplied);

        spinner.Animate(0f); // relaxes even without time passing; no frame change
        // Each Animate call keeps 99 percent of the excess over speed 1, however little time
        // passes: 2 becomes 1.99, then 1 + 0.99 × 0.99 = 1.9801.
        Assert.Equal(1.99f, spinner.Speed, 1e-6f);
        Assert.True(spinner.ForceApplied);

        spinner.Animate(0.001f); // still inside frame 0
        Assert.Equal(1f + 0.99f * 0.99f, spinner.Speed, 1e-5f);
        Assert.True(spinner.ForceApplied);

        // At nearly double speed a sixtieth of a second spans almost two frames, so the frame
        // index must change, and that clears the flag.
        spinner.Animate(1f / 60f);
        Assert.False(spinner.ForceApplied);
    }

    [Fact]
    public void A_negative_speed_plays_backwards_and_wraps_below_zero_to_the_end_as_the_look_ahead_does()
    {
        // A resistance of 1 stops the speed from relaxing; otherwise -1 would creep back towards 1
        // with each Animate call.
        SyncedAnimation spinner = ObstacleRig.Obstacle("spinner", Vector3.Zero, ObstacleRig.Slide(0f, 2f, 2f), configure: a => a.resistance = 1f);
        host.Step();
        manager.timeScale = 0f;
        // The time has to be set before the speed, because setting CurrentTime puts the speed back
        // to 1.
        spinner.CurrentTime = 0.005f;
        spinner.Speed = -1f;

        // 0.005 - 0.01 wraps to 0.005 before the period, 1.9783 s, which is frame 118. The
        // look-ahead must not move the time itself, or the Animate call after it would land
        // elsewhere.
        SyncedAnimation.Frame? ahead = spinner.GetNextFrame(0.01f);
        Assert.Same(spinner.SavedFrames[118], ahead);
        spinner.Animate(0.01f);
        Assert.Equal(spinner.Period - 0.005f, spinner.CurrentTime, 1e-5f);
        Assert.Equal(118, spinner.State.currentFrameIdx);
        Assert.Same(ahead, spinner.CurrentFrame);

        spinner.Animate(0.1f);
        Assert.Equal(spinner.Period - 0.105f, spinner.CurrentTime, 1e-5f);
        // 1.9833 - 0.105 = 1.8783 s, and × 60 that is 112.7, so frame 112.
        Assert.Equal(112, spinner.State.currentFrameIdx);
    }

    [Fact]
    public void Without_a_smooth_loop_the_wrap_makes_every_mover_snap_and_setting_the_time_does_too()
    {
        SyncedAnimation spinner = ObstacleRig.Obstacle("spinner", Vector3.Zero, ObstacleRig.Spin(2f), new Vector3(2f, 0f, 0f),
            configure: a => a.smoothLoop = false);
        host.Step();
        ObstacleMover mover = ObstacleRig.Mover(spinner);
        manager.timeScale = 0f;

        // The first second stays below the period of about 1.983 s; the second one reaches 2 and
        // wraps.
        spinner.Animate(1f);
        Assert.False(mover.WasTransitionReset); // forwards
        spinner.Animate(1f);
        Assert.True(mover.WasTransitionReset); // wrapped to the start

        manager.timeScale = 1f;
        host.Step(0.02);
        // The reset mark lasts only until the next physics step that does not wrap.
        Assert.False(mover.WasTransitionReset);

        spinner.AddImpulse(2f);
        spinner.CurrentTime = 0.51f;
        // Setting the time also drops a pending push: speed and flag return to rest. 0.51 × 60 =
        // 30.6 gives frame 30.
        Assert.Equal(1f, spinner.Speed);
        Assert.False(spinner.ForceApplied);
        Assert.Equal(30, spinner.State.currentFrameIdx);
        Assert.True(mover.WasTransitionReset);
    }

    [Fact]
    public void A_frame_outside_the_baked_ones_is_logged_and_changes_nothing()
    {
        SyncedAnimation spinner = ObstacleRig.Obstacle("spinner", Vector3.Zero, ObstacleRig.Slide(0f, 2f, 2f));
        host.Step();
        Vector3 before = spinner.Transform.LocalPosition;
        using var log = new LogCapture();

        // 119 and -1 are the nearest indexes on either side of the valid range 0 to 118.
        spinner.LoadFrame(119);
        spinner.LoadFrame(-1);

        Assert.Equal(["Frame outside range: 119 of 0...118", "Frame outside range: -1 of 0...118"],
            log.Entries.Where(e => e.Type == LogType.Error).Select(e => e.Message));
        Assert.Equal(before, spinner.Transform.LocalPosition);
    }

    [Theory]
    [InlineData(0f, 2f)] // frame rate 0: nothing baked
    [InlineData(60f, 0.01f)] // a clip shorter than one frame
    public void An_animation_without_frames_never_moves_its_targets(float frameRate, float clipSeconds)
    {
        SyncedAnimation spinner = ObstacleRig.Obstacle("spinner", new Vector3(1f, 0f, 0f), ObstacleRig.Slide(5f, 9f, clipSeconds),
            configure: a => a.frameRate = frameRate);
        host.Step();
        Assert.Empty(spinner.SavedFrames);
        Vector3 held = spinner.Transform.LocalPosition;

        host.StepFrames(30, 0.02);
        Assert.Equal(held, spinner.Transform.LocalPosition);
        Assert.Null(spinner.GetNextFrame(0.02f));
    }

    [Fact]
    public void A_prediction_slice_plays_the_job_state_stores_it_and_gives_the_live_state_back()
    {
        SyncedAnimation spinner = ObstacleRig.Obstacle("spinner", Vector3.Zero, ObstacleRig.Slide(0f, 2f, 2f));
        host.Step();
        manager.timeScale = 0f;
        spinner.CurrentTime = 0.26f;
        // Must follow the CurrentTime assignment, which would otherwise clear the push that the
        // end of the test expects to find again.
        spinner.AddImpulse(0.5f);
        var job = new SyncedAnimation.AnimationState { currentTime = 1f, currentFrameIdx = 60, speed = 1f };

        spinner.BeginPredictionMode(job);
        Assert.Equal(1f, spinner.Transform.LocalPosition.X, 1e-4f);
        // The job's speed of 1 has no excess to relax, so 0.1 s takes it from 1.0 to 1.1 exactly,
        // frame 66.
        spinner.Animate(0.1f);
        var stored = new SyncedAnimation.AnimationState();
        spinner.EndPredictionMode(stored);

        Assert.Equal(1.1f, stored.currentTime, 1e-5f);
        Assert.Equal(66, stored.currentFrameIdx);
        Assert.Equal(1f, job.currentTime); // the job's record is copied, not played in place
        Assert.Equal(0.26f, spinner.CurrentTime);
        Assert.Equal(1.5f, spinner.Speed);
        Assert.True(spinner.ForceApplied);
        // The transform is posed again from the live state too: 0.26 × 60 = 15.6, frame 15.
        Assert.Equal(15f / 60f, spinner.Transform.LocalPosition.X, 1e-4f);

        // Without records the slice still runs on a copy and the live state comes back.
        spinner.BeginPredictionMode(null);
        spinner.Animate(0.5f);
        spinner.EndPredictionMode(null);
        Assert.Equal(0.26f, spinner.CurrentTime);
    }
}
