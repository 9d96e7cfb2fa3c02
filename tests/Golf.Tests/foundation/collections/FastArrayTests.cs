/*
 * Pins down how FastArray keeps its elements in a backing store that the tests can also read
 * directly through array. Count marks how many leading slots are in use and Capacity how many
 * exist; removing and clearing lower that boundary without wiping the slots behind it. Several
 * tests therefore check two views, the elements below Count and the raw slots beyond. Of builds a
 * string array by adding items in order, and Elements renders the used part for comparison.
 */
namespace Golf.Tests;

public class FastArrayTests
{
    private static FastArray<string> Of(params string[] items)
    {
        var fa = new FastArray<string>();
        foreach (string item in items)
            fa.Add(item);
        return fa;
    }

    private static string[] Elements<T>(FastArray<T> fa) => fa.Take(fa.Count).Select(e => $"{e}").ToArray();

    [Fact]
    public void New_array_holds_nothing_in_64_slots_and_the_65th_add_grows_it_to_130()
    {
        var fa = new FastArray<int>();
        Assert.Equal((0, 64), (fa.Count, fa.Capacity));
        for (int i = 0; i < 64; i++)
            Assert.Equal(i, fa.Add(i * 10));
        Assert.Equal(64, fa.Capacity);

        // Add returns the index it filled, here 64. The 64 slots were taken, so this add had to
        // grow the store to 64 * 2 + 2 = 130.
        Assert.Equal(64, fa.Add(640));

        Assert.Equal((65, 130), (fa.Count, fa.Capacity));
        Assert.Equal(Enumerable.Range(0, 65).Select(i => i * 10), fa);
    }

    /// <summary>
    /// The "plus two" lets an array without slots grow as well: 0, 2, 6, 14, 30. Starting from 1
    /// the steps are 4, 10, 22.
    /// </summary>
    [Theory]
    [InlineData(64, new[] { 130, 262, 526 })]
    [InlineData(0, new[] { 2, 6, 14, 30 })]
    [InlineData(1, new[] { 4, 10, 22 })]
    public void Capacity_grows_to_twice_plus_two_exactly_when_an_add_finds_it_full(int initial, int[] expected)
    {
        var fa = new FastArray<int>(initial);
        var seen = new List<int>();
        // Runs until the expected number of growths has been seen, comparing the capacity before
        // and after each add.
        for (int i = 0; seen.Count < expected.Length; i++)
        {
            int before = fa.Capacity;
            fa.Add(i);
            if (fa.Capacity != before)
            {
                Assert.Equal(before + 1, fa.Count); // grew only because the array was full
                seen.Add(fa.Capacity);
            }
        }
        Assert.Equal(expected, seen);
    }

    [Fact]
    public void AddUnique_of_a_present_item_returns_the_count_and_changes_nothing()
    {
        var fa = Of("a", "b");
        // For a present item the result is the count, not the item's index, which would be 0 here.
        // Adding "c" next also returns 2, this time as its new index, so the return value alone
        // does not tell a caller whether the item was added.
        Assert.Equal(2, fa.AddUnique("a"));
        Assert.Equal(2, fa.AddUnique("c"));
        Assert.Equal(new[] { "a", "b", "c" }, Elements(fa));
        Assert.Equal(3, fa.AddUnique("b"));
        Assert.Equal(3, fa.Count);
    }

    [Fact]
    public void RemoveAt_shifts_the_tail_down_and_leaves_the_vacated_slot_and_capacity()
    {
        var fa = Of("a", "b", "c");
        fa.RemoveAt(0);
        Assert.Equal(new[] { "b", "c" }, Elements(fa));
        Assert.Equal(64, fa.Capacity);
        // Moving the tail down turns the slots a, b, c into b, c, c. Slot 2 is not cleared, so the
        // store still refers to the removed tail position's object until something overwrites it.
        Assert.Equal("c", fa.array[2]);
        Assert.Equal("c", fa.Last);
    }

    [Theory]
    [InlineData(3)] // the count: a slot of the store, but no element
    [InlineData(10)]
    [InlineData(64)] // the capacity
    [InlineData(-1)]
    public void RemoveAt_an_index_that_holds_no_element_fails_and_changes_nothing(int idx)
    {
        var fa = Of("a", "b", "c");

        // The bound is Count, not the store's length: index 3 lies inside the 64 slots and must
        // still be refused.
        Assert.Throws<IndexOutOfRangeException>(() => fa.RemoveAt(idx));

        Assert.Equal(new[] { "a", "b", "c" }, Elements(fa));
        // An empty array refuses even index 0, although slot 0 exists.
        Assert.Throws<IndexOutOfRangeException>(() => new FastArray<int>().RemoveAt(0));
    }

