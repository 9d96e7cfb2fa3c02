using Microsoft.Data.Sqlite;

namespace Golf.Server;

/// <summary>The players' daily deals, drawn for a period and each bought at most once; and the coin packs paid in pearls.</summary>
public sealed partial class PlayerStore
{
    /// <summary>One deal of a period.</summary>
    public readonly record struct StoredDeal(int Slot, long Period, int ClubId, int OfferId, bool Bought);

    public List<StoredDeal> Deals(long id)
    {
        lock (gate)
        {
            using SqliteCommand command = Command(null, "SELECT slot, period, club_id, offer_id, bought FROM player_deals WHERE player_id = $id ORDER BY slot", ("$id", id));
            using SqliteDataReader reader = command.ExecuteReader();
            var deals = new List<StoredDeal>();
            while (reader.Read())
                deals.Add(new StoredDeal(reader.GetInt32(0), reader.GetInt64(1), reader.GetInt32(2), reader.GetInt32(3), reader.GetInt32(4) != 0));
            return deals;
        }
    }

    /// <summary>Replaces the player's deals by a new period's.</summary>
    public void SetDeals(long id, long period, IReadOnlyList<(int ClubId, int OfferId)> deals)
    {
        lock (gate)
        {
            using SqliteTransaction transaction = connection.BeginTransaction();
            Run(transaction, "DELETE FROM player_deals WHERE player_id = $id", ("$id", id));
            for (int slot = 0; slot < deals.Count; slot++)
                Run(transaction, "INSERT INTO player_deals (player_id, slot, period, club_id, offer_id) VALUES ($id, $slot, $period, $club, $offer)",
                    ("$id", id), ("$slot", slot), ("$period", period), ("$club", deals[slot].ClubId), ("$offer", deals[slot].OfferId));
            transaction.Commit();
        }
    }

    /// <summary>
    /// Buys a deal of the period: marks it bought, charges the price in its currency and adds the
    /// cards, together; false (nothing changed) when it is bought already or the price is not held.
    /// </summary>
    public bool BuyDeal(long id, int slot, long period, string currency, int price, int clubId, int cards)
    {
        lock (gate)
        {
            using SqliteTransaction transaction = connection.BeginTransaction();
            if (Run(transaction, "UPDATE player_deals SET bought = 1 WHERE player_id = $id AND slot = $slot AND period = $period AND bought = 0",
                    ("$id", id), ("$slot", slot), ("$period", period)) != 1
                || !Charge(transaction, id, currency, price))
                return false;
            AddCards(transaction, id, clubId, cards);
            transaction.Commit();
            return true;
        }
    }

    /// <summary>Coins for pearls; false (nothing changed) when the pearls are not held.</summary>
    public bool BuyCoins(long id, int pearls, int coins)
    {
        lock (gate)
        {
            using SqliteTransaction transaction = connection.BeginTransaction();
            if (!Charge(transaction, id, "pearls", pearls)) return false;
            Run(transaction, "UPDATE players SET coins = coins + $coins WHERE id = $id", ("$id", id), ("$coins", coins));
            transaction.Commit();
            return true;
        }
    }
}
