/*
 * Steps three kinds of mover frame by frame and checks where their objects stand. Line and Mover
 * build a PathMover on a straight path, UiFollower a UIFollowPath between two ends 100 apart; the
 * object follower is built in its own test. A PathMover runs only after Restart, while the
 * followers set off when their object is activated, which is why they are configured while
 * inactive. Expected positions come from the frame count times the rate, with spare frames where
 * an arrival is checked.
 */
using System.Numerics;
using Golf.Platform;

namespace Golf.Tests;

/// <summary>The path movers: along a Bézier path with an end event, a UI object and a world object between two ends.</summary>
[Collection(SceneRuntimeCollection.Name)]
public sealed class PathMoverTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    private static BezierPath Line(Vector3 from, Vector3 to)
    {
        BezierPath path = new SceneObject("path").AddComponent<BezierPath>();
        path.AddPointAt(from);
        path.AddPointAt(to);
        return path;
    }

    private static PathMover Mover(bool withCurve = true, bool withTarget = true)
    {
        PathMover mover = new SceneObject("mover").AddComponent<PathMover>();
        // At speed 1 a run takes t from 0 to 1 in one second, that is 60 frames.
        mover.animationSpeed = 1f;
        if (withCurve) mover.curve = Line(Vector3.Zero, new Vector3(4f, 0f, 0f));
        if (withTarget) mover.target = new SceneObject("moved").Transform;
        return mover;
    }

    [Fact]
    public void A_run_moves_the_target_along_the_path_and_calls_its_handlers_once()
    {
        PathMover mover = Mover();
        int calls = 0;
        mover.onFinish += () => calls++;
        host.StepFrames(3);
        Assert.Equal(0, calls); // idle at t = 1 before any run: nothing to finish
        mover.Restart();
        host.StepFrames(30);
        Assert.Equal(2f, mover.target!.Position.X, 1);
        // 63 frames in all, three more than the run needs, so rounding in the summed time can't
        // delay the finish past the check.
        host.StepFrames(33);
        Assert.Equal(1, calls);
        Assert.Equal(4f, mover.target.Position.X, 3);
        // Finishing clears the handlers, so the second run below ends without raising calls; a
        // caller must subscribe again for each finished run.
        Assert.Null(mover.onFinish);
        Assert.False(mover.started);
        mover.Restart();
        host.StepFrames(70);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void Restart_during_a_run_starts_again_and_keeps_the_handlers()
    {
        PathMover mover = Mover();
        int calls = 0;
        mover.onFinish += () => calls++;
        mover.Restart();
        host.StepFrames(40);
        mover.Restart();
        Assert.Equal(0f, mover.t);
        // 80 frames have passed since the first start but only 40 since the second, so t is about
        // 0.67 and nothing may have finished; 25 more bring the run to its end.
        host.StepFrames(40);
        Assert.Equal(0, calls);
        host.StepFrames(25);
        Assert.Equal(1, calls);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    [InlineData(false, false)]
    public void Without_a_path_or_a_target_a_run_never_ends(bool withCurve, bool withTarget)
    {
        PathMover mover = Mover(withCurve, withTarget);
        int calls = 0;
        mover.onFinish += () => calls++;
        mover.Restart();
        // More than three times the length of a full run, yet t must not leave 0.
        host.StepFrames(200);
        Assert.Equal(0, calls);
        Assert.True(mover.started);
        Assert.Equal(0f, mover.t);
    }

    private static SceneObject UiEnd(string name, Vector3 position)
    {
        var obj = new SceneObject(name);
        RectTransform.Ensure(obj);
        obj.Transform.Position = position;
        return obj;
    }

    private static UIFollowPath UiFollower(bool constantTime, AnimationCurve? speed = null)
    {
        SceneObject obj = SceneObject.CreateInactive("coin");
        RectTransform.Ensure(obj);
        UIFollowPath follower = obj.AddComponent<UIFollowPath>();
        follower.start = UiEnd("from", Vector3.Zero);
        follower.end = UiEnd("to", new Vector3(100f, 0f, 0f));
        follower.isConstantTime = constantTime;
        follower.constantTime = 2f;
        follower.accerelationCurve = speed;
        obj.SetActive(true);
        return follower;
    }

    [Fact]
    public void A_UI_follower_in_constant_time_arrives_on_time_whatever_the_frame_rate()
    {
        UIFollowPath fast = UiFollower(constantTime: true);
        host.StepFrames(60);
        Assert.Equal(50f, fast.Transform.Position.X, 0);
        host.StepFrames(61);
        Assert.Equal(100f, fast.Transform.Position.X, 3);
        Assert.Equal(1f, fast.lerpFactor);
    }

    [Fact]
    public void A_UI_follower_at_its_speed_advances_once_per_frame_so_fewer_frames_arrive_later()
    {
        // 1 unit per frame over a distance of 100.
        AnimationCurve speed = AnimationCurve.Constant(0f, 10f, 1f);
        UIFollowPath at60 = UiFollower(constantTime: false, speed);
        UIFollowPath at30 = UiFollower(constantTime: false, speed);
        // One second of real time: the first sees 60 frames...
        host.StepFrames(60);
        // Stored now because this follower goes on moving while the other one's second is stepped.
        float sixty = at60.Transform.Position.X;
        Assert.Equal(60f, sixty, 0);
        // Switching the object off and on sends the follower back to its start, dropping the 60
        // frames it has already run.
        at30.SceneObject.SetActive(false);
        at30.SceneObject.SetActive(true);
        // ...the second, started afresh, sees the next second in 30 frames.
        host.StepFrames(30, 1d / 30d);
        Assert.Equal(30f, at30.Transform.Position.X, 0);
        Assert.True(at30.Transform.Position.X < sixty);
    }

    [Fact]
    public void A_UI_follower_waits_for_its_start_delay_and_curves_through_its_middle_point()
    {
        UIFollowPath follower = UiFollower(constantTime: true);
        follower.SceneObject.SetActive(false);
        // Equal bounds fix the delay at 0.5 s, or 30 frames: frame 25 is still waiting, and frame
        // 90 is 1 s into the 2 s flight, at fraction 0.5.
        follower.minDelay = follower.maxDelay = 0.5f;
        var middle = new SceneObject("middle");
        middle.Transform.Position = new Vector3(50f, 80f, 0f);
        follower.SceneObject.AddComponent<FollowPathBezierPoint>().point = middle;
        follower.SceneObject.SetActive(true);
        host.StepFrames(25);
        Assert.Equal(Vector3.Zero, follower.Transform.Position);
        Assert.Equal(0f, follower.CurrentSpeed);
        host.StepFrames(65);
        // The middle point serves as both inner control points, so at 0.5 it weighs 3/8 + 3/8 and
        // the height is 0.75 * 80 = 60.
        Vector3 expected = BezierCurveUtils.CalculateBezierPoint(0.5f, Vector3.Zero, middle.Transform.Position, middle.Transform.Position, new Vector3(100f, 0f, 0f));
        Assert.Equal(expected.Y, follower.Transform.Position.Y, 0);
    }

    [Theory]
    [InlineData(true, 1f, 5f)]
    [InlineData(false, 1f, 2f)]
    public void An_object_follower_moves_by_constant_time_or_by_speed(bool constantTime, float seconds, float expectedX)
    {
        SceneObject obj = SceneObject.CreateInactive("flyer");
        ObjectFollowPath follower = obj.AddComponent<ObjectFollowPath>();
        follower.start = new SceneObject("from");
        follower.end = new SceneObject("to");
        follower.end.Transform.Position = new Vector3(10f, 0f, 0f);
        // Both constantTime and speed are set in each case and this flag picks one: 10 units in 2
        // s give X = 5 after one second, speed 2 gives X = 2.
        follower.isConstantTime = constantTime;
        follower.constantTime = 2f;
        follower.speed = 2f;
        obj.SetActive(true);
        host.StepFrames((int)(seconds * 60f));
        Assert.Equal(expectedX, obj.Transform.Position.X, 1);
        Assert.True(follower.isStart3D && follower.isEnd3D);
        // At speed 2 the whole way takes 5 s; ten more seconds show that the object stays at the
        // end instead of passing it.
        host.StepFrames(600);
        Assert.Equal(10f, obj.Transform.Position.X, 3);
    }
}
