using System.Diagnostics;
using System.Globalization;

namespace Golf.Desktop.Tests;

/// <summary>
/// An xdotool command line played against the test window in step with the game's frames rather
/// than the wall clock. Each "sleep S" of the line becomes a wait of S × 60 frames (at least two)
/// after the commands before it have been delivered, so a press and its release can never fall
/// into one frame however slowly a loaded machine draws, and a drag moves as far per frame as it
/// was written to. The window is found and focused first; "%1" in the line stands for it.
/// Call <see cref="Advance"/> once per frame.
/// </summary>
internal sealed class XdotoolScript
{
    private const int FramesPerSecond = 60;

    private Queue<(string[] Command, int WaitFrames)> steps = new();
    private Process? running;
    private int waitFrames;
    private string? window;

    public XdotoolScript(string title, IEnumerable<string> line)
    {
        steps.Enqueue((["search", "--sync", "--name", $"^{title}$"], 0));
        var command = new List<string>();
        using IEnumerator<string> part = line.GetEnumerator();
        while (part.MoveNext())
        {
            if (part.Current != "sleep")
            {
                command.Add(part.Current);
                continue;
            }
            if (!part.MoveNext()) throw new ArgumentException("sleep without its seconds", nameof(line));
            double seconds = double.Parse(part.Current, CultureInfo.InvariantCulture);
            steps.Enqueue(([.. command], Math.Max(2, (int)Math.Ceiling(seconds * FramesPerSecond))));
            command.Clear();
        }
        if (command.Count > 0) steps.Enqueue(([.. command], 0));
    }

    /// <summary>Every command delivered and every wait over.</summary>
    public bool HasExited => steps.Count == 0 && running is null && waitFrames <= 0;

    /// <summary>Why the script stopped early (xdotool missing or failing), or null.</summary>
    public string? Error { get; private set; }

    /// <summary>Starts the script; null with the reason when xdotool cannot start.</summary>
    public static XdotoolScript? Start(string title, IEnumerable<string> line, out string? error)
    {
        var script = new XdotoolScript(title, line);
        script.Advance();
        error = script.Error;
        return error is null ? script : null;
    }

    /// <summary>Moves the script on by one frame.</summary>
    public void Advance()
    {
        if (Error is not null) return;
        if (running is not null)
        {
            if (!running.HasExited) return;
            if (running.ExitCode != 0)
            {
                Error = $"xdotool exited with {running.ExitCode}: {running.StandardError.ReadToEnd()}";
                steps.Clear();
                running = null;
                return;
            }
            if (window is null)
            {
                window = running.StandardOutput.ReadLine()?.Trim();
                if (string.IsNullOrEmpty(window))
                {
                    Error = "xdotool found no test window";
                    steps.Clear();
                }
                else
                {
                    steps = Focused(steps, window);
                }
            }
            running = null;
        }
        if (--waitFrames > 0 || steps.Count == 0) return;
        (string[] command, int wait) = steps.Dequeue();
        waitFrames = wait;
        if (command.Length == 0) return;
        running = CanvasShot.StartXdotool(command, out string? error);
        if (running is null)
        {
            Error = error;
            steps.Clear();
        }
    }

    // Once the window is known: focus it, then name it wherever the line says %1.
    private static Queue<(string[], int)> Focused(Queue<(string[] Command, int WaitFrames)> rest, string window)
    {
        var focused = new Queue<(string[], int)>();
        focused.Enqueue((["windowfocus", "--sync", window], 0));
        foreach ((string[] command, int wait) in rest)
            focused.Enqueue((Array.ConvertAll(command, part => part == "%1" ? window : part), wait));
        return focused;
    }
}
