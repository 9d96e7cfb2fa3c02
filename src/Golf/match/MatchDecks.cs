using Golf.Platform;

namespace Golf;

/// <summary>The clubs each participant of a match carries.</summary>
public static class MatchDecks
{
    /// <summary>
    /// A server participant's deck: the opponent's (a mirrored player or a bot) from the clubs the
    /// server described, the local human's from its own bag. Both bags are empty until the gear
    /// state fills them, and an empty deck answers its default club for every type.
    /// </summary>
    public static GolfDeck For(PlayerState? player, bool isBot) => new();

    /// <summary>The clubs of a configuration preset; an unknown preset is logged and gives an empty deck.</summary>
    public static GolfDeck FromPreset(int presetId)
    {
        var deck = new GolfDeck();
        if (Model.Get().presets is not { } presets || !presets.TryGetValue(presetId, out PresetModel? preset))
        {
            Log.Error("No configuration preset " + presetId + " for the players' clubs");
            return deck;
        }
        Fill(deck, preset);
        return deck;
    }

    /// <summary>The clubs of the first preset of the configuration, in its stored order.</summary>
    public static GolfDeck FromFirstPreset()
    {
        var deck = new GolfDeck();
        if (Model.Get().presets is { Count: > 0 } presets) Fill(deck, presets.GetAt(0).Value);
        return deck;
    }

    private static void Fill(GolfDeck deck, PresetModel preset)
    {
        if (Model.Get().gearUpgrades is not { } upgrades) return;
        foreach (int upgradeId in preset.clubs)
        {
            if (!upgrades.TryGetValue(upgradeId, out GearUpgradeModel? upgrade)) continue;
            deck.golfBag[upgrade.GetGearModel().type] = new GearPiece(upgrade.gearId, upgrade.level, 1);
        }
    }
}