    [Fact]
    public void Remove_takes_only_the_first_equal_element_and_ignores_an_absent_one()
    {
        var fa = Of("a", "b", "a");
        // The second "a" survives because the search stops at the first match.
        fa.Remove("a");
        fa.Remove("z");
        Assert.Equal(new[] { "b", "a" }, Elements(fa));
    }

    [Fact]
    public void RemoveWhere_keeps_the_survivors_in_order_and_asks_once_per_element_in_order()
    {
        var fa = Of("a", "b", "c", "d", "e");
        var asked = new List<string>();

        // The predicate has a side effect here, so the journal shows that it runs once per element
        // and sees them in index order, even while survivors are being moved over removed ones.
        int removed = fa.RemoveWhere(s => { asked.Add(s); return s is "b" or "d"; });

        Assert.Equal(2, removed);
        Assert.Equal(new[] { "a", "c", "e" }, Elements(fa));
        Assert.Equal(new[] { "a", "b", "c", "d", "e" }, asked);
    }

    [Fact]
    public void RemoveAll_with_an_always_true_predicate_empties_the_array_and_returns_the_old_count()
    {
        var fa = Of("a", "b", "c");
        Assert.Equal(3, fa.RemoveAll(_ => true));
        Assert.Equal((0, 64), (fa.Count, fa.Capacity));
    }

    [Fact]
    public void Clear_keeps_storage_and_old_contents_and_the_next_add_reuses_slot_zero()
    {
        var fa = new FastArray<int>(1);
        fa.Add(1);
        fa.Add(2);
        // Taken after the second add, which grew the store from 1 to 4 slots. A reference taken
        // earlier would point at the replaced array and fail the Same check below.
        int[] store = fa.array;

        fa.Clear();
        Assert.Equal(0, fa.Count);
        Assert.Equal(2, fa.array[1]);
        // Slot 0 is free again after Clear, so the add returns 0 and no new store is needed.
        Assert.Equal(0, fa.Add(7));
        Assert.Same(store, fa.array);
        Assert.Equal(4, fa.Capacity);
    }

    [Fact]
    public void CopyTo_copies_only_what_fits_and_CopyFrom_replaces_and_grows()
    {
        var fa = Of("a", "b", "c");
        var shortDestination = new string[2];
        // A destination shorter than the count receives the leading elements and no exception is
        // thrown.
        fa.CopyTo(shortDestination);
        Assert.Equal(new[] { "a", "b" }, shortDestination);

        var longDestination = new[] { "x", "x", "x", "x" };
        // Slots of the destination past the count keep what they held, so the last "x" stays.
        fa.CopyTo(longDestination);
        Assert.Equal(new[] { "a", "b", "c", "x" }, longDestination);

        var target = new FastArray<string>(0);
        // Grows the target from 0 to 2 slots, which is still too few for the three elements copied
        // next. "old" must be gone afterwards.
        target.Add("old");
        target.CopyFrom(fa);
        Assert.Equal(new[] { "a", "b", "c" }, Elements(target));
    }

    [Fact]
    public void Resize_keeps_the_elements_and_refuses_to_drop_any()
    {
        var fa = Of("a", "b");
        // Shrinking exactly to the count is allowed. One slot less would lose "b", so Resize(1)
        // throws.
        fa.Resize(2);
        Assert.Equal(2, fa.Capacity);
        Assert.Equal(new[] { "a", "b" }, Elements(fa));
        Assert.Throws<ArgumentOutOfRangeException>(() => fa.Resize(1));
    }

    [Fact]
    public void Indexer_checks_the_capacity_not_the_count_and_writes_struct_elements_in_place()
    {
        var fa = new FastArray<FastIntValuePair<int>>(2);
        fa.Add(new(1, 10));
        Assert.Equal(default, fa[1]); // beyond the count, inside the store
        // This works because the indexer gives a reference to the slot. With a returned copy of
        // the struct, the write would not reach the store.
        fa[0].Value = 11;
        Assert.Equal(11, fa.array[0].Value);
        Assert.Throws<IndexOutOfRangeException>(() => fa[2]);
    }

