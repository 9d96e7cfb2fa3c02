using System.Numerics;

namespace Golf;

/// <summary>
/// A noise value with its analytic derivative (the partial derivatives by x, y and z of the point).
/// Arithmetic works on both parts, so sums and products of samples keep a correct derivative.
/// </summary>
public struct NoiseSample
{
    public float value;
    public Vector3 derivative;

    public NoiseSample(float value, Vector3 derivative)
    {
        this.value = value;
        this.derivative = derivative;
    }

    public static NoiseSample operator +(NoiseSample a, NoiseSample b) =>
        new(a.value + b.value, a.derivative + b.derivative);

    /// <summary>Adds a constant to the value; the derivative is unchanged.</summary>
    public static NoiseSample operator +(NoiseSample a, float b) => new(a.value + b, a.derivative);

    public static NoiseSample operator +(float a, NoiseSample b) => new(a + b.value, b.derivative);

    public static NoiseSample operator -(NoiseSample a, NoiseSample b) =>
        new(a.value - b.value, a.derivative - b.derivative);

    public static NoiseSample operator -(NoiseSample a, float b) => new(a.value - b, a.derivative);

    public static NoiseSample operator -(float a, NoiseSample b) => new(a - b.value, -b.derivative);

    public static NoiseSample operator *(NoiseSample a, float b) => new(a.value * b, a.derivative * b);

    public static NoiseSample operator *(float a, NoiseSample b) => new(a * b.value, b.derivative * a);

    /// <summary>The product, with the derivative by the product rule.</summary>
    public static NoiseSample operator *(NoiseSample a, NoiseSample b) =>
        new(a.value * b.value, a.derivative * b.value + b.derivative * a.value);

    public override readonly string ToString() => $"{value} d{derivative}";
}

/// <summary>A noise function of a point and a frequency.</summary>
public delegate NoiseSample NoiseMethod(Vector3 point, float frequency);

/// <summary>The four kinds of noise; indexes <see cref="Noise.methods"/>.</summary>
public enum NoiseMethodType
{
    Value = 0,
    Perlin = 1,
    SimplexValue = 2,
    Simplex = 3,
}
