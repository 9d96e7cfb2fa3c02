/*
 * Drives the JSON client against a real loopback server, one game frame at a time. A test calls
 * Serve to choose the replies, issues requests through the static methods of JsonHttp or JsonApi,
 * then steps frames until a callback has run. Three kinds of time are kept apart: frames carry
 * game seconds, a manual clock drives request timeouts, and wall time only stops a test that
 * hangs. Failures from the request's own callback and from the networkError event land in one
 * shared list, so their relative order can be asserted.
 */
using System.Diagnostics;
using Golf.Platform;
using Golf.Platform.Tests;

namespace Golf.Tests;

[Collection(JsonStateCollection.Name)]
public sealed class JsonHttpTests : IDisposable
{
    /// <summary>
    /// Wall-clock limit shared by the frame loop, the waits on server threads and the stalled
    /// replies. It only matters when something hangs, as the tested timeouts run on the manual
    /// clock.
    /// </summary>
    private static readonly TimeSpan Bound = TimeSpan.FromSeconds(10);

    /// <summary>
    /// Moves only through Advance, so the sixty-second timeout is tested without waiting. Stepping
    /// frames does not move it.
    /// </summary>
    private readonly ManualTimeProvider clock = new();
    private readonly HttpService http;
    private readonly HeadlessHost host = new();
    private readonly JsonHttp jsonHttp;
    private readonly JsonApi api;
    private readonly LogCapture log = new();
    /// <summary>
    /// Failure records in the order they happened. One failed request adds two entries when it has
    /// a recording callback: its own first, then the networkError one.
    /// </summary>
    private readonly List<string> events = new();
    private LoopbackHttpServer? server;

    public JsonHttpTests()
    {
        // The service gets the manual clock and is handed to the component before any frame runs,
        // so no request can start without it.
        http = new HttpService(clock);
        var managers = new SceneObject("Managers");
        jsonHttp = managers.AddComponent<JsonHttp>();
        jsonHttp.Http = http;
        jsonHttp.networkError += info => events.Add($"networkError {info.failType} {info.message}");
        api = managers.AddComponent<JsonApi>();
    }

    public void Dispose()
    {
        host.Dispose();
        log.Dispose();
        http.Dispose();
        // Stays null in a test that never calls Serve, such as the one for an unreachable host.
        server?.Dispose();
    }

    private static int CurrentFrame => Time.FrameCount;

    /// <summary>Serves every request with reply(request); a null reply never answers.</summary>
    private LoopbackHttpServer Serve(Func<ReceivedRequest, byte[]?> reply)
    {
        // The lambda reads the server field only when a request arrives, by which time the
        // constructor has returned and the field is set. The stalled branch waits on Stopping, so
        // disposing the server ends it early.
        server = new LoopbackHttpServer((request, stream) =>
            reply(request) is { } bytes ? LoopbackHttpServer.WriteAsync(stream, bytes) : Task.Delay(Bound, server!.Stopping));
        // Requests append their name to this base, so "first" arrives as /api/first. It must be
        // set before the first frame that sends something.
        jsonHttp.hostUrl = server.BaseUrl + "/api";
        return server;
    }

    private static byte[] Ok(string payloadJson) => LoopbackHttpServer.Reply(200, "{\"status\":\"ok\",\"payload\":" + payloadJson + "}");

    /// <summary>One frame of the game loop; game time moves only when a test says so.</summary>
    private void Frame(double seconds = 0) => host.Step(seconds);

    /// <summary>
    /// Steps frames of zero game seconds until the condition holds, sleeping a little so that the
    /// server and network threads can progress. Because game time stands still here, waiting does
    /// not distort measured response times.
    /// </summary>
    private void FramesUntil(Func<bool> condition)
    {
        var wall = Stopwatch.StartNew();
        while (!condition())
        {
            if (wall.Elapsed > Bound) throw new TimeoutException("no progress");
            Frame();
            Thread.Sleep(1);
        }
    }

    private List<string> Errors => log.Entries.Where(e => e.Type == LogType.Error).Select(e => e.Message).ToList();

    /// <summary>
    /// Builds a failure callback whose entry starts with the request's name, which tells it apart
    /// from the "networkError" entry for the same failure.
    /// </summary>
    private Action<JsonHttp.FailInfo> RecordFailure(string name) =>
        info => events.Add($"{name} failed {info.failType} {info.message}");

