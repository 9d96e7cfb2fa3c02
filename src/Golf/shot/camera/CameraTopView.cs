using Golf.Platform;

namespace Golf;

/// <summary>The course's top-view pose, which the camera glides to on request.</summary>
public class CameraTopView : Behaviour
{
}
