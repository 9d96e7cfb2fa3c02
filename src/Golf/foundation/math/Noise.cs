/*
 * Each noise function scales the point, floors it to a cell, turns the cell's corners into
 * pseudo-random numbers through the shared hash table, combines the corner contributions and hands
 * the result to Finish for rescaling. The lattice functions interpolate between corners with
 * Smooth; the simplex ones add up one fading bump per corner, computed by the Part methods. Sum
 * layers any of these functions over several frequencies, and the method tables let a caller pick
 * one by kind and dimension. The shared state is a set of static tables filled once, in textual
 * order, so a table must stay below those it is built from.
 */
using System.Collections.Immutable;
using System.Numerics;
using System.Runtime.InteropServices;

namespace Golf;

/// <summary>
/// Deterministic smooth noise with analytic derivatives: value, Perlin gradient, simplex value and
/// simplex gradient noise in one, two and three dimensions, and a fractal sum. The 1-D functions read
/// point.x, the 2-D ones point.x and point.y. Each scales the point by the frequency and returns the
/// derivative with respect to the unscaled point. Only table look-ups and float arithmetic, so the
/// same point and frequency give the same bits everywhere; nothing allocates.
/// </summary>
public static class Noise
{
    /// <summary>
    /// Noise repeats every 256 cells along an axis, because cell indices are masked with this. The
    /// mask also wraps negative indices correctly: -1 &amp; 255 is 255.
    /// </summary>
    public const int hashMask = 255;
    /// <summary>
    /// Each gradient mask is the length of its table minus one (2, 8, 16 and 32 entries), so the
    /// lengths must stay powers of two and change together with the masks.
    /// </summary>
    public const int gradientsMask1D = 1;
    public const int gradientsMask2D = 7;
    public const int gradientsMask3D = 15;
    public const int simplexGradientsMask3D = 31;

    /// <summary>
    /// Also the scale of Perlin2D: at a cell's centre, four unit gradients pointing at it each give
    /// sqrt(0.5), and the product is 1.
    /// </summary>
    public const float sqr2 = 1.4142135f;
    public const float squaresToTriangles = 0.21132487f; // (3 - sqrt 3) / 6
    public const float trianglesToSquares = 0.36602539f; // (sqrt 3 - 1) / 2
    /// <summary>
    /// The reciprocal of the sum at a triangle's centre when all three unit gradients point at it:
    /// distance sqrt(2)/3, falloff (5/18)^3, three corners. That brings this peak to 1.
    /// </summary>
    public const float simplexScale2D = sqr2 * 2916f / 125f;
    /// <summary>
    /// The reciprocal of the sum halfway along a shortest edge (length sqrt(3)/2) when both end
    /// gradients point there: 2 * sqrt(3)/4 * (5/16)^3. The tetrahedron's other two corners are out
    /// of reach at that point.
    /// </summary>
    public const float simplexScale3D = 8192f * 1.7320508f / 375f;

    // Ken Perlin's reference permutation of 0..255, written twice so that h + (j & 255) never needs
    // a second mask.
    private static readonly int[] Hash = Twice(
    [
        151, 160, 137, 91, 90, 15, 131, 13, 201, 95, 96, 53, 194, 233, 7, 225,
        140, 36, 103, 30, 69, 142, 8, 99, 37, 240, 21, 10, 23, 190, 6, 148,
        247, 120, 234, 75, 0, 26, 197, 62, 94, 252, 219, 203, 117, 35, 11, 32,
        57, 177, 33, 88, 237, 149, 56, 87, 174, 20, 125, 136, 171, 168, 68, 175,
        74, 165, 71, 134, 139, 48, 27, 166, 77, 146, 158, 231, 83, 111, 229, 122,
        60, 211, 133, 230, 220, 105, 92, 41, 55, 46, 245, 40, 244, 102, 143, 54,
        65, 25, 63, 161, 1, 216, 80, 73, 209, 76, 132, 187, 208, 89, 18, 169,
        200, 196, 135, 130, 116, 188, 159, 86, 164, 100, 109, 198, 173, 186, 3, 64,
        52, 217, 226, 250, 124, 123, 5, 202, 38, 147, 118, 126, 255, 82, 85, 212,
        207, 206, 59, 227, 47, 16, 58, 17, 182, 189, 28, 42, 223, 183, 170, 213,
        119, 248, 152, 2, 44, 154, 163, 70, 221, 153, 101, 155, 167, 43, 172, 9,
        129, 22, 39, 253, 19, 98, 108, 110, 79, 113, 224, 232, 178, 185, 112, 104,
        218, 246, 97, 228, 251, 34, 242, 193, 238, 210, 144, 12, 191, 179, 162, 241,
        81, 51, 145, 235, 249, 14, 239, 107, 49, 192, 214, 31, 181, 199, 106, 157,
        184, 84, 204, 176, 115, 121, 50, 45, 127, 4, 150, 254, 138, 236, 205, 93,
        222, 114, 67, 29, 24, 72, 243, 141, 128, 195, 78, 66, 215, 61, 156, 180,
    ]);