    [Fact]
    public void Queued_requests_run_one_after_another_each_starting_in_a_frame_after_the_previous_finished()
    {
        LoopbackHttpServer s = Serve(r => Ok("\"" + r.Path + "\""));
        var results = new List<(string? Payload, int Frame)>();
        JsonHttp.MakeBlockingRequest<string>("first", null, p => results.Add((p, CurrentFrame)), null);
        JsonHttp.MakeBlockingRequest<string>("second", "{\"a\":1}", p => results.Add((p, CurrentFrame)), null);
        Assert.Empty(s.Requests); // nothing is sent before the first frame

        FramesUntil(() => results.Count == 1);
        // The finished request is still at the head of the queue here, as it is removed only in
        // the next frame, so the second one is at index 1.
        JsonHttp.Request second = jsonHttp.blockingRequestQueue.ElementAt(1);
        Assert.False(second.hasStarted);
        Assert.Single(s.Requests);

        // One frame does both steps: it drops the finished head and starts the next request,
        // leaving one entry.
        Frame();
        Assert.True(second.hasStarted);
        Assert.Single(jsonHttp.blockingRequestQueue);

        FramesUntil(() => results.Count == 2);
        Assert.Equal(["/api/first", "/api/second"], results.Select(r => r.Payload));
        // If the first finishes in frame 10, the second starts in frame 11 and can finish in frame
        // 12 at the earliest, hence more than one frame apart.
        Assert.True(results[1].Frame > results[0].Frame + 1);
        // A null body is sent as an empty JSON object.
        Assert.Equal(["{}", "{\"a\":1}"], s.Requests.Select(r => r.Body));
        Assert.All(s.Requests, r => Assert.Equal("application/json", r.Headers["content-type"]));
        Assert.All(s.Requests, r => Assert.Equal("POST", r.Method));

        Frame();
        Assert.Empty(jsonHttp.blockingRequestQueue);
        Assert.Empty(events);
    }

    /// <summary>
    /// The comparison with "ok" is exact, so "OK" counts as a failure too. The status text itself
    /// becomes the failure message, even when it is empty.
    /// </summary>
    [Theory]
    [InlineData("error")]
    [InlineData("OK")]
    [InlineData("")]
    public void A_status_other_than_ok_fails_as_controlled_with_that_text(string status)
    {
        Serve(_ => LoopbackHttpServer.Reply(200, "{\"status\":\"" + status + "\",\"payload\":1}"));
        bool succeeded = false;
        JsonHttp.MakeBlockingRequest<int>("x", null, _ => succeeded = true, RecordFailure("x"));
        FramesUntil(() => events.Count == 2);

        Assert.False(succeeded);
        Assert.Equal([$"x failed Controlled {status}", $"networkError Controlled {status}"], events);
        // A controlled failure is an answer the server chose to give, so it reaches the callbacks
        // but not the error log.
        Assert.Empty(Errors);
    }

    [Fact]
    public void Http_and_network_errors_fail_as_uncontrolled_and_the_queue_goes_on()
    {
        Serve(r => r.Path == "/api/broken" ? LoopbackHttpServer.Reply(500, "oops", "text/plain") : Ok("7"));
        int value = 0;
        JsonHttp.MakeBlockingRequest<int>("broken", null, _ => value = -1, RecordFailure("broken"));
        JsonHttp.MakeBlockingRequest<int>("fine", null, v => value = v, RecordFailure("fine"));
        // A wrongly successful "broken" request would set -1, which also ends this loop and then
        // fails the check for 7.
        FramesUntil(() => value != 0);

        Assert.Equal(7, value);
        const string error = "HTTP/1.1 500 Internal Server Error";
        Assert.Equal([$"broken failed Uncontrolled {error}", $"networkError Uncontrolled {error}"], events);
        Assert.Equal(["Http error: " + error], Errors);
    }

    [Fact]
    public void An_unreachable_host_fails_as_uncontrolled()
    {
        jsonHttp.hostUrl = "http://127.0.0.1:" + Golf.TestSupport.LoopbackPorts.Unused();
        JsonHttp.MakeBlockingRequest<int>("x", null, _ => { }, RecordFailure("x"));
        FramesUntil(() => events.Count == 2);
        Assert.StartsWith("x failed Uncontrolled ", events[0]);
        Assert.StartsWith("Http error: ", Assert.Single(Errors));
    }

    [Fact]
    public void A_request_times_out_after_sixty_seconds_and_the_next_one_starts()
    {
        LoopbackHttpServer s = Serve(r => r.Path == "/api/stalls" ? null : Ok("1"));
        int value = 0;
        JsonHttp.MakeBlockingRequest<int>("stalls", null, _ => value = -1, RecordFailure("stalls"));
        JsonHttp.MakeBlockingRequest<int>("next", null, v => value = v, null);
        Frame();
        // Waits until the request has really reached the server, so the clock moves while an
        // exchange is in flight. This also takes the entry out of s.Requests.
        Assert.True(s.Requests.TryTake(out _, Bound));

        // Checks both sides of the limit: nothing fails at 59 seconds, and one more second makes
        // 60 and fails it. The failure is delivered by the frame that follows the clock change.
        clock.Advance(TimeSpan.FromSeconds(59));
        Frame();
        Assert.Empty(events);
        clock.Advance(TimeSpan.FromSeconds(1));
        Frame();
        Assert.Equal(["stalls failed Uncontrolled Request timeout", "networkError Uncontrolled Request timeout"], events);

        FramesUntil(() => value != 0);
        Assert.Equal(1, value);
    }

