/*
 * Plays shots through scripted fingers on a loaded course and checks the state of the pull, the
 * pendulum and the turn after each stage. A drag from the ball sets power and aim, its release
 * opens the pendulum phase, a tap stops the arrow, and the hit ends the turn. ShotPlay supplies
 * the scene and steps one frame for each set of fingers; a finger missing from a frame counts as
 * lifted. The names of the sent snapshots show the order in which the stages reported themselves.
 */
using System.Numerics;
using Golf.Platform;

namespace Golf.Tests;

/// <summary>The shot played by touch on the first course: the drag, its release, the pendulum, the tap and the hit.</summary>
[Collection(SceneRuntimeCollection.Name)]
public sealed class PullInputTests : IDisposable
{
    private readonly ShotPlay shot = new();

    public void Dispose() => shot.Dispose();

    /// <summary>
    /// Screen y points up, so this is toward the bottom edge. Tests scale it by a drag length in
    /// normalised units and then by Unit to get pixels: 0.3 is 162 pixels.
    /// </summary>
    private static readonly Vector2 Below = new(0f, -1f);

    /// <summary>
    /// Power is (drag - 0.1) / 0.4, held between 0 and 1: a drag of 0.3 gives 0.2 / 0.4 = 0.5.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.1f, 0f)]
    [InlineData(0.3f, 0.5f)]
    [InlineData(0.5f, 1f)]
    [InlineData(0.9f, 1f)]
    public void The_drag_length_sets_the_power_from_a_tenth_to_a_half(float drag, float power) =>
        Assert.Equal(power, shot.Input.PowerForDrag(drag), 5);

    /// <summary>
    /// The angle grows counterclockwise from straight down and is signed, so a finger to the left
    /// gives -90 and not 270.
    /// </summary>
    [Theory]
    [InlineData(0f, -1f, 0f)]
    [InlineData(1f, 0f, 90f)]
    [InlineData(0f, 1f, 180f)]
    [InlineData(-1f, 0f, -90f)]
    public void The_huds_angle_is_0_with_the_finger_below_the_ball_and_90_to_its_right(float x, float y, float angle) =>
        Assert.Equal(angle, PullInput.UIAngle(new Vector2(0.5f, 0.5f), new Vector2(0.5f + x * 0.2f, 0.5f + y * 0.2f)), 3);

    [Fact]
    public void A_drag_from_the_ball_then_a_tap_plays_the_shot_away_from_the_drag_and_sends_its_snapshots_in_order()
    {
        Vector3 start = shot.ball.Transform.Position;
        Vector2 onBall = shot.BallOnScreen;
        Vector2 away = onBall + Below * 0.3f * ShotPlay.Unit;
        // The drag holds the finger on the ball for 0.3 s by default, long enough for the release
        // to count as a shot.
        shot.Drag(onBall, away);
        Assert.True(shot.Pull.IsPulling);
        Assert.Equal(0.5f, shot.Pull.state.normalizedPower, 2);
        Assert.True(shot.widget.powerMeter!.SceneObject.ActiveSelf);
        Assert.True(shot.Guideline.IsVisible);
        // The aim is kept now, while the pull is still running, to be compared with the ball's
        // flight at the end.
        Vector3 aim = shot.Pull.state.flatDirection;

        shot.Release();
        shot.Frame();
        Assert.False(shot.Pull.CanPull);
        Assert.True(shot.Input.isPendulumAction);
        Assert.True(shot.Pendulum.isPendulumPhase);
        Assert.False(shot.widget.powerMeter.SceneObject.ActiveSelf);
        // During the pendulum phase game time must stand still, while the arrow moves and the ball
        // stays at its start.
        float frozen = Time.GameTime;
        float swing = shot.Pendulum.PendulumTime;
        for (int i = 0; i < 30; i++) shot.Frame();
        Assert.Equal(frozen, Time.GameTime);
        Assert.True(shot.Pendulum.PendulumTime > swing, "the arrow swings on unscaled time");
        TouchScene.Near(start, shot.ball.Transform.Position, 1e-4f);

        Vector2 course = new(100f, 400f);
        // The tap uses a second finger on open course; the arrow is checked as stopped only once
        // that finger has lifted.
        shot.Frame((2, course));
        shot.Release();
        Assert.True(shot.Pendulum.paused);
        // The action is fetched before the hit, because the turn ends soon after it and the
        // deflection is still needed below.
        var action = (PullInput.PendulumPlayerAction)shot.play.gameState.runningTurn!.CurrentAction!;
        // The hit comes some frames after the stop. The limit of 40 makes a missing hit fail the
        // next check instead of looping forever.
        for (int i = 0; i < 40 && !action.isBallHit; i++) shot.Frame();
        Assert.True(action.isBallHit);
        shot.Frame();
        Assert.True(shot.play.gameState.runningTurn!.HasEnded);
        Assert.False(shot.Pull.CanPull);
        // A few frames of flight, before the course's walls turn it.
        for (int i = 0; i < 4; i++) shot.Frame();
        Vector3 travel = shot.ball.Transform.Position - start;
        // Only the course plane matters here, since the aim is a flat direction.
        travel.Y = 0f;
        Assert.True(travel.Length() > 0.2f, $"the ball moved only {travel}");
        Vector3 expected = PullInput.PendulumPlayerAction.TurnByDeflection(aim, action.hitDeflection);
        // A dot product above 0.95 allows about 18 degrees between the flight and the turned aim.
        Assert.True(Vector3.Dot(Vector3.Normalize(travel), expected) > 0.95f, $"the ball went {travel}, the aim turned by {action.hitDeflection} is {expected}");

        // Power snapshots are left out of the order and checked on their own at the end; repeated
        // neighbours are merged, so the number of pendulum updates does not matter.
        string[] order = Collapse(shot.SentNames().Where(n => n != "Power"));
        Assert.Equal(
        [
            "Guideline True", "Begin", "Movement", "UICanPull False", "Pendulum", "Guideline False", "Pendulum stop", "Success",
            "UICanPull False", // the hit ended the turn
        ], order);
        Assert.Contains("Power", shot.SentNames());
    }

