namespace Golf;

/// <summary>Forwards a <see cref="SharedGameEventWithParam"/> to <see cref="responseEvent"/> with the raise's arguments.</summary>
public class SharedGameEventListenerWithParam : SharedGameEventListenerBase
{
    /// <summary>The event listened to (set in the scene).</summary>
    public SharedGameEventWithParam? sharedGameEvent;

    /// <summary>What a raise triggers, given the raise's arguments.</summary>
    public UntypedEvent responseEvent = new();

    protected override void Subscribe() => sharedGameEvent?.gameEvent.AddListener((Action<GameEventParam>)OnEventRaised);

    protected override void Unsubscribe() => sharedGameEvent?.gameEvent.RemoveListener((Action<GameEventParam>)OnEventRaised);

    private void OnEventRaised(GameEventParam param) => responseEvent.Invoke(param);
}
