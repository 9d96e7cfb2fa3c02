/*
 * Sends performance events through the tracker and its batching backend, both on one scene object,
 * and reads back which batches the server recorded. Each test starts without a connection and
 * calls loopback.Connect when it wants one. Host.Step moves the clock that the send interval runs
 * on, Send queues events, and Batches waits for them to arrive. What has not been sent yet is
 * visible in batching.batch.
 */
using Golf.Platform;
using Golf.TestSupport;

namespace Golf.Server.Tests;

/// <summary>
/// The tracker's batches to the game server as the local server records them: sent at the tenth
/// event, held whole while there is no connection and sent after it comes back, flushed when the
/// window loses focus, and bounded while waiting.
/// </summary>
[Collection(StarPointsCollection.Name)]
public sealed class PerformanceBatchTests : IAsyncLifetime
{
    private const long PlayerId = 7;
    /// <summary>
    /// Any player looked up is this one account, and everything stays in memory.
    /// </summary>
    private readonly StatsRecord record = StatsRecord.InMemory(_ => new Account(PlayerId, "Ada"), _ => { });
    private LoopbackClient loopback = null!;
    private PerformanceTracker tracker = null!;
    private TallyholdPerformanceTrackerBackend batching = null!;

    public Task InitializeAsync()
    {
        loopback = LoopbackClient.Start(record.AddTo);
        var telemetry = new SceneObject("Telemetry");
        tracker = telemetry.AddComponent<PerformanceTracker>();
        batching = telemetry.AddComponent<TallyholdPerformanceTrackerBackend>();
        loopback.Host.Step();
        return Task.CompletedTask;
    }

    public async Task DisposeAsync()
    {
        // The connection and server go first, because their handlers write to the record.
        await loopback.DisposeAsync();
        record.Dispose();
    }

    private void Send(int count)
    {
        // The rising fps tells the events apart: the first has 59.5, the fourth 62.5.
        for (int i = 0; i < count; i++) tracker.Send(new PlayerTurnFPSEvent { fps = 59.5f + i, scene = "Course01" });
    }

    /// <summary>Steps frames until the server has recorded count events.</summary>
    private IReadOnlyList<int> Batches(int count)
    {
        Eventually.True(() =>
        {
            ConnectionHandler.Get().Update();
            return record.PerfEvents(PlayerId).Count >= count;
        }, $"{count} events arrived");
        // One number per batch, its event count: [1, 1] means two batches of one event.
        return record.PerfBatches(PlayerId);
    }

    [Fact]
    public void Ten_events_while_connected_go_as_one_batch_at_the_tenth_with_their_fields_as_strings()
    {
        Assert.Contains(batching, tracker.backends);
        loopback.Connect();
        Send(10);
        // No frame has run since the tenth event, so the batch leaves within that Send call.
        Assert.Empty(batching.batch.Datas);

        Assert.Equal([10], Batches(10));
        (string subject, string data, _) = record.PerfEvents(PlayerId)[0];
        Assert.Equal("PlayerTurnFPS", subject);
        Assert.Equal("""{"fps":"59.5","scene":"Course01"}""", data);
    }

    [Fact]
    public void Fifteen_events_without_a_connection_wait_and_go_whole_once_it_is_back()
    {
        Send(15);
        loopback.Host.Step(6); // past the interval, but not connected: held
        Assert.Equal(15, batching.batch.Datas.Count);

        loopback.Connect();
        loopback.Host.Step();
        // The backlog goes as one batch of 15, not as 10 and 5.
        Assert.Equal([15], Batches(15));
        Assert.Empty(batching.batch.Datas);
    }

    [Fact]
    public void Losing_focus_sends_a_waiting_event_at_once()
    {
        loopback.Connect();
        loopback.Host.Step(6);
        Send(1);
        loopback.Host.Step(6); // the interval passed: the first event goes on its own
        Assert.Equal([1], Batches(1));
        Send(1);
        // Too short for the interval, so only the loss of focus can send the second event.
        loopback.Host.Step(0.1);
        Assert.Single(batching.batch.Datas);
        Backend.SetFocus(false);
        // Focus is static state, so it is restored even when the step throws.
        try
        {
            loopback.Host.Step(0.1);
        }
        finally
        {
            Backend.SetFocus(true);
        }
        Assert.Equal([1, 1], Batches(2));
    }

    [Fact]
    public void Events_held_without_a_connection_are_bounded_and_the_dropped_count_is_logged()
    {
        var warnings = new List<string>();
        // The log event is static too, so the handler is removed in the finally block.
        void Capture(string message, string stack, LogType type)
        {
            if (type == LogType.Warning) warnings.Add(message);
        }
        Log.MessageReceived += Capture;
        try
        {
            Send(TallyholdPerformanceTrackerBackend.MaxHeldEvents + 3);
        }
        finally
        {
            Log.MessageReceived -= Capture;
        }
        Assert.Equal(TallyholdPerformanceTrackerBackend.MaxHeldEvents, batching.batch.Datas.Count);
        // SinceStart runs parallel to Datas and has to lose its oldest entries with it.
        Assert.Equal(TallyholdPerformanceTrackerBackend.MaxHeldEvents, batching.batch.SinceStart.Count);
        // Each event over the limit drops one and logs its own warning, so there are three
        // warnings of 1.
        Assert.Equal(3, warnings.Count(w => w.Contains("1 performance event(s) dropped", StringComparison.Ordinal)));
        Assert.Equal("""{"fps":"62.5","scene":"Course01"}""", batching.batch.Datas[0]); // the three oldest went
    }
}
