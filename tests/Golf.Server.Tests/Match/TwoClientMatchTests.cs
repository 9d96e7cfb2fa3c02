using System.Diagnostics;
using Golf.Platform;

namespace Golf.Server.Tests;

/// <summary>
/// Two game processes without windows, matched by one local server into one duel: each holds exactly
/// one local human and one mirrored opponent (also when both players carry the same name), and both
/// draw the same course variants from the match's one seed; played out with the scripted shots, the
/// duel ends with the same winner on the server and on both clients, which held the same wind in every
/// turn. One such process alone, seated against the bot, plays its duel to the server's winner too.
/// </summary>
[Collection(StarPointsCollection.Name)]
public sealed class TwoClientMatchTests : IAsyncLifetime
{
    private readonly string folder = Directory.CreateTempSubdirectory("golf-two-clients-").FullName;
    private readonly System.Collections.Concurrent.ConcurrentQueue<string> serverLog = new();
    private LocalServer server = null!;

    public Task InitializeAsync()
    {
        server = LocalServer.Start(new LocalServer.Settings
        {
            Folder = Path.Combine(folder, "server"),
            Configuration = new ConfigurationService(ContentFolder.ReadAllText(ConfigurationService.DefaultResource)),
            Log = serverLog.Enqueue,
            Rooms = new RoomOptions { BotWait = TimeSpan.FromMinutes(5), FirstSeat = 0, Seed = 1_234_567 },
        });
        return Task.CompletedTask;
    }

    public async Task DisposeAsync()
    {
        await server.DisposeAsync();
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (IOException)
        {
            // a client's file may still be held for a moment
        }
    }

    // One client process against the class's server, or against the one at port.
    // The winner in the server's line deciding the duel, or "draw".
    private static string ServerWinner(IEnumerable<string> log)
    {
        string decided = Assert.Single(log, l => l.StartsWith("duel in room", StringComparison.Ordinal)
            && (l.EndsWith(": a draw", StringComparison.Ordinal) || l.Contains(" wins", StringComparison.Ordinal)));
        Assert.DoesNotContain("forfeit", decided, StringComparison.Ordinal);
        return decided.EndsWith(": a draw", StringComparison.Ordinal) ? "draw" : decided.Split("player ")[1].Split(' ')[0];
    }

