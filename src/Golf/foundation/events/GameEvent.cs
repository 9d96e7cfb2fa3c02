namespace Golf;

/// <summary>A game event without argument (see <see cref="BaseGameEvent"/>).</summary>
public class GameEvent : BaseGameEvent
{
    /// <summary>Registers callback under its target object; a one-time registration is dropped after its first call.</summary>
    public void AddListener(Action callback, bool isOneTime = false)
    {
        ArgumentNullException.ThrowIfNull(callback);
        _AddListener(callback.Target, _ => callback(), isOneTime);
    }

    /// <summary>Removes the oldest registration of the callback's target object, whichever of its callbacks that is.</summary>
    public void RemoveListener(Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        _RemoveListener(callback.Target);
    }

    public static GameEvent operator +(GameEvent gameEvent, Action callback)
    {
        gameEvent.AddListener(callback);
        return gameEvent;
    }

    public static GameEvent operator -(GameEvent gameEvent, Action callback)
    {
        gameEvent.RemoveListener(callback);
        return gameEvent;
    }

    public void Raise() => _Raise(new GameEventParam(null));
}

/// <summary>A game event with one argument (see <see cref="BaseGameEvent"/>).</summary>
public class GameEvent<T0> : BaseGameEvent
{
    /// <summary>Registers callback under its target object; it receives the raise's argument.</summary>
    public void AddListener(Action<T0> callback, bool isOneTime = false)
    {
        ArgumentNullException.ThrowIfNull(callback);
        _AddListener(callback.Target, p => callback(p.Get<T0>(0)), isOneTime);
    }

    /// <summary>Removes the oldest registration of the callback's target object.</summary>
    public void RemoveListener(Action<T0> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        _RemoveListener(callback.Target);
    }

    public static GameEvent<T0> operator +(GameEvent<T0> gameEvent, Action<T0> callback)
    {
        gameEvent.AddListener(callback);
        return gameEvent;
    }

    public static GameEvent<T0> operator -(GameEvent<T0> gameEvent, Action<T0> callback)
    {
        gameEvent.RemoveListener(callback);
        return gameEvent;
    }

    public void Raise(T0 arg0) => _Raise(new GameEventParam([arg0]));
}

/// <summary>A game event with two arguments (see <see cref="BaseGameEvent"/>).</summary>
public class GameEvent<T0, T1> : BaseGameEvent
{
    /// <summary>Registers callback under its target object; it receives the raise's two arguments.</summary>
    public void AddListener(Action<T0, T1> callback, bool isOneTime = false)
    {
        ArgumentNullException.ThrowIfNull(callback);
        _AddListener(callback.Target, p => callback(p.Get<T0>(0), p.Get<T1>(1)), isOneTime);
    }

    /// <summary>Removes the oldest registration of the callback's target object.</summary>
    public void RemoveListener(Action<T0, T1> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        _RemoveListener(callback.Target);
    }

    public static GameEvent<T0, T1> operator +(GameEvent<T0, T1> gameEvent, Action<T0, T1> callback)
    {
        gameEvent.AddListener(callback);
        return gameEvent;
    }

    public static GameEvent<T0, T1> operator -(GameEvent<T0, T1> gameEvent, Action<T0, T1> callback)
    {
        gameEvent.RemoveListener(callback);
        return gameEvent;
    }

    public void Raise(T0 arg0, T1 arg1) => _Raise(new GameEventParam([arg0, arg1]));
}
