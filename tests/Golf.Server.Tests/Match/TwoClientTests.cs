/*
 * Runs headless game clients against a local server and checks the lines of text each client hands
 * back. Each test starts its server through `Start` with its own room options, passes the returned
 * port to `HeadlessClients.Run`, then picks ids, seats and playing order out of the "login",
 * "room" and "start" lines. The server is kept in a field so that `DisposeAsync` can stop it after
 * the test.
 */
namespace Golf.Server.Tests;

/// <summary>Game clients in their own processes through matchmaking on one local server, up to the match's start.</summary>
public sealed class TwoClientTests : IAsyncLifetime
{
    private LocalServer? server;

    public Task InitializeAsync() => Task.CompletedTask;

    public async Task DisposeAsync()
    {
        if (server is not null) await server.DisposeAsync();
    }

    /// <summary>
    /// Call it once per test: a second call would overwrite the field, and the first server would
    /// never be disposed.
    /// </summary>
    private int Start(RoomOptions rooms) => (server = LocalServer.Start(new LocalServer.Settings
    {
        Configuration = new ConfigurationService(Golf.Platform.ContentFolder.ReadAllText(ConfigurationService.DefaultResource)),
        Log = _ => { },
        Rooms = rooms,
    })).Port;

    /// <summary>
    /// The second word of the first login line, so "login 17" gives "17"; a client that never
    /// logged in makes this throw.
    /// </summary>
    private static string Id(string[] steps) => steps.First(step => step.StartsWith("login ")).Split(' ')[1];

    [Fact]
    public void Two_humans_of_one_arena_see_each_other_and_both_start_the_same_match()
    {
        // The hour's wait keeps a bot out of the second seat, and `FirstSeat` 1 makes the playing
        // order differ from the seating order.
        int port = Start(new RoomOptions { BotWait = TimeSpan.FromHours(1), Seed = 4242, FirstSeat = 1 });
        string[][] clients = HeadlessClients.Run(port, arena: 1, "ann", "bob");
        string ann = Id(clients[0]), bob = Id(clients[1]);

        foreach (string[] steps in clients)
        {
            Assert.Contains("seated 1", steps);
            Assert.Contains("level 1", steps);
            // Only the last room line has to list both players. Splitting into at most three parts
            // keeps the seat list whole: "room 1 17:ann,18:bob" gives "17:ann,18:bob".
            string full = steps.Last(step => step.StartsWith("room "));
            Assert.Equal(2, full.Split(' ', 3)[2].Split(',').Length);
            Assert.Contains($"{ann}:ann", full);
            Assert.Contains($"{bob}:bob", full);
        }
        string start = Assert.Single(clients[0], step => step.StartsWith("start "));
        Assert.Equal(start, Assert.Single(clients[1], step => step.StartsWith("start ")));
        Assert.StartsWith("start 4242 ", start);
        // The second seat plays first: the room lists its seats in the order they were taken.
        string[] seats = clients[0].Last(step => step.StartsWith("room ")).Split(' ', 3)[2].Split(',');
        Assert.Equal(seats.Reverse(), start.Split(' ', 3)[2].Split(','));
    }

    [Fact]
    public void A_human_alone_sees_the_bot_seat_listed_and_starts_a_match_with_the_bot()
    {
        int port = Start(new RoomOptions { BotWait = TimeSpan.Zero, FirstSeat = 0 });
        string[] steps = HeadlessClients.Run(port, arena: 1, "solo")[0];
        string id = Id(steps);
        string room = Assert.Single(steps, step => step.StartsWith("room "));
        string[] seats = room.Split(' ', 3)[2].Split(',');
        Assert.Equal($"{id}:solo", seats[0]);
        long botId = long.Parse(seats[1].Split(':')[0]);
        Assert.True(botId >= RoomRelay.FirstBotId);
        string start = Assert.Single(steps, step => step.StartsWith("start "));
        // The start line must repeat the room's entry for the bot with ":bot" appended.
        Assert.EndsWith($" {id}:solo,{seats[1]}:bot", start);
    }

    [Fact]
    public void An_object_the_first_player_spawns_and_destroys_comes_and_goes_on_the_other_client_and_only_a_hole_in_for_it_is_an_error()
    {
        int port = Start(new RoomOptions { BotWait = TimeSpan.FromHours(1), FirstSeat = 0 });
        string[][] clients = HeadlessClients.Run(port, arena: 1, mirror: true, "ann", "bob");
        string start = clients[0].Single(step => step.StartsWith("start "));
        long first = long.Parse(start.Split(' ', 3)[2].Split(':')[0]);
        string crate = $"crate {first * ReplicatedObject.IdOffset + 1}";
        foreach (string[] steps in clients)
        {
            Assert.Contains($"{crate} up at <1, 2, 3>", steps);
            Assert.Contains($"{crate} down", steps);
            // The two checks above matter here: a missing "up" line would have index -1 and pass
            // this comparison.
            Assert.True(Array.IndexOf(steps, $"{crate} up at <1, 2, 3>") < Array.IndexOf(steps, $"{crate} down"));
        }
        // The second player in the start line is the watcher; its name leads to its report, as
        // reports are taken in the order of the names given to `Run`.
        string watcher = start.Split(' ', 3)[2].Split(',')[1].Split(':')[1];
        string[] watched = clients[watcher == "ann" ? 0 : 1];
        Assert.Equal([$"error ReplicationError. Missing replicated object with id {first * ReplicatedObject.IdOffset + 1} snapshot: RepInHole"],
            watched.Where(step => step.StartsWith("error ")));
        Assert.DoesNotContain(clients[watcher == "ann" ? 1 : 0], step => step.StartsWith("error "));
    }
}
