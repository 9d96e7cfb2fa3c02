using System.Buffers;
using Golf.Protocol;

namespace Golf.Server;

/// <summary>
/// The server's end of one upgraded connection: reads frames into its session and writes the
/// session's frames, joined into one write when several wait. Writing starts only once the client has
/// shown that it took the upgrade reply (its first frame) or after the quiet-release delay.
/// </summary>
/// <remarks>
/// What the connection holds is bounded. Frames queued for writing may not pass
/// <see cref="GameServerOptions.MaxQueuedBytes"/>: the frame that would pass it closes the connection
/// instead (a client that stopped reading), leaving the frames to the session's resend window. The
/// retained frames queued at a resume are not counted against the bound: the session's own window
/// bounds them. The read buffer grows to the frame the header announces and shrinks back after it.
/// A connection that completes no frame for <see cref="GameServerOptions.IdleTimeout"/> is closed.
/// Locks: <c>gate</c> guards the fields and may be taken inside the session's state lock.
/// </remarks>
internal sealed class ServerConnection
{
    private const int SmallReadBuffer = 16 << 10;
    private const int MaxJoinedWrite = 1 << 20;

    private readonly object gate = new();
    private readonly Stream stream;
    private readonly GameServer server;
    private readonly ServerSession session;
    private readonly string peer;
    private readonly List<byte[]> pending = new();
    private long queuedBytes; // pending and the write in flight
    private long resentBytes; // of queuedBytes, the frames queued at the resume, not yet written
    private bool released;
    private bool writing;
    private bool closed;
    private IDisposable? quietTimer;
    private IDisposable? idleTimer;
    private long idleDeadline;

    internal ServerConnection(Stream stream, GameServer server, ServerSession session, string peer)
    {
        this.stream = stream;
        this.server = server;
        this.session = session;
        this.peer = peer;
    }

    /// <summary>Bytes of frames queued and not yet written, leaving out those resent at the resume.</summary>
    internal long QueuedBytes
    {
        get { lock (gate) return queuedBytes - resentBytes; }
    }

    /// <summary>Queues encoded frames; written once released. Frames resent at a resume pass
    /// <paramref name="resent"/> and are not held to the queue's bound.</summary>
    internal void Enqueue(byte[] bytes, bool resent = false)
    {
        long overflow;
        lock (gate)
        {
            if (closed)
                return;
            long counted = queuedBytes - resentBytes;
            overflow = !resent && counted > 0 && counted + bytes.Length > server.Options.MaxQueuedBytes ? counted : -1;
            if (overflow < 0)
            {
                pending.Add(bytes);
                queuedBytes += bytes.Length;
                if (resent)
                    resentBytes += bytes.Length;
                if (!released || writing)
                    return;
                writing = true;
            }
        }
        if (overflow >= 0)
        {
            server.Options.Log($"session {session.Short} ({peer}): the client is not reading ({overflow} bytes queued, "
                               + $"the bound is {server.Options.MaxQueuedBytes}); disconnected");
            Close();
            return;
        }
        _ = WriteLoop();
    }

    internal void Close()
    {
        lock (gate)
        {
            if (closed)
                return;
            closed = true;
            pending.Clear();
            queuedBytes = resentBytes = 0;
            quietTimer?.Dispose();
            idleTimer?.Dispose();
        }
        stream.Dispose();
    }

    /// <summary>Reads frames until the connection ends; then detaches from the session.</summary>
    internal async Task RunAsync(byte[] leftover, CancellationToken stopping)
    {
        var timers = server.Options.Timers;
        int idleMilliseconds = (int)Math.Clamp(server.Options.IdleTimeout.TotalMilliseconds, 1, int.MaxValue);
        lock (gate)
        {
            quietTimer = timers.StartOneShot(_ => Release(), null, server.Options.QuietReleaseMilliseconds);
            Volatile.Write(ref idleDeadline, timers.NowMilliseconds + idleMilliseconds);
            if (!closed)
                idleTimer = timers.StartOneShot(CheckIdle, idleMilliseconds, idleMilliseconds);
        }
        var buffer = ArrayPool<byte>.Shared.Rent(Math.Max(SmallReadBuffer, leftover.Length));
        try
        {
            leftover.CopyTo(buffer, 0);
            int filled = leftover.Length;
            while (true)
            {
                int start = 0;
                while (FrameCodec.CanDecode(buffer, start, filled - start))
                {
                    var frame = FrameCodec.Decode(buffer, start, filled - start, out int read)!;
                    start += read;
                    Release();
                    session.Receive(this, frame);
                }
                filled -= start;
                if (start > 0)
                {
                    Volatile.Write(ref idleDeadline, timers.NowMilliseconds + idleMilliseconds);
                    if (filled > 0)
                        Buffer.BlockCopy(buffer, start, buffer, 0, filled);
                }
                buffer = Fit(buffer, filled);
                int n = await stream.ReadAsync(buffer.AsMemory(filled, buffer.Length - filled), stopping).ConfigureAwait(false);
                if (n == 0)
                {
                    server.Options.Log($"session {session.Short} ({peer}): client closed the connection");
                    break;
                }
                if (filled == 0) // the first bytes of a frame: it must be whole within the idle time
                    Volatile.Write(ref idleDeadline, timers.NowMilliseconds + idleMilliseconds);
                filled += n;
            }
        }
        catch (CarafeProtocolException e)
        {
            server.Options.Log($"session {session.Short} ({peer}): protocol error, connection dropped: {e.Message}");
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException or OperationCanceledException)
        {
            if (!IsClosed)
                server.Options.Log($"session {session.Short} ({peer}): connection lost: {e.Message}");
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(buffer);
            session.Detach(this);
            Close();
        }
    }

