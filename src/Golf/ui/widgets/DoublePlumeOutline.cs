using Golf.Platform;

namespace Golf;

/// <summary>
/// An outline ring in the effect colour, then one copy in the second colour in the direction of
/// ring index 6 (straight down with eight copies), under the text or image.
/// </summary>
public class DoublePlumeOutline : DoublePlumeShadow
{
    public float thickness1 = 3f;
    public float yOffset1;
    public float thickness2 = 3f;
    public float yOffset2;
    public int outlineCount = 8;

    private readonly List<UIVertex> verts = [];

    public override void ModifyMesh(VertexStream stream)
    {
        if (!IsActiveAndEnabled) return;
        stream.GetTriangleList(verts);
        int last = AddRing(verts, m_EffectColor, outlineCount, thickness1, yOffset1);
        float angle = 37.699112f / outlineCount;
        ApplyShadowZeroAlloc(verts, secondEffectColor, last, verts.Count, thickness2 * MathF.Cos(angle), thickness2 * MathF.Sin(angle), yOffset2);
        stream.SetTriangleList(verts);
    }
}
