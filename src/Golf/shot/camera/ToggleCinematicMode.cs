using Golf.Platform;

namespace Golf;

/// <summary>
/// A developer's switch for capturing footage: its key hides the user interface from every camera
/// that draws it (their UI layer bit flipped) and the debug drawing, and the next press brings both back.
/// </summary>
public class ToggleCinematicMode : Behaviour
{
    public Key key = Key.F5;
    public int uiLayer = 5;
    public readonly List<Camera> uiCameras = [];
    public bool enabled;

    private readonly List<Camera> found = [];

    protected override void Update()
    {
        if (Input.GetKeyDown(key)) Toggle();
    }

    public void Toggle()
    {
        enabled = !enabled;
        int bit = 1 << (uiLayer & 31);
        if (enabled)
        {
            Log.Info("Enabled Cinematic Mode");
            uiCameras.Clear();
            SceneManager.FindObjectsOfType(found);
            foreach (Camera camera in found)
            {
                if ((camera.cullingMask & bit) == 0) continue;
                uiCameras.Add(camera);
                camera.cullingMask ^= bit;
            }
            found.Clear();
        }
        else
        {
            Log.Info("Disabled Cinematic Mode");
            foreach (Camera camera in uiCameras)
                if (IsPresent(camera)) camera.cullingMask ^= bit;
        }
        if (DebugDraw.Instance is { } debug) debug.Enabled = !enabled;
    }
}
