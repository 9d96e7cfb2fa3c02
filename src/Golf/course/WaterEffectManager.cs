using Golf.Platform;

namespace Golf;

/// <summary>
/// Gives the water surfaces of each opened level their material and has the match camera leave the
/// depth texture the water shader reads. Only the high-end profile exists: there is no device test.
/// A level without water leaves the camera alone.
/// </summary>
public class WaterEffectManager : SceneSingleton<WaterEffectManager>
{
    public Material? highEndMaterial;
    public DepthTextureMode highEndCameraDepthMode = DepthTextureMode.Depth;
    /// <summary>Kept for scene data: the low-end profile is never chosen.</summary>
    public Material? lowEndMaterial;
    public DepthTextureMode lowEndCameraDepthMode;

    private readonly List<WaterEffectInstance> instances = [];

    protected override void Start() => GlobalEvents.Instance?.levelOpenedEvent.AddListener(OnLevelOpened);

    /// <summary>Finds the water of the loaded scenes and applies the profile.</summary>
    public void OnLevelOpened()
    {
        SceneManager.FindObjectsOfType(instances);
        Log.Info(string.Format("Found {0} water instances.", instances.Count));
        if (instances.Count == 0) return;
        Log.Info("Using high-end water profile.");
        if (CameraManager.Instance?.camera is { } camera) camera.depthTextureMode = highEndCameraDepthMode;
        foreach (WaterEffectInstance water in instances)
            if (water.GetComponent<MeshRenderer>() is { } renderer) renderer.sharedMaterial = highEndMaterial;
    }
}
