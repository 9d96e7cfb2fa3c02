/*
 * Times fill, search and removal loops over three kinds of container, all kept in fields so that
 * their storage is reused. Setup runs each loop once before measuring, which grows that storage.
 * Each loop either clears its container first or leaves it empty, so every call does the same
 * work.
 */
using BenchmarkDotNet.Attributes;

namespace Golf.Benchmarks;

/// <summary>
/// The per-frame container loops in steady state (storage already grown): each call is one frame's
/// fill, search and removal work and should allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class FastArrayBenchmarks
{
    private const int N = 1000;
    private static readonly Predicate<int> IsOdd = v => (v & 1) != 0;

    private readonly FastArray<int> ints = new();
    private readonly FastArray<object> objects = new();
    private readonly FastKeyValueArray<object, float> pairs = new();
    private readonly FastBitArray bits = new(N);
    private object[] keys = [];

    [GlobalSetup]
    public void Setup()
    {
        // Must come before the warm-up calls: AddRemoveAt indexes 16 keys and would throw on the
        // empty array.
        keys = Enumerable.Range(0, 16).Select(_ => new object()).ToArray();
        AddClear();
        AddRemoveWhere();
        AddRemoveAt();
        SetRemoveKey();
        SetClearBits();
    }

    [Benchmark]
    public int AddClear()
    {
        ints.Clear();
        for (int i = 0; i < N; i++)
            ints.Add(i);
        return ints.Count;
    }

    [Benchmark]
    public int AddRemoveWhere()
    {
        ints.Clear();
        for (int i = 0; i < N; i++)
            ints.Add(i);
        // Removes the 500 odd values of 0 to 999; the 500 even ones stay until the next Clear.
        return ints.RemoveWhere(IsOdd);
    }

    [Benchmark]
    public int AddRemoveAt()
    {
        objects.Clear();
        // The mask wraps the index (16 gives 0, 63 gives 15), so each key is added four times and
        // removal by value meets duplicates.
        for (int i = 0; i < 64; i++)
            objects.Add(keys[i & 15]);
        while (objects.Count > 0)
            objects.Remove(objects.Last);
        return objects.Count;
    }

    [Benchmark]
    public float SetRemoveKey()
    {
        float sum = 0;
        for (int i = 0; i < keys.Length; i++)
            pairs.Set(keys[i], i);
        for (int i = 0; i < keys.Length; i++)
            sum += pairs.GetValue(keys[i]);
        // Emptying the map makes the next call insert its keys anew; the sum returned is 0 + 1 +
        // ... + 15 = 120.
        for (int i = keys.Length - 1; i >= 0; i--)
            pairs.RemoveKey(keys[i]);
        return sum;
    }

    [Benchmark]
    public int SetClearBits()
    {
        int set = 0;
        for (int i = 0; i < N; i += 3)
            bits.SetBit(i);
        for (int i = 0; i < N; i++)
            if (bits.IsBitSet(i))
            {
                set++;
                // Clearing while counting leaves no bit set for the next call, which again finds
                // 334 (0, 3, ... 999).
                bits.ClearBit(i);
            }
        return set;
    }
}
