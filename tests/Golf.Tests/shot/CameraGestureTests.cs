/*
 * Feeds scripted touches to the match camera and checks pan, turn, zoom and inertia on the rig. A
 * call to scene.Frame names the fingers that are down in that frame, and a call without arguments
 * lifts them; Drag and Drag2 build whole gestures from such frames. Expected values follow from
 * the 800 × 600 screen and the camera height of 10. The course update event, the lesson step and
 * the time scale are static, so Dispose resets them before it closes the scene.
 */
using System.Numerics;
using Golf.Platform;

namespace Golf.Tests;

/// <summary>
/// The local player's gestures on the match camera, scripted finger by finger over the touch scene
/// (800 × 600, the camera 10 units straight above the pivot at the origin, +z at the top).
/// </summary>
[Collection(SceneRuntimeCollection.Name)]
public sealed class CameraGestureTests : IDisposable
{
    private const int A = 1, B = 2;
    private static readonly Plane Ground = Planes.Through(Vector3.UnitY, Vector3.Zero);

    private readonly TouchScene scene = new();
    private readonly CameraManager rig;
    private readonly GameState game;
    private readonly PlayerState player;
    private readonly SceneObject ball;
    private int courseUpdates;

    public CameraGestureTests()
    {
        rig = scene.Cameras;
        var match = new SceneObject("Match");
        game = match.AddComponent<GameState>();
        ball = new SceneObject("Ball");
        // Away from the pivot at the origin, so the view is not locked on the ball unless a test
        // moves the ball there.
        ball.Transform.Position = new Vector3(5f, 0f, 5f);
        player = new PlayerState(0) { Ball = ball };
        game.playerStates.Add(player);
        game.currentPlayerIndex = 0;
        scene.OpenMatchWindow();
        CourseManager.courseUpdateSent += CountCourseUpdate;
    }

    public void Dispose()
    {
        // The event is static: a handler left on it would keep this instance alive and go on
        // counting in later tests.
        CourseManager.courseUpdateSent -= CountCourseUpdate;
        FtueManager.step = FtueManager.Step.None;
        Time.TimeScale = 1f;
        scene.Dispose();
    }

    private void CountCourseUpdate(Com.Quillmoor.Plume.Golf.Messages.UpdateCourseState _) => courseUpdates++;

    /// <summary>One finger from one point to another in equal steps, one frame each, the finger still down after.</summary>
    private void Drag(int id, Vector2 from, Vector2 to, int steps)
    {
        // Runs steps + 1 frames, the first with the finger at its start, so that the touch begins
        // there. A Drag that continues another repeats the joint point for one frame without
        // movement.
        for (int i = 0; i <= steps; i++) scene.Frame((id, Vector2.Lerp(from, to, i / (float)steps)));
    }

    /// <summary>Two fingers, each from its start to its end in equal steps.</summary>
    private void Drag2(Vector2 fromA, Vector2 toA, Vector2 fromB, Vector2 toB, int steps)
    {
        for (int i = 0; i <= steps; i++)
        {
            float t = i / (float)steps;
            scene.Frame((A, Vector2.Lerp(fromA, toA, t)), (B, Vector2.Lerp(fromB, toB, t)));
        }
    }

    /// <summary>
    /// Finds the ground point below a screen point, and fails the test if the ray misses the
    /// ground, so callers need not check for a miss.
    /// </summary>
    private static Vector3 Under(Vector2 screen)
    {
        Vector3 world = default;
        Assert.True(CameraManager.ScreenToWorldLocation(screen, Ground, ref world));
        return world;
    }

    [Fact]
    public void A_one_finger_drag_moves_nothing_until_a_tenth_of_the_width_then_drags_the_ground_with_it()
    {
        var start = new Vector2(400f, 300f);
        // A tenth of the 800 px width is 80 px: 78 stays below it, and the 90 px of the next frame
        // pass it.
        Drag(A, start, start + new Vector2(0f, 78f), 6);
        Assert.Equal(Vector3.Zero, rig.pivot);
        Assert.False(rig.IsPanning);

        var decided = start + new Vector2(0f, 90f);
        scene.Frame((A, decided));
        Assert.True(rig.IsPanning);
        Assert.NotEqual(Vector3.Zero, rig.pivot);
        Assert.Equal(0f, rig.pivot.Y);

        // Taken after the direction is decided, since the way up to the threshold moves nothing.
        // From here the same ground point must stay under the finger to within 0.05 px.
        Vector3 held = Under(decided);
        var end = decided + new Vector2(-120f, 60f);
        Drag(A, decided, end, 6);
        TouchScene.Near(end, CameraManager.WorldToScreenLocation(held), 0.05f);
        Assert.Equal(0f, rig.angle);
    }

