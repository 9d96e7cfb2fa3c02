using System.Numerics;
using Golf.Platform;

namespace Golf.Desktop.Tests;

/// <summary>
/// The bot's course knowledge drawn over our first course in the window: the distance graph's links
/// (green at the cup to red at the tee), the developer heat map switched on with visits counted down
/// the left lane (boxes, green to red), and point-cloud records (shot lines and buff spheres).
/// </summary>
public sealed class BotKnowledgeWindowTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("golf-bot-knowledge-").FullName;

    public void Dispose()
    {
        Backend.SetScreenSize(1280, 720);
        Directory.Delete(folder, recursive: true);
    }

    private sealed class Outcome
    {
        public int GraphSegments;
        public int CloudSegments;
        public int HeatBoxes;
        public Vector2 Cup;
        public Vector2 Tee;
        public Vector2 Lane;
        public Exception? Failure;
    }

    private sealed class DrawScript : Behaviour
    {
        public Outcome outcome = null!;
        private DistanceToHoleGraph? graph;
        private HeatmapVisualisation? heat;
        private PointCloud? cloud;
        private int frames;

        private bool SetUp()
        {
            if (SceneManager.FindObjectOfType<DistanceToHoleGraph>() is not { } found) return false;
            try
            {
                graph = found;
                graph.drawGraph = true;
                SceneObject map = SceneManager.FindByName("Heatmap", includeInactive: true)!;
                map.SetActive(true);
                Heatmap heatmap = map.GetComponent<Heatmap>()!;
                heat = map.GetComponent<HeatmapVisualisation>();
                // Visits down the left lane, more of them toward the cup.
                for (float z = -4.5f; z <= 4f; z += 0.25f)
                    for (int i = 0; i <= (int)((z + 5f) * 2f); i++) heatmap.ReportPresence(new Vector3(-1.2f, 0.1f, z));
                cloud = SceneManager.FindObjectOfType<PointCloud>()!;
                cloud.AddPoint(new HitPointData { location = new Vector3(0.8f, 0.1f, -4f), impulse = new Vector3(0f, 0f, 40f) });
                cloud.AddPoint(new WalkerPointData { location = new Vector3(1f, 0.1f, -1f), moveLocation = new Vector3(1f, 0.1f, 1.5f) });
                cloud.AddPoint(new JumpPointData { location = new Vector3(1.2f, 0.2f, 2.5f) });
                cloud.AddPoint(new DestroyerPointData { location = new Vector3(0.6f, 0.2f, 2.5f) });
                cloud.drawPoint = true;
            }
            catch (Exception e)
            {
                outcome.Failure = e;
                Engine.RequestQuit();
            }
            return true;
        }

        protected override void Update()
        {
            if (graph is null && !SetUp()) return;
            if (++frames < 30) return;
            outcome.GraphSegments = graph!.Lines?.SegmentCount ?? 0;
            outcome.CloudSegments = cloud!.Lines?.SegmentCount ?? 0;
            outcome.HeatBoxes = (heat?.Mesh.VertexCount ?? 0) / 8;
            // Where the last frame's camera shows them.
            Camera camera = Camera.Main!;
            outcome.Cup = CourseWindow.OnScreen(camera, graph.nodes[0].location);
            outcome.Tee = CourseWindow.OnScreen(camera, new Vector3(0f, 0.2f, -4.5f));
            outcome.Lane = CourseWindow.OnScreen(camera, new Vector3(-1.2f, 0.25f, 1f));
            Engine.RequestQuit();
        }
    }

    private static bool IsLineGreen((byte R, byte G, byte B) c) => c.G > 200 && c.R < 90 && c.B < 60;

    private static bool IsRed((byte R, byte G, byte B) c) => c.R > 200 && c.G < 90 && c.B < 60;

    // Unlit colours between green and red: red and green add up to about full, no blue (the turf has some).
    private static bool IsHeat((byte R, byte G, byte B) c) => c.B < 40 && Math.Abs(c.R + c.G - 255) < 50;

    [Fact]
    public void The_graph_the_heat_map_and_the_cloud_records_are_drawn_over_the_course()
    {
        string shot = Path.Combine(folder, "knowledge.png");
        var outcome = new Outcome();
        CourseWindow.Run<DrawScript>("Course01", shot, 600, script => script.outcome = outcome, e => outcome.Failure = e);
        Assert.Null(outcome.Failure);
        Assert.True(outcome.GraphSegments > 500, $"{outcome.GraphSegments} graph segments");
        Assert.True(outcome.CloudSegments > 30, $"{outcome.CloudSegments} cloud segments");
        Assert.True(outcome.HeatBoxes > 20, $"{outcome.HeatBoxes} heat boxes");

        PngImage image = PngImage.Read(shot);
        Assert.True(CourseWindow.CountNear(image, outcome.Cup, 30, IsLineGreen) > 30, $"no green links at the cup {outcome.Cup}");
        Assert.True(CourseWindow.CountNear(image, outcome.Tee, 40, IsRed) > 30, $"no red links at the tee {outcome.Tee}");
        Assert.True(CourseWindow.CountNear(image, outcome.Lane, 20, IsHeat) > 60,
            $"no heat boxes on the lane at {outcome.Lane}");
    }
}
