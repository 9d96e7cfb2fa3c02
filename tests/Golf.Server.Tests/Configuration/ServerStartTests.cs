/*
 * Checks how the server executable ends when it cannot start, by calling Program.Main inside the
 * test process with the console redirected. A bad command line must give exit code 2, and a bad
 * model or an unusable data folder code 1; either way standard error holds a single line starting
 * with "golf-server: ". Run does the capture for the command-line and folder tests, while the
 * null-record test redirects the error stream itself. The last test starts no server and only
 * works out the server folder from an option and a variable lookup.
 */
using Golf.Platform;

namespace Golf.Server.Tests;

/// <summary>The server executable refusing a configuration it cannot serve. One collection with the
/// other configuration tests: the model is process-wide, and the console is captured.</summary>
[Collection(nameof(ConnectionHandler))]
public sealed class ServerStartTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test case, so each one gets a folder of its own, and
    /// Dispose removes it with whatever was written there.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("golf-server-start-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public async Task A_configuration_with_a_null_record_ends_the_server_with_one_line_and_exit_code_1()
    {
        string model = Path.Combine(folder, "model.json");
        string text = ContentFolder.ReadAllText(ConfigurationService.DefaultResource);
        int gear = text.IndexOf("\n  \"gear\": {", StringComparison.Ordinal);
        // IndexOf gives -1 when the text is not found; the insert would then land near the start
        // of the file and the server would fail for another reason than the null record.
        Assert.True(gear >= 0, "the default configuration lists its gear");
        // The null entry goes right after the opening brace, ahead of the existing entries, which
        // is why it ends in a comma.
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
            // Console.Error belongs to the whole process, so it is put back even if Main throws,
            // and before the assertions run.
            Console.SetError(original);
        }

        Assert.Equal(1, code);
        string[] lines = error.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        string line = Assert.Single(lines);
        Assert.StartsWith("golf-server: ", line);
        Assert.Contains("null record at gear/5", line);
    }

    /// <summary>Runs the executable's entry point in this process with the console captured.</summary>
    private static async Task<(int Code, string[] Errors, string Output)> Run(params string[] args)
    {
        var error = new StringWriter();
        var output = new StringWriter();
        TextWriter originalError = Console.Error, originalOutput = Console.Out;
        Console.SetError(error);
        Console.SetOut(output);
        try
        {
            int code = await Program.Main(args);
            return (code, error.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries), output.ToString());
        }
        finally
        {
            Console.SetError(originalError);
            Console.SetOut(originalOutput);
        }
    }

    /// <summary>
    /// Each row is the expected start of the message, then the arguments. An empty value counts as
    /// a missing one, and --tls takes no value, so --model in that row is last and has none.
    /// </summary>
    [Theory]
    [InlineData("--port: 99999 is not a port from 1 to 65535", "--port", "99999")]
    [InlineData("--port: -1 is not a port", "--port", "-1")]
    [InlineData("--port: http is not a port", "--port", "http")]
    [InlineData("--port needs a value", "--port")]
    [InlineData("--data needs a value", "--data", "")]
    [InlineData("--model needs a value", "--tls", "--model")]
    [InlineData("unknown option '--fast'", "--fast")]
    [InlineData("--min-version: -3 is not a whole number", "--min-version", "-3")]
    [InlineData("--min-version needs a value", "--min-version")]
    public async Task A_bad_command_line_ends_with_one_line_naming_the_value_and_exit_code_2(string message, params string[] args)
    {
        (int code, string[] errors, _) = await Run(args);
        Assert.Equal(2, code);
        string line = Assert.Single(errors);
        Assert.StartsWith("golf-server: " + message, line);
    }

    [Fact]
    public async Task A_data_folder_that_cannot_hold_the_accounts_ends_with_one_line_and_exit_code_1()
    {
        string blocker = Path.Combine(folder, "file");
        File.WriteAllText(blocker, "");
        (int code, string[] errors, _) = await Run("--data", Path.Combine(blocker, "data"), "--port", "0");
        Assert.Equal(1, code);
        string line = Assert.Single(errors);
        Assert.StartsWith("golf-server: cannot keep the accounts in " + Path.Combine(blocker, "data", "server"), line);
    }

    [Fact]
    public async Task Tls_with_a_data_folder_that_cannot_be_written_ends_with_one_line_and_exit_code_1()
    {
        string blocker = Path.Combine(folder, "file");
        File.WriteAllText(blocker, "");
        // No folder can be made inside a plain file.
        (int code, string[] errors, string output) = await Run("--tls", "--data", Path.Combine(blocker, "data"), "--port", "0");
        Assert.Equal(1, code);
        string line = Assert.Single(errors);
        Assert.StartsWith("golf-server: --tls: cannot keep the local certificates in " + Path.Combine(blocker, "data", "server", "tls"), line);
        Assert.Equal("", output);
    }

    /// <summary>
    /// The order is option, server variable, data variable, home folder. The server variable is
    /// used as it is, while the others get "server" added; an empty server variable counts as
    /// unset, as the last row shows.
    /// </summary>
    [Theory]
    [InlineData("/opt/data", null, null, "/opt/data/server")]
    [InlineData("/opt/data", "/srv/own", "/from-variable", "/opt/data/server")]
    [InlineData(null, "/srv/own", "/from-variable", "/srv/own")]
    [InlineData(null, null, "/from-variable", "/from-variable/server")]
    [InlineData(null, "", null, "/home/player/.local/share/golf/server")]
    public void The_server_keeps_its_files_in_the_server_folder_of_the_games_data_folder(string? option, string? serverVariable, string? dataVariable, string expected)
    {
        var environment = new Dictionary<string, string?> { [ServerOptions.FolderVariable] = serverVariable, [AppDataFolder.Variable] = dataVariable };
        var options = new ServerOptions { DataFolder = option };
        Assert.Equal(expected, options.ServerFolder(name => environment.GetValueOrDefault(name), "/home/player"));
    }
}
