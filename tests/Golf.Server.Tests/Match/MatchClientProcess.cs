using System.Diagnostics;

namespace Golf.Server.Tests;

/// <summary>
/// One run of the headless match client (tests/Support/Golf.MatchClient) against a local server: its
/// report lines (those after "= ") as they come, its error output, and a kill that gives the server no
/// goodbye. Every wait is bounded and fails saying what it waited for.
/// </summary>
public sealed class MatchClientProcess : IDisposable
{
    private readonly Process process;
    private readonly List<string> lines = [];
    private readonly System.Text.StringBuilder errors = new();
    private readonly TaskCompletionSource outputClosed = new(TaskCreationOptions.RunContinuationsAsynchronously);

    public string Name { get; }

    private MatchClientProcess(string name, Process process)
    {
        Name = name;
        this.process = process;
    }

    /// <summary>Starts Golf.MatchClient PORT NAME DATA_FOLDER [MODE] (play, hud).</summary>
    public static MatchClientProcess Start(int port, string name, string dataFolder, string? mode = null)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        foreach (string argument in new[] { Path.Combine(AppContext.BaseDirectory, "Golf.MatchClient.dll"), port.ToString(), name, dataFolder })
            start.ArgumentList.Add(argument);
        if (mode is not null) start.ArgumentList.Add(mode);
        var process = new Process { StartInfo = start };
        var client = new MatchClientProcess(name, process);
        process.OutputDataReceived += (_, e) =>
        {
            if (e.Data is null) client.outputClosed.TrySetResult();
            else if (e.Data.StartsWith("= ", StringComparison.Ordinal))
                lock (client.lines) client.lines.Add(e.Data[2..].Trim());
        };
        process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data is not null) lock (client.errors) client.errors.AppendLine(e.Data);
        };
        process.Start();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        return client;
    }

    /// <summary>The report lines so far.</summary>
    public string[] Lines
    {
        get
        {
            lock (lines) return [.. lines];
        }
    }

    /// <summary>The first report line that matches, waiting for it at most <paramref name="within"/>.</summary>
    public async Task<string> WaitFor(Func<string, bool> match, string what, TimeSpan within)
    {
        var limit = Stopwatch.StartNew();
        while (true)
        {
            if (Lines.FirstOrDefault(match) is { } line) return line;
            if (process.HasExited && outputClosed.Task.IsCompleted) Assert.Fail($"{Name} ended (exit code {process.ExitCode}) before its {what}: {Errors}");
            Assert.True(limit.Elapsed < within, $"{Name}: no {what} within {within.TotalSeconds} s: {Errors}");
            await Task.Delay(50);
        }
    }

    /// <summary>Waits for the run's end (killing it after <paramref name="within"/>) and fails unless it exited with 0; returns the report.</summary>
    public async Task<string[]> Finish(TimeSpan within)
    {
        using var limit = new CancellationTokenSource(within);
        try
        {
            await process.WaitForExitAsync(limit.Token);
            await outputClosed.Task.WaitAsync(limit.Token);
        }
        catch (OperationCanceledException)
        {
            Kill();
            Assert.Fail($"{Name} did not end within {within.TotalSeconds} s: {Errors}");
        }
        Assert.True(process.ExitCode == 0, $"{Name}: exit code {process.ExitCode}: {Errors}");
        return Lines;
    }

    /// <summary>Ends the process at once, as a crash would: nothing more is said to the server.</summary>
    public void Kill()
    {
        if (!process.HasExited) process.Kill(entireProcessTree: true);
        process.WaitForExit(10_000);
    }

    private string Errors
    {
        get
        {
            lock (errors) return errors.ToString();
        }
    }

    public void Dispose()
    {
        Kill();
        process.Dispose();
    }
}