    /// <summary>
    /// Picked by the low bit of the hash: even hashes slope up, odd ones down.
    /// </summary>
    private static readonly float[] Gradients1D = [1f, -1f];

    /// <summary>
    /// All eight have length 1, which the scales of Perlin2D and Simplex2D rely on.
    /// </summary>
    private static readonly Vector2[] Gradients2D =
    [
        new(1f, 0f), new(-1f, 0f), new(0f, 1f), new(0f, -1f),
        Vector2.Normalize(new(1f, 1f)), Vector2.Normalize(new(-1f, 1f)),
        Vector2.Normalize(new(1f, -1f)), Vector2.Normalize(new(-1f, -1f)),
    ];

    // Not normalised: the twelve cube edges, then four of them again to fill sixteen slots.
    private static readonly Vector3[] Gradients3D =
    [
        new(1f, 1f, 0f), new(-1f, 1f, 0f), new(1f, -1f, 0f), new(-1f, -1f, 0f),
        new(1f, 0f, 1f), new(-1f, 0f, 1f), new(1f, 0f, -1f), new(-1f, 0f, -1f),
        new(0f, 1f, 1f), new(0f, -1f, 1f), new(0f, 1f, -1f), new(0f, -1f, -1f),
        new(1f, 1f, 0f), new(-1f, 1f, 0f), new(0f, -1f, 1f), new(0f, -1f, -1f),
    ];

    /// <summary>
    /// Must stay below Gradients3D: static initialisers run from top to bottom, and the builder
    /// reads that table.
    /// </summary>
    private static readonly Vector3[] SimplexGradients3D = BuildSimplexGradients3D();

    /// <summary>The permutation table, 512 entries (0..255 twice).</summary>
    public static readonly ImmutableArray<int> hash = ImmutableCollectionsMarshal.AsImmutableArray(Hash);

    /// <summary>
    /// These wrap the private arrays without copying, so both names show the same storage and the
    /// private array must be initialised first.
    /// </summary>
    public static readonly ImmutableArray<float> gradients1D = ImmutableCollectionsMarshal.AsImmutableArray(Gradients1D);
    public static readonly ImmutableArray<Vector2> gradients2D = ImmutableCollectionsMarshal.AsImmutableArray(Gradients2D);
    public static readonly ImmutableArray<Vector3> gradients3D = ImmutableCollectionsMarshal.AsImmutableArray(Gradients3D);

    public static readonly ImmutableArray<Vector3> simplexGradients3D =
        ImmutableCollectionsMarshal.AsImmutableArray(SimplexGradients3D);

    /// <summary>
    /// Within each kind the index is the dimension minus one, so Value3D is at 2. The four lists
    /// must stay above methods, which copies them when it is initialised.
    /// </summary>
    public static readonly ImmutableArray<NoiseMethod> valueMethods = [Value1D, Value2D, Value3D];
    public static readonly ImmutableArray<NoiseMethod> perlinMethods = [Perlin1D, Perlin2D, Perlin3D];
    public static readonly ImmutableArray<NoiseMethod> simplexValueMethods = [SimplexValue1D, SimplexValue2D, SimplexValue3D];
    public static readonly ImmutableArray<NoiseMethod> simplexMethods = [Simplex1D, Simplex2D, Simplex3D];

    /// <summary>The 1-D, 2-D and 3-D functions of each kind, indexed by <see cref="NoiseMethodType"/>.</summary>
    public static readonly ImmutableArray<ImmutableArray<NoiseMethod>> methods =
        [valueMethods, perlinMethods, simplexValueMethods, simplexMethods];

    /// <summary>The quintic smoothstep t^3 (t (6t - 15) + 10).</summary>
    public static float Smooth(float t) => t * t * t * (t * (t * 6f - 15f) + 10f);

    /// <summary>The derivative of <see cref="Smooth"/>: 30 t^2 (t (t - 2) + 1).</summary>
    public static float SmoothDerivative(float t) => 30f * t * t * (t * (t - 2f) + 1f);

    /// <summary>
    /// The height at offset (x, y) of a ramp with slope g that passes through zero at its corner.
    /// </summary>
    public static float Dot(Vector2 g, float x, float y) => g.X * x + g.Y * y;

    public static float Dot(Vector3 g, float x, float y, float z) => g.X * x + g.Y * y + g.Z * z;

