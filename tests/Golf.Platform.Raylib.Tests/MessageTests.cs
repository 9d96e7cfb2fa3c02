/*
 * Compares the backend's messages with their exact text, so a change of wording has to be made
 * here too. The display cases go through ProbeWith, which alters environment variables of the
 * whole process and therefore must not overlap with other tests that read them. The log and
 * measurement cases call plain conversions and need no set-up.
 */
using RL = Raylib_cs;

namespace Golf.Platform.Raylib.Tests;

/// <summary>What the backend says without a window: the display probe, the native log's levels, the measurement line.</summary>
public sealed class MessageTests
{
    /// <summary>
    /// Runs the probe with the two variables replaced. A null value removes a variable, and the
    /// finally block puts the old values back even if the probe throws.
    /// </summary>
    private static string? ProbeWith(string? display, string? wayland)
    {
        string? oldDisplay = Environment.GetEnvironmentVariable("DISPLAY");
        string? oldWayland = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY");
        Environment.SetEnvironmentVariable("DISPLAY", display);
        Environment.SetEnvironmentVariable("WAYLAND_DISPLAY", wayland);
        try
        {
            return Display.Missing();
        }
        finally
        {
            Environment.SetEnvironmentVariable("DISPLAY", oldDisplay);
            Environment.SetEnvironmentVariable("WAYLAND_DISPLAY", oldWayland);
        }
    }

    /// <summary>
    /// An empty DISPLAY counts as unset. A Wayland display changes the advice only, and a DISPLAY
    /// that is set but does not answer is quoted in the message.
    /// </summary>
    [Theory]
    [InlineData(null, null, "no display: DISPLAY is not set (start the game from a desktop session, or under xvfb-run)")]
    [InlineData("", null, "no display: DISPLAY is not set (start the game from a desktop session, or under xvfb-run)")]
    [InlineData(null, "wayland-0", "no display: DISPLAY is not set; the game needs X11, which Wayland sessions provide through XWayland")]
    [InlineData(":4321", null, "no display: the X server at DISPLAY=:4321 cannot be reached")]
    public void The_display_probe_says_in_one_line_why_no_window_can_open(string? display, string? wayland, string expected)
    {
        // On other systems the cases pass without checking anything.
        if (!OperatingSystem.IsLinux()) return;
        Assert.Equal(expected, ProbeWith(display, wayland));
    }

    [Theory]
    [InlineData(RL.TraceLogLevel.Trace, null)]
    [InlineData(RL.TraceLogLevel.Debug, null)]
    [InlineData(RL.TraceLogLevel.Info, null)]
    [InlineData(RL.TraceLogLevel.Warning, LogType.Warning)]
    [InlineData(RL.TraceLogLevel.Error, LogType.Error)]
    [InlineData(RL.TraceLogLevel.Fatal, LogType.Error)]
    public void The_native_log_keeps_warnings_and_errors_only(RL.TraceLogLevel level, LogType? expected)
    {
        // A null type means that the message is dropped; fatal messages are passed on as errors.
        Assert.Equal(expected, NativeLog.TypeOf((int)level));
    }

    [Fact]
    public void A_measurement_says_how_many_warm_up_frames_it_left_out()
    {
        // The figures follow from the arguments: 480 frames in 8 seconds is 60 per second, and 240
        // bytes over 480 frames is 0.5 per frame.
        Assert.Equal("measured 480 frames (the first 120 left out as warm-up): 60.0 frames per second, 0.5 bytes allocated per frame",
            new FrameMeasurement(480, 8d, 240, 120).ToString());
        // With zero frames there is nothing to divide by, so a sentence replaces the rates.
        Assert.Equal("nothing measured: the run ended within the first 120 frames, which are left out as warm-up",
            new FrameMeasurement(0, 0d, 0, 120).ToString());
    }
}
