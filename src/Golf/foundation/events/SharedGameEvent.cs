using Golf.Platform;

namespace Golf;

/// <summary>
/// A game event held in shared data (loaded once by resource path), so objects of different scenes
/// can be wired to each other; it outlives scenes.
/// </summary>
public class SharedGameEvent : DataAsset
{
    public readonly GameEvent gameEvent = new();

    public GameEvent GameEvent => gameEvent;

    public void Raise() => gameEvent.Raise();
}
