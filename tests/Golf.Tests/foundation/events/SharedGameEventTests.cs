/*
 * Checks events held in a shared object and the scene components that forward them to a local
 * response event. Listen builds such a component on an inactive object, wires it up and activates
 * it; the component subscribes when the host takes its next step, so most tests call host.Step
 * before raising. ListenerEnabled and destruction of the scene object end the subscription, which
 * the tests read from the shared event's ListenerCount and from the recorded responses.
 */
using Golf.Platform;

namespace Golf.Tests;

/// <summary>
/// xUnit runs the tests of one collection one after another, so they do not overlap with other
/// tests that use this collection.
/// </summary>
[Collection(SceneRuntimeCollection.Name)]
public sealed class SharedGameEventTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    private (SharedGameEventListener listener, List<int> responses) Listen(SharedGameEvent shared)
    {
        var responses = new List<int>();
        // Created inactive so that the shared event and the response are set before the component
        // comes to life.
        SceneObject obj = SceneObject.CreateInactive("listener");
        var listener = obj.AddComponent<SharedGameEventListener>();
        listener.sharedGameEvent = shared;
        listener.responseEvent.AddListener(() => responses.Add(1));
        obj.SetActive(true);
        return (listener, responses);
    }

    [Fact]
    public void A_listener_subscribes_at_start_and_forwards_each_raise_to_its_response()
    {
        var shared = new SharedGameEvent();
        var (listener, responses) = Listen(shared);
        shared.Raise();
        // The object is active but the host has not stepped yet, so this raise goes unheard.
        Assert.Empty(responses);
        Assert.False(listener.ListenerEnabled);

        host.Step();
        shared.Raise();
        // Raising through the GameEvent property reaches the same listeners as the wrapper's own
        // Raise, which makes two responses.
        shared.GameEvent.Raise();

        Assert.True(listener.ListenerEnabled);
        Assert.Equal(2, responses.Count);
    }

    [Fact]
    public void Switching_the_listener_off_and_on_leaves_and_rejoins_and_the_current_value_changes_nothing()
    {
        var shared = new SharedGameEvent();
        var (listener, responses) = Listen(shared);
        host.Step();

        // Already on after the step. A second subscription here would show as a ListenerCount of
        // 2.
        listener.ListenerEnabled = true;
        Assert.Equal(1, shared.gameEvent.ListenerCount);
        listener.ListenerEnabled = false;
        // Switching off twice in a row must be harmless as well.
        listener.ListenerEnabled = false;
        shared.Raise();
        Assert.Equal(0, shared.gameEvent.ListenerCount);
        listener.ListenerEnabled = true;
        shared.Raise();

        Assert.Single(responses);
        Assert.Equal(1, shared.gameEvent.ListenerCount);
    }

    [Fact]
    public void A_destroyed_listener_is_never_reached_by_the_shared_event_that_outlives_it()
    {
        var shared = new SharedGameEvent();
        var (listener, responses) = Listen(shared);
        host.Step();

        EngineObject.Destroy(listener.SceneObject);
        host.Step();
        // The shared event still exists after the component's object is destroyed, so a leftover
        // registration would call into a dead listener.
        shared.Raise();

        Assert.Empty(responses);
        Assert.Equal(0, shared.gameEvent.ListenerCount);
    }

    [Fact]
    public void A_response_that_switches_its_own_listener_off_during_the_raise_stops_only_itself()
    {
        var shared = new SharedGameEvent();
        var (first, firstResponses) = Listen(shared);
        var (_, secondResponses) = Listen(shared);
        // Runs in the middle of the shared raise, after the response has been recorded. The first
        // listener thus ends with one response, while the second gets both raises.
        first.responseEvent.AddListener(() => first.ListenerEnabled = false);
        host.Step();

        shared.Raise();
        shared.Raise();

        Assert.Single(firstResponses);
        Assert.Equal(2, secondResponses.Count);
    }

    [Fact]
    public void The_parameter_listener_hands_the_raise_arguments_to_its_response()
    {
        var shared = new SharedGameEventWithParam();
        SceneObject obj = SceneObject.CreateInactive("listener");
        var listener = obj.AddComponent<SharedGameEventListenerWithParam>();
        listener.sharedGameEvent = shared;
        var received = new List<object?>();
        listener.responseEvent.AddListener(p => received.Add(p.Get<object>(0)));
        obj.SetActive(true);
        host.Step();

        shared.Raise(42);
        // The type argument is written out because the compiler cannot infer one from null. The
        // response still receives one argument, whose value is null.
        shared.Raise<string?>(null);

        Assert.Equal([42, null], received);
    }
}
