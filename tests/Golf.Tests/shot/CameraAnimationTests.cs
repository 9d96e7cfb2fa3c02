/*
 * Moves a camera rig through its animations one host frame at a time and checks its pose and its
 * finish event. The rig holds one animation at a time: a new move finishes the current one before
 * it takes the slot. Start() runs a move and counts its finish in the field finished, which a test
 * expects to be 1 once the move has ended or been replaced. Path follows and the top view steer a
 * separate free transform, whose weight is 1 while they hold the camera; a path follow lets it go
 * again at its end, the top view keeps it.
 */
using System.Numerics;
using Golf.Platform;

namespace Golf.Tests;

/// <summary>The camera's moves: easing the rig, following a ball, flying a path, the top view, animators.</summary>
[Collection(SceneRuntimeCollection.Name)]
public sealed class CameraAnimationTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly CameraManager rig;
    private readonly Camera camera;
    /// <summary>
    /// The test framework builds a new instance for each test, so the count begins at 0 without a
    /// reset.
    /// </summary>
    private int finished;

    public CameraAnimationTests()
    {
        var eye = new SceneObject("Rig");
        camera = eye.AddComponent<Camera>();
        rig = eye.AddComponent<CameraManager>();
        rig.camera = camera;
        // A zoom offset of 0 at every zoom keeps that curve from adding to the poses under test.
        rig.zoomOffsetCurve = AnimationCurve.Constant(0f, 10f, 0f);
        host.Step();
    }

    public void Dispose()
    {
        // The time scale is static and one test freezes it. Left at 0, it would keep later tests
        // from moving.
        Time.TimeScale = 1f;
        host.Dispose();
    }

    private void CountFinish() => finished++;

    /// <summary>
    /// The subscription can only follow the move, because the animation does not exist before it.
    /// Finishes are therefore counted from the first step on, and a move that leaves the slot empty
    /// fails at the null check.
    /// </summary>
    private void Start(Action move)
    {
        move();
        Assert.NotNull(rig.Animation);
        rig.Animation!.animationFinished += CountFinish;
    }

    /// <summary>
    /// Compares by distance, so the tolerance covers the vector as a whole and not each component.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    [Fact]
    public void A_move_whose_last_key_is_at_zero_lands_exactly_on_its_targets_in_its_first_step()
    {
        // A single key at time 0 makes a curve without length, and its value there is 0 as well.
        // The rig still lands on the targets, so the end of a move sets them directly and does not
        // rely on the curve reaching 1.
        rig.cameraMoveToCurve = new AnimationCurve(new Keyframe(0f, 0f));
        rig.SetAllTransform(Vector3.Zero, 10f, 1f);
        Start(() => rig.MoveToTransform(new Vector3(3f, 0f, 4f), 350f, 2f));
        host.Step();
        Assert.Equal((new Vector3(3f, 0f, 4f), 350f, 2f), (rig.pivot, rig.angle, rig.zoom));
        Assert.Equal(1, finished);
        Assert.False(rig.IsAnimating);
    }

    [Fact]
    public void A_move_from_10_to_350_degrees_turns_the_short_way_through_0()
    {
        rig.cameraMoveToCurve = AnimationCurve.Linear(0f, 0f, 1f, 1f);
        rig.SetAllTransform(Vector3.Zero, 10f, 1f);
        // The short way from 10 to 350 is -20 degrees, so the angle runs from 10 through 0 towards
        // -10 and becomes 350 only at the finish. The loop takes 59 of the 60 frames in the
        // one-second curve, so it stops short of that jump.
        Start(() => rig.MoveToTransform(Vector3.Zero, 350f, 1f));
        float lowest = 10f;
        for (int i = 0; i < 59; i++)
        {
            host.Step();
            lowest = MathF.Min(lowest, rig.angle);
            Assert.InRange(rig.angle, -10.01f, 10f);
        }
        Assert.True(lowest < 0f, "the heading passes through 0");
        host.StepFrames(3);
        Assert.Equal(350f, rig.angle);
        Assert.Equal(1, finished);
    }

    [Fact]
    public void A_gesture_stops_a_move_where_it_stands_and_still_finishes_it()
    {
        rig.cameraMoveToCurve = AnimationCurve.Linear(0f, 0f, 1f, 1f);
        rig.SetAllTransform(Vector3.Zero, 0f, 1f);
        Start(() => rig.MoveToLocation(new Vector3(10f, 0f, 0f)));
        // Thirty frames of 1/60 s are half of the one-second linear curve, so x stands at about 5
        // of 10.
        host.StepFrames(30);
        Vector3 halfway = rig.pivot;
        Assert.InRange(halfway.X, 4f, 6f);
        // The next step notices the flag and ends the move. The pivot must stay at the halfway
        // point and not jump to the target at 10.
        rig.IsPanning = true;
        host.Step();
        Assert.Equal(halfway, rig.pivot);
        Assert.Equal(1, finished);
        Assert.False(rig.IsAnimating);
    }

    [Fact]
    public void A_new_move_finishes_the_current_one_before_it_takes_the_slot()
    {
        Start(() => rig.MoveToLocation(Vector3.One));
        // This move is called without Start(), so the one counted finish belongs to the move it
        // replaces.
        rig.MoveToLocation(Vector3.UnitX);
        Assert.Equal(1, finished);
        Assert.True(rig.IsAnimating);
        rig.StopAnimation();
        Assert.False(rig.IsAnimating);
    }

    [Fact]
    public void A_follow_drags_the_pivot_after_the_ball_and_a_frozen_frame_moves_nothing()
    {
        var ball = new SceneObject("Ball");
        ball.Transform.Position = new Vector3(10f, 0f, 0f);
        // With a constant zoom of 0.25, a frame that ran would change followZoom, so the 0 after
        // the frozen frame shows that the follow was skipped.
        rig.cameraFollowZoomBySpeedCurve = AnimationCurve.Constant(0f, 5f, 0.25f);
        rig.SetAllTransform(Vector3.Zero, 0f, 1f);
        rig.FollowBall(ball);

        Time.TimeScale = 0f;
        host.Step();
        Assert.Equal(Vector3.Zero, rig.pivot);
        Assert.Equal(0f, rig.followZoom);

        // At rate 5 one frame of 1/60 s covers 1 - e^(-1/12), about 0.08 of the way, so the pivot
        // goes from 0 to about 0.8 on its way to 10.
        Time.TimeScale = 1f;
        host.Step();
        // One frame of the exponential approach at rate 5.
        Assert.Equal(10f * (1f - MathF.Exp(-5f / 60f)), rig.pivot.X, 3);
        Assert.True(rig.IsAnimating, "a follow never ends by itself");
    }

    /// <summary>
    /// Builds two straight lines of two nodes each. The eye flies from x = 0 to x = 20 at height
    /// 10, while its target runs from x = 10 to x = 40 on the ground. At the end the eye at 20
    /// looks towards 40, which is the heading of 90 degrees that the tests expect.
    /// </summary>
    private CameraCheckpointPath Path()
    {
        static CatmullRomTransformSpline Line(string name, Vector3 from, Vector3 to)
        {
            var root = new SceneObject(name);
            var spline = root.AddComponent<CatmullRomTransformSpline>();
            foreach (Vector3 p in new[] { from, to })
            {
                var node = new SceneObject("node", root.Transform);
                node.Transform.Position = p;
                node.Transform.Rotation = Quat.LookRotation(to - from) * Quat.Euler(0f, 90f, 0f);
                // The x scale carries the length of the line: 20 for the positions and 30 for the
                // targets.
                node.Transform.LocalScale = new Vector3(Vector3.Distance(from, to), 1f, 1f);
            }
            // Both nodes have to be parented and posed before the data is built from them.
            spline.BuildData();
            return spline;
        }
        var path = new SceneObject("Path").AddComponent<CameraCheckpointPath>();
        path.positionSpline = Line("positions", new Vector3(0f, 10f, 0f), new Vector3(20f, 10f, 0f));
        // The camera ends looking along +x.
        path.lookTargetSpline = Line("targets", new Vector3(10f, 0f, 0f), new Vector3(40f, 0f, 0f));
        return path;
    }

    [Theory]
    [InlineData(2f)]
    [InlineData(0f)] // no length: straight to the end
    public void A_path_follow_flies_the_free_transform_and_hands_back_with_the_paths_final_heading(float duration)
    {
        CameraCheckpointPath path = Path();
        var start = new Vector3(1f, 0f, 2f);
        Start(() => rig.FollowSpline(new SplineFollowArgs { path = path, startLocation = start, duration = duration }));
        Assert.Equal(1f, rig.freeTransformWeight);
        // After 30 frames a flight of 2 seconds is still under way, and with 100 more it has
        // passed its 120 frames. The row without a length needs only a few steps.
        host.StepFrames(duration > 0f ? 30 : 1);
        if (duration > 0f) Assert.InRange(rig.freeTransform!.Position.X, 1f, 19f);
        host.StepFrames(duration > 0f ? 100 : 2);
        Assert.Equal(1, finished);
        Assert.Equal(start, rig.pivot);
        // The target weight is 0, so the camera is on its way back to the rig, which already has
        // the start location as its pivot.
        Assert.Equal(0f, rig.targetFreeTransformWeight);
        Assert.Equal(90f, rig.angle, 1);
    }

    [Fact]
    public void A_replaced_path_follow_hands_back_at_once_through_the_rig_pose_at_zoom_1()
    {
        CameraCheckpointPath path = Path();
        rig.zoomAngleCurve = AnimationCurve.Constant(0f, 10f, -40f);
        // The zoom differs from 1 on purpose: a hand-back at the current zoom of 2 would miss the
        // position worked out below for zoom 1.
        rig.zoom = 2f;
        Start(() => rig.FollowSpline(new SplineFollowArgs { path = path, startLocation = Vector3.Zero, duration = 5f }));
        host.StepFrames(10);
        // The follow has run 10 of its 300 frames, so its finish here can come only from being
        // replaced.
        rig.MoveToLocation(Vector3.Zero);
        Assert.Equal(1, finished);
        rig.GetLocRotFor(Vector3.Zero, 90f, 1f, out Vector3 position, out _);
        Near(position, rig.freeTransform!.Position);
        Assert.Equal(90f, rig.angle, 1);
    }

    [Fact]
    public void The_top_view_holds_even_when_it_replaces_a_path_follow()
    {
        var top = new SceneObject("Top").AddComponent<CameraTopView>();
        top.Transform.SetPositionAndRotation(new Vector3(0f, 50f, 0f), Quat.Euler(90f, 0f, 0f));
        // Started without Start(), so its own finish is not counted. A finished follow lets the
        // free transform go, and the top view that replaces it must still end with the full
        // weight.
        rig.FollowSpline(new SplineFollowArgs { path = Path(), startLocation = Vector3.Zero, duration = 5f });
        host.StepFrames(5);
        Start(rig.MoveToTopView);
        host.StepFrames(60);
        Assert.Equal(1, finished);
        Assert.Equal(1f, rig.freeTransformWeight);
        Assert.True(rig.isFreeTransformControlEnabled);
        Near(new Vector3(0f, 50f, 0f), camera.Transform.Position);
    }

    [Fact]
    public void Without_a_top_view_marker_nothing_moves()
    {
        // Called directly, because Start() expects an animation in the slot and would fail here.
        rig.MoveToTopView();
        Assert.False(rig.IsAnimating);
    }

    [Fact]
    public void An_animator_animation_takes_its_pivot_and_with_its_state_played_out_finishes_in_its_first_step()
    {
        Animator animator = new SceneObject("Celebration").AddComponent<Animator>();
        animator.controller = new AnimatorController();
        animator.controller.parameters.Add(new AnimatorParameter { name = "Go", type = AnimatorParameterType.Trigger });
        // Done is both the default and the only state. The 70 frames below outlast its single
        // second, so it has played out before the camera takes up the animator.
        animator.controller.layers.Add(new AnimatorLayer { name = "Base", defaultState = "Done", states = [new AnimatorState { name = "Done" }] });
        // A state without a clip lasts one second.
        host.StepFrames(70);
        Start(() => rig.PlayAnimator(new AnimatorAnimationArgs { animator = animator, animTrigger = "Go" }, new Vector3(2f, 0f, 2f)));
        // The pivot is set by the call itself, before a frame has run.
        Assert.Equal(new Vector3(2f, 0f, 2f), rig.pivot);
        host.Step();
        Assert.Equal(1, finished);
    }
}
