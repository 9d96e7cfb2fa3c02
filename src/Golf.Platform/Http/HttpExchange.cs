using System.Text;

namespace Golf.Platform;

/// <summary>
/// One HTTP exchange started by <see cref="HttpService"/>. The exchange runs on pool threads; the game
/// polls this handle on the game thread (a routine may yield it), and each read of its state
/// publishes what the exchange has reported so far, applies the time-out and, once a successful reply
/// has arrived, runs the decoder. Read it on the game thread only.
/// </summary>
public class HttpExchange : IAsyncHandle
{
    private static readonly byte[] Utf8Bom = [0xEF, 0xBB, 0xBF];
    private static readonly IReadOnlyDictionary<string, string> NoHeaders = new Dictionary<string, string>();

    private readonly CancellationTokenSource cancellation;
    private readonly TimeProvider time;
    private readonly long startTimestamp;
    private bool isDone;
    private HttpErrorKind errorKind;
    private string? error;
    private int statusCode;
    private long bytesReceived;
    private long totalBytes = -1;
    private float downloadProgress;
    private byte[] bytes = [];
    private string? text;
    private IReadOnlyDictionary<string, string> responseHeaders = NoHeaders;

    // Written by the exchange on a pool thread, read by the game thread in Refresh.
    private long reportedReceived;
    private long reportedExpected = -1;
    private int reportedStatus;
    private IReadOnlyDictionary<string, string>? reportedHeaders;
    private Completion? completion;

    internal HttpExchange(string url, TimeSpan? timeout, TimeProvider time)
    {
        Url = url;
        Timeout = timeout;
        this.time = time;
        startTimestamp = time.GetTimestamp();
        // The exchange is also abandoned on the pool when nobody polls it; the poll below decides
        // what the game sees, on the same clock.
        cancellation = timeout is { } limit ? new CancellationTokenSource(limit, time) : new CancellationTokenSource();
    }

    /// <summary>The requested URL.</summary>
    public string Url { get; }

    /// <summary>How long the exchange may run before it ends as <see cref="HttpErrorKind.Timeout"/>; none for no limit.</summary>
    public TimeSpan? Timeout { get; }

    /// <summary>True once the exchange has ended, in success or failure.</summary>
    public bool IsDone
    {
        get
        {
            Refresh();
            return isDone;
        }
    }

    /// <summary>How the exchange ended; <see cref="HttpErrorKind.None"/> while it runs and on success.</summary>
    public HttpErrorKind ErrorKind
    {
        get
        {
            Refresh();
            return errorKind;
        }
    }

    /// <summary>The error text when the exchange failed; none otherwise.</summary>
    public string? Error
    {
        get
        {
            Refresh();
            return error;
        }
    }

    /// <summary>True when no complete reply was received (network failure, time-out, cancellation).</summary>
    public bool IsNetworkError => ErrorKind is HttpErrorKind.Network or HttpErrorKind.Timeout or HttpErrorKind.Cancelled;

    /// <summary>True when the exchange ended with a success status and its reply was accepted.</summary>
    public bool Succeeded => IsDone && errorKind == HttpErrorKind.None;

    /// <summary>The reply's HTTP status; 0 until the reply's head has arrived.</summary>
    public int StatusCode
    {
        get
        {
            Refresh();
            return statusCode;
        }
    }

    /// <summary>The reply's headers by name (any case; repeated ones joined with ", "); empty until the reply's head has arrived.</summary>
    public IReadOnlyDictionary<string, string> ResponseHeaders
    {
        get
        {
            Refresh();
            return responseHeaders;
        }
    }

    /// <summary>One header of the reply (name in any case), or null when the reply has none or has not arrived.</summary>
    public string? ResponseHeader(string name) => ResponseHeaders.GetValueOrDefault(name);

    /// <summary>Body bytes received so far.</summary>
    public long BytesReceived
    {
        get
        {
            Refresh();
            return bytesReceived;
        }
    }

    /// <summary>The body length the server announced; -1 when it announced none.</summary>
    public long TotalBytes
    {
        get
        {
            Refresh();
            return totalBytes;
        }
    }