    [Theory]
    [InlineData(60f, false, true)]   // begun in the bottom fifth: turns
    [InlineData(300f, false, false)] // higher up: pans
    [InlineData(300f, true, true)]   // locked on the ball: turns anywhere
    public void A_sideways_drag_turns_the_view_only_from_the_bottom_strip_or_when_locked_on_the_ball(float y, bool onBall, bool turns)
    {
        if (onBall) ball.Transform.Position = Vector3.Zero;
        // The bottom fifth of 600 px ends at 120, so y = 60 starts inside the strip and y = 300
        // outside it.
        Drag(A, new Vector2(200f, y), new Vector2(500f, y), 15);
        if (turns)
        {
            Assert.True(rig.angle > 0f, $"angle {rig.angle}");
            Assert.Equal(Vector3.Zero, rig.pivot);
            Assert.True(rig.IsRotating);
        }
        else
        {
            Assert.Equal(0f, rig.angle);
            // The ground follows the finger to the right, so the pivot, which stays at the centre
            // of view, goes to -x.
            Assert.True(rig.pivot.X < -1f, $"pivot {rig.pivot}");
        }
        Assert.Equal(onBall, rig.IsLockedOnBall);
    }

    [Fact]
    public void The_direction_once_decided_holds_for_the_rest_of_the_drag()
    {
        var start = new Vector2(400f, 60f);
        // Begins in the bottom strip, where a sideways drag would turn the view, but goes up first
        // and so is decided as a pan. The 300 px sideways that follow must still pan.
        Drag(A, start, start + new Vector2(0f, 100f), 5);
        Drag(A, start + new Vector2(0f, 100f), start + new Vector2(300f, 100f), 10);
        Assert.Equal(0f, rig.angle);
        Assert.True(rig.pivot.X < -1f, $"pivot {rig.pivot}");
    }

    [Fact]
    public void The_yaw_accumulates_past_a_full_turn()
    {
        // 1440 degrees to the screen width make 1.8 per pixel, so the 480 px that count give 864
        // degrees, more than two full turns. An angle wrapped at 360 would fail.
        rig.rotationScale = 1440f;
        Drag(A, new Vector2(150f, 50f), new Vector2(710f, 50f), 28);
        // Decided at the fifth step (100 px out); that frame's 20 px and every later one turn the view.
        Assert.Equal(24 * 20f * 1440f / TouchScene.Width, rig.angle, 2);
        Assert.True(rig.angle > 720f);
    }

    [Theory]
    [InlineData(120f, 1)] // a pan: one course update when the finger lifts
    [InlineData(60f, 0)]  // never past the threshold: none
    public void Lifting_the_fingers_after_a_gesture_sends_the_course_update_once(float distance, int expected)
    {
        game.isMultiplayer = true;
        Drag(A, new Vector2(400f, 300f), new Vector2(400f, 300f + distance), 6);
        // The finger is still down here, so nothing may have been sent yet.
        Assert.Equal(0, courseUpdates);
        // The first empty frame lifts the finger; the two after it would reveal an update sent
        // twice.
        scene.Frame();
        scene.Frame();
        scene.Frame();
        Assert.Equal(expected, courseUpdates);
        Assert.False(rig.IsPanning);
    }

    [Fact]
    public void Without_inertia_the_camera_stops_with_the_fingers_and_with_it_it_glides_on()
    {
        Drag(A, new Vector2(400f, 200f), new Vector2(400f, 400f), 10);
        Vector3 stopped = rig.pivot;
        // The finger rests for a frame before it lifts. The second drag below is released straight
        // out of its movement, so that there is speed to glide on.
        scene.Frame((A, new Vector2(400f, 400f)));
        scene.Frame();
        scene.Frame();
        Assert.Equal(stopped, rig.pivot);

        rig.panInertia = 0.9f;
        Drag(A, new Vector2(400f, 200f), new Vector2(400f, 400f), 10);
        Vector3 released = rig.pivot;
        scene.Frame();
        scene.Frame();
        // An upward drag takes the pivot towards -z, so gliding on means a smaller z than at
        // release.
        Assert.True(rig.pivot.Z < released.Z - 0.1f, $"released at {released}, now {rig.pivot}");
    }

    [Fact]
    public void A_frame_without_time_moves_the_rig_without_making_its_velocities_infinite()
    {
        rig.panInertia = 0.9f;
        rig.rotationInertia = 0.9f;
        Drag(A, new Vector2(400f, 200f), new Vector2(400f, 300f), 5);
        // A frame's scaled time is now zero, and a velocity taken as distance over time would
        // become infinite or NaN and spread to the pivot through the inertia.
        Time.TimeScale = 0f;
        Drag(A, new Vector2(400f, 300f), new Vector2(400f, 400f), 5);
        scene.Frame();
        Time.TimeScale = 1f;
        scene.Frame();
        scene.Frame();
        Assert.True(float.IsFinite(rig.pivot.X) && float.IsFinite(rig.pivot.Z), $"pivot {rig.pivot}");
        Assert.True(float.IsFinite(rig.panVelocity.Length()));
        // The frozen drag still has to move the rig: its 100 px are worth about 1.9 units of
        // ground.
        Assert.True(rig.pivot.Z < -1f, $"pivot {rig.pivot}");
        Assert.True(float.IsFinite(scene.Camera.Transform.Position.Z));
    }

