using System.Globalization;
using Golf.Protocol;

namespace Golf;

/// <summary>
/// Keeps one logical session with the game server alive over a series of connections: connects,
/// upgrades each connection, numbers and encodes outgoing frames, keeps the last few and every
/// unanswered request to resend after a reconnect, decodes incoming bytes into a queue for the game thread, notices lost connections and
/// unanswered requests, reconnects with a growing delay and resumes the same server session.
/// </summary>
/// <remarks>
/// The six <see cref="Client"/> operations run on the game thread; connect, write and read
/// completions and the timers run on pool threads. Every one of them holds <c>locker</c> for its
/// whole run, and calls into the connection only while holding it (lock order: client, then
/// connection). A completion that belongs to a disposed connection or a replaced timer, and anything
/// that arrives once the client is in ERROR, changes nothing. ERROR is final.
/// </remarks>
public class CarafeClient : Client
{
    /// <summary>Life of a session client.</summary>
    public enum State
    {
        IDLE = 0,
        CONNECTING = 1,
        CONNECTED = 2,
        ERROR = 3,
    }

    /// <summary>Time allowed for the upgrade reply.</summary>
    public const int HTTP_TIMEOUT = 10000;

    /// <summary>Time allowed, from the last frame written, for outstanding requests to be answered.</summary>
    public const int REQUEST_TIMEOUT = 30000;

    public const int MAX_RETRIES = 10;

    /// <summary>The n-th reconnect of a series waits n times this.</summary>
    public const int RETRY_SLEEP = 1000;

    public const int DEFAULT_OUTPUT_BUFFER_SIZE = 2;

    public const string SwitchingProtocolsLine = "HTTP/1.1 101 Switching Protocols";
    public const string BadRequestLine = "HTTP/1.1 400 Bad Request";

    /// <summary>Key pins of the production servers (SHA-256 of their certificates' public keys, or of
    /// their issuers'). The deployment supplies them; an empty list pins nothing.</summary>
    public static IReadOnlyList<byte[]> PRODUCTION_PINS { get; set; } = [];

    /// <summary>
    /// Whether a connection to the production server must pin keys: when set, an empty
    /// <see cref="PRODUCTION_PINS"/> refuses to connect instead of warning that nothing is pinned.
    /// </summary>
    public static bool RequireProductionPins { get; set; }

    /// <summary>Key pins of non-production servers; a setting so that a local server or a test can
    /// name its own. An empty list pins nothing (standard validation alone).</summary>
    public static IReadOnlyList<byte[]> DEVELOPMENT_PINS { get; set; } = [];

    private static readonly byte[] EndOfHeaders = "\r\n\r\n"u8.ToArray();

    private readonly object locker = new();
    private readonly string host;
    private readonly ushort port;
    private readonly bool encrypted;
    private readonly IReadOnlyList<byte[]>? certificatePins;
    private readonly string path;
    private readonly int outputBufferSize;
    private readonly byte[] inputBuffer = new byte[FrameCodec.MAX_LENGTH];
    private int inputBufferOffset;
    private CarafeConnection? connection;
    private string? session;
    private int lastSeqReceived;
    private int retry;
    private State state = State.IDLE;
    private readonly Queue<Frame> outputQueue = new();
    private readonly Queue<Frame> inputQueue = new();
    private int sequenceNoGen;
    private IDisposable? timer;
    private object? timerTag; // identifies the armed timer, so that a replaced one's callback is ignored

    // Requests written and not yet answered, oldest first. They stay for the resend after a reconnect
    // even once they leave the window: a request that fell out of it while the connection was down
    // would otherwise never reach the server, never be answered, and keep the client reconnecting for
    // it. Their count is the number of requests in flight; their size is bounded.
    private readonly List<Frame> unanswered = new();
    private long unansweredBytes;
    private readonly CarafeOptions options;

    public CarafeClient(string host, ushort port, bool encrypted, IReadOnlyList<byte[]>? certificatePins)
        : this(host, port, encrypted, certificatePins, "/") { }

    public CarafeClient(string host, ushort port, bool encrypted, IReadOnlyList<byte[]>? certificatePins, string path)
        : this(host, port, encrypted, certificatePins, path, DEFAULT_OUTPUT_BUFFER_SIZE) { }