    [Theory]
    [InlineData(0.18f, false)]
    [InlineData(0.19f, false)]
    [InlineData(0.21f, true)]
    public void A_release_before_the_minimum_pull_time_from_the_landing_aborts_the_pull(float seconds, bool accepted)
    {
        Vector2 onBall = shot.BallOnScreen;
        Vector2 away = onBall + Below * 0.4f * ShotPlay.Unit;
        // The frames are written out by hand because this test needs its own step lengths, which
        // Frame does not offer.
        Backend.BeginInputFrame();
        Backend.SetFinger(1, onBall);
        Backend.EndInputFrame();
        shot.play.host.Step(1d / 64d);
        float landed = Time.GameTime;
        Backend.BeginInputFrame();
        Backend.SetFinger(1, away);
        Backend.EndInputFrame();
        shot.play.host.Step(1d / 64d);
        Assert.True(shot.Pull.IsPulling);
        // What remains is split in two so that the clock reaches the wanted time in the step that
        // sees the lift. For 0.21 s with 1/64 s used, 0.194375 s is left, or about 0.097 s a step.
        // The first half runs with the finger still down.
        double rest = seconds - (Time.GameTime - landed);
        shot.play.host.Step(rest / 2d);
        Backend.BeginInputFrame();
        Backend.EndInputFrame();
        shot.play.host.Step(rest / 2d);
        Assert.Equal(accepted, !shot.Pull.CanPull);
        Assert.Equal(!accepted, shot.SentNames().Contains("Abort"));
        Assert.False(shot.Pull.IsPulling);
        // A rejected release: its last movement, the abort, the guideline hidden (then the turn gives the pull back).
        if (!accepted)
            Assert.Equal(["Movement", "Abort", "Guideline False", "UICanPull True"], shot.SentNames().Where(n => n != "Power").SkipWhile(n => n != "Movement").Distinct());
    }

    [Fact]
    public void A_finger_that_lands_far_from_the_ball_starts_nothing_when_it_moves_near_but_sliding_onto_the_club_button_starts_a_pull()
    {
        Vector2 onBall = shot.BallOnScreen;
        // This is 243 pixels to the right of the ball, too far for a landing to take hold of it.
        Vector2 far = onBall + new Vector2(0.45f, 0f) * ShotPlay.Unit;
        // Each finger jumps in one frame, before a camera pan could take the drag.
        shot.Frame((1, far));
        shot.Frame((1, far));
        shot.Frame((1, onBall));
        shot.Frame((1, onBall));
        Assert.False(shot.Pull.IsPulling);
        // The pan that drag made ends and its glide dies down.
        for (int i = 0; i < 120; i++) shot.Release();

        // The camera may have moved with the pan, so the ball's place on screen is read again.
        onBall = shot.BallOnScreen;
        far = onBall + new Vector2(0.45f, 0f) * ShotPlay.Unit;
        Vector2 button = Centre(shot.widget.clubButton!);
        // Makes sure the button can be hit at this point, so that a layout change is not mistaken
        // for a failure of the pull.
        Assert.True(TouchManager.Instance!.RaycastForObject(button, shot.widget.clubButton!, 1u), $"the club button is not at {button}, the ball at {onBall}");
        shot.Frame((2, far));
        shot.Frame((2, far));
        shot.Frame((2, button));
        Assert.True(shot.Pull.IsPulling);
    }

