using System.Collections;
using Golf.Platform;

namespace Golf;

/// <summary>
/// Small helpers that every subsystem calls: bit tests, collection operations (sort by key, best by
/// score, random pick, index search, set copy), the shared unseeded generator, curve queries. Main
/// thread only. Other parts of this class convert protocol messages.
/// </summary>
public static partial class U
{
    /// <summary>
    /// The process's unseeded generator for choices nobody has to reproduce (screens, the bot's
    /// picks). Never use it for anything both clients of a match must agree on.
    /// </summary>
    public static readonly Random random = new();

    /// <summary>True when bit number (bit mod 32) of d is 1.</summary>
    public static bool Set(int d, int bit) => (d & (1 << bit)) != 0;

    /// <summary>
    /// Sorts list in place, ascending by key, and returns it. Not stable. Keys compare by their own
    /// ordering: a float NaN before every number, and globally unique ids by the unsigned fields of
    /// their 16-byte form (bytes 0-3, 4-5 and 6-7 as little-endian numbers, then bytes 8-15 one by
    /// one), which is the order both clients sort course objects in before drawing from the match's
    /// shared generator.
    /// </summary>
    public static List<T> SortBy<T, TKey>(this List<T> list, Func<T, TKey> key)
    {
        list.Sort(new KeyOrder<T, TKey>(key));
        return list;
    }

    /// <summary>Sorts array in place, ascending by key, like the list form.</summary>
    public static void SortBy<T, TKey>(this T[] array, Func<T, TKey> key) => Array.Sort(array, new KeyOrder<T, TKey>(key));

    /// <summary>
    /// The element with the greatest score; the first of equal scores wins. An empty sequence gives
    /// the default value.
    /// </summary>
    public static T? GetBest<T, TScore>(this IEnumerable<T> items, Func<T, TScore> score)
    {
        Comparer<TScore> order = Comparer<TScore>.Default;
        T? best = default;
        TScore bestScore = default!;
        bool any = false;
        foreach (T item in items)
        {
            TScore s = score(item);
            if (!any || order.Compare(s, bestScore) > 0)
            {
                best = item;
                bestScore = s;
                any = true;
            }
        }
        return best;
    }

    /// <summary>
    /// One element chosen uniformly in a single pass (the n-th replaces the choice when a draw in
    /// [0, n) is 0). An empty sequence throws.
    /// </summary>
    public static T GetRandom<T>(this IEnumerable<T> items, Random generator)
    {
        T chosen = default!;
        int n = 0;
        foreach (T item in items)
        {
            n++;
            if (generator.Next(n) == 0) chosen = item;
        }
        return n > 0 ? chosen : throw new InvalidOperationException("Sequence was empty");
    }

    /// <summary>The index of the first element matching predicate, -1 when none.</summary>
    public static int IndexOf<T>(this List<T> list, Predicate<T> predicate) => list.FindIndex(predicate);

    /// <summary>The index of the first element matching predicate, -1 when none.</summary>
    public static int IndexOf<T>(this T[] array, Predicate<T> predicate) => Array.FindIndex(array, predicate);

    /// <summary>The index of the first element equal to item by its own equality, -1 when none.</summary>
    public static int IndexOf<T>(this T[] array, T item) => Array.IndexOf(array, item);

    /// <summary>An enumerator that yields nothing.</summary>
    public static IEnumerator EmptyEnumerator() => Enumerable.Empty<object>().GetEnumerator();

    /// <summary>Makes a hold exactly b's elements (none when b is missing); nothing when a is missing.</summary>
    public static void CopyFrom<T>(this HashSet<T>? a, HashSet<T>? b)
    {
        if (a == null) return;
        a.Clear();
        if (b != null) a.UnionWith(b);
    }

    /// <summary>The time of the curve's last key; 0 for a missing curve or one without keys.</summary>
    public static float GetCurveDuration(AnimationCurve? curve) =>
        curve == null || curve.Length == 0 ? 0f : curve[curve.Length - 1].Time;

    /// <summary>Runs action on the first element matching predicate; false when none matches.</summary>
    public static bool ForFirst<T>(this IEnumerable<T> items, Func<T, bool> predicate, Action<T> action)
    {
        foreach (T item in items)
        {
            if (!predicate(item)) continue;
            action(item);
            return true;
        }
        return false;
    }

    /// <summary>The first key, in enumeration order, whose value equals value; otherwise defaultKey.</summary>
    public static TKey FindKey<TKey, TValue>(this IDictionary<TKey, TValue> dictionary, TValue value, TKey defaultKey)
    {
        EqualityComparer<TValue> equal = EqualityComparer<TValue>.Default;
        foreach (KeyValuePair<TKey, TValue> pair in dictionary)
        {
            if (equal.Equals(pair.Value, value)) return pair.Key;
        }
        return defaultKey;
    }

    private sealed class KeyOrder<T, TKey>(Func<T, TKey> key) : IComparer<T>
    {
        public int Compare(T? x, T? y) => Comparer<TKey>.Default.Compare(key(x!), key(y!));
    }
}
