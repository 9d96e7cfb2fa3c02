using Golf.Platform;

namespace Golf;

/// <summary>An outline of <see cref="outlineCount"/> shadow copies in a ring around a text or image.</summary>
public class PlumeOutline : PlumeShadow
{
    public float thickness = 3f;
    public float yOffset;
    public int outlineCount = 8;

    // Reused on every rebuild, so an outlined text rebuilds without allocating once warm.
    private readonly List<UIVertex> verts = [];

    public override void ModifyMesh(VertexStream stream)
    {
        if (!IsActiveAndEnabled) return;
        stream.GetTriangleList(verts);
        AddRing(verts, m_EffectColor, outlineCount, thickness, yOffset);
        stream.SetTriangleList(verts);
    }
}