    /// <summary>
    /// The fractal sum of octaves: each octave multiplies the frequency by lacunarity and the
    /// amplitude by persistence; the total is divided by the sum of the amplitudes.
    /// </summary>
    public static NoiseSample Sum(NoiseMethod method, Vector3 point, float frequency, int octaves,
        float lacunarity, float persistence)
    {
        // The first octave is sampled outside the loop, so an octaves value of 1 or less still
        // yields one full octave.
        NoiseSample sum = method(point, frequency);
        float amplitude = 1f;
        float range = 1f;
        for (int o = 1; o < octaves; o++)
        {
            // Each call returns a derivative that already includes its own octave's frequency, so
            // the weighted derivatives can simply be added.
            frequency *= lacunarity;
            amplitude *= persistence;
            range += amplitude;
            sum += method(point, frequency) * amplitude;
        }
        // With three octaves and persistence 0.5 the weights are 1, 0.5 and 0.25, so range is 1.75
        // and the sum keeps the range of a single octave.
        return sum * (1f / range);
    }

    // ---- Lattice value noise ---------------------------------------------------------------

    public static NoiseSample Value1D(Vector3 point, float frequency)
    {
        point *= frequency;
        int i0 = FloorToInt(point.X);
        // The fraction is taken before masking: 258.25 gives cell 258 and t = 0.25, and then index
        // 2. Masking first would leave t at 256.25.
        float t = point.X - i0;
        i0 &= hashMask;
        // Can reach 256, which is left unmasked: the second copy of the table makes Hash[256]
        // equal Hash[0], so the noise joins up where it wraps.
        int i1 = i0 + 1;

        int h0 = Hash[i0];
        int h1 = Hash[i1];

        // Needs the raw fraction, so it must come before t is overwritten by its smoothed value.
        float dt = SmoothDerivative(t);
        t = Smooth(t);

        float a = h0;
        float b = h1 - h0;

        NoiseSample sample;
        sample.value = a + b * t;
        sample.derivative = new Vector3(b * dt, 0f, 0f);
        // Maps the hash range 0..255 to -1..1: 0 becomes -1 and 255 becomes 2 - 1 = 1.
        return Finish(sample, frequency, 2f / hashMask, 1f);
    }

    public static NoiseSample Value2D(Vector3 point, float frequency)
    {
        point *= frequency;
        int ix0 = FloorToInt(point.X);
        int iy0 = FloorToInt(point.Y);
        float tx = point.X - ix0;
        float ty = point.Y - iy0;
        ix0 &= hashMask;
        iy0 &= hashMask;
        int ix1 = ix0 + 1;
        int iy1 = iy0 + 1;

        // The hashes are chained, one axis per look-up. An entry is at most 255 and iy1 at most
        // 256, so the largest index is 511, the last slot of the doubled table.
        int h0 = Hash[ix0];
        int h1 = Hash[ix1];
        int h00 = Hash[h0 + iy0];
        int h10 = Hash[h1 + iy0];
        int h01 = Hash[h0 + iy1];
        int h11 = Hash[h1 + iy1];

        float dtx = SmoothDerivative(tx);
        float dty = SmoothDerivative(ty);
        tx = Smooth(tx);
        ty = Smooth(ty);

        // Coefficients of the bilinear form a + b x + c y + d x y. At x = y = 1 they add up to
        // h11, and at the other corners to that corner's hash.
        float a = h00;
        float b = h10 - h00;
        float c = h01 - h00;
        float d = h11 - h01 - h10 + h00;

        NoiseSample sample;
        sample.value = a + b * tx + (c + d * tx) * ty;
        // Each partial derivative is the form's slope along the smoothed axis times the slope of
        // the smoothing; dtx and dty vanish on cell borders, so neighbouring cells meet without a
        // crease.
        sample.derivative = new Vector3((b + d * ty) * dtx, (c + d * tx) * dty, 0f);
        return Finish(sample, frequency, 2f / hashMask, 1f);
    }

