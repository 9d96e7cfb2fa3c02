using Com.Quillmoor.Plume.Golf.Messages;
using Golf.Platform;

namespace Golf;

/// <summary>The clubs each participant of a match carries.</summary>
public static class MatchDecks
{
    /// <summary>The opponent's clubs as the server described them before the match.</summary>
    public static OpponentInfoResponse? opponentInfo;

    /// <summary>Keeps the opponent's clubs for the opponent's deck and for the gear manager's opponent bag (the bot's clubs).</summary>
    public static void SetOpponentGearPreset(OpponentInfoResponse info)
    {
        opponentInfo = info;
        GearManager.Get().SetOpponentGearPreset(info);
    }

    /// <summary>
    /// A server participant's deck: the opponent's (a mirrored player or a bot) from the clubs the
    /// server described, each at its level; the local human's from the clubs its bag equips, the gear
    /// manager's own pieces (the login's gear state filled them), so an upgrade shows in the deck.
    /// </summary>
    public static GolfDeck For(PlayerState? player, bool isBot)
    {
        if (player is not { IsReplicant: true } && !isBot) return new GolfDeck(GearManager.Get().golfBag);
        var deck = new GolfDeck();
        if (opponentInfo is null || Model.Get().gear is not { } gear) return deck;
        foreach (OpponentClubInfo club in opponentInfo.Bag)
            if (gear.TryGetValue(club.ModelId, out GearModel? model)) deck.golfBag[model.type] = new GearPiece(club.ModelId, club.Level, 1);
        return deck;
    }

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
