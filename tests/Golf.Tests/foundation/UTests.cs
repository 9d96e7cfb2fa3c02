/*
 * Checks the general helpers in U and its extension methods: bit tests, sorting by key, best and
 * random picks, index searches, set copies and small queries. Each test is self-contained and uses
 * plain collections, so no scene, model or clean-up is needed. Many cases fix the behaviour on
 * empty or null input, where the helpers differ: GetBest returns a default, while GetRandom
 * throws.
 */
using Golf.Platform;

namespace Golf.Tests;

public class UTests
{
    /// <summary>
    /// 5 is binary 101, so bits 0 and 2 are set and bit 1 is not. Positions wrap at 32: 33 tests
    /// bit 1 and 34 tests bit 2. int.MinValue has only bit 31 set.
    /// </summary>
    [Theory]
    [InlineData(5, 0, true)]
    [InlineData(5, 1, false)]
    [InlineData(5, 2, true)]
    [InlineData(5, 33, false)] // bit 1
    [InlineData(5, 34, true)]  // bit 2
    [InlineData(int.MinValue, 31, true)]
    public void Set_tests_a_bit_modulo_32(int d, int bit, bool expected) => Assert.Equal(expected, U.Set(d, bit));

    [Fact]
    public void SortBy_orders_numbers_with_nan_first_and_returns_the_list()
    {
        var list = new List<float> { 3f, float.NaN, -1f, 2f, float.NegativeInfinity };
        // The list is sorted in place, and the same instance is returned so that calls can be
        // chained.
        Assert.Same(list, list.SortBy(x => x));
        Assert.Equal([float.NaN, float.NegativeInfinity, -1f, 2f, 3f], list);

        string[] words = ["ccc", "a", "bb"];
        words.SortBy(w => w.Length);
        Assert.Equal(["a", "bb", "ccc"], words);
    }

    [Fact]
    public void Guids_sort_by_their_unsigned_fields()
    {
        // Listed in the expected order; each differs from the next in one field only.
        Guid[] ordered =
        [
            Bytes(0x00, 0, 0, 0, 0, 0, 0, 0, 0xFF),
            Bytes(0x01, 0, 0, 0),                  // first field 1
            Bytes(0x00, 0x01, 0, 0),               // first field 256
            Bytes(0xFF, 0xFF, 0xFF, 0x7F),         // 0x7FFFFFFF
            Bytes(0x00, 0x00, 0x00, 0x80),         // 0x80000000: unsigned, so after 0x7FFFFFFF
            Bytes(0x00, 0x00, 0x00, 0x80, 0x01, 0x00),
            Bytes(0x00, 0x00, 0x00, 0x80, 0x00, 0x80), // 0x8000 in bytes 4-5
            Bytes(0x00, 0x00, 0x00, 0x80, 0x00, 0x80, 0xFF, 0x00),
            Bytes(0x00, 0x00, 0x00, 0x80, 0x00, 0x80, 0x00, 0xFF),
            Bytes(0x00, 0x00, 0x00, 0x80, 0x00, 0x80, 0x00, 0xFF, 0x80),
            Bytes(0x00, 0x00, 0x00, 0x80, 0x00, 0x80, 0x00, 0xFF, 0x80, 0x01),
        ];
        // Starting from the exact reverse puts each pair in the wrong order, so every comparison
        // between neighbours has to be right.
        var shuffled = ordered.Reverse().ToList();
        shuffled.SortBy(g => g);
        Assert.Equal(ordered, shuffled);

        // Sorts holders by a Guid key from reversed order; the indexes must come back as 0, 1, 2
        // and so on, which shows that the items move together with their keys.
        var holders = ordered.Select((g, i) => (Id: g, Index: i)).OrderBy(h => -h.Index).ToArray();
        holders.SortBy(h => h.Id);
        Assert.Equal(Enumerable.Range(0, ordered.Length), holders.Select(h => h.Index));

        static Guid Bytes(params byte[] prefix)
        {
            // Bytes not given stay zero. The Guid constructor reads the first four bytes as a
            // little-endian int and the next two pairs as little-endian shorts, so 0x00, 0x01
            // makes the first field 256, not 1.
            var bytes = new byte[16];
            prefix.CopyTo(bytes, 0);
            return new Guid(bytes);
        }
    }