    public static NoiseSample Value3D(Vector3 point, float frequency)
    {
        point *= frequency;
        int ix0 = FloorToInt(point.X);
        int iy0 = FloorToInt(point.Y);
        int iz0 = FloorToInt(point.Z);
        float tx = point.X - ix0;
        float ty = point.Y - iy0;
        float tz = point.Z - iz0;
        ix0 &= hashMask;
        iy0 &= hashMask;
        iz0 &= hashMask;
        int ix1 = ix0 + 1;
        int iy1 = iy0 + 1;
        int iz1 = iz0 + 1;

        int h0 = Hash[ix0];
        int h1 = Hash[ix1];
        int h00 = Hash[h0 + iy0];
        int h10 = Hash[h1 + iy0];
        int h01 = Hash[h0 + iy1];
        int h11 = Hash[h1 + iy1];
        // The third look-up in the chain, one per cube corner; the digits in the names are the x,
        // y and z offsets of the corner.
        int h000 = Hash[h00 + iz0];
        int h100 = Hash[h10 + iz0];
        int h010 = Hash[h01 + iz0];
        int h110 = Hash[h11 + iz0];
        int h001 = Hash[h00 + iz1];
        int h101 = Hash[h10 + iz1];
        int h011 = Hash[h01 + iz1];
        int h111 = Hash[h11 + iz1];

        // The slopes come from the raw fractions, so these three lines must stay ahead of the
        // smoothing below.
        float dtx = SmoothDerivative(tx);
        float dty = SmoothDerivative(ty);
        float dtz = SmoothDerivative(tz);
        tx = Smooth(tx);
        ty = Smooth(ty);
        tz = Smooth(tz);

        // Trilinear coefficients: b, c and d belong to x, y and z, e to xy, f to xz, g to yz and h
        // to xyz. With all three weights at 1 they add up to h111.
        float a = h000;
        float b = h100 - h000;
        float c = h010 - h000;
        float d = h001 - h000;
        float e = h110 - h010 - h100 + h000;
        float f = h101 - h001 - h100 + h000;
        float g = h011 - h001 - h010 + h000;
        float h = h111 - h011 - h101 + h001 - h110 + h010 + h100 - h000;

        NoiseSample sample;
        sample.value = a + b * tx + (c + e * tx) * ty + (d + f * tx + (g + h * tx) * ty) * tz;
        // Each component differentiates the trilinear form along one axis, so it gathers the
        // coefficients whose term contains that axis.
        sample.derivative = new Vector3(
            (b + e * ty + (f + h * ty) * tz) * dtx,
            (c + e * tx + (g + h * tx) * tz) * dty,
            (d + f * tx + (g + h * tx) * ty) * dtz);
        return Finish(sample, frequency, 2f / hashMask, 1f);
    }

    // ---- Lattice gradient (Perlin) noise ---------------------------------------------------

    public static NoiseSample Perlin1D(Vector3 point, float frequency)
    {
        point *= frequency;
        int i0 = FloorToInt(point.X);
        float t0 = point.X - i0;
        // The offset from the right-hand corner, in [-1, 0), so a slope of -1 there rises to the
        // left, into the cell.
        float t1 = t0 - 1f;
        i0 &= hashMask;
        int i1 = i0 + 1;

        float g0 = Gradients1D[Hash[i0] & gradientsMask1D];
        float g1 = Gradients1D[Hash[i1] & gradientsMask1D];

        // Each ramp is zero at its own corner, so the noise passes through zero at every lattice
        // point.
        float v0 = g0 * t0;
        float v1 = g1 * t1;

        // Unlike in the value noise, t0 keeps its raw value, since the ramps need the true
        // distance and only the blend weight is smoothed.
        float dt = SmoothDerivative(t0);
        float t = Smooth(t0);

        float a = v0;
        float b = v1 - v0;
        float da = g0;
        float db = g1 - g0;

        NoiseSample sample;
        sample.value = a + b * t;
        // Product rule: da + db * t blends the ramps' own slopes, and b * dt comes from the
        // changing weight. With g0 = 1, g1 = -1 and t0 = 0.5 the value is 0.5 and the slope 1 - 2
        // * 0.5 + 0 = 0, a peak.
        sample.derivative = new Vector3(da + db * t + b * dt, 0f, 0f);
        // That peak of 0.5 is doubled to 1. Ramps are already signed, so nothing is subtracted.
        return Finish(sample, frequency, 2f, 0f);
    }

    public static NoiseSample Perlin2D(Vector3 point, float frequency)
    {
        point *= frequency;
        int ix0 = FloorToInt(point.X);
        int iy0 = FloorToInt(point.Y);
        float tx0 = point.X - ix0;
        float ty0 = point.Y - iy0;
        float tx1 = tx0 - 1f;
        float ty1 = ty0 - 1f;
        ix0 &= hashMask;
        iy0 &= hashMask;
        int ix1 = ix0 + 1;
        int iy1 = iy0 + 1;

        int h0 = Hash[ix0];
        int h1 = Hash[ix1];
        // The low three bits of the corner's hash choose one of the eight directions.
        Vector2 g00 = Gradients2D[Hash[h0 + iy0] & gradientsMask2D];
        Vector2 g10 = Gradients2D[Hash[h1 + iy0] & gradientsMask2D];
        Vector2 g01 = Gradients2D[Hash[h0 + iy1] & gradientsMask2D];
        Vector2 g11 = Gradients2D[Hash[h1 + iy1] & gradientsMask2D];

        // Each gradient is dotted with the offset from its own corner, so the suffixes of g, tx
        // and ty must agree: corner 10 uses tx1 and ty0.
        float v00 = Dot(g00, tx0, ty0);
        float v10 = Dot(g10, tx1, ty0);
        float v01 = Dot(g01, tx0, ty1);
        float v11 = Dot(g11, tx1, ty1);

        float dtx = SmoothDerivative(tx0);
        float dty = SmoothDerivative(ty0);
        float tx = Smooth(tx0);
        float ty = Smooth(ty0);

        float a = v00;
        float b = v10 - v00;
        float c = v01 - v00;
        float d = v11 - v01 - v10 + v00;

        // The gradients go through the same bilinear blend as the values, because the derivative
        // of each ramp is its gradient.
        Vector2 da = g00;
        Vector2 db = g10 - g00;
        Vector2 dc = g01 - g00;
        Vector2 dd = g11 - g01 - g10 + g00;

        Vector2 derivative = da + db * tx + (dc + dd * tx) * ty;
        NoiseSample sample;
        sample.value = a + b * tx + (c + d * tx) * ty;
        // The blended gradients are the part from the ramps; the added terms are the part from the
        // moving weights, as in Value2D.
        sample.derivative = new Vector3(derivative.X + (b + d * ty) * dtx, derivative.Y + (c + d * tx) * dty, 0f);
        return Finish(sample, frequency, sqr2, 0f);
    }

