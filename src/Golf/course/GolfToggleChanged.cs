using Golf.Platform;

namespace Golf;

/// <summary>
/// Lets course scripts react to a toggle button: while enabled it listens to its target button and,
/// on each change (and the button's one at start), stores the button in <see cref="value"/> and fires
/// its "State Changed" output, a serialized event call set in the scene.
/// </summary>
/// <remarks>
/// The ports are those of a graph event node: the flow output "State Changed", the value outputs
/// "This" (the target button) and "Value" (the button that changed last), in that order, with empty
/// identifiers. Enabling and disabling the component stand for the graph's start and stop.
/// </remarks>
public class GolfToggleChanged : Behaviour
{
    public enum PortKind
    {
        FlowOutput,
        ValueOutput,
    }

    public readonly record struct Port(PortKind kind, string name, string id);

    /// <summary>The node's ports, in registration order.</summary>
    public static readonly IReadOnlyList<Port> Ports =
    [
        new(PortKind.FlowOutput, "State Changed", ""),
        new(PortKind.ValueOutput, "This", ""),
        new(PortKind.ValueOutput, "Value", ""),
    ];

    /// <summary>The button listened to; nothing happens without one.</summary>
    public ToggleButton? target;

    /// <summary>"State Changed": called with the button on each notification.</summary>
    public SerializedEvent<ToggleButton> o = new();

    /// <summary>"Value": the button that changed last.</summary>
    public ToggleButton? value;

    /// <summary>"This": the target button.</summary>
    public ToggleButton? This => target;

    private ToggleButton? subscribed;

    protected override void OnEnable()
    {
        if (target is null) return;
        subscribed = target;
        subscribed.stateChanged += OnStateChanged;
    }

    protected override void OnDisable()
    {
        if (subscribed is not null) subscribed.stateChanged -= OnStateChanged;
        subscribed = null;
    }

    private void OnStateChanged(ToggleButton button)
    {
        value = button;
        o.Invoke(button);
    }
}
