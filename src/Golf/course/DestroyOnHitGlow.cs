using Golf.Platform;

namespace Golf;

/// <summary>
/// The outline of a breakable obstacle's visible part: a copy of the course's idle glow in this
/// obstacle's colour, added after the renderer's own material, lit while destroyer mode is on.
/// </summary>
public class DestroyOnHitGlow : Behaviour
{
    public Color destroyerColor = new(1f, 0.11f, 0f, 0.34f);

    /// <summary>This obstacle's own copy of the glow; null when the course has none or nothing is drawn here.</summary>
    public Material? glowMaterial;

    private GlobalEvents? events;

    protected override void Start()
    {
        if (SceneLookup.Find<DestroyableManager>()?.idleGlowMaterial is { } idle && SceneObject.GetComponentInChildren<MeshRenderer>() is { } renderer)
        {
            glowMaterial = idle.Clone();
            glowMaterial.SetColor("_LineColor", destroyerColor);
            renderer.sharedMaterials = [.. renderer.sharedMaterials, glowMaterial];
        }
        events = SceneLookup.Find<GlobalEvents>();
        if (events is null) return;
        events.destroyerModeEnabled.AddListener(OnDestroyerModeEnabled);
        events.destroyerModeDisabled.AddListener(OnDestroyerModeDisabled);
    }

    protected override void OnDestroy()
    {
        if (events is null || QuitManager.IsQuitting || LevelManager.IsUnloading) return;
        events.destroyerModeEnabled.RemoveListener(OnDestroyerModeEnabled);
        events.destroyerModeDisabled.RemoveListener(OnDestroyerModeDisabled);
    }

    private void OnDestroyerModeEnabled() => glowMaterial?.SetFloat("_DestroyerEnabled", 1f);

    private void OnDestroyerModeDisabled() => glowMaterial?.SetFloat("_DestroyerEnabled", 0f);
}
