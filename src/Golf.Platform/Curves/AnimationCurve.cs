namespace Golf.Platform;

/// <summary>
/// A float function of one float given by keys joined with cubic Hermite segments: the value and the
/// slope at each key are the key's own, so a segment between (t0, v0, out0) and (t1, v1, in1) is
/// h00·v0 + h10·dt·out0 + h01·v1 + h11·dt·in1 over u = (t − t0) / dt. Outside the keys the pre and
/// post wrap modes decide (both hold the end values by default). Keys stay sorted by time; keys
/// sharing a time keep their insertion order, and evaluation at that time uses the last of them.
/// Evaluation allocates nothing and takes O(log n). Not thread-safe while it is being changed.
/// </summary>
public sealed class AnimationCurve
{
    private Keyframe[] keys;
    private int count;

    /// <summary>A curve without keys, which evaluates to 0 everywhere.</summary>
    public AnimationCurve() => keys = [];

    /// <summary>A curve through the given keys, in any order.</summary>
    public AnimationCurve(params ReadOnlySpan<Keyframe> keys)
    {
        this.keys = keys.ToArray();
        count = this.keys.Length;
        // A stable sort: equal times keep the order they were given in.
        for (int i = 1; i < count; i++)
        {
            Keyframe key = this.keys[i];
            int j = i - 1;
            for (; j >= 0 && this.keys[j].Time > key.Time; j--) this.keys[j + 1] = this.keys[j];
            this.keys[j + 1] = key;
        }
    }

    /// <summary>The constant value over timeStart..timeEnd (flat tangents).</summary>
    public static AnimationCurve Constant(float timeStart, float timeEnd, float value) =>
        new(new Keyframe(timeStart, value), new Keyframe(timeEnd, value));

    /// <summary>The straight line from (timeStart, valueStart) to (timeEnd, valueEnd).</summary>
    public static AnimationCurve Linear(float timeStart, float valueStart, float timeEnd, float valueEnd)
    {
        float slope = timeEnd != timeStart ? (valueEnd - valueStart) / (timeEnd - timeStart) : 0f;
        return new(new Keyframe(timeStart, valueStart, slope, slope), new Keyframe(timeEnd, valueEnd, slope, slope));
    }

    /// <summary>What the curve does before its first key.</summary>
    public WrapMode PreWrapMode { get; set; } = WrapMode.Clamp;

    /// <summary>What the curve does after its last key.</summary>
    public WrapMode PostWrapMode { get; set; } = WrapMode.Clamp;

    /// <summary>The number of keys.</summary>
    public int Length => count;

    /// <summary>The keys in time order.</summary>
    public ReadOnlySpan<Keyframe> Keys => keys.AsSpan(0, count);

    /// <summary>The key at index (0 is the earliest).</summary>
    public Keyframe this[int index] =>
        (uint)index < (uint)count ? keys[index] : throw new ArgumentOutOfRangeException(nameof(index));

    /// <summary>The time of the first key; 0 without keys.</summary>
    public float FirstKeyTime => count > 0 ? keys[0].Time : 0f;

    /// <summary>The time of the last key; 0 without keys.</summary>
    public float LastKeyTime => count > 0 ? keys[count - 1].Time : 0f;

    /// <summary>Inserts key in time order (after any key of the same time) and returns its index.</summary>
    public int AddKey(Keyframe key)
    {
        if (count == keys.Length) Array.Resize(ref keys, Math.Max(4, count * 2));
        int index = UpperBound(key.Time);
        Array.Copy(keys, index, keys, index + 1, count - index);
        keys[index] = key;
        count++;
        return index;
    }

    /// <summary>Adds a key with flat tangents and returns its index.</summary>
    public int AddKey(float time, float value) => AddKey(new Keyframe(time, value));

    /// <summary>Removes the key at index; later keys move down by one.</summary>
    public void RemoveKey(int index)
    {
        if ((uint)index >= (uint)count) throw new ArgumentOutOfRangeException(nameof(index));
        count--;
        Array.Copy(keys, index + 1, keys, index, count - index);
    }

    /// <summary>Removes every key.</summary>
    public void ClearKeys() => count = 0;

    /// <summary>An independent copy with the same keys and wrap modes.</summary>
    public AnimationCurve Clone() =>
        new(Keys) { PreWrapMode = PreWrapMode, PostWrapMode = PostWrapMode };

    /// <summary>The curve's value at time: 0 without keys, the key's value with a single key.</summary>
    public float Evaluate(float time)
    {
        if (count == 0) return 0f;
        Keyframe first = keys[0];
        Keyframe last = keys[count - 1];
        float span = last.Time - first.Time;
        if (span <= 0f) return last.Value; // one key, or every key at one time

        if (time < first.Time)
        {
            if (PreWrapMode == WrapMode.Clamp) return first.Value;
            time = Wrap(time, first.Time, span, PreWrapMode);
        }
        else if (time > last.Time)
        {
            if (PostWrapMode == WrapMode.Clamp) return last.Value;
            time = Wrap(time, first.Time, span, PostWrapMode);
        }

        // The segment starts at the last key at or before time; at the last key itself there is none.
        int index = UpperBound(time) - 1;
        if (index >= count - 1) return last.Value;
        if (index < 0) return first.Value;
        return Hermite(keys[index], keys[index + 1], time);
    }

    private static float Wrap(float time, float start, float span, WrapMode mode)
    {
        float offset = time - start;
        return start + (mode == WrapMode.PingPong ? ScalarMath.PingPong(offset, span) : ScalarMath.Repeat(offset, span));
    }

    private static float Hermite(in Keyframe a, in Keyframe b, float time)
    {
        if (float.IsInfinity(a.OutTangent) || float.IsInfinity(b.InTangent)) return a.Value;
        float dt = b.Time - a.Time;
        float u = (time - a.Time) / dt;
        float u2 = u * u;
        float u3 = u2 * u;
        float h00 = 2f * u3 - 3f * u2 + 1f;
        float h10 = u3 - 2f * u2 + u;
        float h01 = -2f * u3 + 3f * u2;
        float h11 = u3 - u2;
        return h00 * a.Value + h10 * dt * a.OutTangent + h01 * b.Value + h11 * dt * b.InTangent;
    }

    // The index of the first key whose time is greater than time (the count when there is none).
    private int UpperBound(float time)
    {
        int lo = 0, hi = count;
        while (lo < hi)
        {
            int mid = (lo + hi) >>> 1;
            if (keys[mid].Time <= time) lo = mid + 1;
            else hi = mid;
        }
        return lo;
    }
}