    public CarafeClient(string host, ushort port, bool encrypted, IReadOnlyList<byte[]>? certificatePins, string path,
        int outputBufferSize, CarafeOptions? options = null)
    {
        ArgumentNullException.ThrowIfNull(host);
        ArgumentNullException.ThrowIfNull(path);
        ArgumentOutOfRangeException.ThrowIfNegative(outputBufferSize);
        CarafeConnection.CheckPinSizes(certificatePins);
        this.host = host;
        this.port = port;
        this.encrypted = encrypted;
        this.certificatePins = certificatePins;
        this.path = path;
        this.outputBufferSize = outputBufferSize;
        this.options = options ?? CarafeOptions.Default;
    }

    /// <summary>Parses pins written as hexadecimal or base64 digests separated by commas, semicolons
    /// or white space (the form a setting or an option holds them in).</summary>
    public static IReadOnlyList<byte[]> ParsePins(string text)
    {
        var pins = new List<byte[]>();
        foreach (var item in text.Split([',', ';', ' ', '\t', '\r', '\n'], StringSplitOptions.RemoveEmptyEntries))
        {
            byte[] pin;
            try
            {
                pin = item.Length == 64 ? Convert.FromHexString(item) : Convert.FromBase64String(item);
            }
            catch (FormatException)
            {
                throw new FormatException($"certificate pin \"{item}\" is neither hexadecimal nor base64");
            }
            pins.Add(pin);
        }
        CarafeConnection.CheckPinSizes(pins);
        return pins;
    }

    // ---- the game thread's operations -------------------------------------------------------------

    public void Start()
    {
        using (TransportLock.Enter(locker))
        {
            if (state != State.IDLE)
                throw new ArgumentException();
            state = State.CONNECTING;
            BeginNewConnection();
        }
    }

    public State GetState()
    {
        using (TransportLock.Enter(locker))
            return state;
    }

    /// <exception cref="ArgumentException">The payload is too long for one frame.</exception>
    /// <exception cref="InvalidOperationException">The unanswered requests already hold as many bytes as
    /// <see cref="CarafeOptions.MaxUnansweredRequestBytes"/> allows.</exception>
    public void SendRequest(int code, int requestNo, byte[] payload)
    {
        ArgumentNullException.ThrowIfNull(payload);
        using (TransportLock.Enter(locker))
        {
            // Refused before it is numbered, kept or counted.
            FrameCodec.CheckEncodable(code, payload.Length);
            if (requestNo != 0 && unansweredBytes + FrameSize(payload) > options.MaxUnansweredRequestBytes)
                throw new InvalidOperationException(
                    $"too many unanswered requests: {unanswered.Count} of {unansweredBytes} bytes wait for their answers");
            WriteFrame(new Frame(code, ++sequenceNoGen, requestNo, payload));
        }
    }

    public void SendNotification(int code, byte[] payload) => SendRequest(code, 0, payload);

    public Frame? PollNextFrame()
    {
        using (TransportLock.Enter(locker))
            return inputQueue.TryDequeue(out var frame) ? frame : null;
    }

    public void Dispose()
    {
        using (TransportLock.Enter(locker))
            Fail();
        GC.SuppressFinalize(this);
    }

    /// <summary>Further headers for the upgrade request, set after the client's own, in order.</summary>
    protected virtual OrderedDictionary<string, string> GetExtraHeaders() => new();

    // ---- frames out -------------------------------------------------------------------------------

    private void WriteFrame(Frame frame)
    {
        outputQueue.Enqueue(frame);
        while (outputQueue.Count > outputBufferSize)
            outputQueue.Dequeue();
        if (frame.requestNo != 0)
        {
            unanswered.Add(frame);
            unansweredBytes += FrameSize(frame.payload);
        }
        if (state != State.CONNECTED)
            return; // waits for the next upgrade
        connection!.Send(FrameCodec.Encode(frame));
        if (unanswered.Count > 0)
            ArmTimeout(TimeoutCallback, REQUEST_TIMEOUT);
    }

    /// <summary>Sends the window and every unanswered request, merged in sequence order (a frame in
    /// both goes once), so the server sees them in the order they were first numbered.</summary>
    private void Resend()
    {
        int next = 0;
        foreach (var frame in outputQueue)
        {
            for (; next < unanswered.Count && unanswered[next].sequenceNo <= frame.sequenceNo; next++)
            {
                if (unanswered[next].sequenceNo != frame.sequenceNo)
                    connection!.Send(FrameCodec.Encode(unanswered[next]));
            }
            connection!.Send(FrameCodec.Encode(frame));
        }
        for (; next < unanswered.Count; next++)
            connection!.Send(FrameCodec.Encode(unanswered[next]));
        if (unanswered.Count > 0)
            ArmTimeout(TimeoutCallback, REQUEST_TIMEOUT);
    }

