namespace Golf;

/// <summary>One entry of a <see cref="FastIntAssocArray{TValue}"/>.</summary>
public record struct FastIntValuePair<TValue>(int Key, TValue Value);

/// <summary>
/// A small map from int keys, stored as pairs in insertion order and searched linearly from slot 0.
/// The indexer of this type is by key; slots are reached with <see cref="GetValueByIndex"/>.
/// </summary>
public class FastIntAssocArray<TValue> : FastArray<FastIntValuePair<TValue>>
{
    public FastIntAssocArray() { }

    public FastIntAssocArray(int maxCapacity) : base(maxCapacity) { }

    /// <summary>Read: <see cref="GetValue"/>; write: <see cref="Set"/>.</summary>
    public new TValue this[int key]
    {
        get => GetValue(key);
        set => Set(key, value);
    }

    public int IndexOfKey(int key)
    {
        for (int i = 0; i < count; i++)
            if (array[i].Key == key)
                return i;
        return -1;
    }

    public bool ContainsKey(int key) => IndexOfKey(key) != -1;

    /// <summary>Replaces the value of key in its slot, or appends a new pair; returns the slot.</summary>
    public int Set(int key, TValue value)
    {
        int idx = IndexOfKey(key);
        if (idx < 0)
            return Add(new FastIntValuePair<TValue>(key, value));
        array[idx].Value = value;
        return idx;
    }

    /// <summary>The value of key, or the default value when absent.</summary>
    public TValue GetValue(int key)
    {
        int idx = IndexOfKey(key);
        return idx < 0 ? default! : array[idx].Value;
    }

    public bool TryGet(int key, out TValue value)
    {
        int idx = IndexOfKey(key);
        value = idx < 0 ? default! : array[idx].Value;
        return idx >= 0;
    }

    /// <summary>Removes the pair of key, keeping the others in order.</summary>
    public void RemoveKey(int key)
    {
        int idx = IndexOfKey(key);
        if (idx >= 0)
            RemoveAt(idx);
    }

    /// <summary>The value in slot idx (checked against the capacity only).</summary>
    public TValue GetValueByIndex(int idx) => array[idx].Value;
}
