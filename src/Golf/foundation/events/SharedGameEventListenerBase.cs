using Golf.Platform;

namespace Golf;

/// <summary>
/// A scene component that forwards a shared event to a scene-wired response: subscribed from its
/// start until <see cref="ListenerEnabled"/> is set to false. It leaves the shared event when it is
/// destroyed, since the event outlives the scene and a raise must never reach a destroyed component.
/// </summary>
public abstract class SharedGameEventListenerBase : Behaviour
{
    /// <summary>Whether this component is currently subscribed; false until it starts.</summary>
    public bool isEnabled;

    /// <summary>
    /// Subscribes or unsubscribes; setting the current value does nothing. (Distinct from the
    /// behaviour's own <see cref="Behaviour.Enabled"/>, which only stops its frame callbacks.)
    /// </summary>
    public bool ListenerEnabled
    {
        get => isEnabled;
        set
        {
            if (value == isEnabled) return;
            if (isEnabled) Unsubscribe();
            else Subscribe();
            isEnabled = value;
        }
    }

    protected abstract void Subscribe();

    protected abstract void Unsubscribe();

    protected override void Start()
    {
        Subscribe();
        isEnabled = true;
    }

    protected override void OnDestroy()
    {
        ListenerEnabled = false;
    }
}