    /// <summary>
    /// In order: text that is no JSON, an array instead of an object, a missing status, a missing
    /// payload, and an empty body. Each must end the request, or the "good" one queued behind it
    /// would never start.
    /// </summary>
    [Theory]
    [InlineData("not json")]
    [InlineData("[\"status\",\"ok\"]")]
    [InlineData("{\"payload\":1}")]
    [InlineData("{\"status\":\"ok\"}")]
    [InlineData("")]
    public void A_reply_that_is_no_envelope_fails_as_uncontrolled_without_stalling_the_queue(string reply)
    {
        Serve(r => r.Path == "/api/bad" ? LoopbackHttpServer.Reply(200, reply) : Ok("2"));
        int value = 0;
        JsonHttp.MakeBlockingRequest<int>("bad", null, _ => value = -1, RecordFailure("bad"));
        JsonHttp.MakeBlockingRequest<int>("good", null, v => value = v, null);
        FramesUntil(() => value != 0);

        Assert.Equal(2, value);
        Assert.StartsWith("bad failed Uncontrolled ", events[0]);
        Assert.StartsWith("networkError Uncontrolled ", events[1]);
    }

    [Fact]
    public void A_throwing_callback_or_a_payload_of_another_shape_fails_the_request_once_without_stalling_the_queue()
    {
        // Every reply is a valid envelope holding a string, so the first failure comes from the
        // callback and the second from converting the payload to a record.
        Serve(_ => Ok("\"text\""));
        int calls = 0, value = 0;
        JsonHttp.MakeBlockingRequest<string>("throws", null, _ =>
        {
            calls++;
            throw new InvalidOperationException("callback bug");
        }, RecordFailure("throws"));
        JsonHttp.MakeBlockingRequest<Json.GameInfo>("wrong type", null, _ => value = -1, RecordFailure("wrong type")); // a string is no record
        JsonHttp.MakeBlockingRequest<string>("last", null, _ => value = 3, RecordFailure("last"));
        FramesUntil(() => value == 3);

        // The success callback is not run again after it throws; its exception becomes an
        // uncontrolled failure of the same request.
        Assert.Equal(1, calls);
        Assert.Equal(2, Errors.Count);
        Assert.Contains("callback bug", Errors[0]);
        Assert.Contains("wrong type", Errors[1]);
        Assert.Equal(4, events.Count); // each failure once to its request, then to the event
        Assert.StartsWith("throws failed Uncontrolled ", events[0]);
        Assert.Contains("callback bug", events[0]);
        Assert.StartsWith("networkError Uncontrolled ", events[1]);
        Assert.StartsWith("wrong type failed Uncontrolled ", events[2]);
        Assert.StartsWith("networkError Uncontrolled ", events[3]);
    }

    [Fact]
    public void A_throwing_failure_callback_is_logged_and_the_queue_goes_on()
    {
        Serve(_ => Ok("\"text\""));
        int value = 0;
        // The success callback's exception leads to the failure callback, which throws as well.
        // Both must be logged, and neither may escape and keep "last" from starting.
        JsonHttp.MakeBlockingRequest<string>("throws twice", null, _ => throw new InvalidOperationException("first bug"),
            _ => throw new InvalidOperationException("second bug"));
        JsonHttp.MakeBlockingRequest<string>("last", null, _ => value = 3, null);
        FramesUntil(() => value == 3);

        Assert.Contains(Errors, e => e.Contains("first bug"));
        Assert.Contains(Errors, e => e.Contains("second bug"));
    }

    [Fact]
    public void A_non_blocking_request_starts_at_once_beside_a_stalled_queue()
    {
        LoopbackHttpServer s = Serve(r => r.Path == "/api/stalls" ? null : Ok("5"));
        JsonHttp.MakeBlockingRequest<int>("stalls", null, _ => { }, null);
        Frame();
        int value = 0;
        JsonHttp.MakeNonBlockingRequest<int>("now", null, v => value = v, null);
        // The stalled request may reach the server after the quick one has been answered.
        FramesUntil(() => value == 5 && s.Requests.Count == 2);
        // The stalled request still holds the head of the queue, so the quick one cannot have gone
        // through it.
        Assert.False(jsonHttp.blockingRequestQueue.Peek().hasFinished);
        Assert.Equal(["/api/now", "/api/stalls"], s.Requests.Select(r => r.Path).Order());
    }

