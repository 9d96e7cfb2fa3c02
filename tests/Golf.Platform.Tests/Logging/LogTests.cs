/*
 * Checks the process-wide Log through its two outputs: the MessageReceived event, gathered in a
 * queue, and the error console, redirected into a string. xUnit builds a new instance for each
 * test, so the constructor attaches both and Dispose puts the shared state back. The tests then
 * log from one or many threads and compare what reached either side.
 */
using System.Collections.Concurrent;
using Golf.Platform;

namespace Golf.Platform.Tests;

[Collection(LogCollection.Name)]
public sealed class LogTests : IDisposable
{
    /// <summary>
    /// Handlers run on the logging threads, so the queue has to accept concurrent writers.
    /// </summary>
    private readonly ConcurrentQueue<(string Message, string Stack, LogType Type)> entries = new();
    private readonly LogCallback collect;
    /// <summary>
    /// Field initializers run before the constructor body, so this still holds the real error
    /// writer when Console.SetError replaces it.
    /// </summary>
    private readonly TextWriter console = Console.Error;
    private readonly StringWriter captured = new();

    public LogTests()
    {
        collect = (message, stack, type) => entries.Enqueue((message, stack, type));
        Log.MessageReceived += collect;
        // StringWriter is not thread-safe, so writes go through a synchronized wrapper while the
        // tests read the inner writer.
        Console.SetError(TextWriter.Synchronized(captured));
    }

    public void Dispose()
    {
        Log.MessageReceived -= collect;
        // Both switches go back on here because a test may have turned them off, and later tests
        // share them.
        Log.Enabled = true;
        Log.ConsoleEnabled = true;
        Console.SetError(console);
    }

    [Fact]
    public void Each_call_reports_its_type_and_errors_carry_the_callers_stack()
    {
        Log.Info("i");
        Log.Warning("w");
        Log.Error("e");
        Log.Assert(true, "not reported");
        Log.Assert(false, "a");
        Log.Exception(Thrown());

        var entries = this.entries.ToArray();
        // Six calls leave five entries, since an assertion that holds reports nothing. Index 2
        // below is therefore the error and index 4 the exception.
        Assert.Equal(
            [("i", LogType.Log), ("w", LogType.Warning), ("e", LogType.Error), ("a", LogType.Assert),
             ("InvalidOperationException: boom", LogType.Exception)],
            entries.Select(e => (e.Message, e.Type)));
        Assert.Equal("", entries[0].Stack);
        Assert.Contains(nameof(Each_call_reports_its_type_and_errors_carry_the_callers_stack), entries[2].Stack);
        // The stack starts at the caller; the logger's own frame is left out.
        Assert.DoesNotContain("Log.Error", entries[2].Stack);
        Assert.Contains(nameof(Thrown), entries[4].Stack);
    }

    [Fact]
    public void Entries_from_many_threads_all_arrive_whole()
    {
        const int Threads = 8, PerThread = 500;
        Parallel.For(0, Threads, new ParallelOptions { MaxDegreeOfParallelism = Threads }, t =>
        {
            for (int i = 0; i < PerThread; i++) Log.Warning($"thread {t} entry {i}");
        });

        // The set holds distinct messages, so a lost or garbled entry shows up in the count of
        // 4000. A doubled one shows in the console line count instead.
        var messages = entries.Select(e => e.Message).ToHashSet();
        Assert.Equal(Threads * PerThread, messages.Count);
        string[] lines = captured.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(Threads * PerThread, lines.Length);
        Assert.All(lines, line => Assert.Matches(@"^warning: thread \d entry \d+$", line));
    }

    [Fact]
    public void A_failing_handler_neither_stops_the_others_nor_reaches_the_caller()
    {
        LogCallback failing = (_, _, _) => throw new InvalidOperationException("handler broke");
        // Detaching and attaching again puts the collector behind the failing handler, so it is
        // reached only if delivery goes on after the exception.
        Log.MessageReceived -= collect;
        Log.MessageReceived += failing;
        Log.MessageReceived += collect;
        try
        {
            Log.Info("still delivered");
        }
        finally
        {
            // Dispose detaches only the collector, so this handler has to be removed here.
            Log.MessageReceived -= failing;
        }
        Assert.Contains(entries, e => e.Message == "still delivered");
        Assert.Contains("handler broke", captured.ToString());
    }

    [Fact]
    public void Switching_script_logging_off_keeps_unhandled_reports_and_the_console_can_be_muted()
    {
        Log.Enabled = false;
        Log.Error("dropped");
        Log.ReportUnhandled(Thrown());
        Assert.Equal(["InvalidOperationException: boom"], entries.Select(e => e.Message));

        Log.Enabled = true;
        Log.ConsoleEnabled = false;
        Log.Warning("to handlers only");
        Assert.Contains(entries, e => e.Message == "to handlers only");
        Assert.DoesNotContain("to handlers only", captured.ToString());
    }

    /// <summary>
    /// The exception is really thrown and caught because one that is only constructed has no stack
    /// trace.
    /// </summary>
    private static InvalidOperationException Thrown()
    {
        try
        {
            throw new InvalidOperationException("boom");
        }
        catch (InvalidOperationException e)
        {
            return e;
        }
    }
}
