using Golf.Platform;

namespace Golf.Server.Tests;

/// <summary>The server executable refusing a configuration it cannot serve. One collection with the
/// other configuration tests: the model is process-wide, and the console is captured.</summary>
[Collection(nameof(ConnectionHandler))]
public sealed class ServerStartTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("golf-server-start-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public async Task A_configuration_with_a_null_record_ends_the_server_with_one_line_and_exit_code_1()
    {
        string model = Path.Combine(folder, "model.json");
        string text = ContentFolder.ReadAllText(ConfigurationService.DefaultResource);
        int gear = text.IndexOf("\n  \"gear\": {", StringComparison.Ordinal);
        Assert.True(gear >= 0, "the default configuration lists its gear");
        File.WriteAllText(model, text.Insert(gear + "\n  \"gear\": {".Length, "\"5\": null, "));

        var error = new StringWriter();
        TextWriter original = Console.Error;
        Console.SetError(error);
        int code;
        try
        {
            code = await Program.Main(["--model", model, "--data", folder, "--port", "0"]);
        }
        finally
        {
            Console.SetError(original);
        }

        Assert.Equal(1, code);
        string[] lines = error.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        string line = Assert.Single(lines);
        Assert.StartsWith("golf-server: ", line);
        Assert.Contains("null record at gear/5", line);
    }
}