    public static NoiseSample Perlin3D(Vector3 point, float frequency)
    {
        point *= frequency;
        int ix0 = FloorToInt(point.X);
        int iy0 = FloorToInt(point.Y);
        int iz0 = FloorToInt(point.Z);
        float tx0 = point.X - ix0;
        float ty0 = point.Y - iy0;
        float tz0 = point.Z - iz0;
        float tx1 = tx0 - 1f;
        float ty1 = ty0 - 1f;
        float tz1 = tz0 - 1f;
        ix0 &= hashMask;
        iy0 &= hashMask;
        iz0 &= hashMask;
        int ix1 = ix0 + 1;
        int iy1 = iy0 + 1;
        int iz1 = iz0 + 1;

        int h0 = Hash[ix0];
        int h1 = Hash[ix1];
        int h00 = Hash[h0 + iy0];
        int h10 = Hash[h1 + iy0];
        int h01 = Hash[h0 + iy1];
        int h11 = Hash[h1 + iy1];
        // Four hash bits select one of sixteen slots, four of which repeat earlier edges, so those
        // edges come up twice as often.
        Vector3 g000 = Gradients3D[Hash[h00 + iz0] & gradientsMask3D];
        Vector3 g100 = Gradients3D[Hash[h10 + iz0] & gradientsMask3D];
        Vector3 g010 = Gradients3D[Hash[h01 + iz0] & gradientsMask3D];
        Vector3 g110 = Gradients3D[Hash[h11 + iz0] & gradientsMask3D];
        Vector3 g001 = Gradients3D[Hash[h00 + iz1] & gradientsMask3D];
        Vector3 g101 = Gradients3D[Hash[h10 + iz1] & gradientsMask3D];
        Vector3 g011 = Gradients3D[Hash[h01 + iz1] & gradientsMask3D];
        Vector3 g111 = Gradients3D[Hash[h11 + iz1] & gradientsMask3D];

        float v000 = Dot(g000, tx0, ty0, tz0);
        float v100 = Dot(g100, tx1, ty0, tz0);
        float v010 = Dot(g010, tx0, ty1, tz0);
        float v110 = Dot(g110, tx1, ty1, tz0);
        float v001 = Dot(g001, tx0, ty0, tz1);
        float v101 = Dot(g101, tx1, ty0, tz1);
        float v011 = Dot(g011, tx0, ty1, tz1);
        float v111 = Dot(g111, tx1, ty1, tz1);

        float dtx = SmoothDerivative(tx0);
        float dty = SmoothDerivative(ty0);
        float dtz = SmoothDerivative(tz0);
        float tx = Smooth(tx0);
        float ty = Smooth(ty0);
        float tz = Smooth(tz0);

        // The same coefficient layout as in Value3D, with ramp heights in place of hashes.
        float a = v000;
        float b = v100 - v000;
        float c = v010 - v000;
        float d = v001 - v000;
        float e = v110 - v010 - v100 + v000;
        float f = v101 - v001 - v100 + v000;
        float g = v011 - v001 - v010 + v000;
        float h = v111 - v011 - v101 + v001 - v110 + v010 + v100 - v000;

        // da to dh mirror a to h term by term; a change to one set must be made to the other, or
        // the derivative no longer matches the value.
        Vector3 da = g000;
        Vector3 db = g100 - g000;
        Vector3 dc = g010 - g000;
        Vector3 dd = g001 - g000;
        Vector3 de = g110 - g010 - g100 + g000;
        Vector3 df = g101 - g001 - g100 + g000;
        Vector3 dg = g011 - g001 - g010 + g000;
        Vector3 dh = g111 - g011 - g101 + g001 - g110 + g010 + g100 - g000;

        Vector3 derivative = da + db * tx + (dc + de * tx) * ty + (dd + df * tx + (dg + dh * tx) * ty) * tz;
        // Adds the share of the changing blend weights to the blended gradients, one axis at a
        // time.
        derivative.X += (b + e * ty + (f + h * ty) * tz) * dtx;
        derivative.Y += (c + e * tx + (g + h * tx) * tz) * dty;
        derivative.Z += (d + f * tx + (g + h * tx) * ty) * dtz;

        NoiseSample sample;
        sample.value = a + b * tx + (c + e * tx) * ty + (d + f * tx + (g + h * tx) * ty) * tz;
        sample.derivative = derivative;
        // No rescaling: the table's edges have length sqrt(2), and at the cell's centre an edge
        // pointing inwards gives (1, 1, 0) · (0.5, 0.5, 0.5) = 1.
        return Finish(sample, frequency, 1f, 0f);
    }