    private async Task<string[]> RunClient(string name, string data, string? mode = null, int? port = null)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        foreach (string argument in new[] { Path.Combine(AppContext.BaseDirectory, "Golf.MatchClient.dll"), (port ?? server.Port).ToString(), name, Path.Combine(folder, data) })
            start.ArgumentList.Add(argument);
        if (mode is not null) start.ArgumentList.Add(mode);
        using Process process = Process.Start(start)!;
        Task<string> output = process.StandardOutput.ReadToEndAsync();
        Task<string> error = process.StandardError.ReadToEndAsync();
        using var limit = new CancellationTokenSource(TimeSpan.FromMinutes(2));
        try
        {
            await process.WaitForExitAsync(limit.Token);
        }
        finally
        {
            if (!process.HasExited) process.Kill(entireProcessTree: true);
        }
        Assert.True(process.ExitCode == 0, $"{name}: exit code {process.ExitCode}: {await error}");
        // The report's lines; the rest of the output is the game's own console lines.
        return (await output).Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
            .Where(l => l.StartsWith("= ", StringComparison.Ordinal)).Select(l => l[2..]).ToArray();
    }

    [Theory]
    [InlineData("Ann", "Bob")]
    [InlineData("Ann", "Ann")]
    public async Task Both_clients_hold_one_local_human_and_one_replicant_and_draw_the_same_course_from_the_one_seed(string first, string second)
    {
        Task<string[]> one = RunClient(first, "one");
        Task<string[]> two = RunClient(second, "two");
        string[][] reports = await Task.WhenAll(one, two);

        foreach (string[] report in reports)
        {
            string[] players = report.Where(l => l.StartsWith("player ", StringComparison.Ordinal)).ToArray();
            Assert.Equal(2, players.Length);
            Assert.Single(players, l => l.EndsWith(" local", StringComparison.Ordinal));
            Assert.Single(players, l => l.EndsWith(" replicant", StringComparison.Ordinal));
        }
        // The same playing order on both, and each client is the other's replicant.
        string[] Ids(string[] report) => report.Where(l => l.StartsWith("player ", StringComparison.Ordinal)).Select(l => l.Split(' ')[2]).ToArray();
        Assert.Equal(Ids(reports[0]), Ids(reports[1]));
        string Local(string[] report) => report.Single(l => l.EndsWith(" local", StringComparison.Ordinal)).Split(' ')[2];
        Assert.NotEqual(Local(reports[0]), Local(reports[1]));

        string[] Course(string[] report) => report.Where(l => !l.StartsWith("player ", StringComparison.Ordinal)).Order(StringComparer.Ordinal).ToArray();
        Assert.Contains(Course(reports[0]), l => l.StartsWith("obstacle ", StringComparison.Ordinal));
        Assert.Equal(Course(reports[0]), Course(reports[1]));
    }

    [Fact]
    public async Task A_duel_played_out_by_both_clients_ends_with_the_servers_winner_on_each_client()
    {
        string[][] reports = await Task.WhenAll(RunClient("Ann", "one", "play"), RunClient("Bob", "two", "play"));

        // The server decided the duel once, by its own rules from the reports.
        string serverWinner = ServerWinner(serverLog);
        foreach (string[] report in reports)
        {
            Assert.Contains("server " + serverWinner, report);
            Assert.Contains("result " + serverWinner, report);
        }

        // Both held the same wind, and the same balls under the same ids, in every turn.
        string[] Turns(string[] report) => report.Where(l => l.StartsWith("turn ", StringComparison.Ordinal)).ToArray();
        Assert.NotEmpty(Turns(reports[0]));
        Assert.Equal(Turns(reports[0]), Turns(reports[1]));
    }

    [Fact]
    public async Task A_bot_duel_played_out_by_one_client_ends_with_the_servers_winner_on_the_client()
    {
        var botLog = new System.Collections.Concurrent.ConcurrentQueue<string>();
        // A server of its own that seats the bot at once.
        await using LocalServer bots = LocalServer.Start(new LocalServer.Settings
        {
            Folder = Path.Combine(folder, "bot-server"),
            Configuration = new ConfigurationService(ContentFolder.ReadAllText(ConfigurationService.DefaultResource)),
            Log = botLog.Enqueue,
            Rooms = new RoomOptions { BotWait = TimeSpan.Zero, FirstSeat = 0, Seed = 1_234_567 },
        });
        string[] report = await RunClient("Ann", "one", "play", port: bots.Port);

        Assert.Single(report, l => l.StartsWith("player ", StringComparison.Ordinal) && l.EndsWith(" local", StringComparison.Ordinal));
        Assert.Single(report, l => l.StartsWith("player ", StringComparison.Ordinal) && l.EndsWith(" bot", StringComparison.Ordinal));
        string serverWinner = ServerWinner(botLog);
        Assert.Contains("server " + serverWinner, report);
        Assert.Contains("result " + serverWinner, report);
    }

    /// <summary>Each client's HUD, watching the other's turn, shows every mirrored moment of it as its snapshot plays.</summary>
    [Fact]
    public async Task Each_client_s_hud_shows_the_opponent_s_turn_moments_as_their_snapshots_play()
    {
        string[][] reports = await Task.WhenAll(RunClient("Ann", "one", "hud"), RunClient("Bob", "two", "hud"));

        foreach (string[] report in reports)
        {
            string[] hud = report.Where(l => l.StartsWith("hud ", StringComparison.Ordinal)).Select(l => l[4..]).ToArray();
            string seen = string.Join(" | ", hud);
            // The countdown: started with the snapshot, stopped by the end of the time counting after it.
            int started = Array.IndexOf(hud, "timer True True");
            Assert.True(started >= 0, "the countdown did not start: " + seen);
            Assert.True(Array.IndexOf(hud, "timer False False", started) > started, "the countdown did not stop: " + seen);
            Assert.True(hud.Contains("callout opponentGoesFirst 1") || hud.Contains("callout opponentTurn 1"), "no turn banner: " + seen);
            Assert.True(hud.Contains("skip False True False"), "the skip did not hide the strip: " + seen);
            Assert.True(hud.Contains("clubs 1"), "no club sequence: " + seen);
            Assert.True(hud.Contains("wind 1 False"), "no windproof animation: " + seen);
            Assert.True(hud.Contains("star 1 0"), "no star on the opponent's panel: " + seen);
            Assert.True(hud.Contains("buff False"), "the opponent's ball picker stayed open after its buff: " + seen);
        }
    }
}
