using System.Globalization;
using Com.Quillmoor.Plume.Golf.Messages;
using Golf.Platform;

namespace Golf.Server.Tests;

/// <summary>
/// Two game processes without windows, matched by one local server into one duel: each holds exactly
/// one local human and one mirrored opponent (also when both players carry the same name), and both
/// draw the same course variants from the match's one seed; played out with the scripted shots, the
/// duel ends with the same winner on the server and on both clients, which held the same wind, balls
/// and stars in every turn. The player who begins may be killed after its first turn (no goodbye to
/// the server) and started again on its data folder: it takes the duel up again as the same player
/// and the duel still ends so. One such process alone, seated against the bot, plays its duel to the
/// server's winner too.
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

    private static readonly TimeSpan Minute = TimeSpan.FromMinutes(1), Duel = TimeSpan.FromMinutes(2);

    // The winner in the server's line deciding the duel, or "draw".
    private static string ServerWinner(IEnumerable<string> log)
    {
        string decided = Assert.Single(log, l => l.StartsWith("duel in room", StringComparison.Ordinal)
            && (l.EndsWith(": a draw", StringComparison.Ordinal) || l.Contains(" wins", StringComparison.Ordinal)));
        Assert.DoesNotContain("forfeit", decided, StringComparison.Ordinal);
        return decided.EndsWith(": a draw", StringComparison.Ordinal) ? "draw" : decided.Split("player ")[1].Split(' ')[0];
    }

    // One client process against the class's server, or against the one at port, on its data folder.
    private MatchClientProcess Client(string name, string data, string? mode = null, int? port = null) =>
        MatchClientProcess.Start(port ?? server.Port, name, Path.Combine(folder, data), mode);

    // A whole run of one client: its report.
    private async Task<string[]> RunClient(string name, string data, string? mode = null, int? port = null)
    {
        using MatchClientProcess client = Client(name, data, mode, port);
        return await client.Finish(Duel);
    }

    private static string[] Turns(string[] report) => report.Where(l => l.StartsWith("turn ", StringComparison.Ordinal)).ToArray();

    // Both clients' turn lines alike, told whole on a failure (xunit's own diff cuts a long line short).
    private static void SameTurns(string[] one, string[] two) =>
        Assert.True(one.SequenceEqual(two), "the clients' turns differ:\n" + string.Join("\n", one) + "\n----\n" + string.Join("\n", two));

    // Each client's own outcome and the one it heard from the server are the server's.
    private static void EndedWithTheServersWinner(IEnumerable<string[]> reports, string serverWinner)
    {
        foreach (string[] report in reports)
        {
            Assert.Contains("server " + serverWinner, report);
            Assert.Contains("result " + serverWinner, report);
        }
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
        EndedWithTheServersWinner(reports, ServerWinner(serverLog));

        // Both held the same wind, the same balls under the same ids and the same stars in every turn.
        Assert.NotEmpty(Turns(reports[0]));
        SameTurns(Turns(reports[0]), Turns(reports[1]));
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
        EndedWithTheServersWinner([report], ServerWinner(botLog));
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

    private async Task Until(Func<bool> condition, string what)
    {
        var limit = System.Diagnostics.Stopwatch.StartNew();
        while (!condition())
        {
            Assert.True(limit.Elapsed < Minute, $"no {what} within a minute");
            await Task.Delay(50);
        }
    }

    // "PLAYER:OBJECT" of a turn line's balls.
    private static string BallOf(string turn, long player) =>
        turn.Split(" stars ")[0].Split(' ').Single(part => part.StartsWith(player.ToString(CultureInfo.InvariantCulture) + ":", StringComparison.Ordinal));

    [Fact]
    public async Task A_client_killed_after_its_first_turn_and_started_again_rejoins_as_the_same_player_and_both_play_on_to_the_servers_winner()
    {
        string[] names = ["Ann", "Bob"], data = ["one", "two"];
        using MatchClientProcess ann = Client(names[0], data[0], "play"), bob = Client(names[1], data[1], "play");
        string firstLine = await ann.WaitFor(l => l.StartsWith("player 0 ", StringComparison.Ordinal), "line of the player who begins", Minute);
        int first = firstLine.EndsWith(" local", StringComparison.Ordinal) ? 0 : 1;
        MatchClientProcess killed = first == 0 ? ann : bob, staying = first == 0 ? bob : ann;
        long firstId = long.Parse(firstLine.Split(' ')[2], CultureInfo.InvariantCulture);
        string stayingLine = await staying.WaitFor(l => l.StartsWith("player ", StringComparison.Ordinal) && l.EndsWith(" local", StringComparison.Ordinal), "line of its own player", Minute);
        long stayingId = long.Parse(stayingLine.Split(' ')[2], CultureInfo.InvariantCulture);

        // The first turn is played out and its end reported to the server; then the game is killed.
        string before = await killed.WaitFor(l => l.StartsWith($"turn {firstId} ", StringComparison.Ordinal), "end of its first turn", Minute);
        await Until(() => server.Reports.All().OfType<TurnEnd>().Any(), "first turn's end on the server");
        killed.Kill();
        // A player in a duel is past the first-time tutorial, which would come before a rejoin.
        server.Records.FinishTutorial(firstId, tutorialId: 2, showNumber: 1);
        using MatchClientProcess again = Client(names[first], data[first], "play");

        string[] rejoined = await again.Finish(Duel);
        string[] stayed = await staying.Finish(Duel);

        // The same player, back in the same duel: the server gave it the record, not a new match.
        Assert.Single(rejoined, l => l.StartsWith("rejoined 1 ", StringComparison.Ordinal));
        Assert.Contains(serverLog, l => l.Contains($"player {firstId} rejoins room 1", StringComparison.Ordinal));
        Assert.Equal(killed.Lines.Where(l => l.StartsWith("player ", StringComparison.Ordinal)), rejoined.Where(l => l.StartsWith("player ", StringComparison.Ordinal)));
        // Its ball came back under the id it had when the game was killed.
        string[] after = Turns(rejoined);
        Assert.NotEmpty(after);
        Assert.Equal(BallOf(before, firstId), BallOf(after[0], firstId));

        // From the rejoin both clients hold the same wind, balls and stars in every turn; a turn of the
        // staying player under way at the rejoin keeps the wind it was begun with, which the rejoined
        // client, drawing its winds from the start again, cannot know.
        string[] watched = Turns(stayed);
        Assert.True(after.Length >= 2, $"the duel ended in the turn of the rejoin: {string.Join(" | ", after)}");
        int from = after[0].StartsWith($"turn {firstId} ", StringComparison.Ordinal) ? 0 : 1;
        SameTurns(watched[^(after.Length - from)..], after[from..]);
        Assert.Contains(watched, l => l.StartsWith($"turn {stayingId} ", StringComparison.Ordinal));

        // The server decided the duel once, by its rules, and both clients came to the same outcome.
        EndedWithTheServersWinner([rejoined, stayed], ServerWinner(serverLog));
    }
}
