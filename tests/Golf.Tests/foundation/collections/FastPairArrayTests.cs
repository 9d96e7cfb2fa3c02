/*
 * Covers the two insertion-ordered maps, FastKeyValueArray with object keys and FastIntAssocArray
 * with int keys. Both hold their pairs in an array, so a pair has a position as well as a key: Set
 * returns or reuses that position, GetValueByIndex reads by it, and removing a key moves later
 * pairs forward. Absent keys yield the default value instead of an exception.
 */
namespace Golf.Tests;

public class FastPairArrayTests
{
    // A key whose hash collides with every other: the cached hash alone must not decide a match.
    private sealed class CollidingKey(string name)
    {
        /// <summary>
        /// Equals is not overridden, so two keys match just when they are the same object, whatever
        /// their hash.
        /// </summary>
        public override int GetHashCode() => 1;
        public override string ToString() => name;
    }

    [Fact]
    public void KeyValue_set_replaces_in_place_and_appends_new_keys_in_insertion_order()
    {
        var map = new FastKeyValueArray<object, float>();
        object a = new(), b = new(), c = new();
        Assert.Equal(0, map.Set(a, 1f));
        Assert.Equal(1, map.Set(b, 2f));
        // Returns 0, the position that a already had, so the pair is overwritten and the order
        // stays a, b, c.
        Assert.Equal(0, map.Set(a, 3f));
        map[c] = 4f;

        Assert.Equal(new[] { a, b, c }, map.Select(p => p.Key));
        Assert.Equal(new[] { 3f, 2f, 4f }, map.Select(p => p.Value));
        // The pair stores the key's hash beside it, so a lookup can compare hashes before keys.
        Assert.Equal(a.GetHashCode(), map.array[0].HashCode);
        Assert.Equal(4f, map[c]);
        Assert.Equal(2f, map.GetValueByIndex(1));
    }

    [Fact]
    public void KeyValue_lookups_of_an_absent_key_give_the_default_and_remove_nothing()
    {
        var map = new FastKeyValueArray<object, string>();
        object present = new();
        map.Set(present, "here");

        object absent = new();
        Assert.Null(map.GetValue(absent));
        Assert.False(map.TryGet(absent, out string? value));
        Assert.Null(value);
        Assert.False(map.ContainsKey(absent));
        // Removing an absent key is a silent no-op; the count stays 1.
        map.RemoveKey(absent);
        Assert.Equal(1, map.Count);
        Assert.True(map.TryGet(present, out value));
        Assert.Equal("here", value);
    }

    [Fact]
    public void KeyValue_keys_with_equal_hashes_stay_apart()
    {
        var map = new FastKeyValueArray<CollidingKey, int>();
        CollidingKey first = new("first"), second = new("second"), third = new("third");
        map.Set(first, 1);
        map.Set(second, 2);
        map.Set(third, 3);

        // first has the same hash and comes earlier, so a match by hash alone would return 0.
        Assert.Equal(1, map.IndexOfKey(second));
        map.RemoveKey(second);
        Assert.Equal(new[] { "first", "third" }, map.Select(p => p.Key.ToString()));
        Assert.Equal(3, map[third]);
    }

    [Fact]
    public void IntAssoc_indexer_goes_by_key_and_keeps_pairs_in_insertion_order()
    {
        var map = new FastIntAssocArray<string>();
        map[7] = "seven";
        map[3] = "three";
        map[7] = "SEVEN";
        map.Set(5, "five");

        Assert.Equal(new[] { 7, 3, 5 }, map.Select(p => p.Key));
        Assert.Equal("SEVEN", map[7]);
        Assert.Equal("three", map.GetValueByIndex(1));
        // Key 0 is absent although position 0 is occupied, which shows that the indexer does not
        // take positions.
        Assert.Null(map[0]);
        Assert.False(map.TryGet(0, out _));

        map.RemoveKey(7);
        Assert.Equal(new[] { 3, 5 }, map.Select(p => p.Key));
        Assert.True(map.ContainsKey(5));
        // Key 5 moved from position 2 to 1 when key 7 was removed, so a saved position goes stale
        // after a removal.
        Assert.Equal(1, map.IndexOfKey(5));
    }

    [Fact]
    public void IntAssoc_default_value_of_a_struct_is_all_zero()
    {
        var map = new FastIntAssocArray<FastIntValuePair<float>>(0);
        Assert.Equal(default, map.GetValue(1));
        map.Set(1, new(2, 3f));
        // The map started without slots and grew on its first pair, 0 * 2 + 2 = 2.
        Assert.Equal(2, map.Capacity);
        Assert.Equal(new FastIntValuePair<float>(2, 3f), map[1]);
    }
}
