using System.Numerics;
using Golf.Platform;

namespace Golf;

/// <summary>
/// The walker's ring: how far the ball may walk in each of <see cref="numVerts"/> compass directions
/// from the ring's centre (a sphere cast stopped by walls and walker blockers, closed where the
/// ground is not at the ball's level), drawn as a fan whose rim follows that reach. It scales in on
/// creation, out when told, is destroyed once nearly invisible, and rebuilds each time walker mode
/// is switched on. Its query buffers are made once, so a rebuild allocates nothing but its log line.
/// </summary>
public class WalkerRangeIndicator : Behaviour
{
    public enum Phase
    {
        None = 0,
        FadingIn = 1,
        FadingOut = 2,
    }

    public float radius = 3f;

    /// <summary>Per-frame interpolation factors of the scale-in and the scale-out.</summary>
    public float showSpeed = 0.1f;
    public float hideSpeed = 0.1f;

    /// <summary>Compass directions, one rim vertex each.</summary>
    public int numVerts = 360;

    /// <summary>The ring's look; its own copy on the renderer receives "_Radius".</summary>
    public Material? material;

    public float heightRaycastLength = 4f;

    /// <summary>How far the ground of a direction may lie from the ball's level and stay open.</summary>
    public float slopeThreshold = 0.02f;

    /// <summary>The ball radius the ring builds for.</summary>
    public float ballRadius;

    public Phase phase;

    // Built data.
    public float[]? distances;
    public Vector3[]? verts;
    public Vector3[]? normals;
    public Vector2[]? uvs;
    public int[]? tris;
    public Mesh? mesh;
    public MeshFilter? meshFilter;
    public MeshRenderer? meshRenderer;

    private readonly RaycastHit[] hits = new RaycastHit[10];
    private static readonly Collider[] overlapColliders = new Collider[10];
    private Material? ownMaterial;
    private GlobalEvents? events;

    protected override void Awake()
    {
        events = SceneLookup.Find<GlobalEvents>();
        events?.walkerModeEnabled.AddListener(OnWalkerModeEnabled);
    }

    protected override void OnDestroy()
    {
        if (QuitManager.IsQuitting || LevelManager.IsUnloading) return;
        events?.walkerModeEnabled.RemoveListener(OnWalkerModeEnabled);
    }

    private void OnWalkerModeEnabled() => Build(ballRadius);

    public void FadeIn() => phase = Phase.FadingIn;

    public void FadeOut() => phase = Phase.FadingOut;

    /// <summary>The layers the ring's queries see: the default layer and the walker blockers'.</summary>
    public static int GetWalkerMask() => 1 | (1 << (BlockerLayer & 31));

    private static int BlockerLayer => SceneLookup.Find<CollisionLayerManager>()?.walkerBlocker ?? 21;

    protected override void Update()
    {
        switch (phase)
        {
            case Phase.FadingIn:
                Transform.LocalScale = Vector3.Lerp(Transform.LocalScale, Vector3.One, showSpeed);
                break;
            case Phase.FadingOut:
                Transform.LocalScale = Vector3.Lerp(Transform.LocalScale, Vector3.Zero, hideSpeed);
                if (Transform.LocalScale.X < 0.01f) Destroy(SceneObject);
                break;
        }
    }

