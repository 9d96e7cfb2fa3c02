using Microsoft.Data.Sqlite;

namespace Golf.Server;

/// <summary>
/// The players' own records in SQLite beside the accounts, keyed by account id: the wallet, the
/// current arena, renames left, trophies per arena, ball counts and tutorial showings left, and the
/// economy's clubs, chests and deals (the other parts of this class). Every
/// change is one statement or one transaction, so a charge is never half made; every value reaches
/// SQL as a parameter. Safe to use from the sessions' handler threads (one connection, under a lock).
/// </summary>
public sealed partial class PlayerStore : IDisposable
{
    /// <summary>The database file inside the server's folder.</summary>
    public const string FileName = "players.db";

    private readonly SqliteConnection connection;
    private readonly object gate = new();

    private PlayerStore(string connectionString)
    {
        connection = new SqliteConnection(connectionString);
        try
        {
            connection.Open();
            using SqliteCommand create = connection.CreateCommand();
            create.CommandText = """
            CREATE TABLE IF NOT EXISTS players (
                id INTEGER PRIMARY KEY,
                coins INTEGER NOT NULL,
                pearls INTEGER NOT NULL,
                current_arena INTEGER NOT NULL,
                name_changes_left INTEGER NOT NULL,
                gift_taken INTEGER NOT NULL DEFAULT 0);
            CREATE TABLE IF NOT EXISTS player_trophies (
                player_id INTEGER NOT NULL, room_id INTEGER NOT NULL, trophies INTEGER NOT NULL,
                PRIMARY KEY (player_id, room_id));
            CREATE TABLE IF NOT EXISTS player_balls (
                player_id INTEGER NOT NULL, ball_id INTEGER NOT NULL, quantity INTEGER NOT NULL,
                PRIMARY KEY (player_id, ball_id));
            CREATE TABLE IF NOT EXISTS player_tutorials (
                player_id INTEGER NOT NULL, tutorial_id INTEGER NOT NULL, uses_left INTEGER NOT NULL,
                PRIMARY KEY (player_id, tutorial_id));
            """;
            create.ExecuteNonQuery();
            CreateEconomyTables();
            CreateDuelTables();
        }
        catch
        {
            connection.Dispose();
            throw;
        }
    }

    /// <summary>The store in <see cref="FileName"/> of folder (created when missing).</summary>
    public static PlayerStore Open(string folder) => new(SqliteFile.In(folder, FileName));

    /// <summary>A store that lives as long as this object (tests).</summary>
    public static PlayerStore InMemory() => new("Data Source=:memory:");

    /// <summary>
    /// The player's record, made from <paramref name="start"/> (with its balls) when the player has none.
    /// </summary>
    public PlayerRecord Ensure(long id, PlayerRecord start, IReadOnlyDictionary<int, int> startBalls)
    {
        lock (gate)
        {
            using SqliteTransaction transaction = connection.BeginTransaction();
            int inserted = Run(transaction, """
                INSERT OR IGNORE INTO players (id, coins, pearls, current_arena, name_changes_left)
                VALUES ($id, $coins, $pearls, $arena, $renames)
                """, ("$id", id), ("$coins", start.Coins), ("$pearls", start.Pearls), ("$arena", start.CurrentArena),
                ("$renames", start.NameChangesLeft));
            if (inserted == 1)
                foreach ((int ball, int quantity) in startBalls)
                    Run(transaction, "INSERT INTO player_balls (player_id, ball_id, quantity) VALUES ($id, $ball, $quantity)",
                        ("$id", id), ("$ball", ball), ("$quantity", quantity));
            transaction.Commit();
            return Read(id)!;
        }
    }

    /// <summary>The player's record, or null when the player has none yet.</summary>
    public PlayerRecord? Find(long id)
    {
        lock (gate) return Read(id);
    }

    public Dictionary<int, int> Balls(long id) => Pairs("SELECT ball_id, quantity FROM player_balls WHERE player_id = $id ORDER BY ball_id", id);

    public Dictionary<int, int> Trophies(long id) => Pairs("SELECT room_id, trophies FROM player_trophies WHERE player_id = $id ORDER BY room_id", id);

    public Dictionary<int, int> Tutorials(long id) => Pairs("SELECT tutorial_id, uses_left FROM player_tutorials WHERE player_id = $id ORDER BY tutorial_id", id);

    /// <summary>Takes one ball of that kind; false (nothing changed) when the player holds none.</summary>
    public bool TakeBall(long id, int ballId)
    {
        lock (gate)
            return Run(null, "UPDATE player_balls SET quantity = quantity - 1 WHERE player_id = $id AND ball_id = $ball AND quantity > 0",
                ("$id", id), ("$ball", ballId)) == 1;
    }

