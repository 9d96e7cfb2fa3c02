using System.Globalization;
using System.Text;
using System.Text.Json;
using Com.Quillmoor.Convene.Messages;
using Golf.Platform;

namespace Golf.Server;

/// <summary>
/// Hands the game configuration to clients, both ways a client asks for it: the
/// <see cref="ModelRequest"/> over the framed channel, answered with <see cref="ModelResponse"/>, and
/// the JSON-RPC style POST to <see cref="ModelPath"/> on the same listener, answered with the model as
/// the reply's "result". The document is checked once, when the service is made, with the client's
/// own loader, so a configuration the game cannot load is refused at start-up rather than by every
/// client; it is then served as it stands.
/// </summary>
public sealed class ConfigurationService
{
    /// <summary>The path of the configuration download.</summary>
    public const string ModelPath = "/model";

    /// <summary>Our default configuration, in the content folder.</summary>
    public const string DefaultResource = "config/model.json";

    private readonly byte[] httpResult;

    /// <summary>Serves modelText after checking that the game can load it (else a <see cref="ModelLoadException"/>).</summary>
    public ConfigurationService(string modelText)
    {
        ArgumentNullException.ThrowIfNull(modelText);
        Model = Model.FromJson(modelText);
        ModelText = modelText;
        httpResult = Encoding.UTF8.GetBytes("{\"result\":" + modelText + "}");
    }

    /// <summary>The configuration as the server's own rules read it (never made the game's current one).</summary>
    public Model Model { get; }

    /// <summary>The configuration document as served.</summary>
    public string ModelText { get; }

    /// <summary>
    /// The service for the file at path, or for our default configuration when path is null. A file
    /// that cannot be read or loaded fails with a message naming it.
    /// </summary>
    public static ConfigurationService FromFile(string? path)
    {
        string name = path ?? Path.Combine(ContentFolder.Root, DefaultResource);
        string text;
        try
        {
            text = path == null ? ContentFolder.ReadAllText(DefaultResource) : File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ContentLoadException
                                      or ArgumentException or NotSupportedException) // a path that names no file
        {
            throw new ModelLoadException($"The configuration file {name} cannot be read: {e.Message}", e);
        }

        try
        {
            return new ConfigurationService(text);
        }
        catch (ModelLoadException e)
        {
            throw new ModelLoadException($"The configuration file {name} cannot be served: {e.Message}", e);
        }
    }

    /// <summary>
    /// The <c>modelUrl</c> a login reply names for a server listening on port: a development client
    /// puts "http://" and its server's host in front of it.
    /// </summary>
    public static string ModelUrl(int port) => ":" + port.ToString(CultureInfo.InvariantCulture) + ModelPath;

    /// <summary>Answers <see cref="ModelRequest"/> on the framed channel.</summary>
    public MessageDispatcher AddTo(MessageDispatcher dispatcher) =>
        dispatcher.OnRequest<ModelRequest>((_, _, _) => new ModelResponse { Model = ModelText });

    /// <summary>Answers the configuration POST on the listener's HTTP side.</summary>
    public HttpEndpoints AddTo(HttpEndpoints http) => http.Map("POST", ModelPath, (_, body) => AnswerPost(body));

    /// <summary>
    /// The reply to a JSON-RPC style body: the model as "result" for the method "get"; a JSON-RPC
    /// error object for a body that is not JSON or asks for another method.
    /// </summary>
    public HttpReply AnswerPost(byte[] body)
    {
        ArgumentNullException.ThrowIfNull(body);
        object? call;
        try
        {
            call = JsonTree.Parse(body);
        }
        catch (JsonTreeException e)
        {
            return Error(-32700, "Parse error: " + e.Message);
        }

        if (call is not IDictionary<string, object?> members || !members.TryGetValue("method", out object? method) ||
            method is not string name)
            return Error(-32600, "Invalid request: a JSON object with a \"method\" is expected");
        if (name != "get")
            return Error(-32601, "Method not found: " + name);
        return new HttpReply(200, "application/json; charset=utf-8", httpResult);
    }

    private static HttpReply Error(int code, string message) =>
        HttpReply.Json(400, string.Create(CultureInfo.InvariantCulture,
            $"{{\"error\":{{\"code\":{code},\"message\":{JsonSerializer.Serialize(message)}}}}}"));
}
