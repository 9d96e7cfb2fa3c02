using System.Numerics;
using Golf.Platform;

namespace Golf;

/// <summary>
/// A contact shadow under the ball (its parent): after each frame a small sphere is cast from the
/// ball along <see cref="direction"/>; on the nearest surface within <see cref="threshold"/> units
/// the shadow lies flat, just above it, fading with the distance; with nothing that near (a deep hole,
/// a high flight) it hides.
/// </summary>
public class BallShadow : Behaviour
{
    /// <summary>The longest distance a shadow is cast.</summary>
    public const float threshold = 5f;
    private const float CastRadius = 0.05f;
    private const int MaxHits = 10;
    /// <summary>How far the shadow floats off the surface toward the ball.</summary>
    private const float Lift = 0.01f;

    public Vector3 direction = -Vector3.UnitY;
    /// <summary>The shadow's renderer (this object's or its first below).</summary>
    public MeshRenderer? meshRenderer;

    private RaycastHit[]? hits;
    private RaycastHit closest;

    /// <summary>Whether the last cast found a surface.</summary>
    public bool HasSurface { get; private set; }

    /// <summary>The distance to it.</summary>
    public float Distance => closest.Distance;

    protected override void Start()
    {
        direction = direction.LengthSquared() > 0f ? Vector3.Normalize(direction) : -Vector3.UnitY;
        meshRenderer ??= GetComponent<MeshRenderer>() ?? SceneObject.GetComponentInChildren<MeshRenderer>(includeInactive: true);
    }

    protected override void LateUpdate()
    {
        if (Transform.Parent is not { } ball) return;
        hits ??= new RaycastHit[MaxHits];
        Vector3 from = ball.Position;
        int n = Physics.SphereCast(from, CastRadius, direction, hits, threshold);
        HasSurface = false;
        for (int i = 0; i < n; i++)
        {
            ref readonly RaycastHit hit = ref hits[i];
            if (!(hit.Distance > 0f) || hit.Collider is null) continue;
            SceneObject owner = hit.Collider.SceneObject;
            if (owner == SceneObject || owner == ball.SceneObject) continue;
            if (HasSurface && closest.Distance <= hit.Distance) continue;
            closest = hit;
            HasSurface = true;
        }
        if (meshRenderer is null) return;
        if (!HasSurface)
        {
            meshRenderer.Enabled = false;
            return;
        }
        meshRenderer.Enabled = true;
        if (meshRenderer.material is { } material && material.HasProperty("_Color"))
        {
            Color c = material.color;
            material.color = new Color(c.R, c.G, c.B, (threshold - closest.Distance) / threshold);
        }
        // The shadow's back (its -z) along the surface normal: it lies in the surface.
        Transform.Rotation = Quat.FromToRotation(new Vector3(0f, 0f, -1f), closest.Normal);
        Vector3 towardBall = from - closest.Point;
        Vector3 lift = towardBall.LengthSquared() > 0f ? Vector3.Normalize(towardBall) * Lift : closest.Normal * Lift;
        Transform.Position = closest.Point + lift;
    }
}
