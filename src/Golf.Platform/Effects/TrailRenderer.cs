using System.Numerics;

namespace Golf.Platform;

/// <summary>
/// A trail behind a moving object: while <see cref="emitting"/>, it records where its object is after
/// each frame's updates, a new point once the object moved <see cref="minVertexDistance"/> from the
/// last one (the newest point follows the object meanwhile); each point lives <see cref="time"/>
/// seconds of game time. Drawn from the object (width <see cref="startWidth"/>, gradient time 0) to
/// the oldest point (<see cref="endWidth"/>, gradient time 1).
/// </summary>
[UpdateOrder(int.MaxValue - 1)]
public sealed class TrailRenderer : GeneratedRenderer
{
    private readonly Ribbon ribbon = new();
    private readonly Func<float, float> widthAt;
    private readonly Func<float, Color> colorAt;
    private Vector3[] points = new Vector3[16];
    private double[] stamps = new double[16];
    private Vector3[] drawn = new Vector3[16];
    private int count;

    /// <summary>Seconds a point lives.</summary>
    public float time = 5f;
    public float minVertexDistance = 0.1f;
    public float startWidth = 0.1f;
    public float endWidth = 0.1f;
    public float widthMultiplier = 1f;
    public Gradient colorGradient = new();
    public bool emitting = true;
    public LineTextureMode textureMode = LineTextureMode.Stretch;

    public TrailRenderer()
    {
        widthAt = f => (startWidth + (endWidth - startWidth) * f) * widthMultiplier;
        colorAt = f => colorGradient.Evaluate(f);
    }

    /// <summary>Points alive, the newest last.</summary>
    public int positionCount => count;

    public Vector3 GetPosition(int index) => (uint)index < (uint)count
        ? points[index]
        : throw new ArgumentOutOfRangeException(nameof(index), index, $"The trail has {count} points");

    /// <summary>Forgets every point.</summary>
    public void Clear() => count = 0;

    protected override void LateUpdate()
    {
        double now = Time.GameTimeAsDouble;
        // Points older than the trail's time go, oldest first.
        int expired = 0;
        while (expired < count && now - stamps[expired] > time) expired++;
        if (expired > 0)
        {
            Array.Copy(points, expired, points, 0, count - expired);
            Array.Copy(stamps, expired, stamps, 0, count - expired);
            count -= expired;
        }
        if (!emitting) return;
        Vector3 here = Transform.Position;
        if (count >= 2 && Vector3.Distance(points[count - 2], here) < minVertexDistance)
        {
            // Not far enough from the last fixed point: the head moves with the object.
            points[count - 1] = here;
            stamps[count - 1] = now;
            return;
        }
        if (count == points.Length)
        {
            Array.Resize(ref points, count * 2);
            Array.Resize(ref stamps, count * 2);
        }
        points[count] = here;
        stamps[count] = now;
        count++;
    }

    public override Mesh? BuildFor(Camera camera)
    {
        if (drawn.Length < count) drawn = new Vector3[points.Length];
        // Newest first: gradient and widths run from the object back along the trail.
        for (int i = 0; i < count; i++) drawn[i] = points[count - 1 - i];
        return ribbon.Build(drawn.AsSpan(0, count), camera, widthAt, colorAt, textureMode == LineTextureMode.WorldUnits);
    }

    protected override void OnRendererDisable() => Clear();
}
