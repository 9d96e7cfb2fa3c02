using System.Security.Cryptography;
using Golf.Protocol;

namespace Golf.Server;

/// <summary>
/// One client's session, kept across its connections: the server's own sequence numbers, the frames
/// retained for resending after a resume, and the last client frame taken (so that frames the client
/// resends are not handled twice).
/// </summary>
/// <remarks>
/// Locks: <c>dispatchLock</c> serialises the handler's calls for this session; <see cref="SnapshotGate"/>
/// may be taken inside it; <c>stateLock</c> guards the fields and is taken inside both, never the other way round.
/// </remarks>
public sealed class ServerSession
{
    private readonly object dispatchLock = new();
    private readonly object stateLock = new();
    private readonly GameServer server;
    private readonly Queue<(int Seq, byte[] Bytes)> retained = new();
    private long retainedBytes;
    private ServerConnection? connection;
    private int lastSentSeq;
    private int lastClientSeq;
    private IDisposable? expiry;
    private object? expiryTag;
    private bool ended;

    internal ServerSession(GameServer server)
    {
        this.server = server;
        Token = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16));
    }

    /// <summary>The session token: 32 lower-case hexadecimal digits.</summary>
    public string Token { get; }

    /// <summary>Held while a message built from shared records is built and sent, by whichever thread sends it.</summary>
    internal Lock SnapshotGate { get; } = new();

    /// <summary>Free for the handler's own per-session state (the player, the room ...).</summary>
    public object? Tag { get; set; }

    /// <summary>Whether a connection is attached right now.</summary>
    public bool IsConnected
    {
        get { lock (stateLock) return connection != null; }
    }

    /// <summary>Bytes of frames waiting to be written on its connection (those resent at a resume
    /// left out); at most <see cref="GameServerOptions.MaxQueuedBytes"/>, or one frame.</summary>
    public long QueuedBytes
    {
        get
        {
            ServerConnection? open;
            lock (stateLock)
                open = connection;
            return open?.QueuedBytes ?? 0;
        }
    }

    /// <summary>
    /// Sends a frame with the next server sequence number: an answer (the request's number) or a push
    /// (0). It is retained for resending; while no connection is attached it waits for the resume.
    /// </summary>
    /// <exception cref="ArgumentException">The payload is too long for one frame ("frame payload too
    /// long") or the code does not fit.</exception>
    public void Send(int code, int requestNo, byte[] payload)
    {
        ArgumentNullException.ThrowIfNull(payload);
        FrameCodec.CheckEncodable(code, payload.Length);
        lock (stateLock)
        {
            if (ended)
                return;
            int seq = ++lastSentSeq;
            var bytes = FrameCodec.Encode(new Frame(code, seq, requestNo, payload));
            retained.Enqueue((seq, bytes));
            retainedBytes += bytes.Length;
            while (retained.Count > 1 && (retained.Count > server.Options.RetainedFrames || retainedBytes > server.Options.RetainedBytes))
                retainedBytes -= retained.Dequeue().Bytes.Length;
            connection?.Enqueue(bytes);
        }
    }

    /// <summary>
    /// Whether a client that last received <paramref name="lastSeqReceived"/> can resume: every frame
    /// after it must still be retained, and it cannot have received more than was sent.
    /// </summary>
    internal bool CanResumeFrom(int lastSeqReceived)
    {
        lock (stateLock)
        {
            if (ended || lastSeqReceived < 0 || lastSeqReceived > lastSentSeq)
                return false;
            int oldestRetained = retained.Count > 0 ? retained.Peek().Seq : lastSentSeq + 1;
            return lastSeqReceived + 1 >= oldestRetained;
        }
    }

    /// <summary>Makes <paramref name="next"/> the session's connection, closing the one it replaces,
    /// and queues every retained frame after <paramref name="lastSeqReceived"/> on it.</summary>
    internal void Attach(ServerConnection next, int lastSeqReceived)
    {
        ServerConnection? replaced;
        lock (stateLock)
        {
            replaced = connection;
            connection = next;
            CancelExpiry();
            foreach (var (seq, bytes) in retained)
            {
                if (seq > lastSeqReceived)
                    next.Enqueue(bytes, resent: true);
            }
        }
        if (replaced != null)
        {
            server.Options.Log($"session {Short}: replaced by a resumed connection");
            replaced.Close();
        }
    }

    /// <summary>The connection ended; the session waits for a resume until it expires.</summary>
    internal void Detach(ServerConnection gone)
    {
        lock (stateLock)
        {
            if (connection != gone)
                return;
            connection = null;
            if (ended)
                return;
            var tag = new object();
            expiryTag = tag;
            expiry = server.Options.Timers.StartOneShot(Expire, tag,
                (int)Math.Min(int.MaxValue, server.Options.SessionExpiry.TotalMilliseconds));
        }
    }

    /// <summary>Takes one frame the client sent on <paramref name="from"/>: resent duplicates are
    /// dropped, the rest go to the handler in order.</summary>
    internal void Receive(ServerConnection from, Frame frame)
    {
        lock (dispatchLock)
        {
            lock (stateLock)
            {
                if (connection != from || ended)
                    return;
                if (frame.sequenceNo <= lastClientSeq)
                    return; // resent after a reconnect: already handled
                lastClientSeq = frame.sequenceNo;
            }
            try
            {
                server.Handler.OnFrame(this, frame);
            }
            catch (Exception e)
            {
                server.Options.Log($"session {Short}: handler failed on frame code {frame.code}: {e.GetType().Name}: {e.Message}");
            }
        }
    }

    /// <summary>Ends the session now (server shutdown).</summary>
    internal void End()
    {
        ServerConnection? open;
        lock (stateLock)
        {
            ended = true;
            CancelExpiry();
            open = connection;
            connection = null;
            retained.Clear();
            retainedBytes = 0;
        }
        open?.Close();
    }

    /// <summary>How the log names the session: the token's first 8 digits tell sessions apart
    /// without writing the whole secret that resumes them.</summary>
    internal string Short => Token[..8];

    private void Expire(object? tag)
    {
        lock (stateLock)
        {
            if (tag != expiryTag || connection != null || ended)
                return;
            ended = true;
            expiry?.Dispose();
            expiry = null;
            retained.Clear();
            retainedBytes = 0;
        }
        server.Options.Log($"session {Short}: expired");
        server.Forget(this);
        try
        {
            server.Handler.OnSessionEnded(this);
        }
        catch (Exception e)
        {
            server.Options.Log($"session {Short}: handler failed at its end: {e.Message}");
        }
    }

    private void CancelExpiry()
    {
        expiry?.Dispose();
        expiry = null;
        expiryTag = null;
    }
}
