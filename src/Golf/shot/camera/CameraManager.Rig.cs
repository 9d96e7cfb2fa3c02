using System.Numerics;
using Golf.Platform;

namespace Golf;

/// <summary>
/// The rig: a pivot on the course, a yaw and a zoom, turned into the camera's pose once per frame
/// after every per-frame update. The order of the late update: the local player's gestures move the
/// rig, then the pose is built from it, passed through the effect chain and written to the cameras.
/// </summary>
public partial class CameraManager
{
    /// <summary>The rig's height above the pivot at zoom 1, looking straight down, in world units.</summary>
    public const float BaseHeight = 16f;

    /// <summary>How far the pivot may be from the ball, on the ground, for the camera to count as looking at it.</summary>
    public const float LookingAtBallDistance = 0.5f;

    /// <summary>The share of the gap to the wanted field of view closed each frame.</summary>
    public const float FovTransition = 0.1f;

    /// <summary>Cameras that copy the main camera's position, rotation and field of view every frame.</summary>
    public Camera[] extraCameras = [];

    /// <summary>Distance factor; kept in [<see cref="minZoom"/>, <see cref="maxZoom"/>] by <see cref="Zoom"/>.</summary>
    public float zoom = 1f;

    /// <summary>Yaw in degrees; never wrapped, so whole turns accumulate.</summary>
    public float angle;

    /// <summary>The point the camera circles around and looks toward.</summary>
    public Vector3 pivot;

    /// <summary>The centre of the ground circle that gestures keep the pivot in.</summary>
    public Vector3 panRadiusCenter;

    /// <summary>Pitch in degrees by zoom: 0 looks straight down, a negative pitch lifts the camera behind the pivot.</summary>
    public AnimationCurve zoomAngleCurve = AnimationCurve.Constant(0f, 10f, 0f);

    /// <summary>An extra offset along the rig's forward axis by zoom.</summary>
    public AnimationCurve zoomOffsetCurve = AnimationCurve.Linear(0f, 0f, 1000f, 1f);

    /// <summary>The field of view the camera settles to without effects, in degrees.</summary>
    public float defaultFov = 60f;

    /// <summary>The global shadow distance by zoom.</summary>
    public AnimationCurve shadowDistanceCurve = AnimationCurve.Linear(0f, 15f, 10f, 90f);

    public float minZoom = 0.1f;
    public float maxZoom = 4f;

    /// <summary>The field of view written last; it moves toward the wanted one by a fixed share each frame.</summary>
    public float fov = 60f;

    /// <summary>Field-of-view offsets the pull and the ball follow ask for; the follow sets its own again each frame.</summary>
    public float pullFovOffset;
    public float followFovOffset;

    /// <summary>The zoom the ball follow asks for in this frame.</summary>
    public float followZoom;

    /// <summary>The pivot is kept within this ground distance of <see cref="panRadiusCenter"/> by gestures and <see cref="CameraPivot"/>.</summary>
    public float PanRadius { get; set; } = 1000f;

    public float Zoom
    {
        get => zoom;
        set => zoom = ScalarMath.Clamp(value, minZoom, maxZoom);
    }

    public float Angle
    {
        get => angle;
        set => angle = value;
    }

    public Vector3 CameraPivot
    {
        get => pivot;
        set => pivot = GetClampedLocation(value);
    }

    /// <summary>A match is playing, a ball is on turn and the pivot stands on it (on the ground).</summary>
    public bool IsLookingAtBall =>
        SceneLookup.Find<GameState>() is { IsPlaying: true }
        && GameState.CurrentBall is { } ball && EngineObject.IsPresent(ball)
        && XZ.Dist(pivot, ball.Transform.Position) < LookingAtBallDistance;

    /// <summary>Where the current course's cup is; zero without a course or a cup.</summary>
    public Vector3 HoleLocation => LevelManager.CurrentLevel?.GetHole() is { } hole ? hole.Transform.Position : Vector3.Zero;

    /// <summary>Sets the whole rig at once; the pivot is taken as it is, the zoom is clamped.</summary>
    public void SetAllTransform(Vector3 newPivot, float newAngle, float newZoom)
    {
        pivot = newPivot;
        angle = newAngle;
        Zoom = newZoom;
    }

    /// <summary>The yaw becomes the heading of the rotation's forward axis.</summary>
    public void SetAngleFromRotation(Quaternion rotation) => angle = XZ.Angle(Quat.Forward(rotation));

    /// <summary>
    /// The location pulled onto the ground circle of <see cref="PanRadius"/> around
    /// <see cref="panRadiusCenter"/> when it lies outside; its height is kept.
    /// </summary>
    public Vector3 GetClampedLocation(Vector3 location)
    {
        Vector3 v = XZ.V(location - panRadiusCenter);
        float length = v.Length();
        if (length <= PanRadius) return location;
        Vector3 clamped = panRadiusCenter + v * (PanRadius / length);
        return new Vector3(clamped.X, location.Y, clamped.Z);
    }

    /// <summary>
    /// The camera pose of a rig: at pitch p and forward offset o (both by zoom) the camera stands at
    /// zoom × (0, 16 cos p, 16 sin p + o) from the pivot in the rig's frame, looks along
    /// (0, −cos p, −sin p) with (0, −sin p, cos p) up, and the frame is turned by the yaw.
    /// </summary>
    public void GetLocRotFor(Vector3 rigPivot, float rigAngle, float rigZoom, out Vector3 position, out Quaternion rotation)
    {
        float pitch = zoomAngleCurve.Evaluate(rigZoom) * ScalarMath.Deg2Rad;
        float offset = zoomOffsetCurve.Evaluate(rigZoom);
        float cos = MathF.Cos(pitch);
        float sin = MathF.Sin(pitch);
        Vector3 arm = rigZoom * new Vector3(0f, BaseHeight * cos, BaseHeight * sin + offset);
        Vector3 look = new(0f, -cos, -sin);
        Vector3 up = new(0f, -sin, cos);
        position = rigPivot + Yaw(arm, rigAngle);
        rotation = Quat.LookRotation(Yaw(look, rigAngle), Yaw(up, rigAngle));
    }

