using System.Text;

namespace Golf.Platform;

/// <summary>
/// One HTTP exchange started by <see cref="HttpService"/>. The exchange runs on pool threads; what the
/// game sees (progress, status, completion, the reply) changes only inside <see cref="HttpService.Update"/>,
/// on the game thread, so a frame reads one consistent state.
/// </summary>
public class HttpExchange
{
    private static readonly byte[] Utf8Bom = [0xEF, 0xBB, 0xBF];

    private readonly CancellationTokenSource cancellation = new();
    private readonly long startTimestamp;
    private string? text;

    // Written by the exchange on a pool thread, read by the game thread in Poll.
    private long receivedBytes;
    private long expectedBytes = -1;
    private int receivedStatus;
    private Completion? completion;

    internal HttpExchange(string url, TimeSpan? timeout, long startTimestamp)
    {
        Url = url;
        Timeout = timeout;
        this.startTimestamp = startTimestamp;
    }

    /// <summary>The requested URL.</summary>
    public string Url { get; }

    /// <summary>How long the exchange may run before it ends as <see cref="HttpErrorKind.Timeout"/>; none for no limit.</summary>
    public TimeSpan? Timeout { get; }

    /// <summary>True once the exchange has ended, in success or failure.</summary>
    public bool IsDone { get; private set; }

    /// <summary>How the exchange ended; <see cref="HttpErrorKind.None"/> while it runs and on success.</summary>
    public HttpErrorKind ErrorKind { get; private set; }

    /// <summary>The error text when the exchange failed; none otherwise.</summary>
    public string? Error { get; private set; }

    /// <summary>True when no complete reply was received (network failure, time-out, cancellation).</summary>
    public bool IsNetworkError => ErrorKind is HttpErrorKind.Network or HttpErrorKind.Timeout or HttpErrorKind.Cancelled;

    /// <summary>True when the exchange ended with a success status and its reply was accepted.</summary>
    public bool Succeeded => IsDone && ErrorKind == HttpErrorKind.None;

    /// <summary>The reply's HTTP status; 0 until the reply's head has arrived.</summary>
    public int StatusCode { get; private set; }

    /// <summary>Body bytes received so far.</summary>
    public long BytesReceived { get; private set; }

    /// <summary>The body length the server announced; -1 when it announced none.</summary>
    public long TotalBytes { get; private set; } = -1;

    /// <summary>
    /// Fraction of the body received, 0 to 1: 0 while the length is unknown, 1 once the whole reply
    /// has arrived.
    /// </summary>
    public float DownloadProgress { get; private set; }

    /// <summary>The reply body; empty until the exchange is done, and when no reply arrived.</summary>
    public byte[] Bytes { get; private set; } = [];

    /// <summary>The reply body as UTF-8 text (a byte-order mark is dropped).</summary>
    public string Text => text ??= Bytes.AsSpan().StartsWith(Utf8Bom)
        ? Encoding.UTF8.GetString(Bytes, Utf8Bom.Length, Bytes.Length - Utf8Bom.Length)
        : Encoding.UTF8.GetString(Bytes);

    internal CancellationToken Token => cancellation.Token;

    /// <summary>Abandons the exchange: it is done at once with <see cref="HttpErrorKind.Cancelled"/>. Nothing once done.</summary>
    public void Cancel()
    {
        if (!IsDone) Abort(HttpErrorKind.Cancelled, "Request aborted");
    }

    // ----- pool-thread side -----

    internal void ReportStatus(int status) => Volatile.Write(ref receivedStatus, status);

    internal void ReportExpectedLength(long length) => Interlocked.Exchange(ref expectedBytes, length);

    internal void ReportReceived(int count) => Interlocked.Add(ref receivedBytes, count);

    /// <summary>Records the end of the exchange; the game thread publishes it at its next poll.</summary>
    internal void ReportCompletion(HttpErrorKind kind, string? error, byte[] body) =>
        Volatile.Write(ref completion, new Completion(kind, error, body));

    // ----- game-thread side -----

    /// <summary>Publishes what the exchange has reported and applies the time-out; true once done.</summary>
    internal bool Poll(TimeProvider time)
    {
        if (IsDone) return true;
        StatusCode = Volatile.Read(ref receivedStatus);
        BytesReceived = Interlocked.Read(ref receivedBytes);
        TotalBytes = Interlocked.Read(ref expectedBytes);
        DownloadProgress = TotalBytes > 0 ? Math.Min(1f, (float)BytesReceived / TotalBytes) : 0f;
        if (Volatile.Read(ref completion) is { } done)
        {
            Finish(done.Kind, done.Error, done.Body);
            return true;
        }
        if (Timeout is { } limit && time.GetElapsedTime(startTimestamp) >= limit)
        {
            Abort(HttpErrorKind.Timeout, "Request timeout");
            return true;
        }
        return false;
    }

    internal void Abort(HttpErrorKind kind, string error)
    {
        cancellation.Cancel();
        Finish(kind, error, []);
    }

    /// <summary>Called on the game thread when a reply with a success status has arrived; may refuse it by throwing.</summary>
    private protected virtual void OnReply(byte[] body) { }

    private void Finish(HttpErrorKind kind, string? error, byte[] body)
    {
        Bytes = body;
        ErrorKind = kind;
        Error = error;
        if (kind is HttpErrorKind.None or HttpErrorKind.HttpStatus) DownloadProgress = 1f;
        if (kind == HttpErrorKind.None)
        {
            try
            {
                OnReply(body);
            }
            catch (Exception e)
            {
                ErrorKind = HttpErrorKind.Decode;
                Error = e.Message;
            }
        }
        IsDone = true;
    }

    private sealed record Completion(HttpErrorKind Kind, string? Error, byte[] Body);
}
