using System.Numerics;
using Golf.Platform;

namespace Golf;

/// <summary>
/// The local player's gestures on the course, read from the ground touches: one finger pans (or turns
/// the view when dragged sideways along the bottom of the screen or while locked on the ball), two
/// fingers zoom and twist, and optionally pan. A gesture starts in the first frame its threshold is
/// passed and ends in the first late update without a ground touch (or outside the local player's
/// turn), which sends the course update once. Velocities are kept for the glide after a gesture.
/// </summary>
public partial class CameraManager
{
    /// <summary>The share of the screen width a finger must travel before a one-finger drag picks its direction.</summary>
    public const float SwipeDecisionShare = 0.1f;

    /// <summary>A drag begun below this share of the screen height turns the view when it runs sideways.</summary>
    public const float RotationStripShare = 0.2f;

    /// <summary>Screen pixels a finger must travel from its start before the multi-touch pan starts.</summary>
    public float minPanDistance = 10f;

    /// <summary>Per-frame decay of the gesture velocities; 0 stops the camera with the fingers.</summary>
    public float panInertia;
    public float rotationInertia;
    public float zoomInertia;

    /// <summary>Twist in degrees that starts a rotation, without / with scaling already active.</summary>
    public float minRotationFirst;
    public float minRotation;

    /// <summary>Relative pinch change that starts scaling, without / with rotation already active.</summary>
    public float minScaleFirst;
    public float minScale;

    /// <summary>Degrees of yaw for a one-finger drag across the full screen width.</summary>
    public float rotationScale = 180f;

    public bool isOneFingerPanEnabled = true;
    public bool isTwoFingerPanEnabled;
    public bool isTwoFingerZoomEnabled;
    public bool isTwoFingerRotationEnabled = true;
    public bool isOneFingerRotationEnabled = true;

    /// <summary>The one-finger drag's direction is decided for this gesture, and whether it runs sideways.</summary>
    public bool isSwipeSet;
    public bool isSwipeHorizontal;

    /// <summary>Set in every frame the camera looks at the ball; a one-finger pan clears it.</summary>
    public bool isLockedOnBall;

    /// <summary>The last gesture velocities, per second: world units, degrees, relative zoom change.</summary>
    public Vector3 panVelocity;
    public float rotationVelocity;
    public float zoomVelocity;

    /// <summary>Gates the multi-touch pan.</summary>
    public bool IsPanEnabled { get; set; } = true;

    /// <summary>Gates the one-finger pan or rotation and the two-finger zoom and twist.</summary>
    public bool IsTransformEnabled { get; set; } = true;

    public bool IsPanning { get; set; }
    public bool IsScaling { get; set; }
    public bool IsRotating { get; set; }
    public bool IsTransforming => IsScaling || IsRotating;
    public bool IsLockedOnBall => isLockedOnBall;

    private void UpdateCameraControl()
    {
        ReplicateCameraIfOwned();
        float dt = Time.DeltaTime;
        UpdateInertia(dt);
        bool playing = SceneLookup.Find<GameState>() is { IsPlaying: true };
        if (GroundTouchManager.NumTouches > 0 && playing && GameState.CurrentPlayer is { IsLocalPlayer: true })
        {
            UpdateOneFingerPanRotation(dt);
            UpdateTwoFingerPan(dt);
            if (FtueManager.Current.IsCamRotationEnabled) UpdateTwoFingerZoomRotation(dt);
            return;
        }
        if (playing && (IsPanning || IsScaling || IsRotating)) CourseManager.SendCourseUpdate();
        IsPanning = false;
        IsScaling = false;
        IsRotating = false;
        isSwipeSet = false;
    }

    /// <summary>The glide after a gesture: each velocity decays by its factor every frame and moves the rig while its gesture rests.</summary>
    private void UpdateInertia(float dt)
    {
        panVelocity *= panInertia;
        if (panVelocity.Length() > 0.01f && !IsPanning) pivot = GetClampedLocation(pivot + panVelocity * dt);
        rotationVelocity *= rotationInertia;
        if (MathF.Abs(rotationVelocity) > 0.1f && !IsRotating) angle += rotationVelocity * dt;
        zoomVelocity *= zoomInertia;
        if (MathF.Abs(zoomVelocity) > 0.0001f && !IsScaling) Zoom = zoom * (1f + zoomVelocity * dt);
    }

