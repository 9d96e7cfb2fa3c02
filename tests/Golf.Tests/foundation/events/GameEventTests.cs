/*
 * Checks GameEvent, an ordered list of callbacks that Raise calls in turn, with typed variants
 * that pass arguments. Most tests register methods of named Subscriber objects, raise the event
 * and compare the shared journal, whose order is the call order. Two rules shape the results:
 * removal goes by the object a callback belongs to, not by its method, and a raise has to cope
 * with callbacks that add, remove, raise again or throw while it is running.
 */
namespace Golf.Tests;

public sealed class GameEventTests
{
    /// <summary>A subscriber that records its calls into a shared journal.</summary>
    private sealed class Subscriber(string name, List<string> journal)
    {
        public void First() => journal.Add(name + ".First");
        public void Second() => journal.Add(name + ".Second");
        public void WithArg(string? arg) => journal.Add($"{name}({arg ?? "null"})");
        public void WithTwo(string a, int b) => journal.Add($"{name}({a},{b})");
        /// <summary>
        /// Writes the argument count, or "null" when there is no argument array, so an event
        /// without arguments can be told from one raised with a null argument.
        /// </summary>
        public void WithParam(GameEventParam p) => journal.Add($"{name}[{p.args?.Length.ToString() ?? "null"}]");
    }

    private readonly List<string> journal = [];

    private Subscriber Make(string name) => new(name, journal);

    [Fact]
    public void Subscribers_are_called_in_registration_order_on_every_raise()
    {
        var e = new GameEvent();
        Subscriber a = Make("A"), b = Make("B"), c = Make("C");
        e.AddListener(a.First);
        e.AddListener(b.First);
        e += c.First;

        e.Raise();
        e.Raise();

        Assert.Equal(["A.First", "B.First", "C.First", "A.First", "B.First", "C.First"], journal);
    }

    [Fact]
    public void A_one_time_registration_is_called_once_and_a_normal_one_of_the_same_subscriber_stays()
    {
        var e = new GameEvent();
        Subscriber a = Make("A");
        // The one-time flag belongs to this registration and not to the subscriber, so a.Second
        // stays after the first raise.
        e.AddListener(a.First, isOneTime: true);
        e.AddListener(a.Second);

        e.Raise();
        e.Raise();

        Assert.Equal(["A.First", "A.Second", "A.Second"], journal);
        Assert.Equal(1, e.ListenerCount);
    }

    [Fact]
    public void The_same_method_twice_runs_twice_and_one_removal_leaves_one()
    {
        var e = new GameEvent();
        Subscriber a = Make("A");
        e.AddListener(a.First);
        e.AddListener(a.First);
        e.Raise();
        // Takes away one of the two registrations: two calls in the first raise plus one in the
        // second make three entries.
        e -= a.First;
        e.Raise();

        Assert.Equal(["A.First", "A.First", "A.First"], journal);
    }

    [Fact]
    public void Removal_names_the_subscriber_so_naming_its_second_method_removes_its_oldest_registration()
    {
        var e = new GameEvent();
        Subscriber a = Make("A"), b = Make("B");
        e.AddListener(a.First);
        e.AddListener(b.First);
        e.AddListener(a.Second);

        // The match is on the subscriber a, and its oldest registration is a.First. So a.Second,
        // the method named here, is the one that remains.
        e.RemoveListener(a.Second);
        e.Raise();

        Assert.Equal(["B.First", "A.Second"], journal);
    }

    [Fact]
    public void Removing_a_subscriber_without_registration_and_raising_without_listeners_do_nothing()
    {
        var e = new GameEvent();
        e.RemoveListener(Make("A").First);
        e.Raise();
        Assert.Empty(journal);
    }

    [Fact]
    public void Static_callbacks_share_the_null_subscriber()
    {
        var e = new GameEvent();
        // A delegate made from a static method has no target object. Removing a different static
        // method therefore matches this one, and its exception would surface in Raise if it were
        // still registered.
        e.AddListener(StaticCallback);
        e.AddListener(Make("A").First);
        e.RemoveListener(OtherStaticCallback);
        e.Raise();

        Assert.Equal(["A.First"], journal);
    }

    private static void StaticCallback() => throw new InvalidOperationException("removed");

    private static void OtherStaticCallback() { }

