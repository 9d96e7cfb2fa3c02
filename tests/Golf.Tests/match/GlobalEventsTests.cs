/*
 * Checks the GlobalEvents component through reflection, because its events differ in argument type
 * and one test body has to cover them all. The name list is compared with the component's declared
 * fields and also supplies the theory's cases. For a given name the test finds the field, works
 * out whether the event takes an argument, builds matching delegates for two counting subscribers,
 * and raises the event before and after one of them is removed.
 */
using System.Reflection;
using Golf.Platform;

namespace Golf.Tests;

/// <summary>The match's event hub: its eighteen events, each raised to its listeners and left by one subscriber alone.</summary>
[Collection(SceneRuntimeCollection.Name)]
public sealed class GlobalEventsTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// The order counts, since the list is compared element by element with the reflected fields. A
    /// new event belongs here at its declared position, which also gives it a listener test.
    /// </summary>
    private static readonly string[] Names =
    [
        "playerActionStartedEvent", "playerTurnStartedEvent", "newTurnEvent", "endTurnEvent", "pullBeginEvent",
        "pullSuccessEvent", "pullAbortEvent", "levelClosedEvent", "levelOpenedEvent", "buffCancelledEvent",
        "buffUsedEvent", "walkerModeEnabled", "walkerModeDisabled", "destroyerModeEnabled", "destroyerModeDisabled",
        "ballSelected", "ballSpawned", "destroyableDestroyed",
    ];

    public static TheoryData<string> EventNames => new(Names);

    /// <summary>A subscriber that counts the calls it gets, whatever the event's argument.</summary>
    private sealed class Subscriber
    {
        public int calls;
        public object? lastArgument;

        public void OnEvent() => calls++;

        public void OnEvent<T>(T argument)
        {
            calls++;
            lastArgument = argument;
        }
    }

    [Fact]
    public void The_hub_holds_exactly_the_eighteen_events_in_declaration_order()
    {
        string[] declared = typeof(GlobalEvents).GetFields(BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly)
            .Where(f => typeof(BaseGameEvent).IsAssignableFrom(f.FieldType)).Select(f => f.Name).ToArray();
        Assert.Equal(Names, declared);
        Assert.Equal(typeof(GameEvent<PlayerAction>), typeof(GlobalEvents).GetField("playerActionStartedEvent")!.FieldType);
        Assert.Equal(typeof(GameEvent<ParallelGameJob>), typeof(GlobalEvents).GetField("playerTurnStartedEvent")!.FieldType);
        Assert.Equal(typeof(GameEvent<BaseDestroyable>), typeof(GlobalEvents).GetField("destroyableDestroyed")!.FieldType);
    }

    [Theory]
    [MemberData(nameof(EventNames))]
    public void An_event_reaches_every_listener_and_loses_only_the_subscriber_that_leaves(string name)
    {
        GlobalEvents events = new SceneObject("events").AddComponent<GlobalEvents>();
        var gameEvent = (BaseGameEvent)typeof(GlobalEvents).GetField(name)!.GetValue(events)!;
        Type? argument = gameEvent.GetType().IsGenericType ? gameEvent.GetType().GetGenericArguments()[0] : null;
        var staying = new Subscriber();
        var leaving = new Subscriber();

        // Yields a plain Action for an event without argument; otherwise closes the generic
        // OnEvent over the argument type and binds it to the subscriber.
        Delegate CallbackOf(Subscriber subscriber) => argument is null
            ? new Action(subscriber.OnEvent)
            : Delegate.CreateDelegate(typeof(Action<>).MakeGenericType(argument), subscriber,
                typeof(Subscriber).GetMethods().Single(m => m.Name == nameof(Subscriber.OnEvent) && m.IsGenericMethod).MakeGenericMethod(argument));
        // Matches on name, declaring type and argument count, which keeps inherited methods out;
        // Single throws if that leaves none or several.
        void Call(string method, params object?[] arguments) => gameEvent.GetType().GetMethods()
            .Single(m => m.Name == method && m.DeclaringType == gameEvent.GetType() && m.GetParameters().Length == arguments.Length)
            .Invoke(gameEvent, arguments);

        Call("AddListener", CallbackOf(staying), false);
        Call("AddListener", CallbackOf(leaving), false);
        object? sent = argument is null ? null : argument == typeof(ParallelGameJob) ? new ParallelGameJob() : null;
        void Raise()
        {
            // With sent typed as object, a null still becomes a one-element argument array and
            // selects the one-parameter Raise.
            if (argument is null) Call("Raise");
            else Call("Raise", sent);
        }

        Raise();
        // This delegate is a new object, equal to the added one by target and method, so removal
        // has to work by equality, not by reference.
        Call("RemoveListener", CallbackOf(leaving));
        Raise();

        Assert.Equal((2, 1), (staying.calls, leaving.calls));
        Assert.Same(sent, staying.lastArgument);
        Assert.Equal(1, gameEvent.ListenerCount);
    }
}
