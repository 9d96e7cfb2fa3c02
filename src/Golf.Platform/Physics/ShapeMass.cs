using System.Numerics;

namespace Golf.Platform;

/// <summary>
/// Volume, centroid and inertia tensor (about the centroid, at unit density) of one solid shape,
/// all in one frame; the mass properties of a body are the sum of its colliders' shape masses.
/// </summary>
internal struct ShapeMass
{
    public float Volume;
    public Vector3 Centroid;
    public SymmetricMatrix3 Inertia;

    public static ShapeMass Sphere(Vector3 center, float radius)
    {
        float volume = 4f / 3f * MathF.PI * radius * radius * radius;
        float moment = 0.4f * volume * radius * radius;
        return new ShapeMass { Volume = volume, Centroid = center, Inertia = new SymmetricMatrix3(moment, moment, moment) };
    }

    public static ShapeMass Box(Vector3 center, Quaternion rotation, Vector3 half)
    {
        float volume = 8f * half.X * half.Y * half.Z;
        Vector3 sq = half * half;
        var local = new SymmetricMatrix3(volume / 3f * (sq.Y + sq.Z), volume / 3f * (sq.X + sq.Z), volume / 3f * (sq.X + sq.Y));
        return new ShapeMass { Volume = volume, Centroid = center, Inertia = local.Rotated(rotation) };
    }

    /// <summary>A capsule: the segment p0..p1 swept by a sphere of the radius.</summary>
    public static ShapeMass Capsule(Vector3 p0, Vector3 p1, float radius)
    {
        Vector3 axis = p1 - p0;
        float length = axis.Length();
        float r2 = radius * radius;
        float cylinder = MathF.PI * r2 * length;
        float caps = 4f / 3f * MathF.PI * r2 * radius;
        float along = cylinder * r2 * 0.5f + caps * r2 * 0.4f;
        float across = cylinder * (length * length / 12f + r2 * 0.25f) +
                       caps * (r2 * 0.4f + length * length * 0.25f + 0.375f * length * radius);
        var local = new SymmetricMatrix3(across, along, across); // local y along the segment
        Quaternion toWorld = length > 0f ? Quat.FromToRotation(Vector3.UnitY, axis / length) : Quaternion.Identity;
        return new ShapeMass { Volume = cylinder + caps, Centroid = (p0 + p1) * 0.5f, Inertia = local.Rotated(toWorld) };
    }

    /// <summary>
    /// A closed mesh with outward faces (normal cross(b - a, c - a)) placed at position and rotation:
    /// the sum of the signed tetrahedra from a point inside it to each triangle.
    /// </summary>
    public static ShapeMass ClosedMesh(ReadOnlySpan<Vector3> vertices, ReadOnlySpan<int> triangles, Vector3 position, Quaternion rotation)
    {
        if (vertices.Length == 0) return default;
        Vector3 origin = Vector3.Zero;
        foreach (Vector3 v in vertices) origin += v;
        origin /= vertices.Length;
        double volume = 0d;
        Vector3 weighted = Vector3.Zero;
        var covariance = new SymmetricMatrix3();
        for (int t = 0; t + 2 < triangles.Length; t += 3)
        {
            Vector3 a = vertices[triangles[t]] - origin, b = vertices[triangles[t + 1]] - origin, c = vertices[triangles[t + 2]] - origin;
            float det = Vector3.Dot(a, Vector3.Cross(b, c));
            volume += det / 6d;
            weighted += det / 6f * (a + b + c) * 0.25f;
            // The second moment of the tetrahedron (0, a, b, c): det / 120 (Σ v vᵀ + (Σ v)(Σ v)ᵀ).
            Vector3 s = a + b + c;
            float k = det / 120f;
            covariance.XX += k * (a.X * a.X + b.X * b.X + c.X * c.X + s.X * s.X);
            covariance.YY += k * (a.Y * a.Y + b.Y * b.Y + c.Y * c.Y + s.Y * s.Y);
            covariance.ZZ += k * (a.Z * a.Z + b.Z * b.Z + c.Z * c.Z + s.Z * s.Z);
            covariance.XY += k * (a.X * a.Y + b.X * b.Y + c.X * c.Y + s.X * s.Y);
            covariance.XZ += k * (a.X * a.Z + b.X * b.Z + c.X * c.Z + s.X * s.Z);
            covariance.YZ += k * (a.Y * a.Z + b.Y * b.Z + c.Y * c.Z + s.Y * s.Z);
        }
        if (volume <= 0d) return default;
        Vector3 centroid = weighted / (float)volume;
        float trace = covariance.XX + covariance.YY + covariance.ZZ;
        var aboutOrigin = new SymmetricMatrix3(trace - covariance.XX, trace - covariance.YY, trace - covariance.ZZ,
            -covariance.XY, -covariance.XZ, -covariance.YZ);
        // Parallel axes, backwards: from the reference point to the centroid.
        SymmetricMatrix3 local = aboutOrigin + SymmetricMatrix3.PointMass(-(float)volume, centroid);
        return new ShapeMass
        {
            Volume = (float)volume,
            Centroid = position + Vector3.Transform(origin + centroid, rotation),
            Inertia = local.Rotated(rotation),
        };
    }

    /// <summary>
    /// The mass properties of several shapes at one density that gives the total mass: the centre of
    /// mass, and the inertia tensor about it as principal moments and their rotation. With no volume
    /// at all the body behaves as a unit sphere around the reference point.
    /// </summary>
    public static void Combine(ReadOnlySpan<ShapeMass> shapes, float mass, out Vector3 centerOfMass, out Vector3 moments, out Quaternion rotation)
    {
        float volume = 0f;
        Vector3 weighted = Vector3.Zero;
        foreach (ShapeMass s in shapes)
        {
            volume += s.Volume;
            weighted += s.Centroid * s.Volume;
        }
        if (volume <= 0f)
        {
            centerOfMass = Vector3.Zero;
            moments = new Vector3(0.4f * mass);
            rotation = Quaternion.Identity;
            return;
        }
        centerOfMass = weighted / volume;
        var total = new SymmetricMatrix3();
        foreach (ShapeMass s in shapes)
            total = total + s.Inertia + SymmetricMatrix3.PointMass(s.Volume, s.Centroid - centerOfMass);
        (total * (mass / volume)).Diagonalize(out moments, out rotation);
    }
}
