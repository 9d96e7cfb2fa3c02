using System.Collections.Concurrent;
using System.Globalization;
using System.Net.Http.Headers;
using System.Text;

namespace Golf.Platform;

/// <summary>
/// The game's HTTP client: POSTs of text bodies and GETs of text, bytes and decoded assets, with
/// request headers and the reply's headers, each returned as an <see cref="HttpExchange"/> handle
/// that the game polls on the game thread (or yields from a routine). The exchanges run on pool
/// threads and need no per-frame step. Replies are read into memory up to <see cref="MaxResponseBytes"/>; a longer reply is a
/// network error, refused before its body is allocated when its length is announced.
/// </summary>
public sealed class HttpService : IDisposable
{
    /// <summary>The default reply size limit: 256 MiB.</summary>
    public const long DefaultMaxResponseBytes = 256L << 20;

    private const int InitialBufferBytes = 16 << 10;

    private readonly HttpClient client;
    private readonly TimeProvider time;
    private readonly ConcurrentDictionary<HttpExchange, byte> running = new();
    private static readonly Lazy<HttpService> shared = new(() => new HttpService());
    private readonly long maxResponseBytes = DefaultMaxResponseBytes;
    private bool disposed;

    /// <param name="time">The clock time-outs are measured on; the system clock by default.</param>
    /// <param name="handler">The message handler to send through (owned and disposed by the service); a standard one by default.</param>
    public HttpService(TimeProvider? time = null, HttpMessageHandler? handler = null)
    {
        this.time = time ?? TimeProvider.System;
        // Time-outs are ours (measured on the injected clock), so the client's own is off.
        client = new HttpClient(handler ?? new SocketsHttpHandler(), disposeHandler: true)
        {
            Timeout = System.Threading.Timeout.InfiniteTimeSpan,
        };
    }

    /// <summary>The largest reply body accepted, in bytes.</summary>
    public long MaxResponseBytes
    {
        get => maxResponseBytes;
        init => maxResponseBytes = value is > 0 and <= int.MaxValue - 1
            ? value
            : throw new ArgumentOutOfRangeException(nameof(value), value, "A reply must fit in one array");
    }

    /// <summary>The game's HTTP client on the system clock, created on first use.</summary>
    public static HttpService Shared => shared.Value;

    /// <summary>Exchanges whose network work is still running.</summary>
    public int PendingCount => running.Count;

    /// <summary>
    /// POSTs body as UTF-8 with the given headers (a "Content-Type" among them sets the body's type).
    /// </summary>
    public HttpExchange Post(string url, string body, IEnumerable<KeyValuePair<string, string>>? headers = null, TimeSpan? timeout = null)
    {
        ArgumentNullException.ThrowIfNull(body);
        var request = new HttpExchange(url, timeout, time);
        Start(request, HttpMethod.Post, Encoding.UTF8.GetBytes(body), headers);
        return request;
    }

    /// <summary>
    /// GETs url with the given headers (an "If-None-Match" makes it conditional: a 304 reply then
    /// succeeds with an empty body); the reply is available as <see cref="HttpExchange.Bytes"/> and
    /// <see cref="HttpExchange.Text"/>, its headers through <see cref="HttpExchange.ResponseHeader"/>.
    /// </summary>
    public HttpExchange Get(string url, TimeSpan? timeout = null, IEnumerable<KeyValuePair<string, string>>? headers = null)
    {
        var request = new HttpExchange(url, timeout, time);
        Start(request, HttpMethod.Get, null, headers);
        return request;
    }

    /// <summary>GETs url and turns a successful reply into a value with decode, on the game thread.</summary>
    public HttpDecodedExchange<T> Get<T>(string url, Func<byte[], T> decode, TimeSpan? timeout = null)
    {
        ArgumentNullException.ThrowIfNull(decode);
        var request = new HttpDecodedExchange<T>(url, timeout, time, decode);
        Start(request, HttpMethod.Get, null, null);
        return request;
    }

