/*
 * Starts the built game as a child process and judges it from outside, by its session logs,
 * settings file, exit code and screenshot. RunUntil is the core: it launches the game on the
 * test's data folder, polls that run's logs for each expected line, performs the step's action,
 * usually a Click, and then ends the process with a signal. Runs within one test share Data, so a
 * second run continues with the account and settings the first one left. Screenshots are read only
 * after RunUntil returns, because the picture is written as the game shuts down; Probe then
 * compares single pixels with expected colours.
 */
using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Golf.Desktop.Tests;

/// <summary>
/// The game's own start in a real window against its embedded server: on a fresh data folder the
/// login leads to the consent popup; a click on its button (xdotool) accepts, and the main screen
/// shows the new player over the first arena's art, between the top and bottom bars. Each run ends
/// with SIGTERM once its session log says the screen is up, which writes the screenshot of the last
/// frame.
/// </summary>
public sealed class StartWindowTests : IDisposable
{
    private const int Height = 720;
    private readonly string folder = Directory.CreateTempSubdirectory("golf-start-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>
    /// Process.Kill would end the game at once on Unix, with no chance to write its screenshot, so
    /// the signal goes through libc. SetLastError keeps errno for the failure message.
    /// </summary>
    [DllImport("libc", EntryPoint = "kill", SetLastError = true)]
    private static extern int Kill(int pid, int signal);

    /// <summary>
    /// Stays the same for all runs of a test, which is what lets a later run find the earlier
    /// player.
    /// </summary>
    private string Data => Path.Combine(folder, "data");

    /// <summary>Runs the game until its log has said each of the lines in turn (acting after each), then ends it.</summary>
    private async Task<(int ExitCode, string Error)> RunUntil(string shot, params (string Line, Func<Task>? Then)[] steps)
    {
        // env replaces itself with dotnet after resetting SIGINT to its default handling, so
        // process.Id is the game's own and the signal sent below reaches it directly.
        var start = new ProcessStartInfo("env")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        foreach (string argument in new[] { "--default-signal=INT", "dotnet", Path.Combine(AppContext.BaseDirectory, "Golf.Desktop.dll"), "--data", Data, "--screenshot", shot })
            start.ArgumentList.Add(argument);
        // Must be taken before the process starts. Without it, a line such as the main screen's,
        // logged by the first run, would satisfy the second run's wait at once.
        HashSet<string> earlier = LogFiles().ToHashSet();
        using Process process = Process.Start(start)!;
        // Both pipes are drained while the game runs, since a full pipe would block its next
        // write. The error text is kept for messages, the standard output is discarded.
        Task<string> error = process.StandardError.ReadToEndAsync();
        _ = process.StandardOutput.ReadToEndAsync();
        try
        {
            foreach ((string line, Func<Task>? then) in steps)
            {
                var waited = Stopwatch.StartNew();
                // The run's whole log is searched each time, so a line that was logged before its
                // turn passes immediately; the wait does not prove the order of the lines.
                while (!LogOf(LogFiles().Where(file => !earlier.Contains(file))).Contains(line, StringComparison.Ordinal))
                {
                    if (process.HasExited) Assert.Fail($"the game ended on its own: {await error}");
                    // The minute is counted afresh for each step, not for the whole run.
                    Assert.True(waited.Elapsed < TimeSpan.FromMinutes(1), $"the log did not say '{line}' within a minute");
                    await Task.Delay(50);
                }
                await Task.Delay(500); // a few frames more: the screen as it stays
                if (then is not null) await then();
            }
            Assert.True(Kill(process.Id, 15) == 0, $"kill failed: errno {Marshal.GetLastPInvokeError()}");
            // If the game has not ended within 30 seconds of the signal, the wait throws and the
            // finally block kills it.
            using var limit = new CancellationTokenSource(TimeSpan.FromSeconds(30));
            await process.WaitForExitAsync(limit.Token);
        }
        finally
        {
            // Reached with a living process when an assertion, an action or the wait has thrown;
            // the game must not outlive the test and hold its folder.
            if (!process.HasExited) process.Kill(entireProcessTree: true);
        }
        return (process.ExitCode, await error);
    }

    private string[] LogFiles()
    {
        string logs = Path.Combine(Data, "session_logs");
        // Before the first run the folder does not exist, which counts as no logs.
        return Directory.Exists(logs) ? Directory.GetFiles(logs, "LogFile_*.log") : [];
    }

    private static string LogOf(IEnumerable<string> files)
    {
        // The files are joined in whatever order the directory lists them, so callers should test
        // only whether a text occurs, not where.
        var text = new System.Text.StringBuilder();
        foreach (string file in files)
        {
            // The game may still have the file open for writing, so the reader has to allow that
            // sharing.
            using var stream = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
            text.Append(new StreamReader(stream).ReadToEnd());
        }
        return text.ToString();
    }

    /// <summary>A left click at (x, y) of the window, y from its top.</summary>
    private static async Task Click(int x, int y)
    {
        // One chained xdotool command: the search waits for a window titled exactly Golf, %1
        // stands for the first match, and the coordinates are relative to that window. The button
        // is held for 0.2 seconds so that the game has frames in which to see it down.
        var start = new ProcessStartInfo("xdotool") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        foreach (string part in (string[])["search", "--sync", "--name", "^Golf$", "windowfocus", "--sync", "%1",
                     "mousemove", "--window", "%1", $"{x}", $"{y}", "mousedown", "1", "sleep", "0.2", "mouseup", "1"])
            start.ArgumentList.Add(part);
        using Process xdotool = Process.Start(start)!;
        await xdotool.WaitForExitAsync();
        Assert.True(xdotool.ExitCode == 0, "xdotool: " + await xdotool.StandardError.ReadToEndAsync());
    }

    private static void Probe(PngImage image, string what, int x, int y, string hex)
    {
        (byte R, byte G, byte B) p = image[x, y];
        // Each channel may be off by 30. "#2E8B57" is (46, 139, 87), so a red from 16 to 76
        // passes.
        int r = Convert.ToInt32(hex[1..3], 16), g = Convert.ToInt32(hex[3..5], 16), b = Convert.ToInt32(hex[5..7], 16);
        Assert.True(Math.Abs(p.R - r) <= 30 && Math.Abs(p.G - g) <= 30 && Math.Abs(p.B - b) <= 30, $"{what} at ({x}, {y}) is {p}, not {hex}");
    }

    [Fact]
    public async Task A_fresh_start_asks_for_consent_and_once_accepted_the_main_screen_shows_the_new_player()
    {
        // A path given by the variable is used instead of one in the test's folder, so the picture
        // can be kept for viewing after Dispose has removed that folder.
        string consentShot = Environment.GetEnvironmentVariable("GOLF_CONSENT_SHOT") ?? Path.Combine(folder, "consent.png");
        // The first run stops at the popup without accepting. The settings must then hold a login
        // but no consent, and the next run has to ask again.
        var (code, error) = await RunUntil(consentShot, ("<color=orange>GDPRPopup</color>", null));
        Assert.True(code == 0, $"exit code {code}: {error}");
        PngImage consent = PngImage.Read(consentShot);
        Probe(consent, "the popup's body", 640, 250, "#F4F1DE");
        Probe(consent, "the accept button", 560, 480, "#2E8B57");
        Probe(consent, "the dimmed login screen", 100, 100, "#0C2617");
        string settings = File.ReadAllText(Path.Combine(Data, "settings", "default.json"));
        Assert.Contains("\"AuthID\"", settings);
        Assert.DoesNotContain("GDPR_SEEN", settings);

        string mainShot = Environment.GetEnvironmentVariable("GOLF_MAIN_SHOT") ?? Path.Combine(folder, "main.png");
        (code, error) = await RunUntil(mainShot,
            ("<color=orange>GDPRPopup</color>", () => Click(640, 480)),
            ("<color=orange>MainScreenWindow</color>", null));
        Assert.True(code == 0, $"exit code {code}: {error}");
        PngImage main = PngImage.Read(mainShot);
        Probe(main, "the main screen", 100, 100, "#2A7A4B");
        Probe(main, "the play button", 560, 440, "#F2C14E");
        bool nameDrawn = false;
        // Scans one row across the middle for a single near-white pixel, since the exact place of
        // the letters is not fixed here.
        for (int x = 520; x < 760 && !nameDrawn; x++) nameDrawn = main[x, 120] is { R: > 200, G: > 200, B: > 200 };
        Assert.True(nameDrawn, "no name is written above the arena");
        AssertHubDrawn(main);
        Assert.Contains("\"GDPR_SEEN\": 1", File.ReadAllText(Path.Combine(Data, "settings", "default.json")));
        Assert.Single(Directory.GetFiles(Path.Combine(Data, "server"), "accounts.db"));
        // Covers both runs, unlike the waits in RunUntil, so a second player created by either
        // would show.
        string logs = LogOf(LogFiles());
        Assert.Contains("LoginResponse received, I AM playerId=1", logs);
        Assert.DoesNotContain("playerId=2", logs); // the second run logged in as the same player
    }

    /// <summary>The hub as a plain start leaves it: both bars, and the home view with the first arena's art.</summary>
    private static void AssertHubDrawn(PngImage main)
    {
        // One point for each part of the hub, so that a failure names the part that is missing or
        // covered.
        Probe(main, "the top bar's avatar", 60, 30, "#90A4AE");
        Probe(main, "the top bar's trophy plaque", 300, 48, "#143C25");
        Probe(main, "the top bar's coin", 640, 40, "#FFD54F");
        Probe(main, "the top bar's pearl", 900, 30, "#F48FB1");
        Probe(main, "the top bar's settings button", 1210, 20, "#7F8C8D");
        Probe(main, "the bottom bar's highlight behind home", 640, 700, "#F1C40F");
        Probe(main, "the bottom bar's promo button", 200, 620, "#8E44AD");
        Probe(main, "the bottom bar's clan button", 1100, 650, "#7F8C8D");
        Probe(main, "the arena art's sky", 640, 180, "#A5D6A7");
        Probe(main, "the arena art's ground", 640, 320, "#2E7D32");
        Probe(main, "the ranking button", 1080, 170, "#2E6DA4");
        Probe(main, "the background's hills", 640, 560, "#3C9A5F");
    }

    /// <summary>
    /// An arena the server opened between two runs: the second run's arenas start on the previous
    /// card, glide to the new one and unlock it; afterwards it is centred, open to play, and the
    /// home view shows its art.
    /// </summary>
    [Fact]
    public async Task An_arena_opened_between_runs_is_unlocked_on_screen_when_the_arenas_open()
    {
        var (code, error) = await RunUntil(Path.Combine(folder, "first.png"),
            ("<color=orange>GDPRPopup</color>", () => Click(640, 480)),
            ("<color=orange>MainScreenWindow</color>", null));
        Assert.True(code == 0, $"exit code {code}: {error}");
        // The baseline: after the first run only arena 1 is recorded, and the same key must read 2
        // once the unlock has been shown.
        Assert.Contains("\"IsArenaUnlockAvailable\": 1", File.ReadAllText(Path.Combine(Data, "settings", "default.json")));
        // Moves player 1 to arena 2 between the runs. The store is opened after the first game has
        // exited and disposed before the second starts its server on the same folder.
        using (Golf.Server.PlayerStore store = Golf.Server.PlayerStore.Open(Path.Combine(Data, "server")))
            store.SetCurrentArena(1, 2);

        // No consent step is listed for this run, as the first one accepted. Cards count from 0
        // and arenas from 1, so arena 2 is card 1.
        string unlockShot = Environment.GetEnvironmentVariable("GOLF_UNLOCK_SHOT") ?? Path.Combine(folder, "unlock.png");
        (code, error) = await RunUntil(unlockShot,
            ("<color=orange>MainScreenWindow</color>", () => Click(560, 440)),
            ("Showing the unlock of arena 2 (from card 0 to card 1)", null),
            ("The unlock of arena 2 is over", null));
        Assert.True(code == 0, $"exit code {code}: {error}");
        Assert.Contains("\"IsArenaUnlockAvailable\": 2", File.ReadAllText(Path.Combine(Data, "settings", "default.json")));
        PngImage unlocked = PngImage.Read(unlockShot);
        Probe(unlocked, "the new arena's art in the middle", 640, 200, "#FFCC80");
        Probe(unlocked, "its play button where the lock was", 560, 538, "#2E8B57");
        // The same colour the home view shows as the first arena's sky, now found left of the
        // centre because the cards have moved on.
        Probe(unlocked, "the previous arena's card at the left", 220, 240, "#A5D6A7");
    }

    [Fact]
    public async Task Play_on_the_main_screen_and_the_first_arena_go_through_matchmaking_to_a_bot_duel_on_the_arenas_course()
    {
        string shot = Environment.GetEnvironmentVariable("GOLF_DUEL_SHOT") ?? Path.Combine(folder, "duel.png");
        var (code, error) = await RunUntil(shot,
            ("<color=orange>GDPRPopup</color>", () => Click(640, 480)),
            // The duel button hides the home view and opens the arenas; the first card's play starts the road.
            ("<color=orange>MainScreenWindow</color>", async () =>
            {
                await Click(560, 440);
                // No log line is awaited for the arenas opening, so a fixed pause gives the first
                // card time to be in place for the click.
                await Task.Delay(1500);
                await Click(640, 538);
            }),
            ("<color=orange>MatchmakingWindow</color>", null),
            ("Starting match", null));
        Assert.True(code == 0, $"exit code {code}: {error}");
        string logs = LogOf(LogFiles());
        Assert.Contains("JoinRoom sent", logs);
        Assert.Contains("Finished loading level bundle. Starting cloud point request", logs);
        Assert.Contains("<color=orange>MatchHudWindow</color>", logs);
        PngImage duel = PngImage.Read(shot);
        (byte R, byte G, byte B) corner = duel[100, 100];
        // The reverse of Probe: (100, 100) must not be near #2A7A4B, the colour the main screen
        // shows at that point.
        Assert.False(Math.Abs(corner.R - 0x2A) <= 30 && Math.Abs(corner.G - 0x7A) <= 30 && Math.Abs(corner.B - 0x4B) <= 30,
            $"the main screen still covers the course: {corner}");
        (byte R, byte G, byte B) fairway = duel[640, 600];
        // Green has to lead red and blue by more than 30, rather than match one shade: (60, 140,
        // 70) would pass, a grey would not.
        Assert.True(fairway.G > fairway.R + 30 && fairway.G > fairway.B + 30, $"no course under the HUD: {fairway} where the fairway is");
    }
}
