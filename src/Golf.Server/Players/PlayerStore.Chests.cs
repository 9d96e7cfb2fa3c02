using Com.Quillmoor.Plume.Golf.Messages;
using Google.Protobuf;
using Microsoft.Data.Sqlite;

namespace Golf.Server;

/// <summary>
/// The players' chests: each stored with its contents (drawn when it was granted), the unlock's end in
/// Unix seconds and whether it is opened; and per player the free chest's next time, the rounds won
/// towards the round chest and the duel chests won so far. Opening a chest removes it and grants its
/// contents in one transaction, together with any pearls it costs.
/// </summary>
public sealed partial class PlayerStore
{
    /// <summary>Where a chest is kept.</summary>
    public enum ChestKind
    {
        Duel = 0,
        Free = 1,
        Round = 2,
        Lost = 3,
    }

    /// <summary>One stored chest.</summary>
    public sealed record StoredChest(ChestKind Kind, int Slot, int ChestId, IReadOnlyList<Item> Items, long? UnlockEnds, bool Opened);

    /// <summary>The per-player chest counters.</summary>
    public readonly record struct ChestCounters(long NextFreeChest, int WonRounds, int DuelChestsWon);

    public List<StoredChest> Chests(long id)
    {
        lock (gate)
        {
            using SqliteCommand command = Command(null,
                "SELECT kind, slot, chest_id, items, unlock_ends, opened FROM player_chests WHERE player_id = $id ORDER BY kind, slot", ("$id", id));
            using SqliteDataReader reader = command.ExecuteReader();
            var chests = new List<StoredChest>();
            while (reader.Read())
                chests.Add(new StoredChest((ChestKind)reader.GetInt32(0), reader.GetInt32(1), reader.GetInt32(2),
                    Chest.Parser.ParseFrom((byte[])reader[3]).Items, reader.IsDBNull(4) ? null : reader.GetInt64(4), reader.GetInt32(5) != 0));
            return chests;
        }
    }

    /// <summary>The player's chest counters (a new player's free chest is due at once).</summary>
    public ChestCounters Counters(long id)
    {
        lock (gate)
        {
            Run(null, "INSERT OR IGNORE INTO player_chest_state (player_id, next_free_chest, won_rounds, duel_chests_won) VALUES ($id, 0, 0, 0)", ("$id", id));
            using SqliteCommand command = Command(null, "SELECT next_free_chest, won_rounds, duel_chests_won FROM player_chest_state WHERE player_id = $id", ("$id", id));
            using SqliteDataReader reader = command.ExecuteReader();
            reader.Read();
            return new ChestCounters(reader.GetInt64(0), reader.GetInt32(1), reader.GetInt32(2));
        }
    }

    /// <summary>Keeps a chest (replacing what the place held), locked and closed.</summary>
    public void PutChest(long id, ChestKind kind, int slot, int chestId, IEnumerable<Item> items)
    {
        var contents = new Chest();
        contents.Items.AddRange(items);
        lock (gate)
            Run(null, """
                INSERT OR REPLACE INTO player_chests (player_id, kind, slot, chest_id, items, unlock_ends, opened)
                VALUES ($id, $kind, $slot, $chest, $items, NULL, 0)
                """, ("$id", id), ("$kind", (int)kind), ("$slot", slot), ("$chest", chestId), ("$items", contents.ToByteArray()));
    }

    public void RemoveChest(long id, ChestKind kind, int slot)
    {
        lock (gate) Run(null, "DELETE FROM player_chests WHERE player_id = $id AND kind = $kind AND slot = $slot", ("$id", id), ("$kind", (int)kind), ("$slot", slot));
    }

    /// <summary>Starts the unlock of a locked duel chest; false when it is not locked.</summary>
    public bool StartUnlock(long id, int slot, long ends)
    {
        lock (gate)
            return Run(null, """
                UPDATE player_chests SET unlock_ends = $ends
                WHERE player_id = $id AND kind = 0 AND slot = $slot AND unlock_ends IS NULL AND opened = 0
                """, ("$id", id), ("$slot", slot), ("$ends", ends)) == 1;
    }