    [Fact]
    public void Searches_use_the_element_equality_a_nan_finding_a_nan()
    {
        var floats = new FastArray<float>();
        floats.Add(1f);
        floats.Add(float.NaN);
        // The == operator says NaN differs from itself, while float.Equals treats two NaNs as
        // equal. The search has to follow Equals to find index 1.
        Assert.Equal(1, floats.IndexOf(float.NaN));
        Assert.Equal(-1, floats.IndexOf(2f));

        var references = new FastArray<object>();
        object a = new(), b = new();
        references.Add(a);
        Assert.Equal(-1, references.IndexOf(b)); // identity for classes without their own equality
        Assert.Equal(0, references.IndexOf(a));
    }

    [Fact]
    public void SortBy_orders_the_used_slots_by_key_and_leaves_the_rest()
    {
        var fa = new FastArray<float>(8);
        foreach (float f in new[] { 3f, -1f, 2f, 0.5f })
            fa.Add(f);
        // The last element has no tail to shift, so this just lowers the count to 3. Had the sort
        // covered the whole store, 0.5 would have ended up between -1 and 2.
        fa.RemoveAt(3); // slot 3 keeps 0.5 beyond the count
        fa.SortBy(f => f);
        Assert.Equal(new[] { -1f, 2f, 3f }, fa);
        Assert.Equal(0.5f, fa.array[3]);
    }

    [Fact]
    public void SortBy_guid_compares_the_groups_as_unsigned_numbers_then_the_bytes()
    {
        // Listed in the expected order, with neighbours differing in a chosen group. As a signed
        // number, 8000 in the second group would be negative and sort before 0001. The last two
        // rows show that the trailing bytes are compared from left to right: 80 in the fourth
        // group outweighs 01 at the very end.
        string[] ordered =
        [
            "00000001-ffff-ffff-ffff-ffffffffffff",
            "7fffffff-0000-0000-0000-000000000000",
            "80000000-0000-0000-0000-000000000000", // above 7fffffff: the first group is unsigned
            "80000000-0001-0000-0000-000000000000",
            "80000000-8000-0000-0000-000000000000",
            "80000000-8000-0001-0000-000000000000",
            "80000000-8000-0001-0000-000000000001",
            "80000000-8000-0001-8000-000000000000",
        ];
        var fa = new FastArray<Guid>();
        // Adding in reverse order makes sure the sort has to move the elements.
        foreach (string g in ordered.Reverse())
            fa.Add(Guid.Parse(g));
        fa.SortBy(g => g);
        Assert.Equal(ordered, fa.Select(g => g.ToString()));
    }

    [Fact]
    public void Enumerator_walks_the_first_count_elements_and_rereads_the_count_every_step()
    {
        var fa = new FastArray<int>(4);
        fa.Add(1);
        fa.Add(2);
        fa.Add(3);
        fa.array[3] = 99; // beyond the count: never visited

        Assert.Equal(new[] { 1, 2, 3 }, fa);

        var visited = new List<int>();
        foreach (int value in fa)
        {
            visited.Add(value);
            if (value == 1)
                fa.Add(4); // appended while walking: visited
        }
        Assert.Equal(new[] { 1, 2, 3, 4 }, visited);

        visited.Clear();
        foreach (int value in fa)
        {
            visited.Add(value);
            // At value 2 the walk stands on index 1 of 1, 2, 3, 4. The removal leaves 2, 3, 4, so
            // the next step reads index 2, which is 4, and 3 is passed over.
            if (value == 2)
                fa.RemoveAt(0); // at or before the current index: the next element is skipped
        }
        Assert.Equal(new[] { 1, 2, 4 }, visited);
    }

    [Fact]
    public void Enumerator_starts_before_the_first_element_and_reset_goes_back_there()
    {
        var fa = new FastArray<int>();
        fa.Add(5);
        fa.Add(6);
        FastArray<int>.Enumerator walk = fa.GetEnumerator();
        Assert.True(walk.MoveNext());
        Assert.True(walk.MoveNext());
        Assert.Equal(6, walk.Current);
        Assert.False(walk.MoveNext());
        // Reset puts the walk before index 0, so Current is valid again just after the next
        // MoveNext.
        walk.Reset();
        Assert.True(walk.MoveNext());
        Assert.Equal(5, walk.Current);
    }
}
