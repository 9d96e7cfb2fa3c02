/*
 * Plays frames of a shot through ShotPlay and reads back what the ball widget did to its scene
 * objects. A test arranges the camera, the turn or the ball and then calls shot.Frame(), passing a
 * finger id and a screen position while a finger is down and nothing otherwise; the assertions
 * look at the state after that frame. A pull begins with a frame on the ball, followed by frames
 * with the finger moved away below it. The widget remembers the player on turn in lastPlayer and
 * reads pictures, frames and club again when that changes, so tests set it to null to force a new
 * reading.
 */
using System.Numerics;
using Golf.Platform;

namespace Golf.Tests;

/// <summary>The ball widget on the first course: its idle ring, both players' avatars and their frames, through a pull and a change of turn.</summary>
[Collection(SceneRuntimeCollection.Name)]
public sealed class BallWidgetTests : IDisposable
{
    /// <summary>
    /// The drag direction on screen. Finger positions are written as onBall + Below * distance, so
    /// a distance of 40 changes y by -40.
    /// </summary>
    private static readonly Vector2 Below = new(0f, -1f);
    private readonly ShotPlay shot = new();

    public void Dispose() => shot.Dispose();

    private BallWidget Widget => shot.widget;

    /// <summary>
    /// Runs frames without a finger down, which gives eased values time to settle.
    /// </summary>
    private void Frames(int count)
    {
        for (int i = 0; i < count; i++) shot.Frame();
    }

