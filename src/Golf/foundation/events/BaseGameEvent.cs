using System.Buffers;

namespace Golf;

/// <summary>
/// A multicast game event: registrations in the order they were added, each recorded with the object
/// that subscribed it, so a subscriber leaves by naming itself rather than its callback. Game thread only.
/// <para>
/// A raise walks the registrations present when it began. A registration added during the raise is
/// first called by the next raise; one removed during the raise is not called if the walk has not
/// reached it yet. A callback that throws ends the raise: the failure reaches the raiser, later
/// callbacks are not called and one-time registrations stay registered.
/// </para>
/// </summary>
public abstract class BaseGameEvent
{
    /// <summary>One registration, compared by identity.</summary>
    public sealed class Listener
    {
        public readonly Action<GameEventParam> callback;
        /// <summary>The subscriber: the target object of the callback it passed in (null for a static one).</summary>
        public readonly object? contextObject;
        /// <summary>Removed after the first raise that calls it.</summary>
        public readonly bool isOneTime;
        internal bool removed;

        public Listener(Action<GameEventParam> callback, object? contextObject, bool isOneTime)
        {
            this.callback = callback;
            this.contextObject = contextObject;
            this.isOneTime = isOneTime;
        }
    }

    /// <summary>The registrations, oldest first.</summary>
    protected readonly List<Listener> listeners = new();

    /// <summary>Number of registrations.</summary>
    public int ListenerCount => listeners.Count;

    /// <summary>Registers callback itself under its target object.</summary>
    public void AddListener(Action<GameEventParam> callback, bool isOneTime = false)
    {
        ArgumentNullException.ThrowIfNull(callback);
        _AddListener(callback.Target, callback, isOneTime);
    }

    /// <summary>Removes the oldest registration of the callback's target object.</summary>
    public void RemoveListener(Action<GameEventParam> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        _RemoveListener(callback.Target);
    }

    /// <summary>Appends a registration; the same subscriber and callback may be registered several times.</summary>
    protected void _AddListener(object? contextObject, Action<GameEventParam> callback, bool isOneTime) =>
        listeners.Add(new Listener(callback, contextObject, isOneTime));

    /// <summary>Removes the oldest registration whose subscriber is contextObject (by reference); nothing if none.</summary>
    protected void _RemoveListener(object? contextObject)
    {
        for (int i = 0; i < listeners.Count; i++)
        {
            if (ReferenceEquals(listeners[i].contextObject, contextObject))
            {
                listeners[i].removed = true;
                listeners.RemoveAt(i);
                return;
            }
        }
    }

    /// <summary>Calls every registration in order with param, then drops the one-time registrations it called.</summary>
    protected void _Raise(GameEventParam param)
    {
        int count = listeners.Count;
        if (count == 0) return;
        // The walk runs over a copy, so callbacks may subscribe and unsubscribe freely.
        Listener[] walk = ArrayPool<Listener>.Shared.Rent(count);
        listeners.CopyTo(walk);
        try
        {
            for (int i = 0; i < count; i++)
            {
                Listener listener = walk[i];
                if (!listener.removed) listener.callback(param);
            }
            for (int i = 0; i < count; i++)
            {
                Listener listener = walk[i];
                if (listener.isOneTime && !listener.removed)
                {
                    listener.removed = true;
                    listeners.Remove(listener);
                }
            }
        }
        finally
        {
            Array.Clear(walk, 0, count);
            ArrayPool<Listener>.Shared.Return(walk);
        }
    }
}
