/*
 * Runs the camera manager frame by frame on a headless host and checks where the camera ends up
 * when effects compete. The constructor puts Camera and CameraManager on one object, adds a match
 * whose current player owns the ball, and steps the host once, so a test starts from an
 * initialised rig. A test then sets curves and fields on the rig, steps the host and compares the
 * camera's position or the rig's state. Frame counts rely on 60 frames to the second.
 */
using System.Numerics;
using Golf.Platform;

namespace Golf.Tests;

/// <summary>The camera's effect chain over a match with one ball on turn.</summary>
[Collection(SceneRuntimeCollection.Name)]
public sealed class CameraEffectTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly CameraManager rig;
    private readonly Camera camera;
    private readonly SceneObject ball;

    public CameraEffectTests()
    {
        var eye = new SceneObject("Rig");
        camera = eye.AddComponent<Camera>();
        rig = eye.AddComponent<CameraManager>();
        rig.camera = camera;
        rig.zoomOffsetCurve = AnimationCurve.Constant(0f, 10f, 0f);
        var game = new SceneObject("Match").AddComponent<GameState>();
        ball = new SceneObject("Ball");
        game.playerStates.Add(new PlayerState(0) { Ball = ball });
        game.currentPlayerIndex = 0;
        host.Step();
    }

    public void Dispose()
    {
        // The time scale is static and outlives the host, so a test that stops while it is 0 would
        // otherwise leave the next one frozen.
        Time.TimeScale = 1f;
        host.Dispose();
    }

    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    private Vector3 RigPosition()
    {
        // The pose is computed from pivot, angle and zoom alone, which makes it the expected value
        // once an effect has let go of the camera.
        rig.GetLocRotFor(rig.pivot, rig.angle, rig.zoom, out Vector3 position, out _);
        return position;
    }

    private CameraAnimationPlaceholder Placeholder(Vector3 at, float weight)
    {
        var placeholder = new SceneObject("Placeholder").AddComponent<CameraAnimationPlaceholder>();
        placeholder.Transform.Position = at;
        placeholder.weight = weight;
        return placeholder;
    }

    [Fact]
    public void A_placeholder_with_weight_overrides_the_free_transform_and_the_last_weighted_one_wins()
    {
        rig.BeginFreeTransformImmediately();
        rig.freeTransform!.Position = new Vector3(5f, 5f, 5f);
        host.Step();
        // Proves that the camera follows the free transform, so its later move to (1, 2, 3) can
        // come only from the placeholder.
        Near(new Vector3(5f, 5f, 5f), camera.Transform.Position);

        Placeholder(new Vector3(1f, 2f, 3f), 1f);
        // Added last but with weight 0: if order alone decided, the camera would land on (9, 9,
        // 9).
        Placeholder(new Vector3(9f, 9f, 9f), 0f);
        host.Step();
        Near(new Vector3(1f, 2f, 3f), camera.Transform.Position);
    }

    [Fact]
    public void The_mirrored_pose_overrides_every_step_but_the_shake()
    {
        rig.BeginFreeTransformImmediately();
        Placeholder(new Vector3(1f, 2f, 3f), 1f);
        rig.PlayHitAnim();
        rig.useReplicatedTransform = true;
        // A smoothing of 1 covers the whole distance in one step, so the pose can be compared
        // after a single frame.
        rig.replicatedTransformSmoothing = 1f;
        rig.replicatedLocation = new Vector3(-4f, 7f, 2f);
        host.Step();
        Near(new Vector3(-4f, 7f, 2f), camera.Transform.Position);

        rig.shakeAnims[0].curve = AnimationCurve.Constant(0f, 0.5f, 1f);
        rig.PlayShakeAnim(ShakeAnim.Id.ShortImpulse);
        float moved = 0f;
        // One frame's offset may happen to be tiny, so the largest of ten is kept, while the bound
        // is checked on all of them.
        for (int i = 0; i < 10; i++)
        {
            host.Step();
            float d = Vector3.Distance(new Vector3(-4f, 7f, 2f), camera.Transform.Position);
            Assert.True(d <= 1.5f, $"the shake stays within its amplitude, moved {d}");
            moved = MathF.Max(moved, d);
        }
        Assert.True(moved > 0f, "the shake moves the mirrored pose");
    }

    [Fact]
    public void A_shake_lives_until_its_curves_last_key_and_several_add_up()
    {
        rig.shakeAnims[0].curve = AnimationCurve.Constant(0f, 0.5f, 1f);
        rig.PlayShakeAnim(ShakeAnim.Id.ShortImpulse);
        rig.PlayShakeAnim(ShakeAnim.Id.ShortImpulse);
        host.Step();
        // Both shakes read 1 from the constant curve, and 1 + 1 = 2.
        Assert.Equal(2f, rig.shakeWeight);
        // 30 frames are the curve's 0.5 s. The list is empty by then, and the weight is read after
        // one more step, which runs without an active shake.
        host.StepFrames(30);
        Assert.Empty(rig.activeShakeAnims);
        host.Step();
        Assert.Equal(0f, rig.shakeWeight);
    }

    [Fact]
    public void A_second_hit_restarts_the_hold_on_the_new_pose_with_the_longer_remaining_delay()
    {
        rig.hitState.delay = 1f;
        rig.SetAllTransform(Vector3.Zero, 0f, 1f);
        host.Step();
        rig.PlayHitAnim();
        host.StepFrames(30); // half a second of the first hold is left
        rig.SetAllTransform(new Vector3(2f, 0f, 0f), 0f, 1f);
        host.Step();
        // 0.2 s is 12 frames, whereas the first hold has used 31 of its 60 and has 29 left. The 25
        // frames stepped below lie between the two, so the camera is still held only if the longer
        // remainder counts.
        rig.hitState.delay = 0.2f;
        rig.PlayHitAnim();
        Vector3 held = rig.hitState.loc;
        // Moves the rig away from the held pose, so that a camera on hold and one following the
        // rig differ.
        rig.SetAllTransform(new Vector3(8f, 0f, 0f), 0f, 1f);
        host.StepFrames(25); // past the second delay, within the first one's remainder
        Near(held, camera.Transform.Position);
        host.StepFrames(60);
        Near(RigPosition(), camera.Transform.Position);
    }

    [Fact]
    public void Two_slow_motion_points_in_range_multiply()
    {
        rig.slowmoByDistance = AnimationCurve.Constant(0f, 1f, 0.5f);
        new SceneObject("Slow A").AddComponent<SlowmoPoint>();
        new SceneObject("Slow B").AddComponent<SlowmoPoint>();
        var far = new SceneObject("Slow far").AddComponent<SlowmoPoint>();
        far.Transform.Position = new Vector3(100f, 0f, 0f);
        host.Step();
        // The two points at the ball give 0.5 × 0.5 = 0.25. The one 100 units away lies past the
        // curve's last key at 1; counting it too would give 0.125.
        Assert.Equal(0.25f, rig.slomoTimeMult.mult, 4);

        ball.SetActive(false);
        host.Step();
        Assert.Equal(1f, rig.slomoTimeMult.mult);
    }

    // The start of a slow motion is judged on the factor of two frames before: one frame out of range
    // still finds the factor below 1, two frames out find it back at 1.
    [Theory]
    [InlineData(1, false)]
    [InlineData(2, true)]
    public void Re_entering_a_slow_motion_point_restarts_its_fade_only_once_the_factor_was_back_at_1(int framesOut, bool restarts)
    {
        rig.slowmoByDistance = AnimationCurve.Constant(0f, 1f, 0.5f);
        new SceneObject("Slow").AddComponent<SlowmoPoint>();
        host.StepFrames(3);
        float firstStart = rig.slowmoStartTime;
        ball.Transform.Position = new Vector3(50f, 0f, 0f);
        host.StepFrames(framesOut);
        ball.Transform.Position = Vector3.Zero;
        host.Step();
        Assert.Equal(restarts, rig.slowmoStartTime > firstStart);
    }

    [Theory]
    [InlineData(0f, false)]
    [InlineData(50f, true)]
    public void A_focus_point_in_range_turns_the_heading_only_with_a_positive_rate(float rate, bool turns)
    {
        rig.alignSpeedByDistance = AnimationCurve.Constant(0f, 1f, rate);
        rig.SetAllTransform(Vector3.Zero, 0f, 1f);
        rig.zoomAngleCurve = AnimationCurve.Constant(0f, 10f, -40f);
        host.Step();
        var focus = new SceneObject("Focus").AddComponent<CameraFocusPoint>();
        focus.Transform.Position = new Vector3(30f, 0f, 0f);
        host.StepFrames(30);
        // Seen from the pivot, the focus point on +x is a quarter turn away. Half a second must
        // cover at least half of that and may overshoot by 5 degrees at most.
        if (turns) Assert.InRange(rig.angle, 45f, 95f);
        else Assert.Equal(0f, rig.angle);
    }

    [Fact]
    public void The_pendulum_view_blends_in_while_game_time_is_frozen_and_out_once_after_it()
    {
        new SceneObject("Start").AddComponent<StartLocation>();
        PullInput input = new SceneObject("Pull input").AddComponent<PullInput>();
        // Both tweens run on unscaled time, otherwise the blend could not advance while the time
        // scale is 0.
        rig.pendulumTween.unscaledTime = true;
        rig.pendulumEndTween.unscaledTime = true;
        rig.pendulumOffset = new Vector3(0f, 2f, -4f);
        host.Step();
        Vector3 rigPose = camera.Transform.Position;

        input.isPendulumAction = true;
        Time.TimeScale = 0f;
        host.StepFrames(20);
        // The objects stand at the origin, so the offset itself is the expected world position.
        Near(new Vector3(0f, 2f, -4f), camera.Transform.Position);
        Assert.True(rig.isPendulumCamera);

        input.isPendulumAction = false;
        Time.TimeScale = 1f;
        // Three frames fall inside the blend out, so the camera must still be off the rig's pose;
        // the 20 after them let it finish and clear the flag.
        host.StepFrames(3);
        Vector3 blending = camera.Transform.Position;
        Assert.True(Vector3.Distance(blending, rigPose) > 0.1f, "the view blends out, not back at once");
        host.StepFrames(20);
        Assert.False(rig.isPendulumCamera);
        Near(rigPose, camera.Transform.Position);
    }
}