    [Fact]
    public void Gestures_keep_the_pivot_within_the_pan_radius()
    {
        rig.PanRadius = 1.5f;
        rig.panInertia = 0.95f;
        // 450 px are worth far more than 1.5 units of ground, and the empty frames add the glide,
        // so both the drag and the inertia meet the limit.
        Drag(A, new Vector2(400f, 100f), new Vector2(400f, 550f), 10);
        scene.Frame();
        scene.Frame();
        Assert.True(XZ.Len(rig.pivot) <= 1.5f + 1e-4f, $"pivot {rig.pivot}");
    }

    [Fact]
    public void Spreading_two_fingers_lowers_the_zoom_by_the_spread()
    {
        rig.isTwoFingerZoomEnabled = true;
        float before = rig.zoom;
        Drag2(new Vector2(300f, 300f), new Vector2(200f, 300f), new Vector2(500f, 300f), new Vector2(600f, 300f), 8);
        Assert.True(rig.IsScaling);
        // The gap between the fingers grows from 200 to 400 px, which halves the zoom.
        Assert.Equal(before * 200f / 400f, rig.zoom, 3);
        // Pinching them together again raises it, as far as its bound.
        Drag2(new Vector2(200f, 300f), new Vector2(390f, 300f), new Vector2(600f, 300f), new Vector2(410f, 300f), 8);
        Assert.Equal(rig.maxZoom, rig.zoom);
    }

    [Fact]
    public void A_twist_of_two_fingers_turns_the_course_with_them()
    {
        var centre = new Vector2(400f, 300f);
        Vector2 Around(float degrees, float radius)
        {
            float r = degrees * MathF.PI / 180f;
            return centre + radius * new Vector2(MathF.Cos(r), MathF.Sin(r));
        }
        Vector3 underB = Under(Around(0f, 150f));
        // The fingers stay opposite each other and 300 px apart, so the gesture is a pure twist of
        // 40 degrees in steps of 2.
        for (int step = 0; step <= 20; step++)
            scene.Frame((A, Around(180f + step * 2f, 150f)), (B, Around(step * 2f, 150f)));
        Assert.True(rig.IsRotating);
        Assert.True(MathF.Abs(rig.angle) > 30f, $"angle {rig.angle}");
        // Checks the direction as well, which the absolute angle above leaves open. At a radius of
        // 150 px, 6 px allow an error of about 2.3 degrees.
        TouchScene.Near(Around(40f, 150f), CameraManager.WorldToScreenLocation(underB), 6f);
    }

    [Theory]
    [InlineData(false, 0f)]  // one finger at rest: k = 0, nothing moves
    [InlineData(true, 1f)]   // both the same way: the ground moves with them
    public void The_two_finger_pan_counts_as_far_as_both_fingers_move_the_same_way(bool bothMove, float share)
    {
        rig.isTwoFingerPanEnabled = true;
        // With one finger at rest the pair also twists, so turning is switched off to leave the
        // pan alone.
        rig.isTwoFingerRotationEnabled = false;
        var up = new Vector2(0f, 100f);
        Vector2 a = new(300f, 300f), b = new(500f, 300f);
        Drag2(a, bothMove ? a + up : a, b, b + up, 10);
        Assert.True(rig.IsPanning);
        // The pan starts past 10 px, so 90 of the 100 px count; a pixel is this much ground 10 units below a 60° view.
        float perPixel = 2f * 10f * MathF.Tan(MathF.PI / 6f) / TouchScene.Height;
        Assert.Equal(0f, rig.pivot.X, 4);
        // A pixel is about 0.01925 units, so with both fingers moving the pivot ends near -1.73.
        Assert.Equal(-share * 90f * perPixel, rig.pivot.Z, 3);
    }

    [Fact]
    public void The_first_shot_lesson_keeps_zoom_and_heading_from_two_fingers()
    {
        FtueManager.step = FtueManager.Step.FirstShot;
        rig.isTwoFingerZoomEnabled = true;
        float zoom = rig.zoom;
        // The fingers spread and twist at once, so this one gesture would change both zoom and
        // heading if the lesson let it.
        Drag2(new Vector2(300f, 300f), new Vector2(200f, 250f), new Vector2(500f, 300f), new Vector2(600f, 350f), 8);
        Assert.Equal(zoom, rig.zoom);
        Assert.Equal(0f, rig.angle);
        Assert.False(rig.IsTransforming);
    }

    [Fact]
    public void Gestures_act_only_while_the_player_on_turn_plays_here()
    {
        player.isReplicant = true;
        rig.isTwoFingerZoomEnabled = true;
        Drag(A, new Vector2(400f, 300f), new Vector2(400f, 500f), 6);
        // Lifts the finger, so that the two-finger gesture starts afresh.
        scene.Frame();
        Drag2(new Vector2(300f, 300f), new Vector2(200f, 300f), new Vector2(500f, 300f), new Vector2(600f, 300f), 8);
        // Both gestures are large enough to act, 200 px against a threshold of 80 and a doubled
        // gap, yet pivot, angle and zoom must keep exactly their starting values.
        Assert.Equal((Vector3.Zero, 0f, 10f / CameraManager.BaseHeight), (rig.pivot, rig.angle, rig.zoom));
    }
}