    // ---- Simplex value noise ---------------------------------------------------------------

    public static NoiseSample SimplexValue1D(Vector3 point, float frequency)
    {
        point *= frequency;
        int ix = FloorToInt(point.X);
        // In one dimension the simplex is the interval between two integers, so the two ends are
        // the whole sum.
        NoiseSample sample = SimplexValue1DPart(point, ix);
        sample += SimplexValue1DPart(point, ix + 1);
        return Finish(sample, frequency, 2f / hashMask, 1f);
    }

    public static NoiseSample SimplexValue1DPart(Vector3 point, int ix)
    {
        float x = point.X - ix;
        // The falloff reaches zero one unit from the corner and has no cut-off, so ix must be the
        // floor of point.X or the integer after it; farther away f turns negative.
        float f = 1f - x * x;
        float f2 = f * f;
        float f3 = f * f2;
        float h = Hash[ix & hashMask];
        NoiseSample sample;
        sample.value = h * f3;
        // The falloff f^3 has the derivative 3 f^2 * -2x, which gives the -6.
        sample.derivative = new Vector3(-6f * h * x * f2, 0f, 0f);
        return sample;
    }

    public static NoiseSample SimplexValue2D(Vector3 point, float frequency)
    {
        point *= frequency;
        // Skewing shears the triangle grid into unit squares, each holding two triangles, so the
        // cell can be found with a plain floor.
        float skew = (point.X + point.Y) * trianglesToSquares;
        float sx = point.X + skew;
        float sy = point.Y + skew;
        int ix = FloorToInt(sx);
        int iy = FloorToInt(sy);
        NoiseSample sample = SimplexValue2DPart(point, ix, iy);
        sample += SimplexValue2DPart(point, ix + 1, iy + 1);
        // The larger fraction tells which side of the diagonal the point is on. For a point on the
        // diagonal the choice hardly matters, as both candidate corners are then at least
        // sqrt(0.5) away, where the falloff has ended.
        sample += sx - ix >= sy - iy ? SimplexValue2DPart(point, ix + 1, iy) : SimplexValue2DPart(point, ix, iy + 1);
        // At a corner the falloff is 0.5^3 = 1/8 and the other corners are out of reach, so 16/255
        // does there what 2/255 does in Value2D.
        return Finish(sample, frequency, 16f / hashMask, 1f);
    }

    public static NoiseSample SimplexValue2DPart(Vector3 point, int ix, int iy)
    {
        // Undoes the skew, turning the grid corner back into a real position: corner (1, 1) lands
        // at about (0.577, 0.577) and (1, 0) at (0.789, -0.211), both 0.816 from the origin.
        float unskew = (ix + iy) * squaresToTriangles;
        float x = point.X - ix + unskew;
        float y = point.Y - iy + unskew;
        // The bump's radius, sqrt(0.5), equals the height of a triangle, so a corner's share fades
        // out before the opposite edge and three corners are enough.
        float f = 0.5f - x * x - y * y;
        NoiseSample sample = default;
        // Beyond the radius the sample stays zero; without the test f^3 would turn negative and
        // grow with distance.
        if (f > 0f)
        {
            float f2 = f * f;
            float f3 = f * f2;
            float h = Hash2(ix, iy);
            float h6f2 = -6f * h * f2;
            sample.value = h * f3;
            sample.derivative = new Vector3(h6f2 * x, h6f2 * y, 0f);
        }
        return sample;
    }

    public static NoiseSample SimplexValue3D(Vector3 point, float frequency)
    {
        point *= frequency;
        return Finish(Simplex3DCorners(point, gradient: false), frequency, 16f / hashMask, 1f);
    }

    public static NoiseSample SimplexValue3DPart(Vector3 point, int ix, int iy, int iz)
    {
        // The 3-D unskew factor is 1/6, matching the skew of 1/3: corner (1, 1, 1) lands at (0.5,
        // 0.5, 0.5), which skews back to (1, 1, 1).
        float unskew = (ix + iy + iz) / 6f;
        float x = point.X - ix + unskew;
        float y = point.Y - iy + unskew;
        float z = point.Z - iz + unskew;
        // The squared radius 0.5 fits here too, since the height of these tetrahedra is also
        // sqrt(0.5).
        float f = 0.5f - x * x - y * y - z * z;
        NoiseSample sample = default;
        if (f > 0f)
        {
            float f2 = f * f;
            float f3 = f * f2;
            float h = Hash3(ix, iy, iz);
            float h6f2 = -6f * h * f2;
            sample.value = h * f3;
            sample.derivative = new Vector3(h6f2 * x, h6f2 * y, h6f2 * z);
        }
        return sample;
    }