    /// <summary>The heading of the main camera's up axis minus the direction's, in degrees (−360..360).</summary>
    public static float RelativeAngleY(Vector3 worldDirection) =>
        Instance is { camera: { } cam } && EngineObject.IsPresent(cam)
            ? XZ.Angle(cam.Transform.Up) - XZ.Angle(worldDirection)
            : 0f;

    /// <summary>The same as <see cref="RelativeAngleY"/> for the pose the rig would have.</summary>
    public float PredictRelativeAngle(Vector3 worldDirection, Vector3 rigPivot, float rigAngle, float rigZoom)
    {
        GetLocRotFor(rigPivot, rigAngle, rigZoom, out _, out Quaternion rotation);
        return XZ.Angle(Quat.Up(rotation)) - XZ.Angle(worldDirection);
    }

    protected override void LateUpdate()
    {
        AdoptCourseCamera();
        UpdateAnimation();
        UpdateCameraControl();
        if (IsLookingAtBall) isLockedOnBall = true;
        UpdateCameraTransform();
    }

    /// <summary>The rig's pose through the effect chain, written to the main camera and its companions.</summary>
    private void UpdateCameraTransform()
    {
        ApplyPreRigEffects();
        GetLocRotFor(pivot, angle, zoom, out Vector3 position, out Quaternion rotation);
        ApplyEffects(ref position, ref rotation);
        fov += (defaultFov + pullFovOffset + followFovOffset - fov) * FovTransition;
        if (camera is { } cam && EngineObject.IsPresent(cam))
        {
            cam.Transform.SetPositionAndRotation(position, rotation);
            cam.fieldOfView = fov;
        }
        foreach (Camera extra in extraCameras)
        {
            if (!EngineObject.IsPresent(extra)) continue;
            extra.Transform.SetPositionAndRotation(position, rotation);
            extra.fieldOfView = fov;
        }
        followFovOffset = 0f;
        followZoom = 0f;
        RenderSettings.ShadowDistance = shadowDistanceCurve.Evaluate(zoom);
    }

    /// <summary>The effect chain: each effect takes the pose and hands it on.</summary>
    partial void ApplyEffects(ref Vector3 position, ref Quaternion rotation);

    /// <summary>
    /// A course brings its own camera (tagged main camera): from its first enabled frame the rig
    /// drives it, starting from the framing the course gave it, and the level of detail judges sizes
    /// from it.
    /// </summary>
    private void AdoptCourseCamera()
    {
        if (Camera.Main is not { } course || ReferenceEquals(course, camera)) return;
        TakeOver(course);
        if (SceneLookup.Find<LevelOfDetailManager>() is { } levelOfDetail) levelOfDetail.viewer = course.Transform;
    }

    /// <summary>The rig drives the camera from now on, starting from the view it has.</summary>
    private void TakeOver(Camera taken)
    {
        camera = taken;
        fov = taken.fieldOfView;
        FrameFrom(taken.Transform.Position, taken.Transform.Rotation);
    }

    /// <summary>
    /// Sets the rig so that its pose is the given one as nearly as the pitch curve allows: the yaw
    /// from the view's heading, the zoom whose pitch is the view's (of several, the one that puts
    /// the pivot nearest the ground), and the pivot where that zoom's arm leads back from the
    /// position. Where the curve has the view's pitch the pose is reproduced exactly.
    /// </summary>
    public void FrameFrom(Vector3 position, Quaternion rotation)
    {
        Vector3 forward = Quat.Forward(rotation);
        Vector3 up = Quat.Up(rotation);
        float targetPitch = -MathF.Acos(ScalarMath.Clamp(-forward.Y, -1f, 1f)) * ScalarMath.Rad2Deg;
        angle = XZ.Len(up) > 1e-4f ? XZ.Angle(up) : XZ.Angle(forward);

        const int samples = 512;
        float bestZoom = minZoom, bestError = float.MaxValue, bestHeight = float.MaxValue;
        for (int i = 0; i <= samples; i++)
        {
            float z = minZoom + (maxZoom - minZoom) * i / samples;
            float pitch = zoomAngleCurve.Evaluate(z);
            float error = MathF.Abs(pitch - targetPitch);
            float height = MathF.Abs(position.Y - z * BaseHeight * MathF.Cos(pitch * ScalarMath.Deg2Rad));
            bool samePitch = MathF.Abs(error - bestError) < 0.01f;
            if ((!samePitch && error < bestError) || (samePitch && height < bestHeight))
            {
                bestZoom = z;
                bestError = MathF.Min(error, bestError);
                bestHeight = height;
            }
        }
        Zoom = bestZoom;
        GetLocRotFor(Vector3.Zero, angle, zoom, out Vector3 arm, out _);
        pivot = position - arm;
    }

    // A yaw of a degrees turns +z toward +x.
    private static Vector3 Yaw(Vector3 v, float degrees)
    {
        float radians = degrees * ScalarMath.Deg2Rad;
        float cos = MathF.Cos(radians);
        float sin = MathF.Sin(radians);
        return new Vector3(v.X * cos + v.Z * sin, v.Y, -v.X * sin + v.Z * cos);
    }
}
