using System.Numerics;
using Golf.Platform;
using Golf.TestSupport;

namespace Golf.Tests;

/// <summary>
/// Our courses' bot data: the baked distance graph is what a fresh build grows today (rebake with
/// `dotnet run --project bench/Golf.Benchmarks -- bake-graphs` after changing a course), it reaches the
/// tee within its cap, the ground it stands on maps to a club, and the robot path ends in the cup.
/// </summary>
[Collection(SceneRuntimeCollection.Name)]
public sealed class CourseGraphTests
{
    public static TheoryData<string> Courses => new(CourseGraphBaker.Courses);

    private sealed record Baked(List<DistanceToHoleGraph.Node> Nodes, Vector3 Tee, Vector3 Cup, Vector3 PathEnd, float TeeDistance, float[] Samples);

    private static readonly Vector3[] SamplePoints = MakeSamples();

    private static Vector3[] MakeSamples()
    {
        var points = new List<Vector3>();
        for (float x = -3f; x <= 3f; x += 0.37f)
            for (float z = -7f; z <= 7f; z += 0.53f) points.Add(new Vector3(x, 0f, z));
        return [.. points];
    }

    private static Baked Read(string course, bool fresh, Action<DistanceToHoleGraph>? inspect = null)
    {
        Baked? result = null;
        CourseGraphBaker.Open(course, fresh, graph =>
        {
            inspect?.Invoke(graph);
            Level level = SceneManager.FindObjectOfType<Level>()!;
            Vector3 tee = level.StartLocation!.Transform.Position;
            CatmullRomTransformSpline last = level.RobotPath.splines[^1];
            if (last.segmentLengths.Count == 0) last.BuildData();
            result = new Baked(graph.nodes.ConvertAll(Copy), tee, level.GetHole()!.Transform.Position, last.GetLocationAt(1f),
                graph.GetDistanceToHole(tee), Array.ConvertAll(SamplePoints, graph.GetDistanceToHole));
        });
        return result!;
    }

    private static DistanceToHoleGraph.Node Copy(DistanceToHoleGraph.Node n) =>
        new() { id = n.id, location = n.location, reachable = n.reachable, neighbors = [.. n.neighbors], distance = n.distance };

    [Theory]
    [MemberData(nameof(Courses))]
    public void The_baked_graph_is_the_fresh_build_and_reaches_the_tee_within_its_cap(string course)
    {
        var grounds = new List<string>();
        Baked fresh = Read(course, fresh: true, graph =>
        {
            // Every reachable node stands on ground that gives the ball a club.
            foreach (DistanceToHoleGraph.Node node in graph.nodes)
            {
                if (!node.reachable) continue;
                Assert.True(Physics.Raycast(node.location, -Vector3.UnitY, out RaycastHit hit, 1f, graph.probeMask, QueryTriggerInteraction.Ignore), $"{course}: node {node.id} stands on nothing");
                // The top of a closed gate stands for the way through it once it opens.
                if (hit.Collider.SceneObject.GetComponentInParent<Animator>() is not null) continue;
                TerrainParams? ground = hit.Collider.SceneObject.GetComponent<Terrain>()?.terrainParams;
                if (ground is not { clubType: not 0 }) grounds.Add($"{hit.Collider.SceneObject.Name} under node {node.id}");
            }
        });
        Assert.Empty(grounds);
        Baked baked = Read(course, fresh: false);

        Assert.NotEmpty(baked.Nodes);
        Assert.Equal(fresh.Nodes.Count, baked.Nodes.Count);
        for (int i = 0; i < fresh.Nodes.Count; i++)
        {
            Assert.Equal(fresh.Nodes[i].location, baked.Nodes[i].location);
            Assert.Equal(fresh.Nodes[i].distance, baked.Nodes[i].distance);
            Assert.Equal(fresh.Nodes[i].neighbors, baked.Nodes[i].neighbors);
        }
        Assert.Equal(fresh.Samples, baked.Samples);
        Assert.True(baked.Nodes.Count < new DistanceToHoleGraph().nodesCap, $"{course}: {baked.Nodes.Count} nodes");
        Assert.True(float.IsFinite(baked.TeeDistance) && baked.TeeDistance < DistanceToHoleGraph.Outside, $"{course}: the tee is at {baked.TeeDistance}");
        // Walking is never shorter than the straight line from the tee to the cup.
        Assert.True(baked.TeeDistance >= XZ.Len(baked.Cup - baked.Tee) - 0.5f, $"{course}: {baked.TeeDistance}");
    }

    [Theory]
    [MemberData(nameof(Courses))]
    public void The_robot_path_runs_from_the_tee_into_the_cup(string course)
    {
        Baked baked = Read(course, fresh: false);
        Assert.True(XZ.Len(baked.PathEnd - baked.Cup) < 0.05f, $"{course}: the path ends at {baked.PathEnd}, the cup is at {baked.Cup}");
    }
}
