using System.Numerics;
using Golf.Platform;

namespace Golf;

/// <summary>
/// An image drawn as a strip of 19 quads from top to bottom (20 rows of two vertices), so that a
/// bending material can curve it along its height.
/// </summary>
public class BendImage : MaskableGraphic
{
    public const int Rows = 20;

    public Sprite? sprite;

    public override Texture? MainTexture => sprite?.texture;

    protected override void OnPopulateMesh(VertexStream stream)
    {
        stream.Clear();
        Rect r = RectTransform.Rect;
        float left = r.XMin, right = r.XMax, bottom = r.YMin, top = r.YMax;
        Vector4 uv = sprite?.OuterUV ?? Vector4.Zero;
        Color32 c = Color;
        for (int i = 0; i < Rows; i++)
        {
            float t = i / (float)(Rows - 1);
            float y = top + (bottom - top) * t;
            float v = uv.W + (uv.Y - uv.W) * t;
            stream.AddVertex(new UIVertex { position = new Vector3(left, y, 0f), color = c, uv0 = new Vector2(uv.X, v) });
            stream.AddVertex(new UIVertex { position = new Vector3(right, y, 0f), color = c, uv0 = new Vector2(uv.Z, v) });
        }
        for (int k = 0; k < (Rows - 1) * 2; k += 2)
        {
            stream.AddTriangle(k, k + 1, k + 2);
            stream.AddTriangle(k + 1, k + 3, k + 2);
        }
    }
}