    // ---- Simplex gradient noise ------------------------------------------------------------

    public static NoiseSample Simplex1D(Vector3 point, float frequency)
    {
        point *= frequency;
        int ix = FloorToInt(point.X);
        NoiseSample sample = Simplex1DPart(point, ix);
        sample += Simplex1DPart(point, ix + 1);
        // Midway between two inward slopes each end gives 0.5 * 0.75^3, together 27/64. The scale
        // 64/27 turns that into 1 over the course of Finish, given that the same 0.75^3 is 27/64.
        return Finish(sample, frequency, 64f / 27f, 0f);
    }

    public static NoiseSample Simplex1DPart(Vector3 point, int ix)
    {
        // As in SimplexValue1DPart, ix must be one of the two integers around the point, because
        // the falloff is not cut off.
        float x = point.X - ix;
        float f = 1f - x * x;
        float f2 = f * f;
        float f3 = f * f2;
        float g = Gradients1D[Hash[ix & hashMask] & gradientsMask1D];
        float v = g * x;
        NoiseSample sample;
        sample.value = v * f3;
        // Product rule on ramp times falloff: g * f3 is the ramp's slope, the rest the falloff's.
        // At the corner itself the value is 0 and the slope g.
        sample.derivative = new Vector3(g * f3 - 6f * v * x * f2, 0f, 0f);
        return sample;
    }

    public static NoiseSample Simplex2D(Vector3 point, float frequency)
    {
        point *= frequency;
        float skew = (point.X + point.Y) * trianglesToSquares;
        float sx = point.X + skew;
        float sy = point.Y + skew;
        int ix = FloorToInt(sx);
        int iy = FloorToInt(sy);
        NoiseSample sample = Simplex2DPart(point, ix, iy);
        sample += Simplex2DPart(point, ix + 1, iy + 1);
        sample += sx - ix >= sy - iy ? Simplex2DPart(point, ix + 1, iy) : Simplex2DPart(point, ix, iy + 1);
        return Finish(sample, frequency, simplexScale2D, 0f);
    }

    public static NoiseSample Simplex2DPart(Vector3 point, int ix, int iy)
    {
        float unskew = (ix + iy) * squaresToTriangles;
        float x = point.X - ix + unskew;
        float y = point.Y - iy + unskew;
        float f = 0.5f - x * x - y * y;
        NoiseSample sample = default;
        if (f > 0f)
        {
            float f2 = f * f;
            float f3 = f * f2;
            // The hash picks a direction here instead of serving as the height, which is the main
            // difference from SimplexValue2DPart.
            Vector2 g = Gradients2D[Hash2(ix, iy) & gradientsMask2D];
            float v = Dot(g, x, y);
            float v6f2 = -6f * v * f2;
            sample.value = v * f3;
            // The gradient weighted by the falloff, plus the ramp height times the falloff's
            // slope, which points back towards the corner.
            sample.derivative = new Vector3(g.X * f3 + v6f2 * x, g.Y * f3 + v6f2 * y, 0f);
        }
        return sample;
    }

    public static NoiseSample Simplex3D(Vector3 point, float frequency)
    {
        point *= frequency;
        return Finish(Simplex3DCorners(point, gradient: true), frequency, simplexScale3D, 0f);
    }

    public static NoiseSample Simplex3DPart(Vector3 point, int ix, int iy, int iz)
    {
        float unskew = (ix + iy + iz) / 6f;
        float x = point.X - ix + unskew;
        float y = point.Y - iy + unskew;
        float z = point.Z - iz + unskew;
        float f = 0.5f - x * x - y * y - z * z;
        NoiseSample sample = default;
        if (f > 0f)
        {
            float f2 = f * f;
            float f3 = f * f2;
            // Five hash bits index the 32 unit gradients; the shorter Gradients3D would be overrun
            // by this mask.
            Vector3 g = SimplexGradients3D[Hash3(ix, iy, iz) & simplexGradientsMask3D];
            float v = Dot(g, x, y, z);
            float v6f2 = -6f * v * f2;
            sample.value = v * f3;
            sample.derivative = new Vector3(g.X * f3 + v6f2 * x, g.Y * f3 + v6f2 * y, g.Z * f3 + v6f2 * z);
        }
        return sample;
    }