    [Fact]
    public void Typed_events_pass_their_arguments_and_a_null_argument_stays_null()
    {
        var one = new GameEvent<string?>();
        var two = new GameEvent<string, int>();
        Subscriber a = Make("A");
        one.AddListener(a.WithArg);
        // This overload receives the arguments wrapped in a GameEventParam, next to the listener
        // that takes the plain string.
        one.AddListener((Action<GameEventParam>)a.WithParam);
        two += a.WithTwo;

        one.Raise("x");
        // The null still counts as one argument, hence "A[1]" rather than "A[null]" in the
        // journal.
        one.Raise(null);
        two.Raise("y", 7);
        two -= a.WithTwo;
        two.Raise("z", 8);

        Assert.Equal(["A(x)", "A[1]", "A(null)", "A[1]", "A(y,7)"], journal);
    }

    [Fact]
    public void The_parameter_of_an_event_without_argument_has_no_arguments()
    {
        var e = new GameEvent();
        e.AddListener(Make("A").WithParam);
        e.Raise();
        Assert.Equal(["A[null]"], journal);
    }

    [Fact]
    public void A_parameter_element_of_another_type_is_a_cast_failure()
    {
        var param = new GameEventParam(["text"]);
        // The element is a string, and asking for it as a Subscriber throws instead of giving
        // null.
        Assert.Throws<InvalidCastException>(() => param.Get<Subscriber>(0));
        // A null element read as a value type gives that type's default, 0 for int.
        Assert.Equal(0, new GameEventParam([null]).Get<int>(0));
    }

    [Fact]
    public void A_callback_that_unsubscribes_itself_during_a_raise_does_not_stop_the_later_ones()
    {
        var e = new GameEvent();
        var leaving = new Leaving(e, journal);
        e.AddListener(leaving.OnRaise);
        e.AddListener(Make("B").First);

        // The callback removes itself while the raise is walking the registrations. B must still
        // get its turn in this raise, even though an entry before it has gone.
        e.Raise();
        e.Raise();

        Assert.Equal(["leaving", "B.First", "B.First"], journal);
    }

    private sealed class Leaving(GameEvent e, List<string> journal)
    {
        public void OnRaise()
        {
            journal.Add("leaving");
            e.RemoveListener(OnRaise);
        }
    }

    [Fact]
    public void A_registration_removed_during_a_raise_before_its_turn_is_not_called()
    {
        var e = new GameEvent();
        Subscriber b = Make("B");
        // The lambda captures variables, so its target is a closure object and not b. Removing b's
        // registration leaves the lambda in place, which is the one listener counted at the end.
        e.AddListener(() => e.RemoveListener(b.First));
        e.AddListener(b.First);

        e.Raise();

        Assert.Empty(journal);
        Assert.Equal(1, e.ListenerCount);
    }

    [Fact]
    public void A_registration_added_during_a_raise_is_first_called_by_the_next_raise()
    {
        var e = new GameEvent();
        Subscriber b = Make("B");
        bool added = false;
        e.AddListener(() =>
        {
            journal.Add("adder");
            // Keeps the second raise from registering b again.
            if (added) return;
            added = true;
            e.AddListener(b.First);
        });

        e.Raise();
        e.Raise();

        Assert.Equal(["adder", "adder", "B.First"], journal);
    }

    [Fact]
    public void A_raise_inside_a_callback_calls_a_one_time_registration_only_once()
    {
        var e = new GameEvent();
        int depth = 0;
        e.AddListener(() =>
        {
            // Allows one nested raise. The outer raise reaches this callback first, so the inner
            // raise gets to the one-time listener before the outer one does. When the outer raise
            // then comes to it, the registration is used up and must be skipped.
            if (depth++ == 0) e.Raise();
        });
        e.AddListener(Make("once").First, isOneTime: true);

        e.Raise();

        Assert.Equal(["once.First"], journal);
        Assert.Equal(1, e.ListenerCount);
    }

    [Fact]
    public void A_failing_callback_reaches_the_raiser_skips_the_rest_and_keeps_one_time_registrations()
    {
        var e = new GameEvent();
        e.AddListener(Make("once").First, isOneTime: true);
        e.AddListener(() => throw new InvalidOperationException("boom"));
        e.AddListener(Make("C").First);

        // The exception arrives with its own type, not wrapped in another.
        var failure = Assert.Throws<InvalidOperationException>(e.Raise);

        Assert.Equal("boom", failure.Message);
        Assert.Equal(["once.First"], journal);
        // The one-time callback has run, yet its registration is still counted, because the
        // exception ended the raise early.
        Assert.Equal(3, e.ListenerCount);
    }
}
