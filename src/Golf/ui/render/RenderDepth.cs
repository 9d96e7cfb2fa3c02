using Golf.Platform;

namespace Golf;

/// <summary>Asks the camera on its object for a depth texture of its picture when enabled.</summary>
public class RenderDepth : Behaviour
{
    public DepthTextureMode mode = DepthTextureMode.Depth;

    protected override void OnEnable()
    {
        if (GetComponent<Camera>() is { } camera) camera.depthTextureMode |= mode;
    }
}
