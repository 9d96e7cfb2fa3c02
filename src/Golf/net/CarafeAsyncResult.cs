using System.Runtime.ExceptionServices;

namespace Golf;

/// <summary>
/// The completion of one asynchronous step of a <see cref="CarafeConnection"/>. It completes once;
/// its callback then runs on a pool thread, never on the completing thread, so that a completion
/// never runs while the completer holds the connection's lock.
/// </summary>
public sealed class CarafeAsyncResult : IAsyncResult, IDisposable, IThreadPoolWorkItem
{
    private readonly object gate = new();
    private readonly AsyncCallback? callback;
    private readonly object? state;
    private object? result;
    private ManualResetEvent? waitHandle; // made on first request: most results are never waited on
    private volatile bool completed;
    private Exception? exception;

    public CarafeAsyncResult(AsyncCallback? callback, object? state)
    {
        this.callback = callback;
        this.state = state;
    }

    public object? AsyncState => state;

    public WaitHandle AsyncWaitHandle
    {
        get
        {
            lock (gate)
                return waitHandle ??= new ManualResetEvent(completed);
        }
    }

    public bool CompletedSynchronously => false;

    public bool IsCompleted => completed;

    public Exception? AsyncException => exception;

    public object? Result => result;

    public void Complete() => Finish(null, null);

    public void Complete(object? result) => Finish(result, null);

    public void Complete(Exception exception) => Finish(null, exception);

    /// <summary>Blocks until completed, then rethrows the recorded failure, if any.</summary>
    internal object? WaitAndGetResult()
    {
        if (!completed)
        {
            lock (gate)
            {
                while (!completed)
                    Monitor.Wait(gate);
            }
        }
        if (exception != null)
            ExceptionDispatchInfo.Throw(exception);
        return result;
    }

    public void Dispose()
    {
        lock (gate)
            waitHandle?.Dispose();
    }

    private void Finish(object? value, Exception? error)
    {
        lock (gate)
        {
            if (completed)
                return;
            result = value;
            exception = error;
            completed = true;
            waitHandle?.Set();
            Monitor.PulseAll(gate);
        }
        if (callback != null)
            ThreadPool.UnsafeQueueUserWorkItem(this, preferLocal: false);
    }

    void IThreadPoolWorkItem.Execute() => callback!(this);
}