    [Fact]
    public void GetBest_keeps_the_first_of_equal_scores()
    {
        (string Name, int Score)[] items = [("a", 3), ("b", 5), ("c", 5), ("d", 1)];
        // b and c both score 5; a later equal score does not replace the earlier one.
        Assert.Equal("b", items.GetBest(i => i.Score).Name);
        // With no items the result is the type's default: null for a string, 0 for an int.
        Assert.Null(Array.Empty<string>().GetBest(s => s.Length));
        Assert.Equal(0, Array.Empty<int>().GetBest(i => i));
        Assert.Equal(-7, new[] { -7, -9 }.GetBest(i => i)); // the first element counts even when every score is negative
    }

    [Fact]
    public void GetRandom_picks_uniformly_in_one_pass()
    {
        // The fixed seed repeats the same picks on each run, so the range check below does not
        // fail at random.
        var generator = new Random(8);
        int[] counts = new int[4];
        // Four equally likely items share 8000 picks, about 2000 each. The allowed 200 either way
        // is some five standard deviations, so a skewed pick would stand out.
        for (int i = 0; i < 8000; i++) counts[new[] { 0, 1, 2, 3 }.GetRandom(generator)]++;
        Assert.All(counts, c => Assert.InRange(c, 1800, 2200));

        // OneShot fails the test if it is enumerated twice, so GetRandom may not count the items
        // first and then fetch one.
        var once = new OneShot<int>([7]);
        Assert.Equal(7, once.GetRandom(generator));

        var error = Assert.Throws<InvalidOperationException>(() => Array.Empty<int>().GetRandom(generator));
        Assert.Equal("Sequence was empty", error.Message);
    }

    [Fact]
    public void Index_searches_and_set_copies()
    {
        var list = new List<int> { 4, 5, 6, 5 };
        // 5 is at indexes 1 and 3, and the first match is returned; without a match the answer is
        // -1.
        Assert.Equal(1, list.IndexOf(x => x == 5));
        Assert.Equal(-1, list.IndexOf(x => x > 9));
        int[] array = [4, 5, 6, 5];
        Assert.Equal(2, array.IndexOf(x => x > 5));
        Assert.Equal(-1, array.IndexOf(x => x > 9));
        Assert.Equal(1, array.IndexOf(5));
        Assert.Equal(-1, array.IndexOf(9));

        var a = new HashSet<int> { 1, 2 };
        // The copy replaces the contents, so 1 and 2 are gone, and a null source leaves the set
        // empty.
        a.CopyFrom(new HashSet<int> { 3 });
        Assert.Equal([3], a);
        a.CopyFrom(null);
        Assert.Empty(a);
        ((HashSet<int>?)null).CopyFrom(new HashSet<int> { 1 }); // nothing to copy into
    }

    [Fact]
    public void Small_queries()
    {
        Assert.False(U.EmptyEnumerator().MoveNext());
        Assert.Equal(0f, U.GetCurveDuration(null));
        Assert.Equal(0f, U.GetCurveDuration(new AnimationCurve()));
        // The duration is the time of the last key, 2.5, not the distance of 2 between the keys.
        Assert.Equal(2.5f, U.GetCurveDuration(new AnimationCurve(new Keyframe(0.5f, 1f), new Keyframe(2.5f, 0f))));

        var dictionary = new Dictionary<string, int> { ["one"] = 1, ["two"] = 2 };
        // Looks a key up by its value; the second argument is returned when no entry has that
        // value.
        Assert.Equal("two", dictionary.FindKey(2, "none"));
        Assert.Equal("none", dictionary.FindKey(3, "none"));

        int seen = 0;
        // Both 4 and 6 are even, but the action runs only for the first, so seen is 4. The result
        // tells whether there was a match.
        Assert.True(new[] { 1, 4, 6 }.ForFirst(x => x % 2 == 0, x => seen = x));
        Assert.Equal(4, seen);
        Assert.False(new[] { 1, 3 }.ForFirst(x => x % 2 == 0, x => seen = x));
    }

    // A sequence that can be enumerated only once, to show the pick takes a single pass.
    private sealed class OneShot<T>(T[] items) : IEnumerable<T>
    {
        private bool used;

        public IEnumerator<T> GetEnumerator()
        {
            // A second request for an enumerator fails here, inside the helper that made it.
            Assert.False(used);
            used = true;
            return ((IEnumerable<T>)items).GetEnumerator();
        }

        /// <summary>
        /// Passes through the generic version, so enumerating this way uses up the single pass as
        /// well.
        /// </summary>
        System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => GetEnumerator();
    }
}