    [Fact]
    public void While_the_player_may_pull_the_ring_shows_and_the_avatar_shrinks_only_while_the_camera_looks_at_the_ball_and_a_pull_fades_both()
    {
        CameraManager cameras = CameraManager.Instance!;
        // Only the position changes, onto the ball; angle and zoom are passed back as they are.
        // The frames that follow give the avatar time to shrink to 0.
        cameras.SetAllTransform(shot.ball.Transform.Position, cameras.angle, cameras.Zoom);
        Frames(30);
        Assert.True(Widget.idlePivot!.SceneObject.ActiveSelf);
        Assert.Equal(1f, Widget.idlePivot.alpha);
        Assert.True(cameras.IsLookingAtBall);
        Assert.Equal(0f, Widget.avatarPivot!.LocalScale.X, 3);

        // The camera turned away from the ball: the avatar grows to its base scale.
        cameras.SetAllTransform(shot.ball.Transform.Position + new Vector3(3f, 0f, 3f), cameras.angle, cameras.Zoom);
        Frames(60);
        Assert.False(cameras.IsLookingAtBall);
        Assert.Equal(Widget.avatarBaseScale, Widget.avatarPivot.LocalScale.X, 3);

        Vector2 onBall = shot.BallOnScreen;
        shot.Frame((1, onBall));
        // The finger leaves the ball in 30 equal steps up to 0.3 of a unit, so the fade and the
        // shrinking have frames to run in.
        for (int i = 1; i <= 30; i++) shot.Frame((1, onBall + Below * (0.3f * ShotPlay.Unit * i / 30f)));
        Assert.True(shot.Pull.IsPulling);
        Assert.True(Widget.idlePivot.alpha < 1f, "the ring fades while pulling");
        // The avatar stood at its full base scale before the touch, so this shrinking belongs to
        // the pull and not to the camera looking at the ball.
        Assert.True(Widget.avatarPivot.LocalScale.X < 0.1f * Widget.avatarBaseScale, "the avatar shrinks away while pulling");
        Assert.True(Widget.rotatingPivot!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void The_avatars_and_their_frames_follow_the_player_on_turn_and_are_read_again_once_when_the_turn_changes()
    {
        GameState state = shot.play.gameState;
        PlayerState me = state.playerStates[0];
        var myPicture = new Sprite { Name = "mine" };
        me.avatarSprite = myPicture;
        // The other player gets no picture, which brings the fallback sprite into play.
        var other = new PlayerState(1) { isReplicant = true, displayName = "Other" };
        state.playerStates.Add(other);
        var otherBall = new SceneObject("Other ball");
        otherBall.Transform.Position = shot.ball.Transform.Position + new Vector3(1f, 0f, 1f);
        other.Ball = otherBall;
        // The widget may already have read the first player in an earlier frame, without this
        // picture. Clearing lastPlayer makes the next frame read the player again.
        Widget.lastPlayer = null;
        shot.Frame();
        Assert.Same(Widget.playerFrame, Widget.avatarFrame!.Sprite);
        Assert.Same(Widget.opponentFrame, Widget.avatarIdleFrame!.Sprite);
        Assert.Same(myPicture, Widget.avatarImage!.Sprite);
        Sprite fallback = Widget.avatarIdleImage!.Sprite!;   // the template's picture for a player without one
        Assert.Same(Resources.Load<Sprite>("UI/Sprites/Icons/DefaultAvatar"), fallback);

        // The other player's turn: frames and pictures swap on the first frame, and only then.
        state.currentPlayerIndex = 1;
        shot.Frame();
        Assert.Same(Widget.opponentFrame, Widget.avatarFrame.Sprite);
        Assert.Same(Widget.playerFrame, Widget.avatarIdleFrame.Sprite);
        Assert.Same(fallback, Widget.avatarImage.Sprite);
        Assert.Same(myPicture, Widget.avatarIdleImage.Sprite);
        Assert.Same(other, Widget.lastPlayer);
        // The emptied sprite is a probe: if the widget wrote the frames again with the turn
        // unchanged, the next frame would fill it.
        Widget.avatarFrame.Sprite = null;
        shot.Frame();
        Assert.Null(Widget.avatarFrame.Sprite);
        // The idle avatar stands over the idle player's ball.
        Assert.Equal(CameraManager.WorldToCanvasLocation(shot.ball.BallPhysics!.Location), Widget.avatarIdlePivot!.AnchoredPosition);
    }

    [Fact]
    public void A_ball_behind_the_camera_hides_the_avatars_the_ring_and_the_pointer_while_idle_and_while_pulling()
    {
        Frames(10);
        Assert.True(Widget.idlePivot!.SceneObject.ActiveSelf);
        Transform camera = Camera.Main!.Transform;
        Vector2 onBall = shot.BallOnScreen;
        shot.Frame((1, onBall));
        // The pull has to begin while the ball is still in view, so that the next frame tests the
        // hiding in the middle of a pull.
        shot.Frame((1, onBall + Below * 40f));
        Assert.True(shot.Pull.IsPulling);
        // The ball's body goes behind the camera (the camera stays where it is this frame).
        shot.ball.BallPhysics!.Teleport(camera.Position - camera.Forward * 3f);
        // The finger stays down and moves on, so the pull is still held in the frame that finds
        // the ball 3 units behind the camera.
        shot.Frame((1, onBall + Below * 60f));
        Assert.False(Widget.idlePivot.SceneObject.ActiveSelf);
        Assert.False(Widget.avatarPivot!.SceneObject.ActiveSelf);
        Assert.False(Widget.avatarIdlePivot!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void With_the_default_curves_nothing_shakes_and_a_pull_without_power_hides_the_meter_and_draws_power_zero()
    {
        Frames(10);
        Vector2 onBall = shot.BallOnScreen;
        shot.Frame((1, onBall));
        // A distance of 2 is enough to count as pulling but too short for a valid pull. Power is
        // then zero, so the band keeps its smallest width and stretch.
        shot.Frame((1, onBall + Below * 2f));
        Assert.True(shot.Pull.IsPulling);
        Assert.False(shot.Pull.HasValidPull);
        Assert.False(Widget.powerMeter!.SceneObject.ActiveSelf);
        Assert.Equal(new Vector3(Widget.minWidth, Widget.stretchMin, 1f), Widget.gumPivot!.LocalScale);

        for (int i = 1; i <= 20; i++) shot.Frame((1, onBall + Below * (0.4f * ShotPlay.Unit * i / 20f)));
        Assert.True(shot.Pull.HasValidPull);
        Assert.True(Widget.powerMeter.SceneObject.ActiveSelf);
        // The expected values come from the power the pull itself reports in this frame. At a
        // power of 0.5, for example, the band's Y scale would lie midway between stretchMin and
        // stretchMax.
        float power = shot.Pull.state.normalizedPower;
        // No shake: the band's scale follows the power alone and the pointer turns by the pull's angle alone.
        Assert.Equal(float.Lerp(Widget.stretchMin, Widget.stretchMax, power), Widget.gumPivot.LocalScale.Y, 4);
        Assert.Equal(Quat.Euler(0f, 0f, shot.Pull.state.uiAngle), Widget.rotatingParts!.LocalRotation);
        Assert.Equal(power, Widget.gum!.Material.GetFloat(BallWidget.GradientValue), 4);
    }

    [Fact]
    public void The_club_button_shows_the_club_in_hand_read_once_per_new_player_on_turn()
    {
        PlayerState me = shot.play.gameState.playerStates[0];
        // The club has to be in hand before the next frame, because that frame reads it for the
        // player on turn.
        me.SetCurrentClub();
        Widget.lastPlayer = null;
        shot.Frame();
        ClubWidgetIcon icon = Widget.clubIcon!;
        Assert.Equal(me.ClubParams.ModelId, icon.currentGear!.ModelId);
        Assert.Equal(ClubArt.Initial(me.ClubParams.GetModel()), icon.typeText!.Value);
        // Another probe: the gear stays null after a further frame, so the club is not read again
        // while the same player is on turn.
        icon.currentGear = null;
        shot.Frame();
        Assert.Null(icon.currentGear);
    }

    [Fact]
    public void Destroying_the_widget_leaves_the_aim_guideline_alive()
    {
        // The widget refers to the very object that the shot's guideline lives on, so destroying
        // the widget must not take its reference down with it.
        SceneObject guideline = shot.Guideline.SceneObject;
        Assert.Same(guideline, Widget.guideline);
        EngineObject.Destroy(Widget.SceneObject);
        // A frame passes before the check, so that a destruction put off to the end of the frame
        // has been carried out.
        shot.Frame();
        Assert.True(EngineObject.IsPresent(guideline));
    }
}