    /// <summary>Cancels every pending request and releases the connections.</summary>
    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        foreach (HttpExchange request in running.Keys) request.Cancel();
        client.Dispose();
    }

    private void Start(HttpExchange request, HttpMethod method, byte[]? body, IEnumerable<KeyValuePair<string, string>>? headers)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        if (!Uri.TryCreate(request.Url, UriKind.Absolute, out Uri? uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            request.ReportCompletion(HttpErrorKind.Network, "Invalid URL: " + request.Url, []);
            return;
        }
        var message = new HttpRequestMessage(method, uri);
        if (body != null) message.Content = new ByteArrayContent(body);
        if (headers != null)
        {
            foreach ((string name, string value) in headers)
            {
                // A line break would end the header and start another one of the value's choosing.
                bool added = value.AsSpan().IndexOfAny('\r', '\n', '\0') < 0 && (name.StartsWith("Content-", StringComparison.OrdinalIgnoreCase)
                    ? message.Content?.Headers.TryAddWithoutValidation(name, value) ?? false
                    : message.Headers.TryAddWithoutValidation(name, value));
                if (!added)
                {
                    message.Dispose();
                    request.ReportCompletion(HttpErrorKind.Network, "Invalid header: " + name, []);
                    return;
                }
            }
        }
        running[request] = 0;
        _ = Task.Run(() => ExchangeAsync(request, message));
    }

    private async Task ExchangeAsync(HttpExchange request, HttpRequestMessage message)
    {
        CancellationToken token = request.Token;
        try
        {
            using (message)
            using (HttpResponseMessage response = await client.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, token).ConfigureAwait(false))
            {
                int status = (int)response.StatusCode;
                request.ReportHeaders(HeadersOf(response));
                request.ReportStatus(status);
                long? length = response.Content.Headers.ContentLength;
                if (length > MaxResponseBytes)
                {
                    request.ReportCompletion(HttpErrorKind.Network, TooLarge(length.Value), []);
                    return;
                }
                request.ReportExpectedLength(length ?? -1);
                byte[] body = await ReadBodyAsync(response.Content, length, request, token).ConfigureAwait(false);
                if (status >= 400)
                    request.ReportCompletion(HttpErrorKind.HttpStatus, StatusText(response), body);
                else
                    request.ReportCompletion(HttpErrorKind.None, null, body);
            }
        }
        catch (OperationCanceledException) when (token.IsCancellationRequested)
        {
            // The time-out fired on the pool; a cancellation by the game has already been published,
            // so this report is then ignored.
            request.ReportCompletion(HttpErrorKind.Timeout, "Request timeout", []);
        }
        catch (Exception e)
        {
            // Every failure of the exchange (refused connection, broken stream, bad reply) is a network error.
            request.ReportCompletion(HttpErrorKind.Network, e.Message, []);
        }
        finally
        {
            running.TryRemove(request, out _);
        }
    }

    private async Task<byte[]> ReadBodyAsync(HttpContent content, long? length, HttpExchange request, CancellationToken token)
    {
        using Stream stream = await content.ReadAsStreamAsync(token).ConfigureAwait(false);
        byte[] buffer = new byte[length ?? Math.Min(InitialBufferBytes, MaxResponseBytes + 1)];
        int filled = 0;
        while (true)
        {
            if (filled == buffer.Length)
            {
                if (length != null) break;
                if (filled > MaxResponseBytes) throw new IOException(TooLarge(filled));
                Array.Resize(ref buffer, (int)Math.Min((long)buffer.Length * 2, MaxResponseBytes + 1));
            }
            int read = await stream.ReadAsync(buffer.AsMemory(filled), token).ConfigureAwait(false);
            if (read == 0) break;
            filled += read;
            request.ReportReceived(read);
        }
        if (length != null && filled < length) throw new IOException("The reply ended before its announced length");
        if (filled > MaxResponseBytes) throw new IOException(TooLarge(filled));
        return filled == buffer.Length ? buffer : buffer.AsSpan(0, filled).ToArray();
    }

    /// <summary>The reply's headers and its content's, by name (any case); repeated ones joined with ", ".</summary>
    private static Dictionary<string, string> HeadersOf(HttpResponseMessage response)
    {
        var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        foreach (KeyValuePair<string, HeaderStringValues> header in response.Headers.NonValidated) headers[header.Key] = string.Join(", ", header.Value);
        foreach (KeyValuePair<string, HeaderStringValues> header in response.Content.Headers.NonValidated) headers[header.Key] = string.Join(", ", header.Value);
        return headers;
    }

    private string TooLarge(long length) =>
        string.Create(CultureInfo.InvariantCulture, $"Reply of {length} bytes exceeds the limit of {MaxResponseBytes} bytes");

    private static string StatusText(HttpResponseMessage response) =>
        string.Create(CultureInfo.InvariantCulture, $"HTTP/{response.Version} {(int)response.StatusCode} {response.ReasonPhrase}");
}
