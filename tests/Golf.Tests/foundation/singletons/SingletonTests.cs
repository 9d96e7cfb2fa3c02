/*
 * Specifies the plain singleton base and its registry. Get creates an instance on first use,
 * stores it in the static slot and registers it; Dispose clears the slot only, and DisposeAll
 * disposes the registered instances in order and then empties the registry. Slot and registry
 * outlast a test, so each test first resets what it relies on.
 */
namespace Golf.Tests;

/// <summary>Tests that touch process-wide singletons run one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ProcessWideSingletons
{
    public const string Name = "Process-wide singletons";
}

[Collection(ProcessWideSingletons.Name)]
public sealed class SingletonTests
{
    /// <summary>
    /// Holds the instances themselves, so a test can check which object was disposed as well as the
    /// order.
    /// </summary>
    private static readonly List<object> Disposed = [];

    private sealed class Counter : Singleton<Counter>
    {
        public override void Dispose()
        {
            base.Dispose();
            Disposed.Add(this);
        }
    }

    private sealed class Other : Singleton<Other>
    {
        public override void Dispose()
        {
            base.Dispose();
            Disposed.Add(this);
        }
    }

    [Fact]
    public void Get_creates_one_instance_and_registers_it_once()
    {
        // An instance left by an earlier test would be returned as it is, and creation would go
        // untested.
        Counter.instance = null;
        Counter first = Counter.Get();

        Assert.Same(first, Counter.Get());
        Assert.Single(AllSingletons.singletons, s => ReferenceEquals(s, first));
    }

    [Fact]
    public void Dispose_forgets_the_instance_but_leaves_it_registered_until_the_restart()
    {
        Counter.instance = null;
        Counter first = Counter.Get();
        first.Dispose();

        Counter second = Counter.Get();

        Assert.NotSame(first, second);
        Assert.Contains(AllSingletons.singletons, s => ReferenceEquals(s, first));
        Assert.Contains(AllSingletons.singletons, s => ReferenceEquals(s, second));
    }

    [Fact]
    public void A_value_stored_in_the_slot_is_current_but_not_registered()
    {
        var stored = new Counter();
        Counter.instance = stored;

        Assert.Same(stored, Counter.Get());
        Assert.DoesNotContain(AllSingletons.singletons, s => ReferenceEquals(s, stored));
        // The registry does not know this instance, so DisposeAll would not clear it from the
        // slot.
        Counter.instance = null;
    }

    [Fact]
    public void Restart_disposes_every_registered_singleton_in_order_and_empties_the_registry()
    {
        Counter.instance = null;
        Other.instance = null;
        AllSingletons.DisposeAll();
        // Has to follow DisposeAll, because disposing leftovers from earlier tests adds them to
        // this list.
        Disposed.Clear();
        Other other = Other.Get();
        Counter counter = Counter.Get();

        AllSingletons.DisposeAll();

        Assert.Equal([other, counter], Disposed);
        Assert.Null(Counter.instance);
        Assert.Null(Other.instance);
        Assert.Empty(AllSingletons.singletons);
        Assert.NotSame(other, Other.Get());
    }
}
