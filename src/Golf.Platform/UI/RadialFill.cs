using System.Numerics;

namespace Golf.Platform;

/// <summary>
/// The mesh of a radial fill: a fan of triangles from the rectangle's centre to its outline,
/// sweeping fill x 360 degrees from the origin's side, broken at the corners so that the drawn
/// outline stays the rectangle's. Texture coordinates follow the position across the rectangle.
/// </summary>
internal static class RadialFill
{
    public static void Add(VertexStream stream, Rect v, Vector4 uv, float fill, int origin, bool clockwise, Color32 color)
    {
        if (fill <= 0f || v.Width <= 0f || v.Height <= 0f) return;
        Vector2 center = v.Center;
        Vector2 half = v.Size * 0.5f;
        float start = (origin & 3) switch
        {
            0 => -MathF.PI / 2f,
            1 => 0f,
            2 => MathF.PI / 2f,
            _ => MathF.PI,
        };
        float sweep = MathF.Min(fill, 1f) * MathF.PI * 2f;
        float direction = clockwise ? -1f : 1f;

        int centerIndex = stream.VertexCount;
        stream.AddVertex(Vertex(center, v, uv, color));
        int previous = stream.VertexCount;
        stream.AddVertex(Vertex(Outline(center, half, start), v, uv, color));

        // The corners the sweep passes, in sweep order, then its end.
        Span<float> cornerAngles = stackalloc float[4];
        float cornerAngle = MathF.Atan2(half.Y, half.X);
        cornerAngles[0] = cornerAngle;
        cornerAngles[1] = MathF.PI - cornerAngle;
        cornerAngles[2] = MathF.PI + cornerAngle;
        cornerAngles[3] = 2f * MathF.PI - cornerAngle;
        Span<float> passed = stackalloc float[5];
        int count = 0;
        for (int i = 0; i < 4; i++)
        {
            // How far along the sweep the corner lies, in 0..2 pi.
            float along = direction * (cornerAngles[i] - start);
            along = ((along % (2f * MathF.PI)) + 2f * MathF.PI) % (2f * MathF.PI);
            if (along > 1e-6f && along < sweep - 1e-6f) passed[count++] = along;
        }
        passed[..count].Sort();
        passed[count++] = sweep;
        for (int i = 0; i < count; i++)
        {
            int next = stream.VertexCount;
            stream.AddVertex(Vertex(Outline(center, half, start + direction * passed[i]), v, uv, color));
            if (clockwise) stream.AddTriangle(centerIndex, previous, next);
            else stream.AddTriangle(centerIndex, next, previous);
            previous = next;
        }
    }

    /// <summary>Where the ray from the centre at angle leaves the rectangle.</summary>
    private static Vector2 Outline(Vector2 center, Vector2 half, float angle)
    {
        var d = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
        float tx = MathF.Abs(d.X) > 1e-7f ? half.X / MathF.Abs(d.X) : float.MaxValue;
        float ty = MathF.Abs(d.Y) > 1e-7f ? half.Y / MathF.Abs(d.Y) : float.MaxValue;
        return center + d * MathF.Min(tx, ty);
    }

    private static UIVertex Vertex(Vector2 p, Rect v, Vector4 uv, Color32 color)
    {
        float fx = (p.X - v.X) / v.Width, fy = (p.Y - v.Y) / v.Height;
        return new UIVertex(new Vector3(p, 0f), color, new Vector2(uv.X + (uv.Z - uv.X) * fx, uv.Y + (uv.W - uv.Y) * fy));
    }
}
