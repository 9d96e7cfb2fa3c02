using Golf.Platform;

namespace Golf;

/// <summary>A shared game event with one argument of any type.</summary>
public class SharedGameEventWithParam : DataAsset
{
    public readonly GameEvent<object> gameEvent = new();

    public GameEvent<object> GameEvent => gameEvent;

    public void Raise<T>(T p) => gameEvent.Raise(p!);
}
