using System.Numerics;

namespace Golf.Platform;

/// <summary>
/// A line through a list of points drawn as a strip facing the camera: width from
/// <see cref="startWidth"/> to <see cref="endWidth"/> and colour and alpha from
/// <see cref="colorGradient"/> along its length. Points are in world space, or in the object's
/// space when <see cref="useWorldSpace"/> is off.
/// </summary>
public sealed class LineRenderer : GeneratedRenderer
{
    private readonly Ribbon ribbon = new();
    private readonly Func<float, float> widthAt;
    private readonly Func<float, Color> colorAt;
    private Vector3[] positions = new Vector3[4];
    private Vector3[] worldScratch = new Vector3[4];
    private int pointCount;

    public float startWidth = 0.1f;
    public float endWidth = 0.1f;
    public float widthMultiplier = 1f;
    public Gradient colorGradient = new();
    public bool useWorldSpace = true;
    public LineTextureMode textureMode = LineTextureMode.Stretch;

    public LineRenderer()
    {
        widthAt = f => (startWidth + (endWidth - startWidth) * f) * widthMultiplier;
        colorAt = f => colorGradient.Evaluate(f);
    }

    /// <summary>Points drawn; growing keeps the earlier points and adds points at the origin.</summary>
    public int positionCount
    {
        get => pointCount;
        set
        {
            int count = Math.Max(0, value);
            if (count > positions.Length) Array.Resize(ref positions, Math.Max(count, positions.Length * 2));
            for (int i = pointCount; i < count; i++) positions[i] = Vector3.Zero;
            pointCount = count;
        }
    }

    public void SetPosition(int index, Vector3 position)
    {
        if ((uint)index >= (uint)positionCount)
            throw new ArgumentOutOfRangeException(nameof(index), index, $"The line has {positionCount} points");
        positions[index] = position;
    }

    public Vector3 GetPosition(int index) => (uint)index < (uint)positionCount
        ? positions[index]
        : throw new ArgumentOutOfRangeException(nameof(index), index, $"The line has {positionCount} points");

    /// <summary>Replaces every point (the count becomes the span's length).</summary>
    public void SetPositions(ReadOnlySpan<Vector3> points)
    {
        positionCount = points.Length;
        points.CopyTo(positions);
    }

    /// <summary>The points as set (in the line's own space).</summary>
    public ReadOnlySpan<Vector3> Positions => positions.AsSpan(0, pointCount);

    public override Mesh? BuildFor(Camera camera)
    {
        ReadOnlySpan<Vector3> points = Positions;
        if (!useWorldSpace)
        {
            if (worldScratch.Length < pointCount) worldScratch = new Vector3[positions.Length];
            Matrix4x4 toWorld = Transform.LocalToWorld;
            for (int i = 0; i < pointCount; i++) worldScratch[i] = Vector3.Transform(positions[i], toWorld);
            points = worldScratch.AsSpan(0, pointCount);
        }
        return ribbon.Build(points, camera, widthAt, colorAt, textureMode == LineTextureMode.WorldUnits);
    }
}