    private static long FrameSize(byte[] payload) => FrameCodec.FIXED_LENGTH + payload.Length;

    // ---- connecting and the upgrade ---------------------------------------------------------------

    private void BeginNewConnection()
    {
        var next = new CarafeConnection(host, port, encrypted, certificatePins, options);
        connection = next;
        next.BeginConnect(ConnectFinished, next);
    }

    private void ConnectFinished(IAsyncResult result)
    {
        using (TransportLock.Enter(locker))
        {
            var finished = (CarafeConnection)result.AsyncState!;
            if (finished != connection || state != State.CONNECTING)
            {
                try { finished.EndConnect(result); } catch (Exception) { /* stale: ignored */ }
                return;
            }
            try
            {
                finished.EndConnect(result);
            }
            catch (Exception e)
            {
                Log($"connect failed: {e.Message}");
                RetryOrFail();
                return;
            }
            WriteHttpUpgrade();
        }
    }

    private void WriteHttpUpgrade()
    {
        try
        {
            var request = new HttpRequest("GET", path);
            request.setHeader("host", host);
            request.setHeader("connection", "upgrade");
            request.setHeader("upgrade", "carafe");
            if (session != null)
            {
                request.setHeader("carafe-session", session);
                request.setHeader("carafe-last-seq-received", lastSeqReceived.ToString(CultureInfo.InvariantCulture));
            }
            foreach (var (name, value) in GetExtraHeaders())
                request.setHeader(name, value);
            var bytes = request.FormatBytes();
            connection!.BeginWrite(bytes, 0, bytes.Length, WriteHttpUpgradeFinished, connection);
        }
        catch (Exception e)
        {
            Log($"upgrade request not written: {e.Message}");
            RetryOrFail();
            return;
        }
        ArmTimeout(TimeoutCallback, HTTP_TIMEOUT);
    }

    private void WriteHttpUpgradeFinished(IAsyncResult result)
    {
        using (TransportLock.Enter(locker))
        {
            if (!IsCurrent(result, State.CONNECTING))
                return;
            try
            {
                connection!.EndWrite(result);
            }
            catch (Exception e)
            {
                Log($"upgrade request not written: {e.Message}");
                RetryOrFail();
                return;
            }
            ReadHttpResponse();
        }
    }

    private void ReadHttpResponse()
    {
        try
        {
            connection!.BeginRead(inputBuffer, inputBufferOffset, inputBuffer.Length - inputBufferOffset,
                HttpResponseFinished, connection);
        }
        catch (Exception e)
        {
            Log($"upgrade reply not read: {e.Message}");
            RetryOrFail();
        }
    }

    private void HttpResponseFinished(IAsyncResult result)
    {
        using (TransportLock.Enter(locker))
        {
            if (!IsCurrent(result, State.CONNECTING))
                return;
            int count;
            try
            {
                count = connection!.EndRead(result);
            }
            catch (Exception e)
            {
                Log($"upgrade reply not read: {e.Message}");
                RetryOrFail();
                return;
            }
            if (count <= 0)
            {
                Log("server closed the connection before its upgrade reply");
                RetryOrFail();
                return;
            }
            inputBufferOffset += count;
            if (inputBufferOffset == inputBuffer.Length)
            {
                Log("upgrade reply too long");
                RetryOrFail();
                return;
            }
            if (!inputBuffer.AsSpan(0, inputBufferOffset).EndsWith(EndOfHeaders))
            {
                ReadHttpResponse();
                return;
            }
            var reply = HttpResponse.Parse(System.Text.Encoding.UTF8.GetString(inputBuffer, 0, inputBufferOffset));
            if (reply == null)
            {
                Log("upgrade reply is not HTTP");
                RetryOrFail();
                return;
            }
            var token = reply.getHeader("carafe-session");
            if (reply.ResponseLine == SwitchingProtocolsLine && reply.getHeader("connection") == "upgrade"
                && reply.getHeader("upgrade") == "carafe" && token != null)
            {
                if (session != null && token != session)
                {
                    Log("server answered with another session");
                    Fail();
                    return;
                }
                session = token;
                Connected();
            }
            else if (reply.ResponseLine == BadRequestLine)
            {
                Log("server refused the session");
                Fail();
            }
            // Any other reply: nothing more is read; the upgrade time-out decides.
        }
    }

    private void Connected()
    {
        DisarmTimeout();
        inputBufferOffset = 0;
        retry = 0;
        state = State.CONNECTED;
        Resend();
        TryToReadSomething();
    }

    // ---- frames in --------------------------------------------------------------------------------

