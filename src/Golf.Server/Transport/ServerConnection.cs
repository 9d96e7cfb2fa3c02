using Golf.Protocol;

namespace Golf.Server;

/// <summary>
/// The server's end of one upgraded connection: reads frames into its session and writes the
/// session's frames, joined into one write when several wait. Writing starts only once the client has
/// shown that it took the upgrade reply (its first frame) or after the quiet-release delay.
/// </summary>
internal sealed class ServerConnection
{
    private readonly object gate = new();
    private readonly Stream stream;
    private readonly GameServer server;
    private readonly string peer;
    private readonly List<byte[]> pending = new();
    private ServerSession? session;
    private bool released;
    private bool writing;
    private bool closed;
    private IDisposable? quietTimer;

    internal ServerConnection(Stream stream, GameServer server, string peer)
    {
        this.stream = stream;
        this.server = server;
        this.peer = peer;
    }

    /// <summary>Queues encoded frames; written once released.</summary>
    internal void Enqueue(byte[] bytes)
    {
        lock (gate)
        {
            if (closed)
                return;
            pending.Add(bytes);
            if (!released || writing)
                return;
            writing = true;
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
            quietTimer?.Dispose();
        }
        stream.Dispose();
    }

    /// <summary>Reads frames until the connection ends; then detaches from the session.</summary>
    internal async Task RunAsync(ServerSession owner, byte[] leftover, CancellationToken stopping)
    {
        session = owner;
        lock (gate)
            quietTimer = server.Options.Timers.StartOneShot(_ => Release(), null, server.Options.QuietReleaseMilliseconds);
        var buffer = System.Buffers.ArrayPool<byte>.Shared.Rent(FrameCodec.MAX_LENGTH);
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
                    owner.Receive(this, frame);
                }
                filled -= start;
                if (start > 0 && filled > 0)
                    Buffer.BlockCopy(buffer, start, buffer, 0, filled);
                int n = await stream.ReadAsync(buffer.AsMemory(filled, buffer.Length - filled), stopping).ConfigureAwait(false);
                if (n == 0)
                {
                    server.Options.Log($"session {owner.Short} ({peer}): client closed the connection");
                    break;
                }
                filled += n;
            }
        }
        catch (CarafeProtocolException e)
        {
            server.Options.Log($"session {owner.Short} ({peer}): protocol error, connection dropped: {e.Message}");
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException or OperationCanceledException)
        {
            if (!IsClosed)
                server.Options.Log($"session {owner.Short} ({peer}): connection lost: {e.Message}");
        }
        finally
        {
            System.Buffers.ArrayPool<byte>.Shared.Return(buffer);
            owner.Detach(this);
            Close();
        }
    }

    private bool IsClosed
    {
        get { lock (gate) return closed; }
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
                chunk = pending.Count == 1 ? pending[0] : Join(pending);
                pending.Clear();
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
        }
    }

    private static byte[] Join(List<byte[]> parts)
    {
        int total = 0;
        foreach (var part in parts)
            total += part.Length;
        var joined = new byte[total];
        int at = 0;
        foreach (var part in parts)
        {
            part.CopyTo(joined, at);
            at += part.Length;
        }
        return joined;
    }
}
