namespace Golf.Server.Tests;

/// <summary>
/// Puts chests and stars on a player's account as a won duel would (the duel's own grant comes with
/// the duel's road): a duel chest into the first empty slot, or round stars towards the round chest.
/// </summary>
public static class ChestGrants
{
    /// <summary>Grants a duel chest and waits until the client's chests show it; returns its slot.</summary>
    public static int DuelChest(PlayerRecordsClient client)
    {
        ServerSession session = client.Server.Logins.SessionOf(client.PlayerId)!;
        int slot = client.Server.Chests.GrantDuelChest(session);
        client.Until(() => slot < 0 || ChestsManager.Get().duelChests.ElementAtOrDefault(slot) is not null, "the granted chest came");
        return slot;
    }

    /// <summary>Grants round stars and waits until the client's chests count them.</summary>
    public static void Stars(PlayerRecordsClient client, int stars)
    {
        ServerSession session = client.Server.Logins.SessionOf(client.PlayerId)!;
        int target = (client.Ask() is not null ? ChestsManager.Get().lastChestMsg?.WonRoundsNumber ?? 0 : 0) + stars;
        for (int i = 0; i < stars; i++) client.Server.Chests.AddWonRound(session);
        client.Until(() => ChestsManager.Get().lastChestMsg?.WonRoundsNumber == target, "the granted stars came");
    }
}
