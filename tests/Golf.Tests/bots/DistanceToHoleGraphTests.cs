using System.Numerics;
using Golf.Platform;

namespace Golf.Tests;

/// <summary>
/// The distance-to-hole graph on a test course: a flat 20 x 20 ground with the hole at its centre, a
/// visible killzone pad on the killzones' layer, hidden out-of-bounds beyond the ground, a blocked
/// strip; and hand-made graphs for the interpolation.
/// </summary>
[Collection(SceneRuntimeCollection.Name)]
public sealed class DistanceToHoleGraphTests : IDisposable
{
    private const int KillzoneLayer = 2;

    private readonly HeadlessHost host = new();
    private readonly List<string> errors = [];

    public DistanceToHoleGraphTests() => Log.MessageReceived += Capture;

    public void Dispose()
    {
        Log.MessageReceived -= Capture;
        host.Dispose();
    }

    private void Capture(string message, string stackTrace, LogType type)
    {
        if (type == LogType.Error) lock (errors) errors.Add(message);
    }

    private static SceneObject Box(SceneObject parent, string name, Vector3 center, Vector3 size, bool trigger = false)
    {
        var box = new SceneObject(name, parent.Transform);
        box.Transform.Position = center;
        BoxCollider collider = box.AddComponent<BoxCollider>();
        collider.Size = size;
        collider.IsTrigger = trigger;
        return box;
    }

    // The course: ground top at y 0 over x, z in [-10, 10]; a visible killzone pad around (5, 0, 0);
    // a blocked strip of ground at z > 10; a hidden killzone under everything.
    private DistanceToHoleGraph Course(bool withHole = true, int nodesCap = 4000, bool visiblePad = true)
    {
        var level = new SceneObject("Level");
        Box(level, "Ground", new Vector3(0f, -0.5f, 0f), new Vector3(20f, 1f, 20f));
        Box(level, "Blocked", new Vector3(0f, -0.5f, 13f), new Vector3(20f, 1f, 6f)).AddComponent<RobotBlocker>();
        SceneObject pad = Box(level, "Water", new Vector3(5f, 0.05f, 0f), new Vector3(3f, 0.1f, 3f), trigger: true);
        pad.Layer = KillzoneLayer;
        pad.AddComponent<Killzone>();
        if (visiblePad) pad.AddComponent<MeshRenderer>();
        SceneObject below = Box(level, "Out of bounds", new Vector3(0f, -4f, 0f), new Vector3(60f, 2f, 60f), trigger: true);
        below.Layer = KillzoneLayer;
        below.AddComponent<Killzone>();
        if (withHole) new SceneObject("Hole", level.Transform).AddComponent<Hole>();
        var graphObject = new SceneObject("Distance Graph", level.Transform);
        DistanceToHoleGraph graph = graphObject.AddComponent<DistanceToHoleGraph>();
        graph.nodesCap = nodesCap;
        host.Step();
        return graph;
    }

    [Fact]
    public void The_build_grows_from_the_hole_over_the_ground_with_each_node_one_step_further()
    {
        DistanceToHoleGraph graph = Course();
        DistanceToHoleGraph.Node hole = graph.nodes[0];
        Assert.Equal(0f, hole.distance);
        // The box that finds the cup's ground is 0.2 high: its contact less its half height, raised by the offset.
        Assert.Equal(new Vector3(0f, 0.1f, 0f), hole.location);
        Assert.Equal(6, hole.neighbors.Count);
        Assert.All(graph.nodes, node =>
        {
            Assert.InRange(node.location.X, -10f, 10f);
            Assert.InRange(node.location.Z, -10f, 10f);
        });
        // Steps of 1 over a hexagonal lattice: a node's distance is at least its straight distance.
        Assert.All(graph.nodes, node => Assert.True(node.distance >= XZ.Len(node.location) - 1e-3f, $"node {node.id} at {node.location}: {node.distance}"));
        Assert.Empty(errors);
    }

    [Fact]
    public void Blocked_ground_and_hidden_killzones_get_no_nodes_and_a_visible_killzone_gets_unreachable_ones()
    {
        DistanceToHoleGraph graph = Course();
        Assert.DoesNotContain(graph.nodes, node => node.location.Z > 10.01f);
        List<DistanceToHoleGraph.Node> onPad = graph.nodes.FindAll(n => MathF.Abs(n.location.X - 5f) < 1.5f && MathF.Abs(n.location.Z) < 1.5f);
        Assert.NotEmpty(onPad);
        Assert.All(onPad, node =>
        {
            Assert.False(node.reachable);
            Assert.Equal(float.PositiveInfinity, node.ReachableDist);
        });
        // Unreachable nodes are grown like any other: the ground beyond the pad is in the graph.
        Assert.True(graph.GetDistanceToHole(new Vector3(8f, 0f, 0f)) is > 7f and < 10f);
    }

