using System.Runtime.CompilerServices;

namespace Golf;

/// <summary>
/// A key made of a value and an owner object that it does not keep alive. Two keys are equal when
/// their values are equal and they refer to the same owner (identity, not value equality). The hash
/// (the owner's identity hash plus 31 times the value's hash) is taken when the key is made, so it
/// never changes while the key sits in a table, even after the owner is collected.
/// </summary>
public sealed class WeakReferencePair<T> : IEquatable<WeakReferencePair<T>> where T : struct
{
    public readonly Pair<T, WeakReference<object>> tuple;
    private readonly int hash;

    public WeakReferencePair(T value, object owner)
    {
        ArgumentNullException.ThrowIfNull(owner);
        tuple = new Pair<T, WeakReference<object>>(value, new WeakReference<object>(owner));
        hash = unchecked(RuntimeHelpers.GetHashCode(owner) + 31 * value.GetHashCode());
    }

    public T Value => tuple.item1;

    /// <summary>Whether this key's owner is <paramref name="owner"/> (false once it was collected).</summary>
    public bool IsOwnedBy(object owner) => tuple.item2.TryGetTarget(out var target) && ReferenceEquals(target, owner);

    public bool Equals(WeakReferencePair<T>? other)
    {
        if (other is null)
            return false;
        if (ReferenceEquals(this, other))
            return true;
        return EqualityComparer<T>.Default.Equals(tuple.item1, other.tuple.item1)
               && tuple.item2.TryGetTarget(out var mine) && other.IsOwnedBy(mine);
    }

    public override bool Equals(object? obj) => Equals(obj as WeakReferencePair<T>);

    public override int GetHashCode() => hash;
}
