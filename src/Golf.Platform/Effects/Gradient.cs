namespace Golf.Platform;

/// <summary>A colour key of a <see cref="Gradient"/>: the colour (alpha ignored) at a time in 0..1.</summary>
public struct GradientColorKey
{
    public Color color;
    public float time;

    public GradientColorKey(Color color, float time)
    {
        this.color = color;
        this.time = time;
    }
}

/// <summary>An alpha key of a <see cref="Gradient"/>: the alpha at a time in 0..1.</summary>
public struct GradientAlphaKey
{
    public float alpha;
    public float time;

    public GradientAlphaKey(float alpha, float time)
    {
        this.alpha = alpha;
        this.time = time;
    }
}

/// <summary>
/// Colour and alpha along 0..1, each interpolated linearly between its keys and held beyond the
/// first and last key. Without keys the colour is white and the alpha 1. The keys are in time order:
/// <see cref="SetKeys"/> sorts them; a scene file gives them in order.
/// </summary>
public sealed class Gradient
{
    public GradientColorKey[] colorKeys = [];
    public GradientAlphaKey[] alphaKeys = [];

    // The arrays SetKeys made: refilled in place when the key counts stay, so a gradient rebuilt
    // every frame allocates nothing. Arrays a caller assigned to the fields are never written.
    private GradientColorKey[]? ownColorKeys;
    private GradientAlphaKey[]? ownAlphaKeys;

    /// <summary>Takes sorted copies of both key lists.</summary>
    public void SetKeys(GradientColorKey[] colors, GradientAlphaKey[] alphas)
    {
        colorKeys = ownColorKeys = SortedCopy(colors, ownColorKeys, static k => k.time);
        alphaKeys = ownAlphaKeys = SortedCopy(alphas, ownAlphaKeys, static k => k.time);
    }

    /// <summary>The colour and alpha at time (clamped to 0..1).</summary>
    public Color Evaluate(float time)
    {
        float t = float.IsNaN(time) ? 0f : Math.Clamp(time, 0f, 1f);
        Color rgb = Color.White;
        if (colorKeys.Length > 0)
        {
            int i = Segment(colorKeys, t, static k => k.time, out float f);
            Color a = colorKeys[i].color, b = colorKeys[Math.Min(i + 1, colorKeys.Length - 1)].color;
            rgb = new Color(a.R + (b.R - a.R) * f, a.G + (b.G - a.G) * f, a.B + (b.B - a.B) * f);
        }
        float alpha = 1f;
        if (alphaKeys.Length > 0)
        {
            int i = Segment(alphaKeys, t, static k => k.time, out float f);
            float a = alphaKeys[i].alpha, b = alphaKeys[Math.Min(i + 1, alphaKeys.Length - 1)].alpha;
            alpha = a + (b - a) * f;
        }
        return new Color(rgb.R, rgb.G, rgb.B, alpha);
    }

    /// <summary>The key before t and how far t is toward the next one (0 before the first key, 0 after the last).</summary>
    private static int Segment<T>(T[] keys, float t, Func<T, float> timeOf, out float fraction)
    {
        fraction = 0f;
        if (t <= timeOf(keys[0])) return 0;
        for (int i = 0; i + 1 < keys.Length; i++)
        {
            float t0 = timeOf(keys[i]), t1 = timeOf(keys[i + 1]);
            if (t > t1) continue;
            fraction = t1 > t0 ? (t - t0) / (t1 - t0) : 1f;
            return i;
        }
        return keys.Length - 1;
    }

    private static T[] SortedCopy<T>(T[]? keys, T[]? reuse, Func<T, float> timeOf)
    {
        if (keys is null || keys.Length == 0) return [];
        T[] copy = reuse is not null && reuse.Length == keys.Length ? reuse : new T[keys.Length];
        keys.CopyTo(copy, 0);
        // Insertion sort: stable, so keys at one time keep their given order; key lists are short.
        for (int i = 1; i < copy.Length; i++)
        {
            T key = copy[i];
            float time = timeOf(key);
            int j = i - 1;
            for (; j >= 0 && timeOf(copy[j]) > time; j--) copy[j + 1] = copy[j];
            copy[j + 1] = key;
        }
        return copy;
    }
}
