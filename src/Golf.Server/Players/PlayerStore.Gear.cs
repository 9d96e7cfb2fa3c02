using Microsoft.Data.Sqlite;

namespace Golf.Server;

/// <summary>The players' clubs: owned pieces with their levels and cards, the bag per club type and the bag's default ball.</summary>
public sealed partial class PlayerStore
{
    /// <summary>One owned club.</summary>
    public readonly record struct OwnedClub(int ClubId, int Level, int Cards);

    private void CreateEconomyTables()
    {
        using SqliteCommand create = connection.CreateCommand();
        create.CommandText = """
            CREATE TABLE IF NOT EXISTS player_gear (
                player_id INTEGER NOT NULL, club_id INTEGER NOT NULL, level INTEGER NOT NULL, cards INTEGER NOT NULL,
                PRIMARY KEY (player_id, club_id));
            CREATE TABLE IF NOT EXISTS player_bag (
                player_id INTEGER NOT NULL, club_type INTEGER NOT NULL, club_id INTEGER NOT NULL,
                PRIMARY KEY (player_id, club_type));
            CREATE TABLE IF NOT EXISTS player_default_ball (player_id INTEGER PRIMARY KEY, ball_id INTEGER NOT NULL);
            CREATE TABLE IF NOT EXISTS player_chests (
                player_id INTEGER NOT NULL, kind INTEGER NOT NULL, slot INTEGER NOT NULL, chest_id INTEGER NOT NULL,
                items BLOB NOT NULL, unlock_ends INTEGER, opened INTEGER NOT NULL DEFAULT 0,
                PRIMARY KEY (player_id, kind, slot));
            CREATE TABLE IF NOT EXISTS player_chest_state (
                player_id INTEGER PRIMARY KEY, next_free_chest INTEGER NOT NULL, won_rounds INTEGER NOT NULL,
                duel_chests_won INTEGER NOT NULL);
            CREATE TABLE IF NOT EXISTS player_deals (
                player_id INTEGER NOT NULL, slot INTEGER NOT NULL, period INTEGER NOT NULL, club_id INTEGER NOT NULL,
                offer_id INTEGER NOT NULL, bought INTEGER NOT NULL DEFAULT 0,
                PRIMARY KEY (player_id, slot));
            """;
        create.ExecuteNonQuery();
    }

    /// <summary>
    /// Gives a player without clubs the starting ones (each equipped for its type, no cards) and the
    /// default ball; a player with clubs keeps them.
    /// </summary>
    public void EnsureGear(long id, IEnumerable<(int ClubId, int Type)> starters, int defaultBall)
    {
        lock (gate)
        {
            using SqliteTransaction transaction = connection.BeginTransaction();
            using SqliteCommand count = Command(transaction, "SELECT COUNT(*) FROM player_gear WHERE player_id = $id", ("$id", id));
            if ((long)count.ExecuteScalar()! > 0) return;
            foreach ((int club, int type) in starters)
            {
                Run(transaction, "INSERT INTO player_gear (player_id, club_id, level, cards) VALUES ($id, $club, 0, 0)", ("$id", id), ("$club", club));
                Run(transaction, "INSERT OR REPLACE INTO player_bag (player_id, club_type, club_id) VALUES ($id, $type, $club)",
                    ("$id", id), ("$type", type), ("$club", club));
            }
            Run(transaction, "INSERT OR REPLACE INTO player_default_ball (player_id, ball_id) VALUES ($id, $ball)", ("$id", id), ("$ball", defaultBall));
            transaction.Commit();
        }
    }

    public List<OwnedClub> Clubs(long id)
    {
        lock (gate)
        {
            using SqliteCommand command = Command(null, "SELECT club_id, level, cards FROM player_gear WHERE player_id = $id ORDER BY club_id", ("$id", id));
            using SqliteDataReader reader = command.ExecuteReader();
            var clubs = new List<OwnedClub>();
            while (reader.Read()) clubs.Add(new OwnedClub(reader.GetInt32(0), reader.GetInt32(1), reader.GetInt32(2)));
            return clubs;
        }
    }

    /// <summary>Club type to the equipped club, by type.</summary>
    public Dictionary<int, int> Bag(long id) => Pairs("SELECT club_type, club_id FROM player_bag WHERE player_id = $id ORDER BY club_type", id);

    public int DefaultBall(long id)
    {
        lock (gate)
        {
            using SqliteCommand command = Command(null, "SELECT ball_id FROM player_default_ball WHERE player_id = $id", ("$id", id));
            return command.ExecuteScalar() is long ball ? (int)ball : 0;
        }
    }

    /// <summary>
    /// Raises the club from <paramref name="level"/> by one, taking the cards and the coins together;
    /// false (nothing changed) when the club is not at that level, or the cards or the coins are not held.
    /// </summary>
    public bool UpgradeClub(long id, int clubId, int level, int cards, int coins)
    {
        lock (gate)
        {
            using SqliteTransaction transaction = connection.BeginTransaction();
            if (Run(transaction, """
                    UPDATE player_gear SET level = level + 1, cards = cards - $cards
                    WHERE player_id = $id AND club_id = $club AND level = $level AND cards >= $cards
                    """, ("$id", id), ("$club", clubId), ("$level", level), ("$cards", cards)) != 1
                || !Charge(transaction, id, "coins", coins))
                return false; // rolled back by the dispose
            transaction.Commit();
            return true;
        }
    }

    /// <summary>Equips the clubs for their types and sets the default ball, all together.</summary>
    public void SetBag(long id, IReadOnlyDictionary<int, int> clubsByType, int defaultBall)
    {
        lock (gate)
        {
            using SqliteTransaction transaction = connection.BeginTransaction();
            foreach ((int type, int club) in clubsByType)
                Run(transaction, "INSERT OR REPLACE INTO player_bag (player_id, club_type, club_id) VALUES ($id, $type, $club)",
                    ("$id", id), ("$type", type), ("$club", club));
            Run(transaction, "INSERT OR REPLACE INTO player_default_ball (player_id, ball_id) VALUES ($id, $ball)", ("$id", id), ("$ball", defaultBall));
            transaction.Commit();
        }
    }

    /// <summary>Cards of a club outside any purchase (a match reward, a test's fixture).</summary>
    public void GrantCards(long id, int clubId, int cards)
    {
        lock (gate) AddCards(null, id, clubId, cards);
    }

    /// <summary>Takes the amount from the wallet's column ("coins" or "pearls") inside the transaction; false when it is not held.</summary>
    private bool Charge(SqliteTransaction transaction, long id, string column, int amount) =>
        amount <= 0 || Run(transaction, $"UPDATE players SET {WalletColumn(column)} = {WalletColumn(column)} - $amount WHERE id = $id AND {WalletColumn(column)} >= $amount",
            ("$id", id), ("$amount", amount)) == 1;

    /// <summary>Cards of a club: an owned club gains them, a new one starts at level 0.</summary>
    private void AddCards(SqliteTransaction? transaction, long id, int clubId, int cards) =>
        Run(transaction, """
            INSERT INTO player_gear (player_id, club_id, level, cards) VALUES ($id, $club, 0, $cards)
            ON CONFLICT (player_id, club_id) DO UPDATE SET cards = cards + excluded.cards
            """, ("$id", id), ("$club", clubId), ("$cards", cards));

    // The column names are ours, never the caller's text.
    private static string WalletColumn(string column) => column switch
    {
        "coins" => "coins",
        "pearls" => "pearls",
        _ => throw new ArgumentOutOfRangeException(nameof(column), column, "not a wallet column"),
    };
}
