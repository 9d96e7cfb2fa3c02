using Golf.Platform;

namespace Golf;

/// <summary>
/// A drawn obstacle that the occlusion casts fade out: its renderer draws fading variants of its
/// materials (<see cref="CullShaderMapping"/>, or copies of those that carry the alpha value
/// already) going down to the manager's minimum, and back up before its own materials return.
/// Without any material that can fade, the renderer stops drawing while culled. The fading
/// materials are made on the first cull and kept.
/// </summary>
public class Cullable : BaseCullable
{
    public MeshRenderer? renderer;
    public Material?[]? cullMaterials;

    /// <summary>The renderer's own materials, set while the fading ones are drawn.</summary>
    public Material?[]? originalMaterials;
    public bool triedMapping;
    public bool hasAnyMaterialMapped;
    public float alphaFade = 1f;
    public float targetAlphaFade = 1f;

    /// <summary>Which slots of <see cref="cullMaterials"/> fade; the others show their own material.</summary>
    private bool[] fades = [];

    protected override void Start() => renderer = SceneObject.GetComponent<MeshRenderer>();

    public override void OnCull(bool cull)
    {
        // The manager holds the fading's tuning and mappings: nothing culls without one.
        if (renderer is null || !IsPresent(renderer) || SceneLookup.Find<CullManager>() is not { } manager) return;
        if (!triedMapping) PrepareMaterials(manager);
        if (!hasAnyMaterialMapped)
        {
            renderer.Enabled = !cull;
            return;
        }
        if (cull)
        {
            if (originalMaterials is null)
            {
                originalMaterials = cullMaterials;
                renderer.OverrideMaterials = cullMaterials;
                WriteAlpha(manager);
            }
            targetAlphaFade = manager.alphaFadeMin;
        }
        else targetAlphaFade = 1f;
    }

    protected override void Update()
    {
        base.Update();
        if (renderer is null || !hasAnyMaterialMapped || alphaFade == targetAlphaFade) return;
        if (SceneLookup.Find<CullManager>() is not { } manager) return;
        float step = Time.DeltaTime * manager.alphaFadeSpeed;
        alphaFade = ScalarMath.Clamp(ScalarMath.MoveTowards(alphaFade, targetAlphaFade, step), manager.alphaFadeMin, 1f);
        WriteAlpha(manager);
        if (alphaFade == 1f && originalMaterials is not null)
        {
            renderer.OverrideMaterials = null;
            originalMaterials = null;
        }
    }

    /// <summary>
    /// One fading material per slot: the manager's mapping, else a copy of a source that carries the
    /// alpha value itself. A slot with neither keeps its own material, so that part of the mesh
    /// still draws while the rest fades.
    /// </summary>
    private void PrepareMaterials(CullManager manager)
    {
        triedMapping = true;
        string alpha = manager.alphaPropertyName;
        int count = renderer!.MaterialCount;
        cullMaterials = new Material?[count];
        fades = new bool[count];
        for (int i = 0; i < count; i++)
        {
            if (renderer.GetSharedMaterial(i) is not { } source) continue;
            Material? faded = manager.GetMappedMaterial(source);
            if (faded is null && source.HasProperty(alpha)) faded = source.Clone();
            fades[i] = faded is not null;
            hasAnyMaterialMapped |= fades[i];
            cullMaterials[i] = faded ?? source;
        }
    }

    private void WriteAlpha(CullManager manager)
    {
        if (cullMaterials is null) return;
        string alpha = manager.alphaPropertyName;
        for (int i = 0; i < cullMaterials.Length; i++)
            if (fades[i] && cullMaterials[i] is { } material) material.SetFloat(alpha, alphaFade);
    }
}
