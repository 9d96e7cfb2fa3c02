using Golf.Platform;

namespace Golf;

/// <summary>The graph's developer view: every node's links, green near the hole to red far away, black from a killzone node.</summary>
public partial class DistanceToHoleGraph
{
    public bool drawGraph;

    private DebugLines? lines;
    private int drawnNodes = -1;

    /// <summary>The lines of the view, made on first show.</summary>
    public DebugLines? Lines => lines;

    protected override void Update()
    {
        if (!drawGraph)
        {
            if (lines is not null) lines.Visible = false;
            return;
        }
        lines ??= new DebugLines(Transform);
        if (drawnNodes != nodes.Count)
        {
            DrawLinks(lines);
            drawnNodes = nodes.Count;
        }
        lines.Visible = true;
    }

    /// <summary>Refills the lines with every node's links, coloured by the node's share of the largest distance.</summary>
    public void DrawLinks(DebugLines into)
    {
        ArgumentNullException.ThrowIfNull(into);
        float max = 0f;
        foreach (Node node in nodes) max = MathF.Max(max, node.distance);
        into.Clear();
        foreach (Node node in nodes)
        {
            Color color = node.reachable ? Color.Lerp(Color.Green, Color.Red, max > 0f ? node.distance / max : 0f) : Color.Black;
            foreach (int neighbour in node.neighbors)
                if ((uint)neighbour < (uint)nodes.Count) into.Line(node.location, nodes[neighbour].location, color);
        }
        into.Apply();
    }
}