    [Fact]
    public void Response_times_in_game_seconds_fill_tenth_of_a_second_bins_and_slow_ones_the_last()
    {
        // Holds back each answer until the test has stepped the wanted number of frames; one
        // Release lets one request be answered.
        using var answer = new SemaphoreSlim(0);
        Serve(_ => answer.Wait(Bound) ? Ok("0") : null);
        foreach (int frames in new[] { 7, 1, 100 }) // of 0.05 s: 0.35 s, 0.05 s, 5 s
        {
            bool done = false;
            JsonHttp.MakeBlockingRequest<int>("t", null, _ => done = true, null);
            Frame(); // starts it (a finished head is removed first)
            for (int i = 0; i < frames; i++) Frame(0.05); // the server holds its answer meanwhile
            answer.Release();
            FramesUntil(() => done);
        }
        // Bins are a tenth of a second wide: 0.35 s falls in bin 3 and 0.05 s in bin 0. 5 s would
        // be bin 50, so it is held to the last, 19. The times lie mid-bin, away from rounding at
        // the edges.
        var expected = new int[20];
        expected[0] = 1;
        expected[3] = 1;
        expected[19] = 1;
        Assert.Equal(expected, jsonHttp.responseTimeHistogram);
    }

    [Fact]
    public void The_api_numbers_its_bodies_and_reads_typed_payloads()
    {
        LoopbackHttpServer s = Serve(r => r.Path switch
        {
            "/api/listWaiting" => Ok("[{\"gameName\":\"g1\",\"levelName\":\"l1\",\"extra\":true},{\"gameName\":\"g2\"}]"),
            "/api/hi" => Ok("\"hello\""),
            _ => Ok("{}"),
        });
        List<Json.GameInfo>? games = null;
        string? greeting = null;
        JsonData? hosted = null;
        // Hi sends no message number, so the numbering starts at 0 with the first list request.
        JsonApi.Hi(g => greeting = g);
        JsonApi.GetGamesList(g => games = g);
        JsonApi.GetGamesList(_ => { });
        JsonApi.HostGame("mine", "level 1", p => hosted = p);
        // Hosting turns polling on only once the reply has arrived; queuing the request is not
        // enough.
        Assert.False(api.shouldPoll);
        FramesUntil(() => hosted != null);

        Assert.Equal("hello", greeting);
        // The unknown member "extra" is skipped, and the missing levelName of g2 reads as an empty
        // string.
        Assert.Equal([("g1", "l1"), ("g2", "")], games!.Select(g => (g.gameName, g.levelName)));
        Assert.True(api.shouldPoll);
        // Numbers are handed out in call order, also to the list request whose result is ignored:
        // 0, 1, 2. The counter then stands at 3, the next number to use.
        Assert.Equal(
            ["{}", "{\"messageId\":0}", "{\"messageId\":1}", "{\"gameName\":\"mine\",\"levelName\":\"level 1\",\"messageId\":2}"],
            s.Requests.Select(r => r.Body));
        Assert.Equal(3, api.messageId);
    }

    [Fact]
    public void Joining_sends_the_player_and_sets_polling()
    {
        LoopbackHttpServer s = Serve(_ => Ok("{\"players\":[]}"));
        JsonData? joined = null;
        JsonApi.JoinGame("theirs", "Ann", p => joined = p);
        FramesUntil(() => joined != null);
        Assert.True(api.shouldPoll);
        Assert.Equal("{\"gameName\":\"theirs\",\"playerName\":\"Ann\",\"messageId\":0}", s.Requests.Single().Body);
        Assert.Equal("/api/join", s.Requests.Single().Path);
    }

    [Fact]
    public void Destroying_the_manager_abandons_its_exchanges_and_later_calls_only_log_an_error()
    {
        Serve(_ => null);
        bool called = false;
        // Success and failure share one flag, because an abandoned request must report neither.
        JsonHttp.MakeBlockingRequest<int>("stalls", null, _ => called = true, _ => called = true);
        Frame();
        Assert.Equal(1, http.PendingCount);

        // Both components sit on this scene object, so destroying it removes JsonHttp and JsonApi
        // together.
        EngineObject.Destroy(jsonHttp.SceneObject);
        Frame();
        FramesUntil(() => http.PendingCount == 0); // the network exchange was cancelled
        JsonHttp.MakeBlockingRequest<int>("later", null, _ => called = true, null);
        JsonApi.GetGamesList(_ => called = true); // its body needs the destroyed lobby's message number
        Frame();

        Assert.False(called);
        Assert.Contains("Missing single instance of JsonHttp on the scene.", Errors);
        Assert.Contains("Missing single instance of JsonApi on the scene.", Errors);
    }
}
