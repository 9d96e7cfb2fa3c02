using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Golf.Desktop.Tests;

/// <summary>A running window ended by a signal, as a desktop session or a terminal ends it.</summary>
public sealed class CloseSignalTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("golf-signal-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [DllImport("libc", EntryPoint = "kill", SetLastError = true)]
    private static extern int Kill(int pid, int signal);

    [Theory]
    [InlineData(15)] // SIGTERM
    [InlineData(2)] // SIGINT
    public async Task A_signal_closes_the_window_as_its_close_button_does(int signal)
    {
        string data = Path.Combine(folder, "data");
        // A run started in the background of a script inherits SIGINT ignored, and the game rightly keeps
        // ignoring it; the signal's own default is put back for the child so the test means the same anywhere.
        var start = new ProcessStartInfo("env")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        foreach (string argument in new[] { "--default-signal=INT", "dotnet", Path.Combine(AppContext.BaseDirectory, "Golf.Desktop.dll"), "--scene", "Course01", "--data", data })
            start.ArgumentList.Add(argument);
        using Process process = Process.Start(start)!;
        Task<string> error = process.StandardError.ReadToEndAsync();
        try
        {
            // Once the course is in, the loop runs (and listens).
            string logs = Path.Combine(data, "session_logs");
            var waited = Stopwatch.StartNew();
            while (!LogSays(logs, "Finished loading scene Course01"))
            {
                if (process.HasExited) Assert.Fail($"the game ended on its own: {await error}");
                Assert.True(waited.Elapsed < TimeSpan.FromMinutes(1), "the course did not load within a minute");
                await Task.Delay(50);
            }
            Assert.True(Kill(process.Id, signal) == 0, $"kill failed: errno {Marshal.GetLastPInvokeError()}");
            using var limit = new CancellationTokenSource(TimeSpan.FromSeconds(30));
            await process.WaitForExitAsync(limit.Token);
        }
        finally
        {
            if (!process.HasExited) process.Kill(entireProcessTree: true);
        }
        Assert.True(process.ExitCode == 0, $"exit code {process.ExitCode}: {await error}");
        // Ended through the normal path: the scenes were torn down (the log says so) and the settings written.
        Assert.True(LogSays(Path.Combine(data, "session_logs"), "Destroying singleton PhysicsManager"), "the scenes were not unloaded");
        Assert.True(File.Exists(Path.Combine(data, "settings", "default.json")), "the settings were not saved");
    }

    private static bool LogSays(string folder, string text)
    {
        if (!Directory.Exists(folder)) return false;
        foreach (string file in Directory.GetFiles(folder, "LogFile_*.log"))
        {
            using var stream = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
            if (new StreamReader(stream).ReadToEnd().Contains(text, StringComparison.Ordinal)) return true;
        }
        return false;
    }
}