    /// <summary>Charges the pearls and adds the balls together; false (nothing changed) when the pearls are not held.</summary>
    public bool BuyBalls(long id, int pearls, int ballId, int quantity)
    {
        lock (gate)
        {
            using SqliteTransaction transaction = connection.BeginTransaction();
            if (Run(transaction, "UPDATE players SET pearls = pearls - $price WHERE id = $id AND pearls >= $price",
                    ("$id", id), ("$price", pearls)) != 1)
                return false; // rolled back by the dispose
            Run(transaction, """
                INSERT INTO player_balls (player_id, ball_id, quantity) VALUES ($id, $ball, $quantity)
                ON CONFLICT (player_id, ball_id) DO UPDATE SET quantity = quantity + excluded.quantity
                """, ("$id", id), ("$ball", ballId), ("$quantity", quantity));
            transaction.Commit();
            return true;
        }
    }

    /// <summary>
    /// Grants the low-coins gift while the coins are at or below the trigger and no gift was taken in
    /// this low spell; false (nothing changed) otherwise. A gift that leaves the coins still low closes
    /// the spell, so the next one waits for the coins to rise above the trigger first.
    /// </summary>
    public bool GrantCoinGift(long id, int trigger, int amount)
    {
        lock (gate)
            return Run(null, """
                UPDATE players SET coins = coins + $amount, gift_taken = (coins + $amount <= $trigger)
                WHERE id = $id AND coins <= $trigger AND gift_taken = 0
                """, ("$id", id), ("$trigger", trigger), ("$amount", amount)) == 1;
    }

    /// <summary>One showing of the tutorial is used: before = the record or showNumber; the new count (never below 0).</summary>
    public int FinishTutorial(long id, int tutorialId, int showNumber)
    {
        lock (gate)
        {
            using SqliteTransaction transaction = connection.BeginTransaction();
            using SqliteCommand read = Command(transaction, "SELECT uses_left FROM player_tutorials WHERE player_id = $id AND tutorial_id = $tutorial",
                ("$id", id), ("$tutorial", tutorialId));
            int before = read.ExecuteScalar() is long stored ? (int)stored : showNumber;
            int usesLeft = Math.Max(before - 1, 0);
            Run(transaction, """
                INSERT INTO player_tutorials (player_id, tutorial_id, uses_left) VALUES ($id, $tutorial, $left)
                ON CONFLICT (player_id, tutorial_id) DO UPDATE SET uses_left = excluded.uses_left
                """, ("$id", id), ("$tutorial", tutorialId), ("$left", usesLeft));
            transaction.Commit();
            return usesLeft;
        }
    }

    /// <summary>Sets the player's trophies in one arena.</summary>
    public void SetTrophies(long id, int roomId, int trophies)
    {
        lock (gate)
            Run(null, """
                INSERT INTO player_trophies (player_id, room_id, trophies) VALUES ($id, $room, $trophies)
                ON CONFLICT (player_id, room_id) DO UPDATE SET trophies = excluded.trophies
                """, ("$id", id), ("$room", roomId), ("$trophies", trophies));
    }

    public void SetCurrentArena(long id, int arenaId)
    {
        lock (gate) Run(null, "UPDATE players SET current_arena = $arena WHERE id = $id", ("$id", id), ("$arena", arenaId));
    }

    public void Dispose()
    {
        lock (gate) connection.Dispose();
    }

    private PlayerRecord? Read(long id)
    {
        using SqliteCommand command = Command(null, "SELECT coins, pearls, current_arena, name_changes_left FROM players WHERE id = $id", ("$id", id));
        using SqliteDataReader reader = command.ExecuteReader();
        return reader.Read() ? new PlayerRecord(reader.GetInt32(0), reader.GetInt32(1), reader.GetInt32(2), reader.GetInt32(3)) : null;
    }

    private Dictionary<int, int> Pairs(string sql, long id)
    {
        lock (gate)
        {
            using SqliteCommand command = Command(null, sql, ("$id", id));
            using SqliteDataReader reader = command.ExecuteReader();
            var pairs = new Dictionary<int, int>();
            while (reader.Read()) pairs[reader.GetInt32(0)] = reader.GetInt32(1);
            return pairs;
        }
    }

    private SqliteCommand Command(SqliteTransaction? transaction, string sql, params (string Name, object Value)[] parameters)
    {
        SqliteCommand command = connection.CreateCommand();
        command.Transaction = transaction;
        command.CommandText = sql;
        foreach ((string name, object value) in parameters) command.Parameters.AddWithValue(name, value);
        return command;
    }

    private int Run(SqliteTransaction? transaction, string sql, params (string Name, object Value)[] parameters)
    {
        using SqliteCommand command = Command(transaction, sql, parameters);
        return command.ExecuteNonQuery();
    }
}
