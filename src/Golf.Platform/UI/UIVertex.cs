using System.Numerics;

namespace Golf.Platform;

/// <summary>One vertex of a UI mesh, in its graphic's local space.</summary>
public struct UIVertex
{
    public Vector3 position;
    public Vector3 normal;
    public Vector4 tangent;
    public Color32 color;
    public Vector2 uv0;
    public Vector2 uv1;
    public Vector2 uv2;
    public Vector2 uv3;

    /// <summary>The vertex a graphic starts from: facing the viewer, white.</summary>
    public static UIVertex Simple => new()
    {
        normal = new Vector3(0f, 0f, -1f),
        tangent = new Vector4(1f, 0f, 0f, -1f),
        color = Color32.White,
    };

    public UIVertex(Vector3 position, Color32 color, Vector2 uv0) : this()
    {
        this = Simple;
        this.position = position;
        this.color = color;
        this.uv0 = uv0;
    }
}