    private void TryToReadSomething()
    {
        try
        {
            connection!.BeginRead(inputBuffer, inputBufferOffset, inputBuffer.Length - inputBufferOffset,
                ReadSomething, connection);
        }
        catch (Exception e)
        {
            Log($"read failed: {e.Message}");
            RetryOrFail();
        }
    }

    private void ReadSomething(IAsyncResult result)
    {
        using (TransportLock.Enter(locker))
        {
            if (!IsCurrent(result, State.CONNECTED))
                return;
            int count;
            try
            {
                count = connection!.EndRead(result);
            }
            catch (Exception e)
            {
                Log($"read failed: {e.Message}");
                RetryOrFail();
                return;
            }
            if (count <= 0)
            {
                Log("server closed the connection");
                RetryOrFail();
                return;
            }
            inputBufferOffset += count;
            int start = 0;
            try
            {
                while (state == State.CONNECTED
                       && FrameCodec.CanDecode(inputBuffer, start, inputBufferOffset - start))
                {
                    var frame = FrameCodec.Decode(inputBuffer, start, inputBufferOffset - start, out int read)!;
                    start += read;
                    FrameReceived(frame);
                }
            }
            catch (CarafeProtocolException e)
            {
                Log($"protocol error: {e.Message}");
                RetryOrFail();
                return;
            }
            if (state != State.CONNECTED)
                return;
            // The incomplete frame, if any, moves to the start of the buffer.
            inputBufferOffset -= start;
            if (start > 0 && inputBufferOffset > 0)
                Buffer.BlockCopy(inputBuffer, start, inputBuffer, 0, inputBufferOffset);
            TryToReadSomething();
        }
    }

    private void FrameReceived(Frame frame)
    {
        lastSeqReceived = frame.sequenceNo;
        if (frame.requestNo != 0)
        {
            if (unanswered.Count == 0)
            {
                Log($"answer to request {frame.requestNo} with no request outstanding");
                Fail();
                return;
            }
            // The request of that number; an answer naming none still answers one request (the
            // oldest), as the count of requests in flight would have it.
            int index = unanswered.FindIndex(request => request.requestNo == frame.requestNo);
            if (index < 0)
                index = 0;
            unansweredBytes -= FrameSize(unanswered[index].payload);
            unanswered.RemoveAt(index);
            if (unanswered.Count == 0)
                DisarmTimeout();
        }
        inputQueue.Enqueue(frame);
    }

    // ---- failures and retries ---------------------------------------------------------------------

    private bool IsCurrent(IAsyncResult result, State expected)
    {
        var owner = (CarafeConnection)result.AsyncState!;
        if (owner == connection && state == expected)
            return true;
        // A completion of a connection already given up: finish it quietly.
        try
        {
            if (result is CarafeAsyncResult carafeResult)
                carafeResult.Dispose();
        }
        catch (Exception) { /* ignored */ }
        return false;
    }

    private void TimeoutCallback(object? tag)
    {
        using (TransportLock.Enter(locker))
        {
            if (tag != timerTag || state == State.ERROR)
                return;
            Log(state == State.CONNECTED ? "request timed out" : "upgrade timed out");
            RetryOrFail();
        }
    }

    private void RetryOrFail()
    {
        retry++;
        if (retry > MAX_RETRIES)
        {
            Log($"giving up after {MAX_RETRIES} reconnects");
            Fail();
            return;
        }
        Reset();
        state = State.CONNECTING;
        ArmTimeout(RetryConnection, retry * RETRY_SLEEP);
    }

    private void RetryConnection(object? tag)
    {
        using (TransportLock.Enter(locker))
        {
            if (tag != timerTag || state != State.CONNECTING)
                return;
            DisarmTimeout();
            BeginNewConnection();
        }
    }

    private void Reset()
    {
        DisarmTimeout();
        connection?.Dispose();
        connection = null;
        inputBufferOffset = 0;
    }

    private void Fail()
    {
        Reset();
        state = State.ERROR;
        outputQueue.Clear();
        unanswered.Clear();
        unansweredBytes = 0;
    }

    private void ArmTimeout(TimerCallback callback, int milliseconds)
    {
        DisarmTimeout();
        var tag = new object();
        timerTag = tag;
        timer = options.Timers.StartOneShot(callback, tag, milliseconds);
    }

    private void DisarmTimeout()
    {
        timer?.Dispose();
        timer = null;
        timerTag = null;
    }

    private void Log(string line) => TransportLock.Log(options.Log, $"carafe {host}:{port}: {line}");
}
