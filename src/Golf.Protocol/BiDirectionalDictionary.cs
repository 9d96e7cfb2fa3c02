using System.Diagnostics.CodeAnalysis;

namespace Golf.Protocol;

/// <summary>
/// A one-to-one map that answers lookups from either side in constant time. Both directions
/// always hold the same pairs; a key or value already present on its side is refused.
/// </summary>
public sealed class BiDirectionalDictionary<T1, T2>
    where T1 : notnull
    where T2 : notnull
{
    // These two keep the names the rest of the system knows them by.
#pragma warning disable IDE1006
    private readonly Dictionary<T1, T2> _forward = new();
    private readonly Dictionary<T2, T1> _reverse = new();
#pragma warning restore IDE1006

    /// <summary>Number of pairs.</summary>
    public int Count => _forward.Count;

    /// <summary>True when the map holds no pair.</summary>
    public bool IsEmpty => _forward.Count == 0;

    /// <summary>
    /// Adds the pair to both sides. A key or value that is already mapped is an
    /// <see cref="ArgumentException"/>, and the map is left unchanged.
    /// </summary>
    public void Add(T1 key, T2 value)
    {
        if (_reverse.ContainsKey(value))
            throw new ArgumentException($"The value {value} is already mapped.", nameof(value));
        _forward.Add(key, value);
        _reverse.Add(value, key);
    }

    /// <summary>The value of a key; a missing key is a <see cref="KeyNotFoundException"/>.</summary>
    public T2 GetValue(T1 key) => _forward[key];

    /// <summary>The key of a value; a missing value is a <see cref="KeyNotFoundException"/>.</summary>
    public T1 GetKey(T2 value) => _reverse[value];

    /// <summary>Looks a key up without failing.</summary>
    public bool TryGetValue(T1 key, [MaybeNullWhen(false)] out T2 value) => _forward.TryGetValue(key, out value);

    /// <summary>Looks a value up without failing.</summary>
    public bool TryGetKey(T2 value, [MaybeNullWhen(false)] out T1 key) => _reverse.TryGetValue(value, out key);

    /// <summary>Whether the key is mapped.</summary>
    public bool ContainsKey(T1 key) => _forward.ContainsKey(key);

    /// <summary>Whether the value is mapped.</summary>
    public bool ContainsValue(T2 value) => _reverse.ContainsKey(value);

    /// <summary>The pairs, in no defined order.</summary>
    public IEnumerable<KeyValuePair<T1, T2>> Pairs => _forward;
}
