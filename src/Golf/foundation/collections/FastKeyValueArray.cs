namespace Golf;

/// <summary>One entry of a <see cref="FastKeyValueArray{TKey, TValue}"/>, with the key's hash cached.</summary>
public record struct FastKeyValuePair<TKey, TValue>(TKey Key, TValue Value, int HashCode);

/// <summary>
/// A small map stored as pairs in insertion order and searched linearly from slot 0. Each pair keeps
/// its key's hash, so most mismatches cost one integer comparison; keys must keep their hash while
/// stored (the keys in use are scene objects and components, hashed by identity). No null keys.
/// </summary>
public class FastKeyValueArray<TKey, TValue> : FastArray<FastKeyValuePair<TKey, TValue>>
{
    public FastKeyValueArray() { }

    public FastKeyValueArray(int maxCapacity) : base(maxCapacity) { }

    /// <summary>Read: <see cref="GetValue"/>; write: <see cref="Set"/>.</summary>
    public TValue this[TKey key]
    {
        get => GetValue(key);
        set => Set(key, value);
    }

    public int IndexOfKey(TKey key)
    {
        EqualityComparer<TKey> comparer = EqualityComparer<TKey>.Default;
        int hash = comparer.GetHashCode(key!);
        for (int i = 0; i < count; i++)
            if (array[i].HashCode == hash && comparer.Equals(array[i].Key, key))
                return i;
        return -1;
    }

    public bool ContainsKey(TKey key) => IndexOfKey(key) != -1;

    /// <summary>Replaces the value of key in its slot, or appends a new pair; returns the slot.</summary>
    public int Set(TKey key, TValue value)
    {
        int idx = IndexOfKey(key);
        if (idx < 0)
            return Add(new FastKeyValuePair<TKey, TValue>(key, value, EqualityComparer<TKey>.Default.GetHashCode(key!)));
        array[idx].Value = value;
        return idx;
    }

    /// <summary>The value of key, or the default value when absent.</summary>
    public TValue GetValue(TKey key)
    {
        int idx = IndexOfKey(key);
        return idx < 0 ? default! : array[idx].Value;
    }

    public bool TryGet(TKey key, out TValue value)
    {
        int idx = IndexOfKey(key);
        value = idx < 0 ? default! : array[idx].Value;
        return idx >= 0;
    }

    /// <summary>Removes the pair of key, keeping the others in order.</summary>
    public void RemoveKey(TKey key)
    {
        int idx = IndexOfKey(key);
        if (idx >= 0)
            RemoveAt(idx);
    }

    /// <summary>The value in slot idx (checked against the capacity only).</summary>
    public TValue GetValueByIndex(int idx) => array[idx].Value;
}