    /// <summary>
    /// Fraction of the body received, 0 to 1: 0 while the length is unknown, 1 once the whole reply
    /// has arrived.
    /// </summary>
    public float DownloadProgress
    {
        get
        {
            Refresh();
            return downloadProgress;
        }
    }

    /// <summary>The download's progress, never decreasing: 1 once done, whatever the outcome.</summary>
    float IAsyncHandle.Progress => IsDone ? 1f : downloadProgress;

    /// <summary>The reply body; empty until the exchange is done, and when no reply arrived.</summary>
    public byte[] Bytes
    {
        get
        {
            Refresh();
            return bytes;
        }
    }

    /// <summary>
    /// The reply body as UTF-8 text (a byte-order mark is dropped); empty until the exchange is done.
    /// Decoded once, when first read after the end.
    /// </summary>
    public string Text => !IsDone ? string.Empty : text ??= bytes.AsSpan().StartsWith(Utf8Bom)
        ? Encoding.UTF8.GetString(bytes, Utf8Bom.Length, bytes.Length - Utf8Bom.Length)
        : Encoding.UTF8.GetString(bytes);

    internal CancellationToken Token => cancellation.Token;

    /// <summary>Abandons the exchange: it is done at once with <see cref="HttpErrorKind.Cancelled"/>. Nothing once done.</summary>
    public void Cancel()
    {
        Refresh();
        if (!isDone) Abort(HttpErrorKind.Cancelled, "Request aborted");
    }

    // ----- pool-thread side -----

    internal void ReportStatus(int status) => Volatile.Write(ref reportedStatus, status);

    /// <summary>Records the reply's headers (before its status, so a status seen means its headers are too).</summary>
    internal void ReportHeaders(IReadOnlyDictionary<string, string> headers) => Volatile.Write(ref reportedHeaders, headers);

    internal void ReportExpectedLength(long length) => Interlocked.Exchange(ref reportedExpected, length);

    internal void ReportReceived(int count) => Interlocked.Add(ref reportedReceived, count);

    /// <summary>Records the end of the exchange (the first report wins); the game thread publishes it when it polls.</summary>
    internal void ReportCompletion(HttpErrorKind kind, string? message, byte[] body) =>
        Interlocked.CompareExchange(ref completion, new Completion(kind, message, body), null);

    // ----- game-thread side -----

    /// <summary>Called on the game thread when a reply with a success status has arrived; may refuse it by throwing.</summary>
    private protected virtual void OnReply(byte[] body) { }

    private void Refresh()
    {
        if (isDone) return;
        statusCode = Volatile.Read(ref reportedStatus);
        responseHeaders = Volatile.Read(ref reportedHeaders) ?? NoHeaders;
        bytesReceived = Interlocked.Read(ref reportedReceived);
        totalBytes = Interlocked.Read(ref reportedExpected);
        downloadProgress = totalBytes > 0 ? Math.Min(1f, (float)bytesReceived / totalBytes) : 0f;
        if (Volatile.Read(ref completion) is { } done)
            Finish(done.Kind, done.Message, done.Body);
        else if (Timeout is { } limit && time.GetElapsedTime(startTimestamp) >= limit)
            Abort(HttpErrorKind.Timeout, "Request timeout");
    }

    private void Abort(HttpErrorKind kind, string message)
    {
        Finish(kind, message, []);
        cancellation.Cancel();
    }

    private void Finish(HttpErrorKind kind, string? message, byte[] body)
    {
        // Set first: the decoder may read this handle, and a second Refresh must not finish it again.
        isDone = true;
        bytes = body;
        errorKind = kind;
        error = message;
        if (kind is HttpErrorKind.None or HttpErrorKind.HttpStatus) downloadProgress = 1f;
        if (kind != HttpErrorKind.None) return;
        try
        {
            OnReply(body);
        }
        catch (Exception e)
        {
            errorKind = HttpErrorKind.Decode;
            error = e.Message;
        }
    }

    private sealed record Completion(HttpErrorKind Kind, string? Message, byte[] Body);
}
