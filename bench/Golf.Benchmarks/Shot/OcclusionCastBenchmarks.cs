/*
 * Times the cull manager's occlusion casts against plain physics casts that share their start
 * points and run toward the same camera. Setup builds the managers, obstacles, camera rig, ball
 * and a hand-made prediction path, hands the path, camera and ball to the cull manager, and
 * records the start points. BareSphereCasts replays those starts, OcclusionCasts calls the three
 * cull methods directly, and MatchFrame steps the whole host. The benchmarks work on the one scene
 * that Setup leaves behind.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Golf.Platform;

namespace Golf.Benchmarks;

/// <summary>
/// The occlusion casts of one pull frame (the ball's, one per metre of a 35 m guideline and its
/// extension: about 40 sphere casts) among 200 box obstacles, a quarter of them faded when met,
/// against the same number of bare sphere casts of the collision world along the same paths; and a
/// whole match frame of a pull with the fades running. In steady state nothing is allocated.
/// </summary>
[MemoryDiagnoser]
public class OcclusionCastBenchmarks
{
    private const int GuidelineSteps = 140;
    private HeadlessHost host = null!;
    private CullManager cull = null!;
    private Camera camera = null!;
    private readonly RaycastHit[] bare = new RaycastHit[CullManager.MaxHits];
    /// <summary>
    /// Filled near the end of Setup in the order ball, guideline points, extension points; empty
    /// until then, so CastsPerFrame reads 0 before Setup.
    /// </summary>
    private Vector3[] castStarts = [];

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        var managers = new SceneObject("Managers");
        GameState game = managers.AddComponent<GameState>();
        managers.AddComponent<CollisionLayerManager>();
        managers.AddComponent<GlobalEvents>();
        managers.AddComponent<Replication>();
        managers.AddComponent<TimeScaleManager>();
        CullShaderMapping mapping = managers.AddComponent<CullShaderMapping>();
        mapping.mappings.Add(new CullShaderMapping.Mapping { sourceShader = Material.DefaultShader, cullShaderVariant = "Fade/Flat" });
        cull = managers.AddComponent<CullManager>();
        cull.cullShaderMappings.Add(mapping);
        new SceneObject("TouchManager").AddComponent<TouchManager>();
        new SceneObject("GroundTouchManager").AddComponent<GroundTouchManager>();
        Mesh cube = Primitives.Create(PrimitiveType.Box);
        for (int i = 0; i < 200; i++)
        {
            var box = new SceneObject("Obstacle " + i);
            // Ten columns 2 m apart (x from -9.5 to 8.5) by twenty rows 1.9 m apart (z from -12 to
            // 24.1). For example, i = 37 is column 7, row 3: x = 4.5, z = -6.3.
            box.Transform.Position = new Vector3(-9.5f + 2f * (i % 10), 0.2f, -12f + 1.9f * (i / 10));
            box.AddComponent<BoxCollider>().Size = new Vector3(0.4f, 0.4f, 0.4f);
            // The 150 boxes skipped here keep their collider, so they still stand in the way of
            // casts, but they have no renderer or Cullable.
            if (i % 4 != 0) continue;
            box.AddComponent<MeshFilter>().Mesh = cube;
            box.AddComponent<MeshRenderer>().sharedMaterial = new Material(Color.Gray);
            box.AddComponent<Cullable>();
        }
        var eye = new SceneObject("Camera");
        camera = eye.AddComponent<Camera>();
        CameraManager rig = eye.AddComponent<CameraManager>();
        rig.camera = camera;
        rig.zoomOffsetCurve = AnimationCurve.Constant(0f, 10f, 8f);
        rig.zoomAngleCurve = AnimationCurve.Constant(0f, 10f, -40f);
        var ball = new SceneObject("Ball");
        ball.Transform.Position = new Vector3(0.5f, 0.1f, -10f);
        game.playerStates.Add(new PlayerState(0) { Ball = ball });
        game.currentPlayerIndex = 0;
        rig.SetAllTransform(ball.Transform.Position, 0f, 1f);
        Guideline guideline = new SceneObject("Guideline").AddComponent<Guideline>();
        guideline.Enabled = false;
        // The path is a straight line along z with steps 0.25 m apart, so the last of the 140 lies
        // 139 * 0.25 = 34.75 m past the ball, at z = 24.75.
        for (int i = 0; i < GuidelineSteps; i++)
            guideline.LastPredictionSteps.Add(new PredictionStep { location = ball.Transform.Position + new Vector3(0f, 0f, 0.25f * i) });
        Pull pull = new SceneObject("Pull").AddComponent<Pull>();
        pull.Enabled = false;
        pull.InvokeBeginPull();
        host.Step();
        // These three must be set before the direct CullGuideline call below, whose
        // guidelineCullPoints are then copied into the starts.
        cull.steps = guideline.LastPredictionSteps;
        cull.cam = camera;
        cull.ball = ball;
        // The bare casts start where the occlusion casts do.
        var starts = new List<Vector3> { ball.Transform.Position };
        cull.CullGuideline();
        for (int i = 0; i < cull.guidelineCullPoints.count; i++) starts.Add(cull.guidelineCullPoints[i]);
        Vector3 end = guideline.LastPredictionSteps[GuidelineSteps - 1].location;
        // Beginning at d = 0 makes the last step's own location a start too; the inclusive bound
        // reaches one cast radius beyond the extension distance.
        for (float d = 0f; d <= cull.guidelineExtensionDistance + cull.castRadius; d += cull.guidelineStepDistance) starts.Add(end + new Vector3(0f, 0f, d));
        castStarts = starts.ToArray();
        Console.WriteLine($"// {castStarts.Length} casts a pull frame");
        for (int i = 0; i < 30; i++) MatchFrame();
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    /// <summary>The number of casts one pull frame makes.</summary>
    public int CastsPerFrame => castStarts.Length;

    [Benchmark(Baseline = true)]
    public int BareSphereCasts()
    {
        Vector3 to = camera.Transform.Position;
        int hits = 0;
        foreach (Vector3 from in castStarts)
        {
            // The path's length is passed as the cast distance, limiting the cast to the stretch
            // between its start and the camera. The hit buffer is overwritten by each cast; only
            // the counts are summed.
            Vector3 path = to - from;
            hits += Physics.SphereCast(from, cull.castRadius, path, bare, path.Length());
        }
        return hits;
    }

    [Benchmark]
    public int OcclusionCasts()
    {
        cull.CullBall();
        cull.CullGuideline();
        cull.CullGuidelineExtension();
        return cull.guidelineCullPoints.count;
    }

    [Benchmark]
    public float MatchFrame()
    {
        host.Step();
        return camera.Transform.Position.Z;
    }
}
