using Golf.Platform;

namespace Golf;

/// <summary>The course's pan limit: the camera's pivot stays within this radius of the marker.</summary>
public class CameraPanRadius : Behaviour
{
    public float radius = 200f;

    protected override void Start()
    {
        if (SceneLookup.Find<CameraManager>() is not { } camera) return;
        camera.PanRadius = radius;
        camera.panRadiusCenter = Transform.Position;
    }
}