    // The four corners of the tetrahedron holding the (already scaled) point: the two ends of the
    // cube's main diagonal and the two corners chosen by the order of the fractional parts.
    private static NoiseSample Simplex3DCorners(Vector3 point, bool gradient)
    {
        // The 3-D skew turns the tetrahedra into unit cubes, each split into six by the order of
        // its fractions.
        float skew = (point.X + point.Y + point.Z) / 3f;
        float sx = point.X + skew;
        float sy = point.Y + skew;
        float sz = point.Z + skew;
        int ix = FloorToInt(sx);
        int iy = FloorToInt(sy);
        int iz = FloorToInt(sz);
        float x = sx - ix;
        float y = sy - iy;
        float z = sz - iz;

        NoiseSample sample = Part3(point, ix, iy, iz, gradient);
        sample += Part3(point, ix + 1, iy + 1, iz + 1, gradient);
        // The path from the low to the high corner steps first along the axis with the largest
        // fraction, then the middle one. Fractions (0.7, 0.2, 0.5) add corners (1, 0, 0) and (1,
        // 0, 1).
        if (x >= y)
        {
            if (x >= z)
            {
                sample += Part3(point, ix + 1, iy, iz, gradient);
                sample += y >= z ? Part3(point, ix + 1, iy + 1, iz, gradient) : Part3(point, ix + 1, iy, iz + 1, gradient);
            }
            else
            {
                // Here z > x >= y, so the path goes along z and then x.
                sample += Part3(point, ix, iy, iz + 1, gradient);
                sample += Part3(point, ix + 1, iy, iz + 1, gradient);
            }
        }
        else if (y >= z)
        {
            // Here y is the largest, so it is stepped first; comparing x with z settles the second
            // step.
            sample += Part3(point, ix, iy + 1, iz, gradient);
            sample += x >= z ? Part3(point, ix + 1, iy + 1, iz, gradient) : Part3(point, ix, iy + 1, iz + 1, gradient);
        }
        else
        {
            // Here z > y > x, so the path goes along z and then y.
            sample += Part3(point, ix, iy, iz + 1, gradient);
            sample += Part3(point, ix, iy + 1, iz + 1, gradient);
        }
        return sample;
    }

    /// <summary>
    /// Lets value and gradient noise share one corner selection; both kinds use the same falloff
    /// radius.
    /// </summary>
    private static NoiseSample Part3(Vector3 point, int ix, int iy, int iz, bool gradient) =>
        gradient ? Simplex3DPart(point, ix, iy, iz) : SimplexValue3DPart(point, ix, iy, iz);

    // ---- Shared pieces ---------------------------------------------------------------------

    // The simplex functions mask every partial sum, unlike the lattice ones.
    private static int Hash2(int ix, int iy) => Hash[(Hash[ix & hashMask] + iy) & hashMask];

    /// <summary>
    /// Adds the third axis to Hash2 in the same chained way; the mask keeps the index in range even
    /// when iz is negative.
    /// </summary>
    private static int Hash3(int ix, int iy, int iz) => Hash[(Hash2(ix, iy) + iz) & hashMask];

    /// <summary>
    /// The derivative was taken at the scaled point, so the chain rule multiplies it by the
    /// frequency. The offset comes off after scaling and from the value alone, since a constant
    /// does not change a slope.
    /// </summary>
    private static NoiseSample Finish(NoiseSample sample, float frequency, float scale, float subtract)
    {
        sample.derivative *= frequency;
        sample = sample * scale;
        sample.value -= subtract;
        return sample;
    }

    /// <summary>
    /// Rounds down, where a bare cast would round towards zero: -0.25 gives cell -1 and fraction
    /// 0.75, not cell 0 and a negative fraction.
    /// </summary>
    private static int FloorToInt(float v) => (int)MathF.Floor(v);

    /// <summary>
    /// Entry i + 256 equals entry i for the 256-entry permutation, which the unmasked look-ups of
    /// the lattice functions depend on.
    /// </summary>
    private static int[] Twice(int[] permutation)
    {
        var table = new int[permutation.Length * 2];
        permutation.CopyTo(table, 0);
        permutation.CopyTo(table, permutation.Length);
        return table;
    }

    private static Vector3[] BuildSimplexGradients3D()
    {
        var table = new Vector3[32];
        // Slots 0 to 23 hold the twelve cube edges twice; i % 12 leaves out the four repeats at
        // the end of Gradients3D. Normalising gives the unit length that simplexScale3D assumes.
        for (int i = 0; i < 24; i++) table[i] = Vector3.Normalize(Gradients3D[i % 12]);
        Vector3[] corners =
        [
            new(1f, 1f, 1f), new(-1f, 1f, 1f), new(1f, -1f, 1f), new(-1f, -1f, 1f),
            new(1f, 1f, -1f), new(-1f, 1f, -1f), new(1f, -1f, -1f), new(-1f, -1f, -1f),
        ];
        // The eight cube corners fill slots 24 to 31, completing the 32 that the five-bit mask can
        // reach.
        for (int i = 0; i < 8; i++) table[24 + i] = Vector3.Normalize(corners[i]);
        return table;
    }
}
