using System.Numerics;
using Golf.Platform;

namespace Golf.Tests;

/// <summary>The ground projection: the plane through the current ball (or the origin), ground touches that follow course touches to their end.</summary>
[Collection(SceneRuntimeCollection.Name)]
public sealed class GroundTouchManagerTests : IDisposable
{
    private readonly TouchScene scene = new();

    public GroundTouchManagerTests() => scene.OpenMatchWindow();

    public void Dispose() => scene.Dispose();

    /// <summary>Where the scene's camera, 10 above the origin looking down, sees a screen point on the plane y = height.</summary>
    private Vector3 Expected(Vector2 screen, float height)
    {
        Ray ray = scene.Camera.ScreenPointToRay(screen);
        float t = (height - ray.Origin.Y) / ray.Direction.Y;
        return ray.GetPoint(t);
    }

    [Fact]
    public void With_no_ball_the_plane_passes_through_the_origin()
    {
        scene.Frame((1, TouchScene.Empty));
        Assert.Equal(Vector3.UnitY, scene.Ground.groundPlane.Normal);
        Assert.Equal(0f, scene.Ground.groundPlane.D);
        TouchScene.Near(Expected(TouchScene.Empty, 0f), GroundTouchManager.ScreenToWorldLocation(TouchScene.Empty));
    }

    [Fact]
    public void With_a_current_player_whose_ball_exists_the_plane_passes_through_the_ball()
    {
        GameState state = new SceneObject("GameState").AddComponent<GameState>();
        var player = new PlayerState(0) { Ball = new SceneObject("Ball") };
        player.Ball.Transform.Position = new Vector3(1f, 2.5f, -1f);
        state.playerStates.Add(player);
        state.currentPlayerIndex = 0;

        scene.Frame((1, TouchScene.Empty));
        Assert.Equal(-2.5f, scene.Ground.groundPlane.D, 5);
        GroundTouchManager.GroundTouch ground = GroundTouchManager.GetTouch(0);
        TouchScene.Near(Expected(TouchScene.Empty, 2.5f), ground.worldLocation);
        Assert.Equal(2.5f, ground.startWorldLocation.Y, 4);
    }

    [Fact]
    public void A_course_touch_gets_one_ground_touch_that_follows_it_and_is_updated_with_the_ended_phase_before_removal()
    {
        var start = new Vector2(400f, 300f);
        var moved = new Vector2(450f, 330f);
        scene.Frame((1, start));
        TouchManager.TouchState touch = scene.Touches.GetTouchByFingerId(1)!;
        GroundTouchManager.GroundTouch ground = GroundTouchManager.GetGroundTouchFor(touch)!;
        Assert.Equal(1, GroundTouchManager.NumTouches);
        Assert.Equal(TouchPhase.Began, ground.phase);
        TouchScene.Near(Expected(start, 0f), ground.startWorldLocation);
        TouchScene.Near(Vector3.Zero, ground.worldLocation);

        scene.Frame((1, moved));
        Assert.Equal(1, GroundTouchManager.NumTouches);
        Assert.Equal(TouchPhase.Moved, ground.phase);
        TouchScene.Near(Expected(moved, 0f), ground.worldLocation);
        TouchScene.Near(Expected(start, 0f), ground.lastWorldLocation);
        TouchScene.Near(Expected(start, 0f), ground.startWorldLocation);

        // The finger lifts: the touch layer drops it during the frame, the projection still sees it once.
        var phasesSeen = new List<TouchPhase>();
        scene.Touches.touchEnded += t => phasesSeen.Add(GroundTouchManager.GetGroundTouchFor(t)!.phase);
        scene.Frame();
        Assert.Equal([TouchPhase.Moved], phasesSeen);
        Assert.Equal(TouchPhase.Ended, ground.phase);
        Assert.Equal(0, GroundTouchManager.NumTouches);
        Assert.Null(GroundTouchManager.GetGroundTouchFor(touch));
    }

    [Fact]
    public void A_ray_that_misses_the_plane_leaves_the_locations_as_they_were()
    {
        // The camera looks at the horizon: points in the upper half of the screen never meet the ground.
        // The pose is set by hand, so the rig stays still.
        scene.Cameras.Enabled = false;
        scene.Camera.Transform.Rotation = Quaternion.Identity;
        scene.Camera.Transform.Position = new Vector3(0f, 1f, 0f);
        var low = new Vector2(400f, 100f);
        var sky = new Vector2(400f, 500f);
        scene.Frame((1, low));
        GroundTouchManager.GroundTouch ground = GroundTouchManager.GetTouch(0);
        Vector3 landed = ground.worldLocation;
        Assert.True(landed.Z > 0f);
        scene.Frame((1, sky));
        Assert.Equal(landed, ground.worldLocation);
        Assert.Equal(landed, ground.lastWorldLocation);

        scene.Frame();
        scene.Frame((2, sky));
        Assert.Equal(Vector3.Zero, GroundTouchManager.GetTouch(0).startWorldLocation);
        Assert.Equal(Vector3.Zero, GroundTouchManager.ScreenToWorldLocation(sky));
    }
}
