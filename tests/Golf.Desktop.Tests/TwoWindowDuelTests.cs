using System.Net;
using System.Net.Sockets;
using System.Numerics;
using System.Text.RegularExpressions;
using Xunit.Abstractions;

namespace Golf.Desktop.Tests;

/// <summary>
/// Two games on one display play one duel: the first starts its own local server on a known port
/// and waits for a second player there instead of seating a bot, the second joins it with --server.
/// Each goes by itself from its start to the first arena's duel, plays its turns with the scripted
/// shots and quits after the result; both must name the same winner (or both a draw). Each one's
/// duel and result are photographed.
/// </summary>
public sealed class TwoWindowDuelTests(ITestOutputHelper output) : IDisposable
{
    // Both games' bound, under the run's five minutes for a hung test: a duel takes about one; their frame-counted waits fail them sooner.
    private static readonly TimeSpan Limit = TimeSpan.FromMinutes(4);

    private readonly string folder = Environment.GetEnvironmentVariable("GOLF_TWO_WINDOW_SHOTS") ?? Directory.CreateTempSubdirectory("golf-two-windows-").FullName;

    public void Dispose()
    {
        if (Environment.GetEnvironmentVariable("GOLF_TWO_WINDOW_SHOTS") is not null) return;
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (IOException)
        {
            // a game's log may still be held a moment
        }
    }

    private static int FreePort()
    {
        using var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        return ((IPEndPoint)probe.LocalEndpoint).Port;
    }

    private string[] Game(string name, params string[] extra) =>
        ["--auto-play", "--auto-duel", "--data", Path.Combine(folder, name), "--screenshot", Path.Combine(folder, name + ".png"), .. extra];

    [Fact]
    public void A_game_serving_its_own_server_and_a_game_joining_it_duel_to_one_result()
    {
        int port = FreePort();
        using DesktopProcess.Running host = DesktopProcess.Start(Game("host", "--port", port.ToString(), "--bot-wait", "120"));
        using DesktopProcess.Running guest = DesktopProcess.Start(Game("guest", "--server", $"127.0.0.1:{port}"));
        // One bound for both: the guest's wait has what is left of it after the host's.
        var clock = System.Diagnostics.Stopwatch.StartNew();
        DesktopProcess.Result hosted = host.Wait(Limit);
        DesktopProcess.Result joined = guest.Wait(Limit - clock.Elapsed > TimeSpan.FromSeconds(5) ? Limit - clock.Elapsed : TimeSpan.FromSeconds(5));
        Assert.True(hosted.ExitCode == 0, "host: " + hosted.Describe());
        Assert.True(joined.ExitCode == 0, "guest: " + joined.Describe());
        string hostLine = Assert.Single(hosted.OutputLines, static l => l.StartsWith("duel: ", StringComparison.Ordinal));
        string guestLine = Assert.Single(joined.OutputLines, static l => l.StartsWith("duel: ", StringComparison.Ordinal));
        output.WriteLine($"host: {hostLine}; guest: {guestLine}");
        if (hostLine.StartsWith("duel: draw", StringComparison.Ordinal))
        {
            Assert.StartsWith("duel: draw", guestLine);
        }
        else
        {
            // One won, the other lost, and both name the same winner.
            Assert.Equal(hostLine.StartsWith("duel: won", StringComparison.Ordinal), guestLine.StartsWith("duel: lost", StringComparison.Ordinal));
            static string Winner(string line) => Regex.Match(line, @"\(winner (\d+)\)").Groups[1].Value;
            Assert.NotEqual("", Winner(hostLine));
            Assert.Equal(Winner(hostLine), Winner(guestLine));
        }
        foreach (string name in new[] { "host", "guest" })
        {
            Assert.True(File.Exists(Path.Combine(folder, name + "-duel.png")), $"no photograph of the {name}'s duel");
            PngImage result = PngImage.Read(Path.Combine(folder, name + ".png"));
            Assert.Equal((1280, 720), (result.Width, result.Height));
        }
    }
}
