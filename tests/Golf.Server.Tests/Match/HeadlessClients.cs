using System.Diagnostics;

namespace Golf.Server.Tests;

/// <summary>Headless game clients, each in its own process, run against one server; what each printed of its steps.</summary>
internal static class HeadlessClients
{
    /// <summary>A hung client is killed and fails the test.</summary>
    private static readonly TimeSpan Limit = TimeSpan.FromMinutes(2);

    /// <summary>Starts one client per name at once, all joining the arena, and waits for every one to end.</summary>
    public static string[][] Run(int port, int arena, params string[] names) => Run(port, arena, false, names);

    /// <summary>The same; with mirror the clients go on to play the match's replication of a crate.</summary>
    public static string[][] Run(int port, int arena, bool mirror, params string[] names)
    {
        var runs = names.Select(name => Task.Run(() => Run(port, arena, name, mirror))).ToArray();
        Task.WaitAll(runs);
        return runs.Select(run => run.Result).ToArray();
    }

    private static string[] Run(int port, int arena, string name, bool mirror)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Golf.HeadlessClient.dll"));
        foreach (string argument in new[] { "--port", port.ToString(), "--name", name, "--arena", arena.ToString() }) start.ArgumentList.Add(argument);
        if (mirror) foreach (string argument in new[] { "--mirror", "yes" }) start.ArgumentList.Add(argument);
        using Process process = Process.Start(start)!;
        Task<string> output = process.StandardOutput.ReadToEndAsync();
        Task<string> error = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(Limit))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"client {name} did not end within {Limit}");
        }
        string[] steps = output.Result.Split('\n').Where(line => line.StartsWith("> ")).Select(line => line[2..].Trim()).ToArray();
        Assert.True(process.ExitCode == 0, $"client {name} ended with {process.ExitCode}\n{string.Join('\n', steps)}\n--- stderr\n{error.Result}");
        return steps;
    }
}