    [Fact]
    public void Distances_are_a_node_own_at_the_node_infinite_amid_a_killzone_and_outside_beyond_the_graph()
    {
        DistanceToHoleGraph graph = Course();
        DistanceToHoleGraph.Node far = graph.nodes.Find(n => n.reachable && n.neighbors.Count >= 2 && n.distance >= 4f)!;
        Assert.Equal(far.distance, graph.GetDistanceToHole(far.location), 3);
        Assert.Equal(0f, graph.GetDistanceToHole(new Vector3(0f, 3f, 0f)), 3);
        Assert.Equal(float.PositiveInfinity, graph.GetDistanceToHole(new Vector3(5f, 0f, 0.1f)));
        Assert.Equal(DistanceToHoleGraph.Outside, graph.GetDistanceToHole(new Vector3(40f, 0f, 0f)));
        Assert.Equal(DistanceToHoleGraph.Outside, graph.GetDistanceToHole(new Vector3(0f, 0f, 12f)));
    }

    [Fact]
    public void A_hidden_killzone_is_out_of_bounds_with_no_node_on_it_and_the_graph_goes_round_it()
    {
        DistanceToHoleGraph graph = Course(visiblePad: false);
        Assert.DoesNotContain(graph.nodes, n => MathF.Abs(n.location.X - 5f) < 1.45f && MathF.Abs(n.location.Z) < 1.45f);
        Assert.True(graph.GetDistanceToHole(new Vector3(8f, 0f, 0f)) is > 8f and < 12f);
    }

    [Fact]
    public void The_build_stops_growing_at_the_cap()
    {
        DistanceToHoleGraph graph = Course(nodesCap: 50);
        // The last node grown may add up to its six neighbours past the cap.
        Assert.InRange(graph.nodes.Count, 50, 55);
    }

    [Fact]
    public void Without_a_hole_the_graph_is_empty_and_every_point_outside()
    {
        DistanceToHoleGraph graph = Course(withHole: false);
        Assert.Empty(graph.nodes);
        Assert.Contains("No hole on the level", errors);
        Assert.Equal(DistanceToHoleGraph.Outside, graph.GetDistanceToHole(Vector3.Zero));
    }

    [Fact]
    public void A_stored_graph_is_indexed_at_start_and_answers_like_the_fresh_one()
    {
        DistanceToHoleGraph fresh = Course();
        var stored = new SceneObject("Stored Graph").AddComponent<DistanceToHoleGraph>();
        stored.nodes = fresh.nodes.ConvertAll(n => new DistanceToHoleGraph.Node
        {
            id = n.id, location = n.location, reachable = n.reachable, neighbors = [.. n.neighbors], distance = n.distance,
        });
        fresh.SceneObject.Transform.Parent!.SceneObject.SetActive(false);
        host.Step();
        Assert.Equal(fresh.nodes.Count, stored.nodes.Count);
        for (float x = -9.5f; x <= 9.5f; x += 1.3f)
            for (float z = -9.5f; z <= 9.5f; z += 1.7f)
            {
                var p = new Vector3(x, 0f, z);
                Assert.Equal(fresh.GetDistanceToHole(p), stored.GetDistanceToHole(p));
            }
    }

    [Fact]
    public void The_drawing_colours_links_by_the_node_share_of_the_largest_distance_and_black_from_a_killzone_node()
    {
        DistanceToHoleGraph graph = HandMade();
        var lines = new DebugLines(graph.Transform);
        graph.DrawLinks(lines);
        Assert.Equal(4, lines.SegmentCount); // 0-1, 0-2, 1-0, 2-0
        Color[] colors = lines.Mesh.Colors;
        int perSegment = colors.Length / 4;
        Assert.Equal(Color.Lerp(Color.Green, Color.Red, 0.5f), colors[0]);
        Assert.Equal(Color.Black, colors[2 * perSegment]);
        Assert.Equal(Color.Red, colors[3 * perSegment]);
    }

    private DistanceToHoleGraph HandMade()
    {
        DistanceToHoleGraph graph = new SceneObject("Hand-made Graph").AddComponent<DistanceToHoleGraph>();
        graph.nodes =
        [
            new() { id = 0, location = new Vector3(0f, 0.2f, 0f), reachable = true, distance = 1f, neighbors = [1, 2] },
            new() { id = 1, location = new Vector3(1f, 0.2f, 0f), reachable = false, distance = 2f, neighbors = [0] },
            new() { id = 2, location = new Vector3(0f, 0.2f, 1f), reachable = true, distance = 2f, neighbors = [0] },
        ];
        host.Step();
        return graph;
    }

    // n at the origin (distance 1) with an unreachable neighbour a at +x and a reachable b (distance 2) at +z.
    [Theory]
    [InlineData(0f, 0f, 1f)] // u = 1: the unreachable corner has no weight, so no NaN
    [InlineData(0f, 0.5f, 1.5f)] // on the edge n-b
    [InlineData(0.25f, 0.25f, float.PositiveInfinity)] // inside: a carries weight
    [InlineData(0.5f, 0f, float.PositiveInfinity)] // on the edge n-a
    [InlineData(-0.5f, 0f, DistanceToHoleGraph.Outside)] // outside the one triangle
    public void The_interpolation_weighs_only_corners_that_carry_weight(float x, float z, float expected)
    {
        DistanceToHoleGraph graph = HandMade();
        float distance = graph.GetDistanceToHole(new Vector3(x, 5f, z));
        Assert.False(float.IsNaN(distance));
        Assert.Equal(expected, distance, 4);
    }
}
