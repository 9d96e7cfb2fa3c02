/*
 * Checks WeakReferencePair as a key made of a value and an owner object that it holds only weakly.
 * Two keys are equal when their values match and they have the same owner object, and the hash
 * must outlast the owner.
 */
using System.Runtime.CompilerServices;

namespace Golf.Tests;

public class WeakReferencePairTests
{
    private sealed record Owner(string Name); // value equality, which the key must ignore

    [Fact]
    public void Keys_are_equal_for_the_same_value_and_the_same_owner_object_only()
    {
        var owner = new Owner("a");
        var twin = new Owner("a");

        Assert.Equal(new WeakReferencePair<int>(5, owner), new WeakReferencePair<int>(5, owner));
        Assert.Equal(new WeakReferencePair<int>(5, owner).GetHashCode(), new WeakReferencePair<int>(5, owner).GetHashCode());
        Assert.NotEqual(new WeakReferencePair<int>(5, owner), new WeakReferencePair<int>(5, twin));
        Assert.NotEqual(new WeakReferencePair<int>(5, owner), new WeakReferencePair<int>(6, owner));
        // The hash uses the owner's identity, not its own GetHashCode: here the identity hash plus
        // 31 * 5.
        Assert.Equal(RuntimeHelpers.GetHashCode(owner) + 31 * 5, new WeakReferencePair<int>(5, owner).GetHashCode());
    }

    [Fact]
    public void Key_does_not_keep_its_owner_alive_and_keeps_its_hash_after()
    {
        var (key, hash, alive) = KeyOfAnOwnerNobodyHolds();

        GC.Collect();
        GC.WaitForPendingFinalizers();

        Assert.False(alive.TryGetTarget(out _));
        Assert.Equal(hash, key.GetHashCode());
        // A key whose owner is gone must still equal itself.
        Assert.Equal(key, key);
        Assert.False(key.IsOwnedBy(new object()));
    }

    /// <summary>
    /// Without inlining, the owner's only strong reference ends with this method's frame, so the
    /// caller's collection can reclaim it.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static (WeakReferencePair<int> Key, int Hash, WeakReference<object> Alive) KeyOfAnOwnerNobodyHolds()
    {
        var owner = new object();
        var key = new WeakReferencePair<int>(3, owner);
        return (key, key.GetHashCode(), new WeakReference<object>(owner));
    }
}
