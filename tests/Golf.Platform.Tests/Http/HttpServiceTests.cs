/*
 * Exercises the HTTP client over real loopback connections, with a small in-process server whose
 * handler writes the raw reply for each case. A test starts the server, sends a request, and uses
 * PumpUntil to read the exchange's properties until it reaches the wanted state, then checks the
 * outcome and, where it matters, what the server received. Semaphores hold a reply half-way so
 * that partial states can be observed, and a manual clock replaces real waiting for time-outs. The
 * usings dispose in reverse order, so the client goes before the server it talks to.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Golf.Platform.Tests;

public sealed class HttpServiceTests
{
    /// <summary>
    /// Real-time ceiling on waits, so a stuck exchange fails the test instead of hanging it. It is
    /// separate from the request time-outs, which are measured on the service's own clock.
    /// </summary>
    private static readonly TimeSpan Bound = TimeSpan.FromSeconds(10);

    /// <summary>Polls until the condition holds; the wait on the loopback exchange is bounded.</summary>
    private static void PumpUntil(Func<bool> condition)
    {
        var clock = Stopwatch.StartNew();
        while (true)
        {
            // Checked before the clock, so a condition that already holds cannot time out. Nothing
            // else is called here, so the exchange properties read by the condition are what move
            // the exchange forward on this thread.
            if (condition()) return;
            if (clock.Elapsed > Bound) throw new TimeoutException("the exchange did not progress");
            Thread.Sleep(1);
        }
    }

    [Fact]
    public void Post_sends_the_body_and_headers_and_delivers_the_reply()
    {
        using var server = LoopbackHttpServer.Answering(200, "{\"status\":\"ok\"}");
        using var http = new HttpService();
        // The é takes two bytes in UTF-8, so the body arrives whole only if Content-Length counts
        // bytes and not characters.
        HttpExchange request = http.Post(server.BaseUrl + "/api/hi", "{\"n\":\"é\"}",
            [new("Content-Type", "application/json"), new("X-Trace", "abc")]);

        PumpUntil(() => request.IsDone);

        Assert.True(request.Succeeded);
        Assert.Equal(200, request.StatusCode);
        Assert.Equal("{\"status\":\"ok\"}", request.Text);
        Assert.Equal(1f, request.DownloadProgress);
        Assert.Equal(0, http.PendingCount);
        // The server queues the request before its handler replies, so after a finished exchange
        // it is already there. Header names are looked up in lower case because the server stores
        // them that way.
        Assert.True(server.Requests.TryTake(out ReceivedRequest? sent, Bound));
        Assert.Equal(("POST", "/api/hi", "{\"n\":\"é\"}"), (sent.Method, sent.Path, sent.Body));
        Assert.Equal("application/json", sent.Headers["content-type"]);
        Assert.Equal("abc", sent.Headers["x-trace"]);
    }

    [Fact]
    public void Get_returns_bytes_unchanged_and_text_without_a_byte_order_mark()
    {
        // A UTF-8 byte order mark, "hi", a zero byte and 0xFF, which is not valid UTF-8. Bytes
        // keeps all seven; Text drops the three mark bytes, keeps the zero and turns 0xFF into
        // U+FFFD.
        byte[] body = [0xEF, 0xBB, 0xBF, (byte)'h', (byte)'i', 0x00, 0xFF];
        using var server = new LoopbackHttpServer((_, stream) => LoopbackHttpServer.WriteAsync(stream,
            [.. LoopbackHttpServer.Head(200, $"Content-Length: {body.Length}\r\n"), .. body]));
        using var http = new HttpService();
        HttpExchange request = http.Get(server.BaseUrl + "/levels/a");
        PumpUntil(() => request.IsDone);

        Assert.Equal(body, request.Bytes);
        Assert.Equal("hi\0\uFFFD", request.Text);
        Assert.Equal("GET", server.Requests.Take().Method);
    }

    /// <summary>A conditional GET: the tag goes out as a header; the reply's tag comes back, a 304 as a success without a body.</summary>
    [Theory]
    [InlineData("\"v1\"", 304, "")]
    [InlineData("\"v0\"", 200, "{}")]
    public void Get_sends_its_headers_and_exposes_the_replys(string sentTag, int status, string body)
    {
        // The server's current tag is "v1". A request carrying that tag gets a 304 with no body,
        // and "v0" gets a 200 with "{}", so the status shows which tag really arrived.
        using var server = new LoopbackHttpServer((request, stream) => LoopbackHttpServer.WriteAsync(stream, request.Headers["if-none-match"] == "\"v1\""
            ? LoopbackHttpServer.Head(304, "ETag: \"v1\"\r\nCache-Control: no-cache\r\n")
            : [.. LoopbackHttpServer.Head(200, "ETag: \"v1\"\r\nContent-Type: application/json\r\nContent-Length: 2\r\n"), .. "{}"u8.ToArray()]));
        using var http = new HttpService();
        HttpExchange request = http.Get(server.BaseUrl + "/levels/a", headers: [new("If-None-Match", sentTag)]);
        PumpUntil(() => request.IsDone);

        Assert.True(request.Succeeded, request.Error);
        Assert.Equal((status, body), (request.StatusCode, request.Text));
        // Looked up once in lower case and once as sent, since header names are case-insensitive.
        Assert.Equal("\"v1\"", request.ResponseHeader("etag"));
        Assert.Equal("\"v1\"", request.ResponseHeaders["ETag"]);
        // The 304 head carries no Content-Type, so a header missing from the reply reads as null.
        Assert.Equal(status == 304 ? null : "application/json", request.ResponseHeader("Content-Type"));
        Assert.Null(request.ResponseHeader("X-Missing"));
        Assert.Equal(sentTag, server.Requests.Take().Headers["if-none-match"]);
    }

    [Fact]
    public void A_header_that_cannot_be_sent_fails_the_get_before_anything_is_sent()
    {
        using var server = LoopbackHttpServer.Answering(200, "{}");
        using var http = new HttpService();
        // The line break in the value would end the header early and start a second one, so the
        // value has to be refused as a whole.
        HttpExchange request = http.Get(server.BaseUrl + "/levels/a", headers: [new("If-None-Match", "\"a\"\r\nX-Injected: 1")]);

        // No pumping beforehand: the exchange is already finished when Get returns.
        Assert.True(request.IsDone);
        Assert.Equal(HttpErrorKind.Network, request.ErrorKind);
        Assert.StartsWith("Invalid header", request.Error);
        // Absence can only be observed by waiting, so this allows 200 ms for a request to turn up.
        Assert.False(server.Requests.TryTake(out _, TimeSpan.FromMilliseconds(200)));
    }

    [Fact]
    public void Progress_follows_the_body_as_it_arrives()
    {
        // Declared before the server so that it is disposed after it; the handler may still be
        // waiting on it.
        using var secondHalf = new SemaphoreSlim(0);
        using var server = new LoopbackHttpServer(async (_, stream) =>
        {
            await LoopbackHttpServer.WriteAsync(stream, [.. LoopbackHttpServer.Head(200, "Content-Length: 1000\r\n"), .. new byte[400]]);
            await secondHalf.WaitAsync(Bound);
            await LoopbackHttpServer.WriteAsync(stream, new byte[600]);
        });
        using var http = new HttpService();
        HttpExchange request = http.Get(server.BaseUrl + "/big");

        // The server sends nothing past 400 bytes until the release, so the count stops exactly
        // there even if the bytes arrive in several pieces. 400 of the announced 1000 gives the
        // 0.4 below.
        PumpUntil(() => request.BytesReceived == 400);
        Assert.False(request.IsDone);
        Assert.Equal(1000, request.TotalBytes);
        Assert.Equal(0.4f, request.DownloadProgress);

        secondHalf.Release();
        PumpUntil(() => request.IsDone);
        Assert.True(request.Succeeded);
        Assert.Equal(1f, request.DownloadProgress);
        Assert.Equal(1000, request.Bytes.Length);
    }

    [Fact]
    public void Text_read_while_the_reply_arrives_is_empty_and_the_whole_text_follows_the_end()
    {
        using var rest = new SemaphoreSlim(0);
        using var server = new LoopbackHttpServer(async (_, stream) =>
        {
            await LoopbackHttpServer.WriteAsync(stream, [.. LoopbackHttpServer.Head(200, "Content-Length: 6\r\n"), .. "abc"u8]);
            await rest.WaitAsync(Bound);
            await LoopbackHttpServer.WriteAsync(stream, "def"u8.ToArray());
        });
        using var http = new HttpService();
        HttpExchange request = http.Get(server.BaseUrl + "/text");

        // Three of six bytes are in, yet Text stays empty: it is not offered in part, and a caller
        // polling it sees nothing until the end.
        PumpUntil(() => request.BytesReceived == 3);
        Assert.Equal("", request.Text);
        rest.Release();
        PumpUntil(() => request.IsDone);
        Assert.Equal("abcdef", request.Text);
    }

    [Fact]
    public void A_body_of_unknown_length_reports_no_fraction_until_it_ends()
    {
        using var rest = new SemaphoreSlim(0);
        using var server = new LoopbackHttpServer(async (_, stream) =>
        {
            // No Content-Length is sent, so the end of the body is marked only by the server
            // closing the connection.
            await LoopbackHttpServer.WriteAsync(stream, [.. LoopbackHttpServer.Head(200, ""), .. "abc"u8]);
            await rest.WaitAsync(Bound);
            await LoopbackHttpServer.WriteAsync(stream, "def"u8.ToArray());
        });
        using var http = new HttpService();
        HttpExchange request = http.Get(server.BaseUrl + "/stream");

        PumpUntil(() => request.BytesReceived == 3);
        // An unknown length reads as -1 and the progress stays at 0, because there is no total to
        // divide by. It jumps to 1 once the body ends.
        Assert.Equal((-1L, 0f), (request.TotalBytes, request.DownloadProgress));
        rest.Release();
        PumpUntil(() => request.IsDone);
        Assert.Equal("abcdef", request.Text);
        Assert.Equal(1f, request.DownloadProgress);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task Cancel_and_time_out_end_the_request_at_once_and_close_the_connection(bool byTimeout)
    {
        // Carries the server's view back to the test: completed when the connection drops, failed
        // when it is still open after the bound.
        var clientLeft = new TaskCompletionSource();
        using var server = new LoopbackHttpServer(async (_, stream) =>
        {
            // Never answer; a read returns 0 (or fails) once the client has dropped the connection.
            try
            {
                // The request body has been read before the handler runs and the client sends
                // nothing more, so this read can finish only through a disconnect.
                await stream.ReadAsync(new byte[1], CancellationToken.None).AsTask().WaitAsync(Bound);
                clientLeft.TrySetResult();
            }
            catch (IOException)
            {
                clientLeft.TrySetResult();
            }
            catch (TimeoutException e)
            {
                clientLeft.TrySetException(e);
            }
        });
        var clock = new ManualTimeProvider();
        using var http = new HttpService(clock);
        HttpExchange request = http.Post(server.BaseUrl + "/slow", "{}", timeout: TimeSpan.FromSeconds(60));
        // Waits until the server holds the request, so that the cancel or time-out hits an
        // exchange in progress and not one still connecting.
        Assert.True(server.Requests.TryTake(out _, Bound));

        if (byTimeout)
        {
            // 59.9 s is just inside the 60 s limit; the next 0.1 s reaches it exactly, which must
            // already count as timed out.
            clock.Advance(TimeSpan.FromSeconds(59.9));
            Assert.False(request.IsDone);
            clock.Advance(TimeSpan.FromSeconds(0.1));
        }
        else
        {
            request.Cancel();
        }

        // Checked without pumping, because the end has to be visible at once. The pending count
        // may drop a little later, so that one is polled at the end.
        Assert.True(request.IsDone);
        Assert.Equal(byTimeout ? HttpErrorKind.Timeout : HttpErrorKind.Cancelled, request.ErrorKind);
        Assert.True(request.IsNetworkError);
        Assert.False(request.Succeeded);
        Assert.Empty(request.Bytes);
        Assert.Equal(1f, ((IAsyncHandle)request).Progress); // a routine waiting on it resumes
        await clientLeft.Task.WaitAsync(Bound); // throws when the connection was left open
        PumpUntil(() => http.PendingCount == 0);
    }

    [Fact]
    public void A_request_without_a_time_out_waits_however_long_the_clock_runs()
    {
        // The handler sends nothing for as long as it runs, so only the clock could end the
        // request.
        using var server = new LoopbackHttpServer((_, _) => Task.Delay(Bound));
        var clock = new ManualTimeProvider();
        using var http = new HttpService(clock);
        HttpExchange request = http.Get(server.BaseUrl + "/slow");
        clock.Advance(TimeSpan.FromDays(1));
        Assert.False(request.IsDone);
    }

    [Fact]
    public void An_error_status_keeps_the_reply_and_is_not_a_network_error()
    {
        using var server = LoopbackHttpServer.Answering(404, "no such level", "text/plain");
        using var http = new HttpService();
        HttpExchange request = http.Get(server.BaseUrl + "/levels/missing");
        PumpUntil(() => request.IsDone);

        Assert.Equal(HttpErrorKind.HttpStatus, request.ErrorKind);
        Assert.False(request.IsNetworkError);
        Assert.Equal(404, request.StatusCode);
        // The text is the reply's status line; "Not Found" comes from the server's own reason
        // phrase. A 404 counts as a failure, but the body stays readable.
        Assert.Equal("HTTP/1.1 404 Not Found", request.Error);
        Assert.Equal("no such level", request.Text);
    }

    /// <summary>
    /// The first name has no arm of its own in the switch below and falls to the default, where the
    /// handler returns without writing and the connection closes.
    /// </summary>
    public static TheoryData<string> BrokenReplies => new()
    {
        "close without a reply",
        "garbage",
        "truncated body",
    };

    [Theory]
    [MemberData(nameof(BrokenReplies))]
    public void Broken_replies_are_network_errors(string fault)
    {
        // The truncated case announces 10 bytes and sends 3. The close then comes 7 bytes early,
        // and those 3 bytes must not show up in Bytes.
        using var server = new LoopbackHttpServer((_, stream) => fault switch
        {
            "garbage" => LoopbackHttpServer.WriteAsync(stream, "NOT HTTP AT ALL\r\n\r\n"u8.ToArray()),
            "truncated body" => LoopbackHttpServer.WriteAsync(stream, [.. LoopbackHttpServer.Head(200, "Content-Length: 10\r\n"), .. "abc"u8]),
            _ => Task.CompletedTask,
        });
        using var http = new HttpService();
        HttpExchange request = http.Get(server.BaseUrl + "/x");
        PumpUntil(() => request.IsDone);

        Assert.Equal(HttpErrorKind.Network, request.ErrorKind);
        Assert.False(string.IsNullOrEmpty(request.Error));
        Assert.Empty(request.Bytes);
    }

    [Theory]
    [InlineData("refused")]
    [InlineData("ftp://127.0.0.1/file")]
    [InlineData("not a url")]
    public void Unreachable_hosts_and_refused_urls_are_network_errors(string url)
    {
        if (url == "refused")
        {
            // Binding to port 0 makes the system pick a free port; stopping the listener again
            // leaves a port where nothing accepts connections.
            var probe = new TcpListener(IPAddress.Loopback, 0);
            probe.Start();
            url = "http://127.0.0.1:" + ((IPEndPoint)probe.LocalEndpoint).Port + "/";
            probe.Stop();
        }
        using var http = new HttpService();
        HttpExchange request = http.Get(url);
        PumpUntil(() => request.IsDone);
        Assert.Equal(HttpErrorKind.Network, request.ErrorKind);
        // No reply was received, so the status keeps its zero.
        Assert.Equal(0, request.StatusCode);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Replies_over_the_size_limit_are_refused(bool announced)
    {
        // Both cases send 100 bytes against a limit of 64. With a Content-Length the excess is
        // known from the head; without one it shows only by counting the bytes as they arrive.
        string headers = announced ? "Content-Length: 100\r\n" : "";
        using var server = new LoopbackHttpServer((_, stream) =>
            LoopbackHttpServer.WriteAsync(stream, [.. LoopbackHttpServer.Head(200, headers), .. new byte[100]]));
        using var http = new HttpService { MaxResponseBytes = 64 };
        HttpExchange request = http.Get(server.BaseUrl + "/huge");
        PumpUntil(() => request.IsDone);
        Assert.Equal(HttpErrorKind.Network, request.ErrorKind);
        Assert.Contains("exceeds the limit of 64 bytes", request.Error);
    }

    [Fact]
    public void Decoders_run_on_the_polling_thread_and_only_for_successful_replies()
    {
        using var server = new LoopbackHttpServer((r, stream) => LoopbackHttpServer.WriteAsync(stream,
            r.Path switch
            {
                "/ok" => LoopbackHttpServer.Reply(200, "4x2", "image/x-test"),
                "/bad" => LoopbackHttpServer.Reply(200, "nonsense", "image/x-test"),
                _ => LoopbackHttpServer.Reply(500, "4x2", "image/x-test"),
            }));
        using var http = new HttpService();
        int pollingThread = Environment.CurrentManagedThreadId;
        // One entry per decoder call. The two expected entries are /ok and /bad; /error carries
        // the same decodable "4x2", so its absence shows that the status alone prevents decoding.
        var decodedOn = new List<int>();
        (int, int) Decode(byte[] bytes)
        {
            decodedOn.Add(Environment.CurrentManagedThreadId);
            // "4x2" splits into 4 and 2. "nonsense" has no 'x', so int.Parse throws on the whole
            // word, which the service reports as a Decode error with a default result.
            string[] size = Encoding.ASCII.GetString(bytes).Split('x');
            return (int.Parse(size[0]), int.Parse(size[1]));
        }

        var ok = http.Get(server.BaseUrl + "/ok", Decode);
        var bad = http.Get(server.BaseUrl + "/bad", Decode);
        var failed = http.Get(server.BaseUrl + "/error", Decode);
        PumpUntil(() => ok.IsDone && bad.IsDone && failed.IsDone);

        Assert.Equal((4, 2), ok.Result);
        Assert.Equal(HttpErrorKind.Decode, bad.ErrorKind);
        Assert.Equal(default, bad.Result);
        Assert.Equal(HttpErrorKind.HttpStatus, failed.ErrorKind);
        Assert.Equal([pollingThread, pollingThread], decodedOn);
    }

    [Fact]
    public void Dispose_cancels_pending_requests()
    {
        using var server = new LoopbackHttpServer((_, _) => Task.Delay(Bound));
        // No using here, since Dispose is the call under test. The exchange reads as cancelled
        // straight after it, without pumping, and later requests throw.
        var http = new HttpService();
        HttpExchange request = http.Get(server.BaseUrl + "/slow");
        http.Dispose();
        Assert.Equal(HttpErrorKind.Cancelled, request.ErrorKind);
        Assert.Throws<ObjectDisposedException>(() => http.Get(server.BaseUrl + "/again"));
    }
}
