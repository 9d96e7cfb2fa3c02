/*
 * Checks how PerformanceTracker turns an event's fields into typed parameters and hands the event
 * to its backends. ParametersOf is called directly, while sending goes through a tracker component
 * on a scene object. The analytics service is static, so a test chooses it with
 * AnalyticsService.Use before it adds the tracker, and Dispose puts a fresh journal in its place
 * for the tests that follow. The backend starts asynchronously, so a test waits for its log line
 * before it sends anything.
 */
using System.Collections.Concurrent;
using System.Globalization;
using Golf.Platform;
using Golf.TestSupport;

namespace Golf.Tests;

/// <summary>The tracker: an event's fields as parameters, and its backends ready or not.</summary>
[Collection(SceneRuntimeCollection.Name)]
public sealed class PerformanceTrackerTests : IDisposable
{
    private readonly HeadlessHost host = new();
    /// <summary>
    /// The queue is concurrent because the backend's start reports from another thread while the
    /// test thread reads the log.
    /// </summary>
    private readonly ConcurrentQueue<(string Message, LogType Type)> log = new();

    public PerformanceTrackerTests() => Log.MessageReceived += Capture;

    public void Dispose()
    {
        Log.MessageReceived -= Capture;
        AnalyticsService.Use(new JournalAnalytics());
        host.Dispose();
    }

    private void Capture(string message, string stack, LogType type) => log.Enqueue((message, type));

    /// <summary>
    /// Three of the six fields come through: count, ratio and label. The bool and the long drop out
    /// by their type, and hidden drops out by its attribute although it is a string.
    /// </summary>
    private sealed class Mixed : PerformanceTracker.BaseEvent
    {
        public int count = -3;
        public float ratio = 1234.5f;
        public bool flag = true;
        public string label = "a b";
        [PerformanceEventParameterIgnore] public string hidden = "x";
        public long wide = 5;

        public override string Id => "Mixed";
    }

    [Fact]
    public void Int_float_and_string_fields_become_parameters_in_order_and_a_float_keeps_its_point_in_any_language()
    {
        // German writes 1234.5 with a comma, so a conversion that followed the current culture
        // would show up as 1234,5. The old culture comes back in finally, because it would
        // otherwise stay set for whatever runs next in this context.
        CultureInfo before = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = new CultureInfo("de-DE");
        try
        {
            List<PerformanceTracker.EventParam> parameters = PerformanceTracker.ParametersOf(new Mixed());

            Assert.Equal(["count=-3", "ratio=1234.5", "label=a b"], parameters.Select(p => p.ToString()));
            Assert.Equal([PerformanceTracker.EventParam.Type.Int, PerformanceTracker.EventParam.Type.Float, PerformanceTracker.EventParam.Type.String],
                parameters.Select(p => p.type));
            Assert.Equal((-3, 1234.5f, "a b"), (parameters[0].IntVal, parameters[1].FloatVal, parameters[2].StringVal));
        }
        finally
        {
            CultureInfo.CurrentCulture = before;
        }
    }

    [Fact]
    public void A_level_load_is_named_after_its_scene_and_carries_only_its_time()
    {
        // The scene name goes into the id and time becomes the one parameter; the second argument,
        // 0, appears in neither.
        var load = new LevelManager.LevelLoadingTimePerfEvent("Course03", 0) { time = 2.25f };

        Assert.Equal("LevelLoad_Course03", load.Id);
        Assert.Equal(["time=2.25"], PerformanceTracker.ParametersOf(load).Select(p => p.ToString()));
    }

    [Fact]
    public void A_ready_analytics_service_says_so_from_its_thread_and_journals_each_event()
    {
        var analytics = new JournalAnalytics();
        AnalyticsService.Use(analytics);
        PerformanceTracker tracker = new SceneObject("Telemetry").AddComponent<PerformanceTracker>();

        // An event sent before the backend is ready earns only a warning, so the test waits for
        // the service and for the backend's own line.
        Eventually.True(() => analytics.IsReady && log.Any(e => e.Message == "Performance tracker FirebasePerformanceTrackerBackend initialized."),
            "the ready line");
        tracker.Send(new Mixed());
        Assert.Equal("event Mixed count=-3 ratio=1234.5 label=a b", analytics.Journal.Lines()[^1]);
    }

    [Fact]
    public void An_unavailable_analytics_service_is_one_error_and_a_warning_per_event_while_the_other_backends_still_get_it()
    {
        AnalyticsService.Use(new JournalAnalytics(available: false));
        PerformanceTracker tracker = new SceneObject("Telemetry").AddComponent<PerformanceTracker>();
        // A second backend beside the unready one. It receives both events, so one backend that
        // cannot take an event does not hold up the others.
        RecordingTrackerBackend recorder = new RecordingTrackerBackend().Attach();
        // The ready line begins with the same prefix, so this wait settles only that the start has
        // ended; the assertions below tell which way it went.
        Eventually.True(() => log.Any(e => e.Message.StartsWith("Performance tracker", StringComparison.Ordinal)), "the start answered");

        tracker.Send(new Mixed());
        tracker.Send(new Mixed());

        // The failure is reported once, at the start, and the warning once per Send: two events
        // give two warnings and still one error.
        Assert.Single(log, e => e.Type == LogType.Error && e.Message.StartsWith("Could not resolve all Firebase dependencies", StringComparison.Ordinal));
        Assert.Equal(2, log.Count(e => e.Type == LogType.Warning && e.Message == "Trying to send event when backend FirebasePerformanceTrackerBackend is not ready"));
        Assert.Equal(2, recorder.events.Count);
    }

    [Fact]
    public void Without_a_tracker_in_the_loaded_scenes_an_event_goes_nowhere_quietly()
    {
        // No test object carries a tracker here, so the static Report has no one to pass the event
        // to and drops it.
        PerformanceTracker.Report(new Mixed());
        Assert.DoesNotContain(log, e => e.Type is LogType.Error or LogType.Warning);
    }
}
