using Golf;

namespace Golf.TestSupport;

/// <summary>
/// Timers on a virtual clock: a test sees every timer armed (by any thread) and fires them by
/// advancing the clock, on its own thread, so time-outs and retry delays take no real time.
/// </summary>
public sealed class ManualTimers : ITimerService
{
    private static readonly TimeSpan WaitLimit = TimeSpan.FromSeconds(10);

    private readonly object gate = new();
    private readonly List<Armed> armed = new();
    private long now;

    public long NowMilliseconds
    {
        get { lock (gate) return now; }
    }

    /// <summary>
    /// Timers shorter than this fire at once, on a pool thread, as if their time had passed (for
    /// long runs that must not wait out retry delays); longer ones wait for the test. 0: none.
    /// </summary>
    public int AutoFireBelow { get; set; }

    public IDisposable StartOneShot(TimerCallback callback, object? state, int dueMilliseconds)
    {
        Armed timer;
        lock (gate)
        {
            timer = new Armed(this, callback, state, dueMilliseconds, now + dueMilliseconds);
            armed.RemoveAll(t => !t.IsLive); // keeps long runs from piling up spent timers
            armed.Add(timer);
            Monitor.PulseAll(gate);
            if (dueMilliseconds >= AutoFireBelow)
                return timer;
        }
        ThreadPool.QueueUserWorkItem(_ =>
        {
            lock (gate)
            {
                if (!timer.IsLive)
                    return;
                timer.Fired = true;
            }
            timer.Callback(timer.State);
        });
        return timer;
    }

    /// <summary>Durations of the timers armed and neither fired nor disposed, oldest first.</summary>
    public int[] Live()
    {
        lock (gate)
            return armed.Where(t => t.IsLive).Select(t => t.DueMilliseconds).ToArray();
    }

    /// <summary>Waits (bounded) until a live timer of the given duration exists, and returns it.</summary>
    public Armed WaitForLive(int dueMilliseconds)
    {
        var deadline = DateTime.UtcNow + WaitLimit;
        lock (gate)
        {
            while (true)
            {
                var found = armed.LastOrDefault(t => t.IsLive && t.DueMilliseconds == dueMilliseconds);
                if (found != null)
                    return found;
                var left = deadline - DateTime.UtcNow;
                if (left <= TimeSpan.Zero)
                    throw new TimeoutException(
                        $"no live {dueMilliseconds} ms timer; live: [{string.Join(", ", Live())}]");
                Monitor.Wait(gate, left);
            }
        }
    }

    /// <summary>Waits for a live timer of the given duration and fires it by moving the clock to it.</summary>
    public void FireNext(int dueMilliseconds)
    {
        var timer = WaitForLive(dueMilliseconds);
        long to;
        lock (gate)
            to = timer.DueAt;
        AdvanceTo(to);
    }

    /// <summary>Moves the clock on, firing every live timer that falls due, in due order.</summary>
    public void Advance(long milliseconds)
    {
        long to;
        lock (gate)
            to = now + milliseconds;
        AdvanceTo(to);
    }

    private void AdvanceTo(long to)
    {
        while (true)
        {
            Armed? next;
            lock (gate)
            {
                next = armed.Where(t => t.IsLive && t.DueAt <= to).OrderBy(t => t.DueAt).FirstOrDefault();
                if (next == null)
                {
                    now = Math.Max(now, to);
                    return;
                }
                now = Math.Max(now, next.DueAt);
                next.Fired = true;
            }
            next.Callback(next.State);
        }
    }

    public sealed class Armed : IDisposable
    {
        private readonly ManualTimers owner;

        internal Armed(ManualTimers owner, TimerCallback callback, object? state, int dueMilliseconds, long dueAt)
        {
            this.owner = owner;
            Callback = callback;
            State = state;
            DueMilliseconds = dueMilliseconds;
            DueAt = dueAt;
        }

        internal TimerCallback Callback { get; }
        internal object? State { get; }
        public int DueMilliseconds { get; }
        public long DueAt { get; }
        internal bool Fired { get; set; }
        internal bool Disposed { get; private set; }
        internal bool IsLive => !Fired && !Disposed;

        public void Dispose()
        {
            lock (owner.gate)
                Disposed = true;
        }
    }
}
