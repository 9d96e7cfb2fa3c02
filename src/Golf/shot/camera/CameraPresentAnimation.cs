namespace Golf;

/// <summary>The level presentation; its clip calls <see cref="PresentationFinishedEvent"/> at its end.</summary>
public class CameraPresentAnimation : BaseCameraAnimator
{
    /// <summary>The rig takes the heading the presentation ended on.</summary>
    public void PresentationFinishedEvent()
    {
        if (SceneLookup.Find<CameraManager>() is { camera: { } cam } camera) camera.SetAngleFromRotation(cam.Transform.Rotation);
    }
}
