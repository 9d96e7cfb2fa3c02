/*
 * Checks the text, severity and line geometry that the debug drawing calls produce, along with
 * time unit names, the quit flag and the frame rate summary. Each test gets its own headless host
 * and log capture from the field initialisers, because xunit builds a new instance of the class
 * per test. Log tests compare captured entries, while gizmo tests hand their drawing call to a
 * helper that collects lines from a static event. Dispose puts static state back, and the shared
 * collection keeps these tests from running in parallel with others in it.
 */
using System.Numerics;
using Golf.Platform;

namespace Golf.Tests;

[Collection(SceneRuntimeCollection.Name)]
public sealed class DebugEntryPointTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly LogCapture log = new();

    public void Dispose()
    {
        // The capture unsubscribes first, so entries made while the host shuts down are not
        // recorded.
        log.Dispose();
        host.Dispose();
        // The flag is static and outlives the host, so without this reset the quit test would
        // leave it true for later tests.
        QuitManager.isQuitting = false;
    }

    /// <summary>
    /// Rows hold a label, the call, the expected text and the expected severity. The calls are
    /// delegates, so building the table logs nothing. In the format rows the side and duration come
    /// before the arguments: "ok {0} {1}" with 7 and "x" gives "ok 7 x".
    /// </summary>
    public static TheoryData<string, Action, string, LogType> EntryPoints => new()
    {
        { "LogOk", () => DebugDraw.LogOk("ok", 0, 5f), "ok", LogType.Log },
        { "LogOkFormat", () => DebugDraw.LogOkFormat("ok {0} {1}", 1, 5f, 7, "x"), "ok 7 x", LogType.Log },
        { "LogOkTime", () => DebugDraw.LogOkTime("timed", 0, 5f), "timed", LogType.Log },
        { "LogWarning", () => DebugDraw.LogWarning("careful", 0, 5f), "careful", LogType.Warning },
        { "LogWarningFormat", () => DebugDraw.LogWarningFormat("{0} left", 0, 5f, 3), "3 left", LogType.Warning },
        { "LogError", () => DebugDraw.LogError("broken", 1, 5f), "broken", LogType.Error },
        { "LogErrorFormat", () => DebugDraw.LogErrorFormat("broken {0}", 0, 5f, "twice"), "broken twice", LogType.Error },
        { "LogFlash", () => DebugDraw.LogFlash("flash", Color.Blue, 2f, 0, 5f), "flash", LogType.Log },
    };

    [Theory]
    [MemberData(nameof(EntryPoints))]
    public void Each_log_entry_point_writes_its_text_as_one_line_of_its_severity(string name, Action call, string text, LogType type)
    {
        call();
        // Comparing the whole list also proves that the call made no second entry.
        Assert.Equal([(text, type)], log.Entries);
        _ = name;
    }

    [Fact]
    public void Building_an_entry_and_the_drawing_calls_log_nothing_and_keep_nothing()
    {
        DebugDraw draw = new SceneObject("debug").AddComponent<DebugDraw>();

        DebugDraw.DebugLog entry = DebugDraw.Log("text", Color.Gray, 1, 2f);
        DebugDraw.Line(Vector3.Zero, Vector3.One, Color.Red, 1f);
        DebugDraw.Sphere(Vector3.Zero, 1f, Color.Red, 1f);
        DebugDraw.Circle(Vector3.Zero, Vector3.UnitY, Vector3.UnitZ, 1f, Color.Red, 1f);
        DebugDraw.Label(Vector3.Zero, "label", Color.Red, 1f);
        DebugDraw.Histogram([1, 2], Vector2.Zero, Vector2.One, Color.Red, 1f);
        // This call is the control: its single entry shows that the capture works and that the
        // calls above were silent.
        DebugDraw.LogOk("ok", 0, 5f);

        Assert.Equal(("text", Color.Gray, 1), (entry.text, entry.color, entry.side));
        Assert.Equal(0, draw.primitives.Count);
        Assert.Equal(200, draw.primitives.Capacity);
        Assert.Equal([("ok", LogType.Log)], log.Entries);
    }

    [Fact]
    public void The_instance_is_the_created_component_and_without_one_each_lookup_reports_it_missing()
    {
        // Both lookups must come before the component exists; two errors for two lookups show that
        // the report is repeated, not made once.
        Assert.Null(DebugDraw.Instance);
        Assert.Null(DebugDraw.Instance);
        Assert.Equal([("Missing debug draw.", LogType.Error), ("Missing debug draw.", LogType.Error)], log.Entries);

        var obj = new SceneObject("debug");
        obj.Transform.Position = new Vector3(1, 2, 3);
        DebugDraw draw = obj.AddComponent<DebugDraw>();
        draw.cursorRadius = 0.25f;

        Assert.Same(draw, DebugDraw.Instance);
        Assert.Equal(new Vector3(1, 2, 3), DebugDraw.CursorLoc);
        Assert.Equal(0.25f, DebugDraw.CursorRadius);
    }

    /// <summary>
    /// Subscribes to the static line event only while the call runs. The finally block detaches the
    /// recorder even when the call throws, so lines from later tests cannot end up in this list.
    /// </summary>
    private static List<(Vector3 From, Vector3 To)> Gizmo(Action draw)
    {
        var lines = new List<(Vector3, Vector3)>();
        void Record(Vector3 a, Vector3 b) => lines.Add((a, b));
        DebugDraw.GizmoLine += Record;
        try
        {
            draw();
        }
        finally
        {
            DebugDraw.GizmoLine -= Record;
        }
        return lines;
    }

    private static void Near(Vector3 expected, Vector3 actual) => Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"{expected} != {actual}");

    [Fact]
    public void A_gizmo_circle_of_twelve_edges_is_twelve_lines_and_a_zero_length_closing_one()
    {
        var lines = Gizmo(() => DebugDraw.GizmosDrawCircle(Vector3.UnitY, Vector3.UnitY, Vector3.UnitZ, 2f, 12));

        Assert.Equal(13, lines.Count);
        Near(new Vector3(0, 1, 2), lines[0].From);
        Near(lines[1].From, lines[0].To);
        Near(new Vector3(0, 1, 2), lines[11].To);
        Assert.Equal(lines[12].From, lines[12].To);
        // Left-handed: a quarter turn about +y takes +z to +x.
        Near(new Vector3(2, 1, 0), lines[3].From);
    }

    [Fact]
    public void Gizmo_slices_are_spokes_every_whole_step_and_need_a_sane_edge_count()
    {
        // Four edges give steps of 90 degrees, and the first spoke is already one step round: +x
        // comes first and +z, at 360 degrees, last.
        var lines = Gizmo(() => DebugDraw.GizmosDrawCircleSlices(Vector3.Zero, Vector3.UnitY, Vector3.UnitZ, 1f, 4));

        Assert.Equal(4, lines.Count);
        Assert.All(lines, l => Assert.Equal(Vector3.Zero, l.From));
        Near(new Vector3(1, 0, 0), lines[0].To);
        Near(new Vector3(0, 0, 1), lines[3].To);
        Assert.Throws<ArgumentOutOfRangeException>(() => DebugDraw.GizmosDrawCircleSlices(Vector3.Zero, Vector3.UnitY, Vector3.UnitZ, 1f, 0));
        Assert.Throws<ArgumentOutOfRangeException>(() => DebugDraw.GizmosDrawCircleSlices(Vector3.Zero, Vector3.UnitY, Vector3.UnitZ, 1f, 361));
    }

    /// <summary>
    /// 90 degrees split into three pieces of 30, 20 degrees still need one shortened piece, and an
    /// empty range leaves just the two spokes.
    /// </summary>
    [Theory]
    [InlineData(0f, 90f, 3)]
    [InlineData(0f, 20f, 1)]
    [InlineData(10f, 10f, 0)]
    public void A_gizmo_arc_is_two_spokes_and_thirty_degree_pieces_ending_at_the_maximum(float min, float max, int pieces)
    {
        var lines = Gizmo(() => DebugDraw.GizmosDrawCircleArc(Vector3.Zero, Vector3.UnitY, Vector3.UnitZ, 1f, min, max));

        Assert.Equal(2 + pieces, lines.Count);
        Vector3 end = Quat.Rotate(Quat.AngleAxis(max, Vector3.UnitY), Vector3.UnitZ);
        Near(end, lines[1].To);
        // With no pieces the last line would be the second spoke again, which is already checked.
        if (pieces > 0) Near(end, lines[^1].To);
    }

    [Fact]
    public void A_gizmo_arrow_line_has_a_pair_of_wings_at_each_spacing_short_of_its_length()
    {
        var lines = Gizmo(() => DebugDraw.GizmoArrowLine(Vector3.Zero, new Vector3(0, 0, 1), 0.1f, 0.4f, Vector3.UnitX));

        Assert.Equal(1 + 2 * 3, lines.Count); // wings at 0, 0.4 and 0.8
        Near(new Vector3(0, 0, 0.8f), lines[5].From);
        Assert.Throws<ArgumentOutOfRangeException>(() => DebugDraw.GizmoArrowLine(Vector3.Zero, Vector3.One, 0.1f, 0f, Vector3.UnitX));
    }

    [Theory]
    [InlineData(TimeUnit.NANOSECONDS, "NS")]
    [InlineData(TimeUnit.MICROSECONDS, "μS")]
    [InlineData(TimeUnit.MILISECONDS, "MS")]
    [InlineData(TimeUnit.SECONDS, "S")]
    [InlineData(TimeUnit.MINUTES, "M")]
    [InlineData(TimeUnit.HOURS, "H")]
    [InlineData(TimeUnit.DAYS, "D")]
    [InlineData((TimeUnit)7, "")]
    [InlineData((TimeUnit)(-1), "")]
    public void Time_unit_abbreviations(TimeUnit unit, string abbreviation) => Assert.Equal(abbreviation, unit.GetAbb());

    [Fact]
    public void The_quit_flag_is_set_when_the_application_quits()
    {
        new SceneObject("quit").AddComponent<QuitManager>();
        host.Step();
        Assert.False(QuitManager.IsQuitting);

        // Ending the host is what raises the quit. Dispose ends it again after the test, so the
        // host has to accept a second call.
        host.Dispose();

        Assert.True(QuitManager.IsQuitting);
    }

    [Fact]
    public void Print_fps_summarises_whole_millisecond_frame_times_at_its_interval_then_starts_over()
    {
        PrintFPS fps = new SceneObject("fps").AddComponent<PrintFPS>();
        // A far-off interval keeps the summary from firing during the warm-up frame.
        fps.debugLogInterval = 1_000_000;
        host.Step(0.0105);
        fps.frameTimes.Clear(); // the first frame measures from its own start
        // Places the summary on the fourth step from here, so three frame times can be inspected
        // before it clears them.
        fps.debugLogInterval = Time.FrameCount + 4;
        Assert.Equal("FPS ", fps.Text);

        foreach (double seconds in new[] { 0.0105, 0.0105, 0.0205 }) host.Step(seconds);
        Assert.Equal([10f, 10f, 20f], fps.frameTimes);
        host.Step(0.0405);

        // The kept times are 10, 10, 20 and 40 ms, with a mean of 20, hence 1000 / 20 = 50. Best
        // is 1000 / 10 and worst 1000 / 40. The squared deviations 100, 100, 0 and 400 average
        // 150.
        Assert.Equal("FPS 50 (best 100, worst 25, var 150)", fps.Text);
        Assert.Equal(0, fps.frameTimes.Count);
    }
}
