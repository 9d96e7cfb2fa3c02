using System.Numerics;
using Golf.Platform;

namespace Golf;

/// <summary>
/// Projects every course touch onto a horizontal plane through the current player's ball (through
/// the origin without one), so the shot input and the camera gestures work in world units. It runs
/// after every per-frame update: a listener that reads a ground touch from inside the touch update
/// sees the projection of the end of the previous frame.
/// </summary>
public partial class GroundTouchManager : SceneSingleton<GroundTouchManager>
{
    /// <summary>Projected touches in creation order.</summary>
    public readonly List<GroundTouch> groundTouches = new();

    /// <summary>The plane of the last pass.</summary>
    public Plane groundPlane;

    public static int NumTouches => Instance is { } manager ? manager.groundTouches.Count : 0;

    public static GroundTouch GetTouch(int index) => Instance!.groundTouches[index];

    /// <summary>The ground touch following that record (by identity), else null.</summary>
    public static GroundTouch? GetGroundTouchFor(TouchManager.TouchState touch)
    {
        if (Instance is not { } manager) return null;
        foreach (GroundTouch ground in manager.groundTouches)
            if (ReferenceEquals(ground.touch, touch)) return ground;
        return null;
    }

    /// <summary>Where the camera ray through the screen point meets the ground plane; zero when it does not.</summary>
    public static Vector3 ScreenToWorldLocation(Vector2 screenPoint)
    {
        Vector3 world = Vector3.Zero;
        if (Instance is { } manager) CameraManager.ScreenToWorldLocation(screenPoint, manager.groundPlane, ref world);
        return world;
    }

    protected override void LateUpdate()
    {
        groundPlane = Planes.Through(Vector3.UnitY, PlaneHeightPoint());
        int count = TouchManager.NumNonUITouches;
        for (int i = 0; i < count; i++)
        {
            if (TouchManager.GetNonUITouch(i) is { } touch) UpdateGroundTouch(touch);
        }
        // Again from each ground touch's own record: this reaches the records the touch layer dropped this frame.
        foreach (GroundTouch ground in groundTouches) UpdateGroundTouch(ground.touch);
        groundTouches.RemoveAll(static g => g.touch.phase is TouchPhase.Ended or TouchPhase.Canceled);
    }

    private static Vector3 PlaneHeightPoint()
    {
        GameState? state = SceneLookup.Find<GameState>();
        if (state is { IsPlaying: true } && GameState.CurrentPlayer?.Ball is { } ball && EngineObject.IsPresent(ball))
            return ball.Transform.Position;
        return Vector3.Zero;
    }

    private void UpdateGroundTouch(TouchManager.TouchState touch)
    {
        GroundTouch? ground = Find(touch);
        if (ground is null)
        {
            ground = new GroundTouch(touch);
            CameraManager.ScreenToWorldLocation(touch.startLocation, groundPlane, ref ground.startWorldLocation);
            groundTouches.Add(ground);
        }
        ground.phase = touch.phase;
        CameraManager.ScreenToWorldLocation(touch.currentLocation, groundPlane, ref ground.worldLocation);
        CameraManager.ScreenToWorldLocation(touch.currentLocation - touch.delta, groundPlane, ref ground.lastWorldLocation);
    }

    private GroundTouch? Find(TouchManager.TouchState touch)
    {
        foreach (GroundTouch ground in groundTouches)
            if (ReferenceEquals(ground.touch, touch)) return ground;
        return null;
    }
}
