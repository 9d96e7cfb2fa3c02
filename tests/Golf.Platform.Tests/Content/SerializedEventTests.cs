/*
 * Checks that a SerializedEvent works through a fixed set of listeners during one Invoke, whatever
 * those listeners add or remove. Both tests register a listener that removes itself and then
 * compare the order in which listeners were heard.
 */
namespace Golf.Platform.Tests;

public sealed class SerializedEventTests
{
    [Fact]
    public void Listeners_added_or_removed_during_a_call_take_effect_from_the_next_call()
    {
        var heard = new List<string>();
        var clicked = new SerializedEvent();
        // Declared before it is assigned, so the lambda can capture the variable and pass its own
        // delegate to RemoveListener.
        Action once = null!;
        once = () =>
        {
            heard.Add("once");
            clicked.RemoveListener(once);
            clicked.AddListener(() => heard.Add("late"));
        };
        clicked.AddListener(once);
        clicked.AddListener(() => heard.Add("always"));

        clicked.Invoke();
        Assert.Equal(["once", "always"], heard);
        heard.Clear();
        clicked.Invoke();
        Assert.Equal(["always", "late"], heard);
    }

    [Fact]
    public void A_listener_taking_the_argument_that_removes_itself_does_not_skip_the_next()
    {
        var heard = new List<int>();
        var scored = new SerializedEvent<int>();
        Action<int> once = null!;
        once = n =>
        {
            // Negated to tell the two listeners apart: Invoke(3) records -3 and 3, and Invoke(4)
            // just 4.
            heard.Add(-n);
            scored.RemoveListener(once);
        };
        scored.AddListener(once);
        scored.AddListener(heard.Add);

        scored.Invoke(3);
        scored.Invoke(4);

        Assert.Equal([-3, 3, 4], heard);
    }
}
