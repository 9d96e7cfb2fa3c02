/*
 * Runs the game through DesktopProcess.Run with chosen arguments and environment, and judges each
 * run by its exit code and the lines it prints. Exit code 0 is success, 2 a refused command line
 * and 1 a run that could not start or finish properly. As code 1 has several causes, the tests
 * that expect it also check the message. Tests that need files make their own temporary folder and
 * delete it in a finally block, so no state passes from one test to another.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using Xunit.Abstractions;

namespace Golf.Desktop.Tests;

/// <summary>
/// The output helper comes from xunit and is used only by the measured run, to report its frame
/// rate.
/// </summary>
public sealed class CommandLineTests(ITestOutputHelper output)
{
    /// <summary>
    /// Both variables are named so that a desktop session around the test run cannot lend its
    /// display to the game.
    /// </summary>
    private static readonly Dictionary<string, string?> NoDisplay = new() { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null };

    [Fact]
    public void Help_lists_the_options_and_succeeds()
    {
        // Run without a display, so this also shows that help does not need one.
        DesktopProcess.Result run = DesktopProcess.Run(["--help"], NoDisplay);
        Assert.Equal(0, run.ExitCode);
        foreach (string option in new[] { "--frames", "--screenshot", "--data", "--server", "--scene", "--auto-duel", "--port", "--bot-wait", "--help" }) Assert.Contains(option, run.Output);
    }

    /// <summary>
    /// Every row runs without a display, so a row expecting 2 also shows that the arguments are
    /// judged before the display is looked for. "--frames 1" is well formed, gets past that check
    /// and ends with 1 for the missing display. The --scene rows name a data folder under
    /// /nonexistent, yet the scene must be what is reported. A message may be just a fragment of
    /// the line, such as "PNG".
    /// </summary>
    [Theory]
    [InlineData(2, "--frames needs a whole number", "--frames", "0")]
    [InlineData(2, "--frames needs a value", "--frames")]
    [InlineData(2, "PNG", "--screenshot", "shot.jpg")]
    [InlineData(2, "unknown option '--fast'", "--fast")]
    [InlineData(2, "--server needs HOST:PORT with a port from 1 to 65535, not 'localhost'", "--server", "localhost")]
    [InlineData(2, "--server needs HOST:PORT with a port from 1 to 65535, not 'localhost:70000'", "--server", "localhost:70000")]
    [InlineData(2, "--server needs HOST:PORT with a port from 1 to 65535, not 'a b:7777'", "--server", "a b:7777")]
    [InlineData(2, "--port needs a port from 1 to 65535, not '0'", "--port", "0")]
    [InlineData(2, "--bot-wait needs whole seconds from 0 to 3600, not 'soon'", "--bot-wait", "soon")]
    [InlineData(1, "no display: DISPLAY is not set", "--frames", "1")]
    [InlineData(2, "--scene Nope: there is no scene named 'Nope'; the scenes to open are Green, Course01, Course02, Course04, Course05, Course06, Course03", "--scene", "Nope", "--data", "/nonexistent/golf")]
    [InlineData(2, "--scene Managers: the scene Managers is loaded beside a course and is not opened on its own; the scenes to open are Green,", "--scene", "Managers", "--data", "/nonexistent/golf")]
    [InlineData(2, "--scene Start: the scene Start is loaded beside a course", "--scene", "Start", "--data", "/nonexistent/golf")]
    [InlineData(2, "--scene course01: there is no scene named 'course01'", "--scene", "course01", "--data", "/nonexistent/golf")]
    public void A_bad_command_line_or_no_display_fails_with_one_clear_line(int exitCode, string message, params string[] arguments)
    {
        DesktopProcess.Result run = DesktopProcess.Run(arguments, NoDisplay);
        Assert.Equal(exitCode, run.ExitCode);
        // Fails on no line as well as on two, so a stack trace or a second complaint breaks the
        // test.
        string line = Assert.Single(run.ErrorLines);
        Assert.StartsWith("golf: ", line);
        Assert.Contains(message, line);
    }

    [Theory]
    [InlineData(":4321", null, "cannot be reached")]
    [InlineData(null, "wayland-4321", "needs X11")]
    public void A_display_that_cannot_be_used_fails_with_one_clear_line_instead_of_a_crash(string? display, string? wayland, string message)
    {
        // Both variables are set in each row, null included, so the outcome depends on the row and
        // not on the session running the tests.
        var environment = new Dictionary<string, string?> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = wayland };
        DesktopProcess.Result run = DesktopProcess.Run(["--frames", "1"], environment);
        Assert.Equal(1, run.ExitCode);
        string line = Assert.Single(run.ErrorLines);
        Assert.StartsWith("golf: no display", line);
        Assert.Contains(message, line);
    }

    [Fact]
    public void A_screenshot_that_cannot_be_written_fails_the_run_with_a_message()
    {
        string folder = Directory.CreateTempSubdirectory("golf-window-").FullName;
        try
        {
            // Only the screenshot path runs through this file; the data folder is a usable
            // sibling, so it cannot be the cause of the failure.
            string blocker = Path.Combine(folder, "file");
            File.WriteAllText(blocker, "");
            // A folder cannot be made inside a plain file.
            DesktopProcess.Result run = DesktopProcess.Run(["--frames", "2", "--screenshot", Path.Combine(blocker, "shot.png"), "--data", Path.Combine(folder, "data")]);
            Assert.Equal(1, run.ExitCode);
            // A missing display also exits with 1, so the message is what ties the failure to the
            // screenshot.
            Assert.Contains(run.ErrorLines, line => line.StartsWith("golf: screenshot", StringComparison.Ordinal));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void A_measured_run_of_the_first_scene_allocates_nothing_per_frame_once_running()
    {
        string folder = Directory.CreateTempSubdirectory("golf-window-").FullName;
        try
        {
            DesktopProcess.Result run = DesktopProcess.Run(["--scene", Program.FirstScene, "--frames", "600", "--measure", "--data", folder]);
            Assert.True(run.ExitCode == 0, run.Describe());
            // The pattern must follow the game's wording exactly, warm-up count included. Group 1
            // is the frames measured, group 2 the rate and group 3 the bytes per frame.
            Match measured = Regex.Match(run.Output, @"measured (\d+) frames \(the first 120 left out as warm-up\): ([\d.]+) frames per second, ([\d.]+) bytes allocated per frame");
            Assert.True(measured.Success, run.Describe());
            // The frame rate depends on the machine: reported, not checked.
            output.WriteLine(measured.Value);
            // The pattern accepts only a point as decimal separator, so the number is parsed with
            // the invariant culture whatever the machine's own is.
            Assert.Equal(0d, double.Parse(measured.Groups[3].Value, CultureInfo.InvariantCulture));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void A_downloaded_level_that_does_not_load_is_reported_in_one_line_and_fails_the_run()
    {
        string folder = Directory.CreateTempSubdirectory("golf-window-").FullName;
        try
        {
            string cache = Path.Combine(folder, "cache", "levels");
            Directory.CreateDirectory(cache);
            // A level only the cache holds: a broken copy of a shipped level would be replaced by the shipped one.
            File.WriteAllText(Path.Combine(cache, "Course07.json"), "{\n \"objects\": [\n  { \"name\": \"A\", \"position\": [1, 2,, 3] }\n ]\n}\n");
            DesktopProcess.Result run = DesktopProcess.Run(["--scene", "Course07", "--frames", "100", "--data", folder]);
            Assert.True(run.ExitCode == 1, run.Describe());
            // Other error lines are allowed, but exactly one may mention the course.
            string line = Assert.Single(run.ErrorLines, l => l.Contains("Course07", StringComparison.Ordinal));
            // Lines count from 1 and bytes from 0: in the third line the "2" is byte 33, the comma
            // after it 34 and the stray second comma 35. Changing the text written above moves
            // this position.
            Assert.StartsWith("golf: error: Loading scene 'Course07' failed: levels/Course07.json: malformed JSON at line 3, byte 35: ", line);
            Assert.DoesNotContain("   at ", run.Error); // no stack trace in the terminal
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void A_data_folder_that_cannot_be_made_fails_the_run_with_one_line()
    {
        string folder = Directory.CreateTempSubdirectory("golf-window-").FullName;
        try
        {
            string blocker = Path.Combine(folder, "file");
            File.WriteAllText(blocker, "");
            DesktopProcess.Result run = DesktopProcess.Run(["--frames", "2", "--data", Path.Combine(blocker, "data")]);
            Assert.Equal(1, run.ExitCode);
            // Only lines with the game's own prefix are counted, so output from elsewhere does not
            // fail the test.
            string line = Assert.Single(run.ErrorLines, l => l.StartsWith("golf: ", StringComparison.Ordinal));
            Assert.StartsWith("golf: cannot use the data folder " + Path.Combine(blocker, "data"), line);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
