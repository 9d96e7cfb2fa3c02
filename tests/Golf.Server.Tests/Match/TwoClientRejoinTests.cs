using System.Globalization;
using Com.Quillmoor.Plume.Golf.Messages;
using Golf.Platform;

namespace Golf.Server.Tests;

/// <summary>
/// A duel between two game processes without windows in which the player who begins is killed after
/// its first turn (no goodbye to the server) and started again on its data folder: it logs in as the
/// same player, takes the duel up again with its ball under the id it had, and both clients play on
/// to the server's decision, holding the same wind and the same balls from the turn after the rejoin.
/// </summary>
[Collection(StarPointsCollection.Name)]
public sealed class TwoClientRejoinTests : IAsyncLifetime
{
    private static readonly TimeSpan Minute = TimeSpan.FromMinutes(1), Duel = TimeSpan.FromMinutes(2);
    private readonly string folder = Directory.CreateTempSubdirectory("golf-two-clients-rejoin-").FullName;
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

    private async Task Until(Func<bool> condition, string what)
    {
        var limit = System.Diagnostics.Stopwatch.StartNew();
        while (!condition())
        {
            Assert.True(limit.Elapsed < Minute, $"no {what} within a minute");
            await Task.Delay(50);
        }
    }

    private static string[] Turns(string[] report) => report.Where(l => l.StartsWith("turn ", StringComparison.Ordinal)).ToArray();

    // "PLAYER:OBJECT" of a turn line's balls.
    private static string BallOf(string turn, long player) =>
        turn.Split(' ').Single(part => part.StartsWith(player.ToString(CultureInfo.InvariantCulture) + ":", StringComparison.Ordinal));

    [Fact]
    public async Task A_client_killed_after_its_first_turn_and_started_again_rejoins_as_the_same_player_and_both_play_on_to_the_servers_decision()
    {
        string[] names = ["Ann", "Bob"];
        string[] data = [Path.Combine(folder, "one"), Path.Combine(folder, "two")];
        using var ann = MatchClientProcess.Start(server.Port, names[0], data[0], play: true);
        using var bob = MatchClientProcess.Start(server.Port, names[1], data[1], play: true);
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
        using var again = MatchClientProcess.Start(server.Port, names[first], data[first], play: true);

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

        // From the turn after the rejoin both clients hold the same wind and balls in every turn (the
        // turn under way at the rejoin keeps the staying client's wind).
        string[] watched = Turns(stayed);
        Assert.True(after.Length >= 2, $"the duel ended in the turn of the rejoin: {string.Join(" | ", after)}");
        Assert.Equal(watched[^(after.Length - 1)..], after[1..]);
        Assert.Contains(watched, l => l.StartsWith($"turn {stayingId} ", StringComparison.Ordinal));

        // The server decided the duel once, by its rules, and both clients heard its winner and ended
        // the duel (that a client's own verdict can differ after the rejoin is left to the stars'
        // bookkeeping: the server counts the stars the clients report).
        string decided = Assert.Single(serverLog, l => l.StartsWith("duel in room", StringComparison.Ordinal)
            && (l.EndsWith(": a draw", StringComparison.Ordinal) || l.Contains(" wins", StringComparison.Ordinal)));
        Assert.DoesNotContain("forfeit", decided, StringComparison.Ordinal);
        string winner = decided.EndsWith(": a draw", StringComparison.Ordinal) ? "draw" : decided.Split("player ")[1].Split(' ')[0];
        foreach (string[] report in new[] { rejoined, stayed })
        {
            Assert.Contains("server " + winner, report);
            Assert.Contains(report, l => l.StartsWith("result ", StringComparison.Ordinal) && !l.EndsWith(" forfeit", StringComparison.Ordinal));
        }
    }
}
