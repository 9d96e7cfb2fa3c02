using System.Numerics;

namespace Golf;

public partial class PlayerState
{
    /// <summary>The camera zoom remembered for this participant.</summary>
    public float cameraZoom = 1f;

    /// <summary>The camera yaw remembered for this participant, in degrees.</summary>
    public float cameraAngle;

    /// <summary>The camera pivot remembered for this participant.</summary>
    public Vector3 cameraPivot;

    /// <summary>While set the camera memory is not overwritten.</summary>
    public bool isCameraTransformProtected;

    /// <summary>
    /// Before the turn: a participant who has not played yet starts from the match's initial view; the
    /// memory is then protected until the camera has moved to the ball.
    /// </summary>
    public void PrepareCamera()
    {
        if (NumPlayedTurns == 0 && GameState.Instance is { } game)
        {
            cameraAngle = game.InitialCameraAngle;
            cameraPivot = game.InitialCameraPivot;
        }
        isCameraTransformProtected = true;
    }

    /// <summary>Every frame of a local turn: the camera's zoom and yaw become the remembered ones, unless protected.</summary>
    public void SaveCameraTransform()
    {
        if (isCameraTransformProtected || SceneLookup.Find<CameraManager>() is not { } camera) return;
        cameraZoom = camera.Zoom;
        cameraAngle = camera.Angle;
    }

    /// <summary>The camera travels to the ball with the remembered yaw and zoom; the memory follows the camera again.</summary>
    public void AnimateCameraToBall()
    {
        isCameraTransformProtected = false;
        if (Ball is { } ball && Golf.Platform.EngineObject.IsPresent(ball) && SceneLookup.Find<CameraManager>() is { } camera)
            camera.MoveToTransform(ball.Transform.Position, cameraAngle, cameraZoom);
    }

    /// <summary>The camera travels to the remembered pivot with the remembered yaw and zoom.</summary>
    public void AnimateCameraToLastLocation() => SceneLookup.Find<CameraManager>()?.MoveToTransform(cameraPivot, cameraAngle, cameraZoom);
}