    /// <summary>Opens a duel chest (its unlock done or paid for), charging the pearls with it; false when either fails.</summary>
    public bool MarkOpened(long id, int slot, int pearls)
    {
        lock (gate)
        {
            using SqliteTransaction transaction = connection.BeginTransaction();
            if (Run(transaction, "UPDATE player_chests SET opened = 1, unlock_ends = NULL WHERE player_id = $id AND kind = 0 AND slot = $slot AND opened = 0",
                    ("$id", id), ("$slot", slot)) != 1 || !Charge(transaction, id, "pearls", pearls))
                return false;
            transaction.Commit();
            return true;
        }
    }

    /// <summary>
    /// Takes the chest out of its place and grants its contents, charging the pearls with it; false
    /// (nothing changed) when the chest is not there or the pearls are not held.
    /// </summary>
    public bool OpenChest(long id, ChestKind kind, int slot, IEnumerable<Item> items, int pearls)
    {
        lock (gate)
        {
            using SqliteTransaction transaction = connection.BeginTransaction();
            if (Run(transaction, "DELETE FROM player_chests WHERE player_id = $id AND kind = $kind AND slot = $slot",
                    ("$id", id), ("$kind", (int)kind), ("$slot", slot)) != 1 || !Charge(transaction, id, "pearls", pearls))
                return false;
            Grant(transaction, id, items);
            transaction.Commit();
            return true;
        }
    }

    /// <summary>Grants contents bought outright (a shop chest), charging the pearls; false when they are not held.</summary>
    public bool BuyContents(long id, IEnumerable<Item> items, int pearls)
    {
        lock (gate)
        {
            using SqliteTransaction transaction = connection.BeginTransaction();
            if (!Charge(transaction, id, "pearls", pearls)) return false;
            Grant(transaction, id, items);
            transaction.Commit();
            return true;
        }
    }

    public void SetNextFreeChest(long id, long at)
    {
        lock (gate) Run(null, "UPDATE player_chest_state SET next_free_chest = $at WHERE player_id = $id", ("$id", id), ("$at", at));
    }

    /// <summary>Adds to the rounds won towards the round chest (a negative count takes the chest's target off).</summary>
    public void AddWonRounds(long id, int rounds)
    {
        lock (gate) Run(null, "UPDATE player_chest_state SET won_rounds = MAX(won_rounds + $rounds, 0) WHERE player_id = $id", ("$id", id), ("$rounds", rounds));
    }

    public void CountDuelChestWon(long id)
    {
        lock (gate) Run(null, "UPDATE player_chest_state SET duel_chests_won = duel_chests_won + 1 WHERE player_id = $id", ("$id", id));
    }

    /// <summary>Coins, pearls, club cards and balls into the player's records.</summary>
    private void Grant(SqliteTransaction transaction, long id, IEnumerable<Item> items)
    {
        foreach (Item item in items)
        {
            switch (item.Type)
            {
                case "sc":
                    Run(transaction, "UPDATE players SET coins = coins + $q WHERE id = $id", ("$id", id), ("$q", item.Quantity));
                    break;
                case "hc":
                    Run(transaction, "UPDATE players SET pearls = pearls + $q WHERE id = $id", ("$id", id), ("$q", item.Quantity));
                    break;
                case "gear":
                    AddCards(transaction, id, item.ModelId, item.Quantity);
                    break;
                case "ball":
                    Run(transaction, """
                        INSERT INTO player_balls (player_id, ball_id, quantity) VALUES ($id, $ball, $q)
                        ON CONFLICT (player_id, ball_id) DO UPDATE SET quantity = quantity + excluded.quantity
                        """, ("$id", id), ("$ball", item.ModelId), ("$q", item.Quantity));
                    break;
                default:
                    throw new InvalidOperationException($"A chest item of unknown type \"{item.Type}\"");
            }
        }
    }
}
