using Microsoft.Data.Sqlite;

namespace Golf.Server;

/// <summary>
/// The coins a duel moves (the entry fee taken at the start, the pot paid at the end) and each
/// player's duel statistics for the profile: duels played and won, the current and best winning run,
/// the current losing run, holes in one, the coins the duels paid, and how many holes were finished
/// at par, one, two and three under it.
/// </summary>
public sealed partial class PlayerStore
{
    /// <summary>How many strokes under par the statistics count (0 = at par).</summary>
    public const int ParEntries = 4;

    /// <summary>One player's duel statistics.</summary>
    public sealed record DuelStatistics(int DuelsPlayed, int GamesWon, int WinStreak, int LoseStreak, int BestWinStreak, int HoleInOne,
        int TotalEarnedCoins, IReadOnlyList<int> Par);

    /// <summary>How one duel ended for one player, for the statistics.</summary>
    public readonly record struct DuelResult(bool Won, bool Draw, int CoinsEarned, int? StrokesUnderPar, bool HoleInOne);

    private void CreateDuelTables()
    {
        using SqliteCommand create = connection.CreateCommand();
        create.CommandText = """
            CREATE TABLE IF NOT EXISTS player_duels (
                player_id INTEGER PRIMARY KEY,
                duels_played INTEGER NOT NULL DEFAULT 0, games_won INTEGER NOT NULL DEFAULT 0,
                win_streak INTEGER NOT NULL DEFAULT 0, lose_streak INTEGER NOT NULL DEFAULT 0, best_win_streak INTEGER NOT NULL DEFAULT 0,
                hole_in_one INTEGER NOT NULL DEFAULT 0, total_earned_coins INTEGER NOT NULL DEFAULT 0,
                par0 INTEGER NOT NULL DEFAULT 0, par1 INTEGER NOT NULL DEFAULT 0, par2 INTEGER NOT NULL DEFAULT 0, par3 INTEGER NOT NULL DEFAULT 0);
            """;
        create.ExecuteNonQuery();
    }

    /// <summary>Takes the coins; false (nothing changed) when the player holds fewer.</summary>
    public bool ChargeCoins(long id, int coins)
    {
        if (coins <= 0) return true;
        lock (gate)
            return Run(null, "UPDATE players SET coins = coins - $coins WHERE id = $id AND coins >= $coins", ("$id", id), ("$coins", coins)) == 1;
    }

    /// <summary>Adds coins to the player's wallet (a pot won, a fee given back).</summary>
    public void AddCoins(long id, int coins)
    {
        if (coins <= 0) return;
        lock (gate) Run(null, "UPDATE players SET coins = coins + $coins WHERE id = $id", ("$id", id), ("$coins", coins));
    }

    /// <summary>Counts one duel's end into the player's statistics.</summary>
    public void RecordDuel(long id, DuelResult result)
    {
        string par = result.StrokesUnderPar is int under and >= 0 and < ParEntries ? $", par{under} = par{under} + 1" : "";
        lock (gate)
        {
            using SqliteTransaction transaction = connection.BeginTransaction();
            Run(transaction, "INSERT OR IGNORE INTO player_duels (player_id) VALUES ($id)", ("$id", id));
            // The column name above is one of our four, never outside text.
            Run(transaction, $"""
                UPDATE player_duels SET
                    duels_played = duels_played + 1,
                    games_won = games_won + $won,
                    win_streak = CASE WHEN $won = 1 THEN win_streak + 1 ELSE 0 END,
                    lose_streak = CASE WHEN $won = 0 AND $draw = 0 THEN lose_streak + 1 ELSE 0 END,
                    best_win_streak = MAX(best_win_streak, CASE WHEN $won = 1 THEN win_streak + 1 ELSE 0 END),
                    hole_in_one = hole_in_one + $ace,
                    total_earned_coins = total_earned_coins + $coins{par}
                WHERE player_id = $id
                """, ("$id", id), ("$won", result.Won ? 1 : 0), ("$draw", result.Draw ? 1 : 0), ("$ace", result.HoleInOne ? 1 : 0),
                ("$coins", Math.Max(result.CoinsEarned, 0)));
            transaction.Commit();
        }
    }

    /// <summary>The player's duel statistics (all zero before the first duel).</summary>
    public DuelStatistics Duels(long id)
    {
        lock (gate)
        {
            using SqliteCommand command = Command(null, """
                SELECT duels_played, games_won, win_streak, lose_streak, best_win_streak, hole_in_one, total_earned_coins, par0, par1, par2, par3
                FROM player_duels WHERE player_id = $id
                """, ("$id", id));
            using SqliteDataReader reader = command.ExecuteReader();
            if (!reader.Read()) return new DuelStatistics(0, 0, 0, 0, 0, 0, 0, new int[ParEntries]);
            return new DuelStatistics(reader.GetInt32(0), reader.GetInt32(1), reader.GetInt32(2), reader.GetInt32(3), reader.GetInt32(4),
                reader.GetInt32(5), reader.GetInt32(6), [reader.GetInt32(7), reader.GetInt32(8), reader.GetInt32(9), reader.GetInt32(10)]);
        }
    }
}
