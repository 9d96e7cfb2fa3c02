using Golf.Platform;

namespace Golf;

/// <summary>
/// In a normally started game the course camera draws over what is already drawn; a course scene
/// opened on its own, without the start-up scene's global manager, still clears its background.
/// </summary>
public class ClearFlagChanger : Behaviour
{
    public Camera? camera;

    protected override void Start()
    {
        if (camera is null) return;
        camera.clearFlags = GlobalManager.instance is { } manager && IsPresent(manager) ? CameraClearFlags.Nothing : CameraClearFlags.SolidColor;
    }
}
