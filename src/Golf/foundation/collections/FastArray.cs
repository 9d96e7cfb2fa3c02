using System.Collections;

namespace Golf;

/// <summary>
/// The growable array of the per-frame paths. Elements are slots 0 to <see cref="count"/> - 1 of
/// <see cref="array"/>; Clear and removals only move the count and the tail, so an owner that empties
/// and refills it every frame reuses the same storage. The store never shrinks.
/// </summary>
/// <remarks>
/// Indices are checked against the capacity only, never against the count: callers keep them below
/// <see cref="Count"/>. Slots past the count keep whatever was last stored there. Game thread only.
/// </remarks>
public class FastArray<T> : IEnumerable<T>
{
    /// <summary>The backing store; its length is the capacity.</summary>
    public T[] array;

    /// <summary>Number of used slots.</summary>
    public int count;

    /// <summary>An empty array with room for 64 elements.</summary>
    public FastArray() : this(64) { }

    /// <summary>An empty array with room for exactly maxCapacity elements (0 allowed).</summary>
    public FastArray(int maxCapacity)
    {
        array = maxCapacity == 0 ? [] : new T[maxCapacity];
    }

    public int Count => count;

    public int Capacity => array.Length;

    /// <summary>The slot idx, by reference so struct elements can be changed in place.</summary>
    public ref T this[int idx] => ref array[idx];

    /// <summary>The element at count - 1; the array must not be empty.</summary>
    public T Last => array[count - 1];

    /// <summary>Replaces the store by one of exactly maxCapacity slots, keeping the elements.</summary>
    public void Resize(int maxCapacity)
    {
        if (maxCapacity < count)
            throw new ArgumentOutOfRangeException(nameof(maxCapacity), maxCapacity, "below the element count");
        var grown = new T[maxCapacity];
        Array.Copy(array, grown, count);
        array = grown;
    }

    /// <summary>Appends item, growing the store to capacity × 2 + 2 when full; returns its index.</summary>
    public int Add(T item)
    {
        if (count == array.Length)
            Resize(array.Length * 2 + 2);
        array[count] = item;
        return count++;
    }

    /// <summary>Appends item unless an equal element is present; returns its new index, or the count when present.</summary>
    public int AddUnique(T item) => IndexOf(item) >= 0 ? count : Add(item);

    /// <summary>Removes the first element equal to item, if any.</summary>
    public void Remove(T item)
    {
        int idx = IndexOf(item);
        if (idx >= 0)
            RemoveAt(idx);
    }

    /// <summary>Shifts the elements after idx down one place; an index that holds no element (below 0,
    /// or at or past the count) fails like any out-of-range index, instead of dropping the last one.</summary>
    public void RemoveAt(int idx)
    {
        if ((uint)idx >= (uint)count)
            throw new IndexOutOfRangeException($"index {idx} is outside the {count} elements");
        for (int j = idx; j + 1 < count; j++)
            array[j] = array[j + 1];
        count--;
    }

    /// <summary>Index of the first element equal to item (the stored element's own equality), or -1.</summary>
    public int IndexOf(T item)
    {
        EqualityComparer<T> comparer = EqualityComparer<T>.Default;
        for (int i = 0; i < count; i++)
            if (comparer.Equals(array[i], item))
                return i;
        return -1;
    }

    /// <summary>
    /// Removes every element the predicate holds for, keeping the survivors' order, in one pass that
    /// calls the predicate once per element from slot 0; returns the number removed.
    /// </summary>
    public int RemoveWhere(Predicate<T> predicate)
    {
        int write = 0, removed = 0;
        while (write + removed < count)
        {
            array[write] = array[write + removed];
            if (predicate(array[write]))
                removed++;
            else
                write++;
        }
        count -= removed;
        return removed;
    }

    /// <summary>The same as <see cref="RemoveWhere"/>.</summary>
    public int RemoveAll(Predicate<T> predicate) => RemoveWhere(predicate);

    /// <summary>Copies as many leading elements as fit to the start of destination.</summary>
    public void CopyTo(T[] destination) => Array.Copy(array, destination, Math.Min(count, destination.Length));

    /// <summary>Makes this array hold the source's elements in order, growing as needed.</summary>
    public void CopyFrom(FastArray<T> source)
    {
        count = 0;
        for (int i = 0; i < source.count; i++)
            Add(source.array[i]);
    }

    /// <summary>Sorts the elements ascending by key (not stable); slots past the count are untouched.</summary>
    public void SortBy<TKey>(Func<T, TKey> key) => array.AsSpan(0, count).Sort(new KeyOrder<TKey>(key));

    /// <summary>Forgets the elements; the storage and its old contents stay.</summary>
    public void Clear() => count = 0;

    /// <summary>A walk over the first <see cref="Count"/> elements, re-reading the count at every step.</summary>
    public Enumerator GetEnumerator() => new(this);

    IEnumerator<T> IEnumerable<T>.GetEnumerator() => GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    /// <summary>
    /// Walks the array by index with no guard against changes: an element appended meanwhile is
    /// visited, and a removal at or before the current index skips the element after it.
    /// </summary>
    public struct Enumerator : IEnumerator<T>
    {
        private readonly FastArray<T> fa;
        private int i;

        internal Enumerator(FastArray<T> array)
        {
            fa = array;
            i = -1;
        }

        public readonly T Current => fa.array[i];

        readonly object? IEnumerator.Current => Current;

        public bool MoveNext() => ++i < fa.count;

        public void Reset() => i = -1;

        public readonly void Dispose() { }
    }

    private readonly struct KeyOrder<TKey>(Func<T, TKey> key) : IComparer<T>
    {
        public int Compare(T? x, T? y) => Comparer<TKey>.Default.Compare(key(x!), key(y!));
    }
}