    [Fact]
    public void A_second_course_finger_aborts_the_pull()
    {
        Vector2 onBall = shot.BallOnScreen;
        Vector2 away = onBall + Below * 0.3f * ShotPlay.Unit;
        shot.Drag(onBall, away);
        Assert.True(shot.Pull.IsPulling);
        // The first finger is listed again at the same place; left out, it would lift and end the
        // pull by a release instead.
        shot.Frame((1, away), (2, new Vector2(100f, 400f)));
        Assert.False(shot.Pull.IsPulling);
        Assert.True(shot.Pull.CanPull);
        Assert.False(shot.Guideline.IsVisible);
        Assert.Equal(["Abort", "Guideline False"], shot.SentNames().Where(n => n is "Abort" or "Guideline False"));
    }

    [Fact]
    public void In_the_pendulum_phase_a_ui_tap_is_ignored_and_the_back_button_allows_a_new_pull()
    {
        var uiObject = new SceneObject("Panel", Canvas.Root!.Transform) { Layer = 5 };
        RectTransform rect = RectTransform.Ensure(uiObject);
        // Anchors and pivot at zero put the 80 by 80 panel in the bottom left corner, so the tap
        // at (40, 40) lands in its middle.
        rect.AnchorMin = rect.AnchorMax = rect.Pivot = Vector2.Zero;
        rect.SizeDelta = new Vector2(80f, 80f);
        uiObject.AddComponent<Image>();
        int aborts = 0;
        SceneLookup.Find<GlobalEvents>()!.pullAbortEvent.AddListener(() => aborts++);

        Vector2 onBall = shot.BallOnScreen;
        shot.Drag(onBall, onBall + Below * 0.3f * ShotPlay.Unit);
        shot.Release();
        shot.Frame();
        Assert.True(shot.Pendulum.isPendulumPhase);
        shot.Frame((2, new Vector2(40f, 40f)));
        shot.Release();
        Assert.False(shot.Pendulum.paused);
        Assert.True(shot.Pendulum.isPendulumPhase);

        // Cleared so that the list checked below holds only what the back button causes.
        shot.Snapshots.Clear();
        Assert.True(shot.Pendulum.backButton!.SceneObject.ActiveSelf);
        shot.Pendulum.backButton.onClick.Invoke();
        shot.Frame();
        Assert.False(shot.Pendulum.isPendulumPhase);
        Assert.False(shot.Input.isPendulumAction);
        Assert.True(shot.Pull.CanPull);
        Assert.Equal(1, aborts);
        Assert.Equal(1f, Time.TimeScale);
        // The last "UICanPull True" is the turn's own, given back once the cancelled action ended.
        Assert.Equal(["Guideline False", "UICanPull True", "Guideline False", "Cancel pendulum", "UICanPull True"], shot.SentNames().Where(n => n != "Power"));

        // The ball was never hit, so its earlier screen position still serves for the new pull.
        shot.Drag(onBall, onBall + Below * 0.3f * ShotPlay.Unit);
        Assert.True(shot.Pull.IsPulling);
    }

    /// <summary>The centre of a canvas object on screen (the overlay canvas's world is the screen).</summary>
    private static Vector2 Centre(SceneObject obj)
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        RectTransform.Ensure(obj).GetWorldCorners(corners);
        // Corners 0 and 2 lie diagonally opposite, so their mean is the centre.
        Vector3 centre = (corners[0] + corners[2]) * 0.5f;
        return new Vector2(centre.X, centre.Y);
    }

    /// <summary>
    /// Drops a name only when it equals the one just before it: A, A, B, A becomes A, B, A. Later
    /// returns to a name stay visible, which the order check relies on.
    /// </summary>
    private static string[] Collapse(IEnumerable<string> names)
    {
        var result = new List<string>();
        foreach (string name in names)
            if (result.Count == 0 || result[^1] != name) result.Add(name);
        return result.ToArray();
    }
}
