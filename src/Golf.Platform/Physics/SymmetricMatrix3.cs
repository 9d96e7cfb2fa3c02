using System.Numerics;

namespace Golf.Platform;

/// <summary>A symmetric 3×3 matrix (inertia tensors): the diagonal and the three products above it.</summary>
internal struct SymmetricMatrix3
{
    public float XX, YY, ZZ, XY, XZ, YZ;

    public SymmetricMatrix3(float xx, float yy, float zz, float xy = 0f, float xz = 0f, float yz = 0f)
    {
        XX = xx;
        YY = yy;
        ZZ = zz;
        XY = xy;
        XZ = xz;
        YZ = yz;
    }

    public static SymmetricMatrix3 Diagonal(Vector3 d) => new(d.X, d.Y, d.Z);

    public static SymmetricMatrix3 operator +(in SymmetricMatrix3 a, in SymmetricMatrix3 b) =>
        new(a.XX + b.XX, a.YY + b.YY, a.ZZ + b.ZZ, a.XY + b.XY, a.XZ + b.XZ, a.YZ + b.YZ);

    public static SymmetricMatrix3 operator *(in SymmetricMatrix3 a, float s) =>
        new(a.XX * s, a.YY * s, a.ZZ * s, a.XY * s, a.XZ * s, a.YZ * s);

    public readonly Vector3 Transform(Vector3 v) => new(
        XX * v.X + XY * v.Y + XZ * v.Z,
        XY * v.X + YY * v.Y + YZ * v.Z,
        XZ * v.X + YZ * v.Y + ZZ * v.Z);

    /// <summary>R M Rᵀ: the same tensor expressed in the frame the rotation maps into.</summary>
    public readonly SymmetricMatrix3 Rotated(Quaternion rotation)
    {
        Vector3 c0 = Vector3.Transform(Vector3.UnitX, rotation);
        Vector3 c1 = Vector3.Transform(Vector3.UnitY, rotation);
        Vector3 c2 = Vector3.Transform(Vector3.UnitZ, rotation);
        // M' = R M Rᵀ with R's columns c0..c2: M' = Σ M_ij c_i c_jᵀ.
        var result = new SymmetricMatrix3();
        result.AddOuter(c0, c0, XX);
        result.AddOuter(c1, c1, YY);
        result.AddOuter(c2, c2, ZZ);
        result.AddSymmetricOuter(c0, c1, XY);
        result.AddSymmetricOuter(c0, c2, XZ);
        result.AddSymmetricOuter(c1, c2, YZ);
        return result;
    }

    /// <summary>Inertia of a point mass m at offset d from the reference point: m (|d|² I − d dᵀ).</summary>
    public static SymmetricMatrix3 PointMass(float mass, Vector3 d) => new(
        mass * (d.Y * d.Y + d.Z * d.Z),
        mass * (d.X * d.X + d.Z * d.Z),
        mass * (d.X * d.X + d.Y * d.Y),
        -mass * d.X * d.Y,
        -mass * d.X * d.Z,
        -mass * d.Y * d.Z);

    private void AddOuter(Vector3 a, Vector3 b, float s)
    {
        XX += s * a.X * b.X;
        YY += s * a.Y * b.Y;
        ZZ += s * a.Z * b.Z;
        XY += s * a.X * b.Y;
        XZ += s * a.X * b.Z;
        YZ += s * a.Y * b.Z;
    }

    private void AddSymmetricOuter(Vector3 a, Vector3 b, float s)
    {
        XX += 2f * s * a.X * b.X;
        YY += 2f * s * a.Y * b.Y;
        ZZ += 2f * s * a.Z * b.Z;
        XY += s * (a.X * b.Y + b.X * a.Y);
        XZ += s * (a.X * b.Z + b.X * a.Z);
        YZ += s * (a.Y * b.Z + b.Y * a.Z);
    }

    /// <summary>
    /// Eigenvalues (the principal moments) and the rotation whose axes are the eigenvectors, by
    /// Jacobi sweeps in double precision: M = R diag(moments) Rᵀ. Moments below zero (rounding) become 0.
    /// </summary>
    public readonly void Diagonalize(out Vector3 moments, out Quaternion rotation)
    {
        double[,] a =
        {
            { XX, XY, XZ },
            { XY, YY, YZ },
            { XZ, YZ, ZZ },
        };
        double[,] v = { { 1, 0, 0 }, { 0, 1, 0 }, { 0, 0, 1 } };
        for (int sweep = 0; sweep < 32; sweep++)
        {
            double off = a[0, 1] * a[0, 1] + a[0, 2] * a[0, 2] + a[1, 2] * a[1, 2];
            double scale = a[0, 0] * a[0, 0] + a[1, 1] * a[1, 1] + a[2, 2] * a[2, 2];
            if (off <= 1e-24 * scale || off == 0d) break;
            for (int p = 0; p < 2; p++)
            {
                for (int q = p + 1; q < 3; q++)
                {
                    if (a[p, q] == 0d) continue;
                    double theta = (a[q, q] - a[p, p]) / (2d * a[p, q]);
                    double t = Math.Sign(theta) / (Math.Abs(theta) + Math.Sqrt(theta * theta + 1d));
                    if (theta == 0d) t = 1d;
                    double c = 1d / Math.Sqrt(t * t + 1d), s = t * c;
                    for (int k = 0; k < 3; k++)
                    {
                        double akp = a[k, p], akq = a[k, q];
                        a[k, p] = c * akp - s * akq;
                        a[k, q] = s * akp + c * akq;
                    }
                    for (int k = 0; k < 3; k++)
                    {
                        double apk = a[p, k], aqk = a[q, k];
                        a[p, k] = c * apk - s * aqk;
                        a[q, k] = s * apk + c * aqk;
                    }
                    for (int k = 0; k < 3; k++)
                    {
                        double vkp = v[k, p], vkq = v[k, q];
                        v[k, p] = c * vkp - s * vkq;
                        v[k, q] = s * vkp + c * vkq;
                    }
                }
            }
        }
        moments = new Vector3((float)Math.Max(0d, a[0, 0]), (float)Math.Max(0d, a[1, 1]), (float)Math.Max(0d, a[2, 2]));
        var x = new Vector3((float)v[0, 0], (float)v[1, 0], (float)v[2, 0]);
        var y = new Vector3((float)v[0, 1], (float)v[1, 1], (float)v[2, 1]);
        var z = Vector3.Cross(x, y); // a proper rotation: the third axis follows from the first two
        // Rows of a System.Numerics matrix are the images of the unit axes.
        var m = new Matrix4x4(x.X, x.Y, x.Z, 0f, y.X, y.Y, y.Z, 0f, z.X, z.Y, z.Z, 0f, 0f, 0f, 0f, 1f);
        rotation = Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }
}
