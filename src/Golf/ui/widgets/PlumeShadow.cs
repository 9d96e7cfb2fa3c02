using System.Numerics;
using Golf.Platform;

namespace Golf;

/// <summary>
/// Base of the shadow and outline effects: the colour, distance and alpha rule of the copies, and
/// the copy itself (<see cref="ApplyShadowZeroAlloc(List{UIVertex}, Color32, int, int, float, float, float)"/>).
/// On its own it leaves the mesh as it is.
/// </summary>
public class PlumeShadow : BaseMeshEffect
{
    /// <summary>How far a shadow may be pushed either way, in canvas units.</summary>
    public const float MaxDistance = 600f;

#pragma warning disable IDE1006 // names the scene data uses
    public Color m_EffectColor = new(0f, 0f, 0f, 1f);
    public Vector2 m_EffectDistance = new(1f, -1f);
    public bool m_UseGraphicAlpha = true;
#pragma warning restore IDE1006

    public Color effectColor
    {
        get => m_EffectColor;
        set
        {
            m_EffectColor = value;
            MarkDirty();
        }
    }

    public Vector2 effectDistance
    {
        get => m_EffectDistance;
        set
        {
            var clamped = new Vector2(Math.Clamp(value.X, -MaxDistance, MaxDistance), Math.Clamp(value.Y, -MaxDistance, MaxDistance));
            if (clamped == m_EffectDistance) return;
            m_EffectDistance = clamped;
            MarkDirty();
        }
    }

    public bool useGraphicAlpha
    {
        get => m_UseGraphicAlpha;
        set
        {
            m_UseGraphicAlpha = value;
            MarkDirty();
        }
    }

    public override void ModifyMesh(VertexStream stream) { }

    /// <summary>
    /// Turns the vertices [start, end) into a shadow moved by (x, y) and appends their unmoved copies
    /// behind, so they draw on top. In a list of glyph quads (six vertices each) the lower edge's
    /// vertices (2, 3, 4 of a quad) move by offset more, stretching the shadow below a glyph; a flat
    /// quad stays flat.
    /// </summary>
    public void ApplyShadowZeroAlloc(List<UIVertex> verts, Color32 color, int start, int end, float x, float y, float offset)
    {
        for (int i = start; i < end; i++)
        {
            UIVertex vertex = verts[i];
            verts.Add(vertex);
            Vector3 position = vertex.position;
            position.X += x;
            position.Y += y;
            int corner = i % 6;
            if (corner is 2 or 3 or 4 && verts[i - corner].position.Y != position.Y) position.Y += offset;
            vertex.position = position;
            byte alpha = m_UseGraphicAlpha ? (byte)(vertex.color.A * color.A / 255) : color.A;
            vertex.color = new Color32(color.R, color.G, color.B, alpha);
            verts[i] = vertex;
        }
    }

    public void ApplyShadowZeroAlloc(List<UIVertex> verts, Color32 color, int start, int end, float x, float y) =>
        ApplyShadowZeroAlloc(verts, color, start, end, x, y, 0f);

    /// <summary>The copy with room for it reserved first.</summary>
    public void ApplyShadow(List<UIVertex> verts, Color32 color, int start, int end, float x, float y)
    {
        if (verts.Capacity < verts.Count * 2) verts.Capacity = verts.Count * 2;
        ApplyShadowZeroAlloc(verts, color, start, end, x, y);
    }

    /// <summary>
    /// A ring of count copies at radius thickness around the mesh in verts, copy k in the k-th block
    /// of the mesh's size and the original last; copies 0 and 4 to 7 move down by yOffset more.
    /// </summary>
    protected int AddRing(List<UIVertex> verts, Color32 color, int count, float thickness, float yOffset)
    {
        int start = 0;
        for (int i = 0; i < count; i++)
        {
            float angle = i * 3.1415927f * 2f / count;
            float extra = i == 0 || i is >= 4 and <= 7 ? yOffset : 0f;
            int before = verts.Count;
            ApplyShadowZeroAlloc(verts, color, start, before, thickness * MathF.Cos(angle), thickness * MathF.Sin(angle), extra);
            start = before;
        }
        return start;
    }
}
