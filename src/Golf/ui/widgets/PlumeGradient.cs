using Golf.Platform;

namespace Golf;

/// <summary>Four corner colours over each quad: green, yellow, red and black from the bottom-left, clockwise.</summary>
public sealed class PlumeGradient : BaseMeshEffect
{
    public Color32 black = new(0, 0, 0, 255);
    public Color32 green = new(0, 255, 0, 255);
    public Color32 red = new(255, 0, 0, 255);
    public Color32 redGreen = new(255, 255, 0, 255);

    public override void ModifyMesh(VertexStream stream)
    {
        for (int i = 0; i < stream.VertexCount; i++)
        {
            UIVertex vertex = stream.GetVertex(i);
            vertex.color = (i % 4) switch { 0 => green, 1 => redGreen, 2 => red, _ => black };
            stream.SetVertex(i, vertex);
        }
    }
}
