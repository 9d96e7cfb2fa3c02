/*
 * Checks object pools addressed through static Push and Pop on the pool class itself. Pop hands
 * out the most recently pushed idle object, or creates one when none is idle, and a reused object
 * has gone through the pool's Reset.
 */
namespace Golf.Tests;

public class FastPoolTests
{
    private sealed class Job
    {
        /// <summary>
        /// Counts Reset calls, which lets a test tell a new object (0) from a reused one (1).
        /// </summary>
        public int resets;
        public int value;
    }

    // Each test owns its pool class, so the process-wide pools never meet.
    private sealed class ResettingPool : FastPool<Job, ResettingPool>
    {
        protected override void Reset(Job item)
        {
            item.resets++;
            item.value = 0;
        }
    }

    private sealed class OrderPool : FastPool<Job, OrderPool>;

    [Fact]
    public void Pop_on_an_empty_pool_makes_a_new_object_without_reset_and_a_pushed_one_comes_back_reset()
    {
        Job fresh = ResettingPool.Pop();
        Assert.Equal(0, fresh.resets);

        fresh.value = 42;
        ResettingPool.Push(fresh);
        Job reused = ResettingPool.Pop();

        Assert.Same(fresh, reused);
        Assert.Equal((1, 0), (reused.resets, reused.value));
        Assert.Equal(0, ResettingPool.IdleCount);
        // The single idle object was already taken out, so this Pop has to create another.
        Assert.NotSame(fresh, ResettingPool.Pop());
    }

    [Fact]
    public void Pool_is_last_in_first_out_and_one_object_per_pool_class()
    {
        Job a = new(), b = new();
        OrderPool.Push(a);
        OrderPool.Push(b);
        Assert.Same(OrderPool.instance, OrderPool.instance);
        // Two pushes make two idle objects, and the pops below return them in reverse, b before a.
        Assert.Equal(2, OrderPool.IdleCount);
        Assert.Same(b, OrderPool.Pop());
        Assert.Same(a, OrderPool.Pop());
        Assert.Equal(0, a.resets); // the base pool's reset does nothing
    }
}
