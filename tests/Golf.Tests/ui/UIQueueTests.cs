/*
 * Drives the singleton UI queue one Update at a time and checks which queued actions ran, in what
 * order, and how often their predicates were asked. Each action appends its name to the shared
 * list, so the list's order is the order of execution. The queue and its availability flag are
 * static state, so the constructor and Dispose reset both around each test, and the shared
 * collection keeps these tests from running in parallel with others in it.
 */
namespace Golf.Tests;

/// <summary>The UI action queue: priority then age, availability, predicates, actions that queue more.</summary>
[Collection(SceneRuntimeCollection.Name)]
public sealed class UIQueueTests : IDisposable
{
    private readonly UIQueue queue;
    private readonly List<string> ran = new();

    public UIQueueTests()
    {
        // A queue left by earlier code would bring its elements and counter along, so it goes
        // before Get is called.
        UIQueue.instance?.Dispose();
        queue = UIQueue.Get();
        UIQueue.isAvailable = true;
    }

    public void Dispose()
    {
        queue.Dispose();
        UIQueue.isAvailable = true;
    }

    /// <summary>
    /// Without a predicate the element is ready at once.
    /// </summary>
    private void Add(UIQueueElementType type, string name, Func<bool>? when = null) =>
        queue.AddElement(type, when ?? (() => true), () => ran.Add(name));

    [Fact]
    public void League_rate_us_league_all_run_in_one_frame_as_rate_us_then_both_leagues_oldest_first()
    {
        Add(UIQueueElementType.LEAGUE, "league 1");
        Add(UIQueueElementType.RATE_US, "rate us");
        Add(UIQueueElementType.LEAGUE, "league 2");

        queue.Update();

        Assert.Equal(["rate us", "league 1", "league 2"], ran);
        Assert.Empty(queue.elements);
        // The counter stays at 3 with the list empty, so running an element does not lower it.
        Assert.Equal(3, queue.counter);
    }

    [Fact]
    public void While_unavailable_nothing_runs_but_every_predicate_is_asked_once_a_frame()
    {
        // The predicates hold on each call and serve as call counters: two elements over two
        // frames give 4.
        int asked = 0;
        Add(UIQueueElementType.COIN_REWARD, "coins", () => ++asked > 0);
        Add(UIQueueElementType.ARENA_UNLOCK, "arena", () => ++asked > 0);
        UIQueue.isAvailable = false;

        queue.Update();
        queue.Update();

        Assert.Equal(4, asked);
        Assert.Empty(ran);
        UIQueue.isAvailable = true;
        queue.Update();
        Assert.Equal(["arena", "coins"], ran);
    }

    [Fact]
    public void An_action_that_clears_availability_holds_the_rest_until_it_is_set_again()
    {
        int askedAfter = 0;
        queue.AddElement(UIQueueElementType.POST_DUEL_ANIMATION, () => true, () =>
        {
            ran.Add("animation");
            UIQueue.isAvailable = false;
        });
        // Its predicate is still asked in the frame where the animation clears the flag, hence the
        // count of 1, but its action has to wait.
        Add(UIQueueElementType.LEAGUE, "league", () => ++askedAfter > 0);

        queue.Update();
        Assert.Equal(["animation"], ran);
        Assert.Equal(1, askedAfter);
        queue.Update();
        Assert.Single(queue.elements);

        UIQueue.isAvailable = true;
        queue.Update();
        Assert.Equal(["animation", "league"], ran);
    }

    [Fact]
    public void A_false_predicate_keeps_its_element_for_a_later_frame()
    {
        bool ready = false;
        Add(UIQueueElementType.CHEST_TUTORIAL, "chest", () => ready);
        queue.Update();
        Assert.Empty(ran);
        ready = true;
        queue.Update();
        Assert.Equal(["chest"], ran);
    }

    [Fact]
    public void An_action_that_queues_an_element_removes_its_own_and_keeps_the_new_one()
    {
        Add(UIQueueElementType.CHANGE_NAME, "name");
        queue.AddElement(UIQueueElementType.RATE_US, () => true, () =>
        {
            ran.Add("rate us");
            // Sorts above the running element, so the running one no longer stands at its index.
            Add(UIQueueElementType.POST_DUEL_ANIMATION, "animation");
        });

        queue.Update();

        // The animation outranks both others, yet it waits for the next Update because it was
        // queued while this one was running.
        Assert.Equal(["rate us", "name"], ran);
        Assert.True(queue.Contains(UIQueueElementType.POST_DUEL_ANIMATION));
        Assert.False(queue.Contains(UIQueueElementType.RATE_US));
        queue.Update();
        Assert.Equal(["rate us", "name", "animation"], ran);
        Assert.Empty(queue.elements);
    }
}
