/*
 * Serves the configuration from a real game server and fetches it as a framed message and as an
 * HTTP post, then feeds the answers to the client's Model. InitializeAsync adds one
 * ConfigurationService to both routes, so both must give the same document. Faulty HTTP requests
 * are written as raw text through Exchange, which reads until the server closes the connection.
 * The last tests load files through FromFile without using the server. The connection handler, its
 * options and the current model are static, so DisposeAsync resets them.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;
using Com.Quillmoor.Convene.Messages;
using Golf.Platform;
using Golf.TestSupport;

namespace Golf.Server.Tests;

/// <summary>
/// The configuration served by the real server over loopback, fetched the two ways the client
/// fetches it, and loaded by the client's model. One collection with the other connection-handler
/// tests: the handler and the model are process-wide.
/// </summary>
[Collection(nameof(ConnectionHandler))]
public sealed class ConfigurationServiceTests : IAsyncLifetime
{
    /// <summary>
    /// A call the server can answer, so a test that sends it elsewhere fails for the path alone.
    /// </summary>
    private const string Call = """{"method":"get","params":{"playerId":42}}""";

    private readonly ConcurrentQueue<string> serverLog = new();
    private ConfigurationService configuration = null!;
    private GameServer server = null!;

    public Task InitializeAsync()
    {
        // A null path is accepted and gives a document that can be served, unlike the empty path,
        // which is refused further down.
        configuration = ConfigurationService.FromFile(null);
        // Both limits are small for the tests' sake: a declared body of 4096 bytes exceeds 1024,
        // and a body that never arrives is given up after about two seconds.
        server = new GameServer(new GameServerOptions
        {
            Log = serverLog.Enqueue,
            UpgradeTimeout = TimeSpan.FromSeconds(2),
            Http = configuration.AddTo(new HttpEndpoints { MaxBodyBytes = 1024 }),
        }, configuration.AddTo(new MessageDispatcher(serverLog.Enqueue))).Start();
        // Set before a test first calls Init, so that the connection it opens uses the loopback
        // resolver.
        ConnectionHandler.ClientOptions = new CarafeOptions
        {
            Timers = new ManualTimers(),
            Resolver = TestResolver.Fixed(IPAddress.Loopback),
        };
        return Task.CompletedTask;
    }

    public async Task DisposeAsync()
    {
        // What is left in these static members would be seen by the next test in the collection.
        // The client side is closed before the server it talks to.
        ConnectionHandler.Get().Dispose();
        ConnectionHandler.ClearAsyncCallbacks();
        ConnectionHandler.ClientOptions = CarafeOptions.Default;
        Model.instance = null;
        await server.DisposeAsync();
    }

    [Fact]
    public void A_model_request_is_answered_with_the_served_document_which_the_client_loads()
    {
        var handler = ConnectionHandler.Get();
        handler.Init(new ConnectionConfig("localhost", (ushort)server.Port, false, "/", false, false), null, null, null);
        string? received = null;

        handler.SendRequest<ModelResponse>(new ModelRequest(), response => received = response.Model);
        // The handler is driven by hand: unless Update is called on each poll, nothing in this
        // test moves the connection forward or delivers the answer.
        Eventually.True(() =>
        {
            handler.Update();
            return received != null;
        }, "the model answer arrived");

        Assert.Equal(configuration.ModelText, received);
        Model model = Model.ParseJson(received);
        // ParseJson does more than return the model: it also makes it the current one, which the
        // handler's time-out in the next line relies on.
        Assert.Same(model, Model.Get());
        Assert.Equal(model.millisToShowConnectionLost, handler.millisToShowConnectionLost);
        Assert.Equal("Course01", model.levels![1].sceneName);
    }

    [Fact]
    public async Task The_configuration_post_to_the_login_model_url_answers_the_model_as_its_result()
    {
        // A development client puts "http://" and its server's host in front of the named URL.
        string url = "http://127.0.0.1" + ConfigurationService.ModelUrl(server.Port);
        using var http = new HttpClient { Timeout = Eventually.Limit };

        using var reply = await http.PostAsync(url, new StringContent(Call, Encoding.UTF8, "application/json"));
        string text = await reply.Content.ReadAsStringAsync();

        Assert.Equal(HttpStatusCode.OK, reply.StatusCode);
        Assert.Equal("application/json", reply.Content.Headers.ContentType!.MediaType);
        // Takes the whole reply and unwraps the result itself, while ParseJson above was given the
        // bare document. Both install the model as the current one.
        Model model = Model.ParseHttpJson(text);
        Assert.Same(model, Model.Get());
        // The login reply's URL and the served path are built separately, so this catches one
        // being changed without the other.
        Assert.Equal(ConfigurationService.ModelPath, new Uri(url).AbsolutePath);
        Assert.Equal("level_3_name", model.levels![3].lockit);
    }

    /// <summary>
    /// Each row is a full raw request with the status it must get. The length rows send no body at
    /// all: a missing, oversized or negative content-length has to be refused from the headers
    /// alone.
    /// </summary>
    public static TheoryData<string, string> FaultyRequests => new()
    {
        { Post("/model", "{\"method\":"), "400 Bad Request" },
        { Post("/model", "[1, 2]"), "400 Bad Request" },
        { Post("/model?x=1", "{\"method\":\"put\"}"), "400 Bad Request" },
        { "GET /model HTTP/1.1\r\nhost: localhost\r\n\r\n", "405 Method Not Allowed" },
        { "POST /model HTTP/1.1\r\nhost: localhost\r\n\r\n", "411 Length Required" },
        { "POST /model HTTP/1.1\r\nhost: localhost\r\ncontent-length: 4096\r\n\r\n", "413 Content Too Large" },
        { "POST /model HTTP/1.1\r\nhost: localhost\r\ncontent-length: -5\r\n\r\n", "400 Bad Request" },
        { Post("/other", Call), "400 Bad Request" },
    };

    [Theory]
    [MemberData(nameof(FaultyRequests))]
    public async Task Faulty_requests_get_a_clear_status_and_the_connection_closes(string request, string status)
    {
        // Exchange returns only when the connection has ended, so getting a reply here also proves
        // that the server closed it.
        string reply = await Exchange(request);

        Assert.StartsWith("HTTP/1.1 " + status, reply);
    }

    /// <summary>
    /// The codes are those of JSON-RPC: -32700 for text that does not parse, -32601 for a method
    /// the server does not know and -32600 for a call that names no method.
    /// </summary>
    [Theory]
    [InlineData("{\"method\":", -32700)]
    [InlineData("{\"method\":\"put\"}", -32601)]
    [InlineData("{\"params\":{}}", -32600)]
    public async Task A_call_the_server_cannot_answer_comes_back_as_an_error_the_client_reports(string body, int code)
    {
        string reply = await Exchange(Post("/model", body));
        // Skips the headers; 4 is the length of the blank-line separator itself.
        string json = reply[(reply.IndexOf("\r\n\r\n", StringComparison.Ordinal) + 4)..];

        var error = (IDictionary<string, object?>)((IDictionary<string, object?>)JsonTree.Parse(json)!)["error"]!;
        // The parsed number is a boxed long, and a boxed int of the same value would not be equal
        // to it, hence the cast.
        Assert.Equal((long)code, error["code"]);
        var failure = Assert.Throws<ModelLoadException>(() => Model.ParseHttpJson(json));
        Assert.Contains("answered with an error", failure.Message);
    }

    [Fact]
    public async Task A_body_that_never_arrives_does_not_hold_the_connection_past_its_time_out()
    {
        // Promises 100 bytes and sends 9, then leaves the connection open, so only the server's
        // time-out can end the exchange. It closes without a reply, which is why the text is
        // empty.
        string reply = await Exchange("POST /model HTTP/1.1\r\nhost: localhost\r\ncontent-length: 100\r\n\r\n{\"method\"");

        Assert.Equal("", reply);
    }

    [Fact]
    public async Task The_framed_channel_still_refuses_a_plain_request_for_an_unknown_path()
    {
        // The session client connects on this same path, but a plain GET there gets 400, not the
        // 405 that /model gives for a GET.
        string reply = await Exchange("GET / HTTP/1.1\r\nhost: localhost\r\n\r\n");

        Assert.StartsWith("HTTP/1.1 400 Bad Request", reply);
    }

    [Fact]
    public void A_file_named_on_the_command_line_is_served_as_it_stands()
    {
        string file = Path.Combine(Path.GetTempPath(), $"golf-model-{Guid.NewGuid():N}.json");
        // The replacement needs this exact text, spacing included. If the document is ever written
        // differently nothing is replaced, and the assertions on 2500 fail instead of passing
        // unnoticed.
        File.WriteAllText(file, configuration.ModelText.Replace("\"millisToShowConnectionLost\": 4000", "\"millisToShowConnectionLost\": 2500"));
        try
        {
            var fromFile = ConfigurationService.FromFile(file);

            Assert.Contains("\"millisToShowConnectionLost\": 2500", fromFile.ModelText);
            Assert.Equal(2500, Model.FromJson(fromFile.ModelText).millisToShowConnectionLost);
        }
        finally
        {
            File.Delete(file);
        }
    }

    /// <summary>
    /// One row per kind of fault: a missing section, a value of the wrong type reported with its
    /// place in the document, broken JSON, and null for a file that is not there.
    /// </summary>
    [Theory]
    [InlineData("""{"leagues": {}}""", "cannot be served: The configuration has no leagues")]
    [InlineData("""{"rooms": {"1": {"turnTime": "abc"}}}""", "at rooms/1/turnTime: Cannot convert string to int")]
    [InlineData("""{"rooms": {""", "is not valid JSON")]
    [InlineData(null, "cannot be read")]
    public void A_file_the_game_could_not_load_is_refused_naming_the_file_and_the_fault(string? content, string message)
    {
        string file = Path.Combine(Path.GetTempPath(), $"golf-model-{Guid.NewGuid():N}.json");
        // For null nothing is written, so the path names a file that does not exist.
        if (content != null)
            File.WriteAllText(file, content);
        try
        {
            var failure = Assert.Throws<ModelLoadException>(() => ConfigurationService.FromFile(file));

            Assert.Contains(file, failure.Message);
            Assert.Contains(message, failure.Message);
        }
        finally
        {
            // File.Delete does not throw when the file is missing, so the null row needs no
            // special case.
            File.Delete(file);
        }
    }

    /// <summary>
    /// An empty path and one with a null character are rejected by the file functions as bad
    /// arguments, not as missing files. Assert.Throws wants the exact type, so these too must
    /// surface as ModelLoadException.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("model\0.json")]
    public void A_model_path_that_names_no_file_is_refused_clearly(string path)
    {
        var failure = Assert.Throws<ModelLoadException>(() => ConfigurationService.FromFile(path));

        Assert.Contains("cannot be read", failure.Message);
    }

    /// <summary>
    /// The length is counted in UTF-8 bytes, not characters, since Exchange sends the text in that
    /// encoding; a wrong count would leave the server waiting or cut the body short.
    /// </summary>
    private static string Post(string path, string body) =>
        $"POST {path} HTTP/1.1\r\nhost: localhost\r\ncontent-type: application/json\r\ncontent-length: {Encoding.UTF8.GetByteCount(body)}\r\n\r\n{body}";

    /// <summary>Sends raw request text and reads until the server closes the connection.</summary>
    private async Task<string> Exchange(string request)
    {
        using var client = new TcpClient();
        // One limit covers connecting, writing and reading. If the server never closes, the
        // cancellation is not an IOException, so it escapes the catch below and fails the test.
        using var bound = new CancellationTokenSource(Eventually.Limit);
        await client.ConnectAsync(IPAddress.Loopback, server.Port, bound.Token);
        NetworkStream stream = client.GetStream();
        await stream.WriteAsync(Encoding.UTF8.GetBytes(request), bound.Token);
        using var reply = new MemoryStream();
        try
        {
            // Copies until the server ends the connection. What arrived before a reset is already
            // in the memory stream and is still returned.
            await stream.CopyToAsync(reply, bound.Token);
        }
        catch (IOException)
        {
            // a reset after the reply still leaves the reply read
        }
        return Encoding.UTF8.GetString(reply.ToArray());
    }
}
