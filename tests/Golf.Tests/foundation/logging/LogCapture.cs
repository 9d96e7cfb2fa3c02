using Golf.Platform;

namespace Golf.Tests;

/// <summary>Collects the log entries made on the creating thread while it is alive.</summary>
internal sealed class LogCapture : IDisposable
{
    private readonly int thread = Environment.CurrentManagedThreadId;

    public LogCapture() => Log.MessageReceived += OnMessage;

    public List<(string Message, LogType Type)> Entries { get; } = [];

    public void Dispose() => Log.MessageReceived -= OnMessage;

    private void OnMessage(string message, string stackTrace, LogType type)
    {
        if (Environment.CurrentManagedThreadId == thread) Entries.Add((message, type));
    }
}
