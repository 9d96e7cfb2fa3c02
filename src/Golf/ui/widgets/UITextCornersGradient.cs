using System.Numerics;
using Golf.Platform;

namespace Golf;

/// <summary>
/// A colour gradient over a whole text (or any graphic) from four corner colours: each vertex takes
/// the blend of the corners by where it sits in the mesh's bounds, multiplied into its own colour,
/// so a white text shows the corners as they are and a tinted or faded one stays tinted or faded.
/// Put it before an outline on the same object so that the outline keeps its own colour.
/// </summary>
public sealed class UITextCornersGradient : BaseMeshEffect
{
#pragma warning disable IDE1006 // names the scene data uses
    public Color m_topLeftColor = Color.White;
    public Color m_topRightColor = Color.White;
    public Color m_bottomRightColor = Color.White;
    public Color m_bottomLeftColor = Color.White;
#pragma warning restore IDE1006

    public Color topLeftColor
    {
        get => m_topLeftColor;
        set => Set(ref m_topLeftColor, value);
    }

    public Color topRightColor
    {
        get => m_topRightColor;
        set => Set(ref m_topRightColor, value);
    }

    public Color bottomRightColor
    {
        get => m_bottomRightColor;
        set => Set(ref m_bottomRightColor, value);
    }

    public Color bottomLeftColor
    {
        get => m_bottomLeftColor;
        set => Set(ref m_bottomLeftColor, value);
    }

    /// <summary>One colour along the top edge and one along the bottom: a vertical gradient.</summary>
    public void SetVertical(Color top, Color bottom)
    {
        m_topLeftColor = m_topRightColor = top;
        m_bottomLeftColor = m_bottomRightColor = bottom;
        MarkDirty();
    }

    public override void ModifyMesh(VertexStream stream)
    {
        ReadOnlySpan<UIVertex> vertices = stream.Vertices;
        if (vertices.Length == 0) return;
        Vector2 min = new(float.MaxValue), max = new(float.MinValue);
        foreach (ref readonly UIVertex v in vertices)
        {
            var p = new Vector2(v.position.X, v.position.Y);
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }
        Vector2 size = max - min;
        for (int i = 0; i < vertices.Length; i++)
        {
            UIVertex vertex = vertices[i];
            // A flat extent (one line of zero height, a single point) takes the lower, left corners.
            float across = size.X > 0f ? (vertex.position.X - min.X) / size.X : 0f;
            float up = size.Y > 0f ? (vertex.position.Y - min.Y) / size.Y : 0f;
            Color bottom = Color.Lerp(m_bottomLeftColor, m_bottomRightColor, across);
            Color top = Color.Lerp(m_topLeftColor, m_topRightColor, across);
            vertex.color = ((Color)vertex.color).Multiply(Color.Lerp(bottom, top, up));
            stream.SetVertex(i, vertex);
        }
    }

    private void Set(ref Color field, Color value)
    {
        if (field == value) return;
        field = value;
        MarkDirty();
    }
}
