/*
 * Loads a real course and checks that the cameras, canvas and touch managers in its scenes are
 * connected and carry usable settings. The first test follows one finger through the whole chain:
 * the ball's position is projected to the screen, pressed there, and must come back as a ground
 * location on the ball. The second reads tuning values from the camera manager. Screen size and
 * input are static in Backend, so the constructor sets them and Dispose restores them.
 */
using System.Numerics;
using Golf.Platform;

namespace Golf.Tests;

/// <summary>The match's scenes as a match loads them carry the touch layer wired up: a course touch lands on the ground through the ball.</summary>
[Collection(SceneRuntimeCollection.Name)]
public sealed class MatchSceneTouchTests : IDisposable
{
    private readonly CoursePlay play;

    public MatchSceneTouchTests()
    {
        // The size is set before the course loads, so cameras and canvas start with it. The screen
        // centre used below, (480, 270), is half of it.
        Backend.SetScreenSize(960, 540);
        Backend.ResetInput();
        play = new CoursePlay("Course01");
    }

    public void Dispose()
    {
        play.Dispose();
        Backend.ResetInput();
        Backend.SetScreenSize(1280, 720);
    }

    [Fact]
    public void The_managers_scene_wires_the_cameras_and_canvas_and_the_match_window_makes_empty_screen_the_course()
    {
        BallMovementControl ball = play.SpawnBall();
        // The ground plane passes through the current player's ball, so without this the touch
        // would land at the height of the origin.
        play.gameState.playerStates[0].Ball = ball.SceneObject;
        CameraManager cameras = CameraManager.Instance!;
        Assert.NotNull(cameras.camera);
        Assert.Equal(Canvas.UICameraName, cameras.uiCamera!.SceneObject.Name);
        Assert.Equal("Canvas", cameras.canvasRect!.SceneObject.Name);
        // Through the UI camera's viewport: the screen's centre is the canvas centre, its corner half the canvas out.
        Vector2 half = cameras.canvasRect.Rect.Size * 0.5f;
        Assert.True(half.X > 0f && half.Y > 0f);
        Assert.True(Vector2.Distance(Vector2.Zero, CameraManager.ScreenToCanvasLocation(new Vector2(480f, 270f))) < 1e-3f);
        // Canvas locations count from the centre, so the screen's corner at (0, 0) maps to minus
        // half the canvas size.
        Assert.True(Vector2.Distance(-half, CameraManager.ScreenToCanvasLocation(Vector2.Zero)) < 1e-3f);

        // The window supplies the full-screen target under the canvas; a touch that hits it counts
        // as a course touch and not as UI.
        new SceneObject("Minigame").AddComponent<MinigameWindow>();
        play.host.Step();
        SceneObject target = TouchManager.Instance!.RaycastTarget!;
        Assert.Same(cameras.canvasRect, target.Transform.Parent);

        Vector2 onBall = CameraManager.WorldToScreenLocation(ball.Transform.Position);
        // The finger is set between the begin and end calls, and the step after them lets the
        // managers read it.
        Backend.BeginInputFrame();
        Backend.SetFinger(3, onBall);
        Backend.EndInputFrame();
        play.host.Step();
        // The argument is an index in the list of touches, not the finger's id, so finger 3 is
        // found at 0.
        Assert.True(TouchManager.GetTouch(0).isNotUI);
        GroundTouchManager.GroundTouch ground = GroundTouchManager.GetTouch(0);
        Assert.True(Vector3.Distance(ball.Transform.Position, ground.startWorldLocation) < 1e-2f,
            $"the touch on the ball at {onBall} landed at {ground.startWorldLocation}, the ball is at {ball.Transform.Position}");
        }

    [Fact]
    public void The_managers_camera_ships_a_playable_tuning_the_clubs_kick_and_an_unscaled_pendulum_view()
    {
        CameraManager cameras = CameraManager.Instance!;
        Assert.Equal(0f, cameras.holeZoomDistance.Evaluate(10f));
        Assert.Equal(0f, cameras.cameraFollowZoomBySpeedCurve.Evaluate(0f));
        ShakeAnim kick = Assert.Single(cameras.shakeAnims);
        Assert.Equal(ShakeAnim.Id.ShortImpulse, kick.id);
        Assert.True(kick.curve.Evaluate(0f) > 0f);
        // Both tweens must ignore the time scale, so that the pendulum view moves at its normal
        // speed even when game time is slowed.
        Assert.True(cameras.pendulumTween.unscaledTime && cameras.pendulumEndTween.unscaledTime);
    }
}