    /// <summary>Measures the reach of every direction from the ring's centre and rebuilds the fan.</summary>
    public void Build(float forBallRadius)
    {
        mesh ??= new Mesh("WalkerRange");
        meshFilter ??= GetComponent<MeshFilter>() ?? SceneObject.AddComponent<MeshFilter>();
        meshRenderer ??= GetComponent<MeshRenderer>() ?? SceneObject.AddComponent<MeshRenderer>();
        int n = Math.Max(1, numVerts);
        if (distances is null || distances.Length != n)
        {
            tris = new int[3 * n];
            uvs = new Vector2[n + 1];
            verts = new Vector3[n + 1];
            normals = new Vector3[n + 1];
            distances = new float[n];
        }
        Log.Info("Radius  " + forBallRadius);

        int mask = GetWalkerMask();
        int blocker = BlockerLayer;
        Vector3 c = Transform.Position;
        float u = 0f;
        for (int i = 0; i < n; i++)
        {
            Vector3 dir = XZ.AngleToDir(i * 360f / n);
            int count = Physics.SphereCast(c, 0.9f * forBallRadius, dir, hits, radius, mask, QueryTriggerInteraction.Collide);
            float reach = FirstCounting(count, blocker, skipStartInside: false, out RaycastHit wall) ? wall.Distance : radius;

            count = Physics.RaycastAll(c, Vector3.UnitY, hits, heightRaycastLength, mask, QueryTriggerInteraction.Collide);
            float ceiling = FirstCounting(count, blocker, skipStartInside: true, out RaycastHit roof) ? roof.Distance : heightRaycastLength;

            Vector3 probe = c + dir * reach + new Vector3(0f, ceiling - forBallRadius, 0f);
            count = Physics.RaycastAll(probe, -Vector3.UnitY, hits, 2f * heightRaycastLength, mask, QueryTriggerInteraction.Collide);
            float ground = FirstCounting(count, blocker, skipStartInside: true, out RaycastHit floor) ? floor.Point.Y + 0.9f * forBallRadius : c.Y;
            if (MathF.Abs(ground - c.Y) > slopeThreshold) reach = 0f; // the ground there is not at the ball's level

            distances[i] = reach;
            verts![i] = dir * reach;
            normals![i] = Vector3.UnitY;
            tris![3 * i] = n;
            tris[3 * i + 1] = i;
            tris[3 * i + 2] = (i + 1) % n;
            if (i > 0) u += Vector3.Distance(verts[i - 1], verts[i]);
            uvs![i] = new Vector2(u, 1f);
        }
        verts![n] = Vector3.Zero;
        uvs![n] = Vector2.Zero;
        normals![n] = Vector3.UnitY;

        mesh.Triangles = [];
        mesh.Vertices = verts;
        mesh.Uv = uvs;
        mesh.Normals = normals;
        mesh.Triangles = tris!;
        meshFilter.Mesh = mesh;
        if (ownMaterial is null && material is not null)
        {
            meshRenderer.sharedMaterial = material;
            ownMaterial = meshRenderer.material;
        }
        ownMaterial?.SetFloat("_Radius", radius);
    }

    /// <summary>
    /// Whether the ball may not stand at p: beyond its direction's reach (with 0.1 to spare), or
    /// overlapping a walker blocker. Blocked everywhere before the first build.
    /// </summary>
    public bool IsLocationBlocked(Vector3 p, float forBallRadius)
    {
        if (distances is not { Length: > 0 } reach) return true;
        Vector3 c = Transform.Position;
        float angle = XZ.Angle(p - c);
        int k = Math.Min((int)MathF.Floor(angle * reach.Length / 360f), reach.Length - 1);
        if (XZ.Dist(p, c) > reach[k] + 0.1f) return true;
        return Physics.OverlapSphere(p, forBallRadius, overlapColliders, 1 << (BlockerLayer & 31), QueryTriggerInteraction.Collide) > 0;
    }

    /// <summary>
    /// The nearest hit that counts: a solid collider, or a trigger on the blocker layer. A ray that
    /// starts inside a collider does not see that collider (it sees only surfaces it meets).
    /// </summary>
    private bool FirstCounting(int count, int blockerLayer, bool skipStartInside, out RaycastHit found)
    {
        BaseCustomPhysics.SortContactsInPlace(hits, count);
        for (int i = 0; i < count; i++)
        {
            ref RaycastHit hit = ref hits[i];
            if (skipStartInside && hit.Distance == 0f && hit.Point == Vector3.Zero) continue;
            if (hit.Collider.IsTrigger && hit.Collider.SceneObject.Layer != blockerLayer) continue;
            found = hit;
            return true;
        }
        found = default;
        return false;
    }
}