    /// <summary>
    /// The read buffer for what is held: large enough for the whole frame whose header it holds
    /// (a frame's length is known from its first 12 bytes), and back to the small size once no large
    /// frame is pending.
    /// </summary>
    private static byte[] Fit(byte[] buffer, int filled)
    {
        int needed = SmallReadBuffer;
        if (filled >= FrameCodec.FIXED_LENGTH)
            needed = Math.Max(needed, (int)((uint)FrameCodec.GetBytes(buffer, 0) >> 12));
        if (needed <= buffer.Length && (buffer.Length <= SmallReadBuffer || needed > SmallReadBuffer))
            return buffer;
        var next = ArrayPool<byte>.Shared.Rent(Math.Max(needed, filled));
        Buffer.BlockCopy(buffer, 0, next, 0, filled);
        ArrayPool<byte>.Shared.Return(buffer);
        return next;
    }

    private bool IsClosed
    {
        get { lock (gate) return closed; }
    }

    private void CheckIdle(object? state)
    {
        int idleMilliseconds = (int)state!;
        var timers = server.Options.Timers;
        lock (gate)
        {
            if (closed)
                return;
            long remaining = Volatile.Read(ref idleDeadline) - timers.NowMilliseconds;
            if (remaining > 0)
            {
                idleTimer?.Dispose();
                idleTimer = timers.StartOneShot(CheckIdle, idleMilliseconds, (int)Math.Min(remaining, int.MaxValue));
                return;
            }
        }
        server.Options.Log($"session {session.Short} ({peer}): no whole frame for {idleMilliseconds / 1000.0:0.###} s; connection closed");
        Close();
    }

    private void Release()
    {
        lock (gate)
        {
            if (released || closed)
                return;
            released = true;
            quietTimer?.Dispose();
            quietTimer = null;
            if (pending.Count == 0 || writing)
                return;
            writing = true;
        }
        _ = WriteLoop();
    }

    private async Task WriteLoop()
    {
        while (true)
        {
            byte[] chunk;
            lock (gate)
            {
                if (closed || pending.Count == 0)
                {
                    writing = false;
                    return;
                }
                chunk = TakeChunk();
            }
            try
            {
                await stream.WriteAsync(chunk).ConfigureAwait(false);
            }
            catch (Exception e) when (e is IOException or ObjectDisposedException or NotSupportedException)
            {
                // The reader notices the broken connection; the frames stay retained in the session.
                lock (gate)
                    writing = false;
                Close();
                return;
            }
            lock (gate)
            {
                if (closed)
                    continue;
                queuedBytes -= chunk.Length;
                resentBytes = Math.Max(0, resentBytes - chunk.Length);
            }
        }
    }

    /// <summary>The frames at the front of the queue, joined up to a bounded size (a larger frame
    /// goes alone), taken off the queue.</summary>
    private byte[] TakeChunk()
    {
        int count = 1, total = pending[0].Length;
        while (count < pending.Count && total + pending[count].Length <= MaxJoinedWrite)
            total += pending[count++].Length;
        byte[] chunk;
        if (count == 1)
        {
            chunk = pending[0];
        }
        else
        {
            chunk = new byte[total];
            int at = 0;
            for (int i = 0; i < count; i++)
            {
                pending[i].CopyTo(chunk, at);
                at += pending[i].Length;
            }
        }
        pending.RemoveRange(0, count);
        return chunk;
    }
}
