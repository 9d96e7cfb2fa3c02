using System.Diagnostics;

namespace Golf.Desktop.Tests;

/// <summary>Runs the built executable (copied beside the tests) and collects what it printed.</summary>
public static class DesktopProcess
{
    /// <summary>Long enough for a slow software-rendered start; a hung process is killed and fails the test.</summary>
    private static readonly TimeSpan Limit = TimeSpan.FromMinutes(2);

    public sealed record Result(int ExitCode, string Output, string Error)
    {
        public string[] ErrorLines => Error.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);

        public string[] OutputLines => Output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);

        /// <summary>Everything a failed assertion needs to say what the process did.</summary>
        public string Describe() => $"exit code {ExitCode}\n--- stdout\n{Output}\n--- stderr\n{Error}";
    }

    /// <param name="environment">Variables to set; a null value removes the variable.</param>
    public static Result Run(IEnumerable<string> arguments, IReadOnlyDictionary<string, string?>? environment = null)
    {
        using Running running = Start(arguments, environment);
        return running.Wait(Limit);
    }

    /// <summary>Starts the executable without waiting for it; <see cref="Running.Wait"/> collects it.</summary>
    /// <param name="environment">Variables to set; a null value removes the variable.</param>
    public static Running Start(IEnumerable<string> arguments, IReadOnlyDictionary<string, string?>? environment = null)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Golf.Desktop.dll"));
        foreach (string argument in arguments) start.ArgumentList.Add(argument);
        if (environment is not null)
            foreach ((string name, string? value) in environment)
                if (value is null) start.Environment.Remove(name);
                else start.Environment[name] = value;
        return new Running(Process.Start(start)!, string.Join(' ', arguments));
    }

    /// <summary>A started executable, read while it runs.</summary>
    public sealed class Running : IDisposable
    {
        private readonly Process process;
        private readonly string commandLine;
        private readonly Task<string> output, error;

        internal Running(Process process, string commandLine)
        {
            this.process = process;
            this.commandLine = commandLine;
            output = process.StandardOutput.ReadToEndAsync();
            error = process.StandardError.ReadToEndAsync();
        }

        /// <summary>Waits for the end; one still running after the limit is killed and fails the test.</summary>
        public Result Wait(TimeSpan limit)
        {
            if (!process.WaitForExit(limit))
            {
                process.Kill(entireProcessTree: true);
                throw new TimeoutException($"golf {commandLine} did not end within {limit}");
            }
            return new Result(process.ExitCode, output.Result, error.Result);
        }

        /// <summary>Kills a process left running (a test that failed before waiting for it).</summary>
        public void Dispose()
        {
            if (!process.HasExited) process.Kill(entireProcessTree: true);
            process.Dispose();
        }
    }
}
