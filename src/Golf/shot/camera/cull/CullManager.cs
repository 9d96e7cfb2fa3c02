using System.Numerics;
using Golf.Platform;

namespace Golf;

/// <summary>
/// Keeps the ball, and while a pull is aimed the guideline, in sight: every frame of a match it sweeps
/// fat rays from the ball (and from points along the guideline and a little beyond its end) toward
/// the match camera and tells each obstacle they touch to cull itself (<see cref="BaseCullable"/>).
/// It runs in the per-frame update, so it sees the camera where the previous frame's late update
/// left it. The buffers are made once: a frame allocates nothing.
/// </summary>
public class CullManager : SceneSingleton<CullManager>
{
    public const int MaxHits = 100;

    /// <summary>How many steps back from the guideline's end its direction is taken for the extension.</summary>
    public const int ExtensionDirectionSteps = 10;

    public float castRadius = 0.5f;

    /// <summary>Transparency change per second of game time.</summary>
    public float alphaFadeSpeed = 5f;

    /// <summary>The transparency of a faded obstacle.</summary>
    public float alphaFadeMin = 0.2f;

    /// <summary>The float material value that carries the transparency.</summary>
    public string alphaPropertyName = "_Alpha";

    public List<CullShaderMapping> cullShaderMappings = [];
    public bool enableGuidelineCull = true;

    /// <summary>Spacing of the cast points along the guideline.</summary>
    public float guidelineStepDistance = 1f;

    /// <summary>How far the line is followed past the guideline's end.</summary>
    public float guidelineExtensionDistance = 3f;

    /// <summary>How far short of a wall it meets the extension stops, measured along the wall's normal.</summary>
    public float guidelineExtensionDistanceClip = 0.4f;

    /// <summary>Bits: 1 draws each cast, 4 logs the guideline's step count, 8 marks every hit.</summary>
    public int debugLevel;

    public RaycastHit[] hits = [];
    public FastArray<PredictionStep>? steps;
    public readonly FastArray<Vector3> stepsPoints = new(1000);
    public readonly FastArray<Vector3> guidelineCullPoints = new(200);
    public Camera? cam;
    public SceneObject? ball;

    private readonly FastArray<Vector3> extensionLine = new(2);
    private readonly FastArray<Vector3> extensionPoints = new(8);

    protected override void Start()
    {
        base.Start();
        hits = new RaycastHit[MaxHits];
    }

    protected override void Update()
    {
        if (!GameState.IsMatchPlaying) return;
        cam = SceneLookup.Find<CameraManager>()?.camera;
        ball = GameState.CurrentBall;
        if (cam is null || !IsPresent(cam) || ball is null || !IsPresent(ball)) return;
        CullBall();
        if (enableGuidelineCull && SceneLookup.Find<Pull>() is { IsPulling: true } && SceneLookup.Find<Guideline>() is { } guideline)
        {
            steps = guideline.LastPredictionSteps;
            CullGuideline();
            if (steps.count > 1) CullGuidelineExtension();
        }
    }

    public void CullBall()
    {
        if (ball is not null && cam is not null) CullObjectsOnRay(ball.Transform.Position, cam.Transform.Position);
    }

    /// <summary>Casts from points every <see cref="guidelineStepDistance"/> along the guideline's last steps.</summary>
    public void CullGuideline()
    {
        stepsPoints.Clear();
        if (steps is not null)
            for (int i = 0; i < steps.count; i++) stepsPoints.Add(steps[i].location);
        if ((debugLevel & 4) != 0) Log.Info("Guideline steps " + stepsPoints.count);
        MathUtil.GetRedistributedPointsNonAlloc(stepsPoints, guidelineStepDistance, guidelineCullPoints);
        CastPointsToCamera(guidelineCullPoints);
    }

    /// <summary>
    /// Casts from the line continued past the guideline's end in the direction of its last steps,
    /// stopped short of the first wall it meets (the more, the more the wall is grazed). Returns
    /// the length of line it cast from (0: none).
    /// </summary>
    public float CullGuidelineExtension()
    {
        if (steps is not { count: > 0 }) return 0f;
        Vector3 a = steps[steps.count - 1].location;
        Vector3 b = steps[Math.Max(0, steps.count - 1 - ExtensionDirectionSteps)].location;
        Vector3 u = VectorMath.Normalized(a - b);
        if (u == Vector3.Zero) return 0f;
        float length = guidelineExtensionDistance + castRadius;
        if (Physics.Raycast(a, u, out RaycastHit hit, length))
        {
            float d = Vector3.Dot(u, hit.Normal);
            if (d == 0f) return 0f;
            length = MathF.Max(0f, hit.Distance - guidelineExtensionDistanceClip / MathF.Abs(d));
        }
        if (length == 0f) return 0f;
        extensionLine.Clear();
        extensionLine.Add(a);
        extensionLine.Add(a + u * length);
        MathUtil.GetRedistributedPointsNonAlloc(extensionLine, guidelineStepDistance, extensionPoints);
        CastPointsToCamera(extensionPoints);
        return length;
    }

    /// <summary>Sweeps a sphere of <see cref="castRadius"/> from from to to and culls every obstacle it touches (at most <see cref="MaxHits"/>).</summary>
    public void CullObjectsOnRay(Vector3 from, Vector3 to)
    {
        if (hits.Length == 0) hits = new RaycastHit[MaxHits];
        Vector3 path = to - from;
        float distance = path.Length();
        if ((debugLevel & 1) != 0) DebugDraw.Line(from, to, Color.Yellow, 0f);
        int count = Physics.SphereCast(from, castRadius, path, hits, distance);
        for (int i = 0; i < count; i++)
        {
            ref RaycastHit hit = ref hits[i];
            if ((debugLevel & 8) != 0) DebugDraw.Sphere(hit.Point, 0.1f, Color.Red, 0f);
            if (hit.Transform is { } t && t.SceneObject.GetComponent<BaseCullable>() is { } cullable) cullable.Cull(true);
        }
    }

    /// <summary>A new fading material for source from the first mapping that knows its shader, or null.</summary>
    public Material? GetMappedMaterial(Material source)
    {
        foreach (CullShaderMapping mappings in cullShaderMappings)
        {
            if (mappings is null || !IsPresent(mappings) || mappings.Find(source) is not { } mapping) continue;
            return mapping.CreateMaterial(source);
        }
        return null;
    }

    private void CastPointsToCamera(FastArray<Vector3> points)
    {
        if (cam is null) return;
        Vector3 eye = cam.Transform.Position;
        for (int i = 0; i < points.count; i++) CullObjectsOnRay(points[i], eye);
    }
}