    private void UpdateOneFingerPanRotation(float dt)
    {
        if (IsTransformEnabled && GameState.CurrentBall is { } ball && EngineObject.IsPresent(ball) && GroundTouchManager.NumTouches == 1)
        {
            GroundTouchManager.GroundTouch ground = GroundTouchManager.GetTouch(0);
            TouchManager.TouchState touch = ground.touch;
            if (!isSwipeSet && touch.DistanceToStart / Screen.Width > SwipeDecisionShare)
            {
                Vector2 swipe = touch.SwipeVector;
                isSwipeHorizontal = MathF.Abs(swipe.X) > MathF.Abs(swipe.Y);
                isSwipeSet = true;
            }
            if (isSwipeSet)
            {
                if (isOneFingerRotationEnabled && isSwipeHorizontal && (isLockedOnBall || touch.startLocation.Y / Screen.Height < RotationStripShare))
                {
                    float d = touch.delta.X * rotationScale / Screen.Width;
                    if (dt > 0f) rotationVelocity = d / dt;
                    angle += d;
                    IsRotating = true;
                }
                else if (isOneFingerPanEnabled)
                {
                    Vector3 m = ground.lastWorldLocation - ground.worldLocation;
                    if (dt > 0f) panVelocity = m / dt;
                    pivot = GetClampedLocation(pivot + m);
                    IsPanning = true;
                    isLockedOnBall = false;
                    if (isFreeTransformControlEnabled) FreeTransformPosition += m;
                }
            }
        }
        if (isTwoFingerRotationEnabled && !isOneFingerRotationEnabled && GroundTouchManager.NumTouches < 2) IsRotating = false;
    }

    /// <summary>The mean movement of every finger on the ground; with two fingers it counts only as far as they move the same way.</summary>
    private void UpdateTwoFingerPan(float dt)
    {
        if (!IsPanEnabled || !isTwoFingerPanEnabled) return;
        int count = GroundTouchManager.NumTouches;
        if (!IsPanning)
        {
            IsPanning = GroundTouchManager.GetTouch(0).touch.DistanceToStart > minPanDistance
                || (count >= 2 && GroundTouchManager.GetTouch(1).touch.DistanceToStart > minPanDistance);
            if (!IsPanning) return;
        }
        Vector3 last = Vector3.Zero;
        Vector3 current = Vector3.Zero;
        for (int i = 0; i < count; i++)
        {
            GroundTouchManager.GroundTouch ground = GroundTouchManager.GetTouch(i);
            last += ground.lastWorldLocation;
            current += ground.worldLocation;
        }
        float k = 1f;
        if (count == 2)
            k = Vector2.Dot(VectorMath.Normalized(GroundTouchManager.GetTouch(0).touch.delta), VectorMath.Normalized(GroundTouchManager.GetTouch(1).touch.delta));
        Vector3 m = (last - current) / count * k;
        if (dt > 0f) panVelocity = m / dt;
        pivot = GetClampedLocation(pivot + m);
    }

    /// <summary>Two fingers twist the course with them and pinch the zoom: spreading them brings the camera closer.</summary>
    private void UpdateTwoFingerZoomRotation(float dt)
    {
        if (!IsTransformEnabled || GroundTouchManager.NumTouches < 2)
        {
            if (isTwoFingerZoomEnabled) IsScaling = false;
            return;
        }
        GroundTouchManager.GroundTouch a = GroundTouchManager.GetTouch(0);
        GroundTouchManager.GroundTouch b = GroundTouchManager.GetTouch(1);
        Vector3 s = b.startWorldLocation - a.startWorldLocation;
        Vector3 l = b.lastWorldLocation - a.lastWorldLocation;
        Vector3 c = b.worldLocation - a.worldLocation;
        if (isTwoFingerRotationEnabled) Twist(s, l, c, dt);
        if (c.Length() == 0f || !isTwoFingerZoomEnabled) return;
        float start = (b.touch.startLocation - a.touch.startLocation).Length();
        float previous = (b.touch.previousLocation - a.touch.previousLocation).Length();
        float now = (b.touch.currentLocation - a.touch.currentLocation).Length();
        if (now == 0f) return;
        if (!IsScaling)
        {
            float r = start / now;
            float change = MathF.Max(MathF.Abs(r - 1f), MathF.Abs(1f / r - 1f));
            IsScaling = change > (IsRotating ? minScale : minScaleFirst);
            if (!IsScaling) return;
        }
        float q = previous / now;
        if (dt > 0f) zoomVelocity = (q - 1f) / dt;
        Zoom = zoom * q;
    }

    // The yaw moves against the fingers' turn, so the course turns with them on screen.
    private void Twist(Vector3 start, Vector3 last, Vector3 current, float dt)
    {
        if (!IsRotating)
        {
            float turned = VectorMath.Angle(XZ.V(start), XZ.V(current));
            IsRotating = turned > (IsScaling ? minRotation : minRotationFirst);
            if (!IsRotating) return;
        }
        float delta = XZ.AngleBetween(current, last);
        if (dt > 0f) rotationVelocity = delta / dt;
        angle += delta;
        if (isFreeTransformControlEnabled && freeTransform is { } free)
            free.Rotation = Quat.AngleAxis(delta, -free.Forward) * free.Rotation;
    }
}
