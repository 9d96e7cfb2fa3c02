using Golf.Platform;

namespace Golf;

/// <summary>The course's distance fog for every shader, each frame: tint "_DistCol", and "_DistMul", "_DistSub" (fog = distance × mul − sub).</summary>
public class SetGlobalShaderValues : Behaviour
{
    public Color airPerspectiveTint = new(0.75f, 0.85f, 0.95f);
    public float airDistanceMul = 0.02f;
    public float airDistanceSub = 0.2f;

    protected override void Update()
    {
        Shader.SetGlobalColor("_DistCol", airPerspectiveTint);
        Shader.SetGlobalFloat("_DistMul", airDistanceMul);
        Shader.SetGlobalFloat("_DistSub", airDistanceSub);
    }
}
