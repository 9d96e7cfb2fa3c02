using Golf.Platform;

namespace Golf;

/// <summary>Forwards a <see cref="SharedGameEvent"/> to <see cref="responseEvent"/>.</summary>
public class SharedGameEventListener : SharedGameEventListenerBase
{
    /// <summary>The event listened to (set in the scene).</summary>
    public SharedGameEvent? sharedGameEvent;

    /// <summary>What a raise triggers (its targets are set in the scene).</summary>
    public SerializedEvent responseEvent = new();

    protected override void Subscribe() => sharedGameEvent?.gameEvent.AddListener(OnEventRaised);

    protected override void Unsubscribe() => sharedGameEvent?.gameEvent.RemoveListener(OnEventRaised);

    private void OnEventRaised() => responseEvent.Invoke();
}
