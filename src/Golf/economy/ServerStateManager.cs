using Golf.Platform;

namespace Golf;

/// <summary>
/// Base of the economy's managers that start from their part of the init reply. Until the economy is
/// built they keep the part as it came (an absent part is none) and say so in the log, in the order
/// the start-up initialises them.
/// </summary>
public abstract class ServerStateManager<T, TState> : Singleton<T> where T : ServerStateManager<T, TState>, new() where TState : class
{
    /// <summary>The server's last word on this part of the player's state, or null.</summary>
    public TState? state;

    public virtual void Init(TState? part)
    {
        state = part;
        Log.Info($"{typeof(T).Name}: initialised{(part is null ? " (nothing sent)" : "")}");
    }
}
