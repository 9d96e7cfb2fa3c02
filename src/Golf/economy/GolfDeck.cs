using Com.Quillmoor.Plume.Golf.Messages;
using Golf.Platform;

namespace Golf;

/// <summary>The clubs one match participant carries, one per club type.</summary>
public sealed class GolfDeck
{
    /// <summary>Club type (an <see cref="EGearType"/> number) to the piece carried for it.</summary>
    public readonly Dictionary<int, GearPiece> golfBag = new();

    public GolfDeck()
    {
    }

    /// <summary>The local player's deck: the gear manager's own pieces, so later gear states show in it.</summary>
    public GolfDeck(Dictionary<int, int> clubsByType)
    {
        ArgumentNullException.ThrowIfNull(clubsByType);
        Dictionary<int, GearPiece> owned = GearManager.Get().ownedPieces;
        foreach ((int type, int clubId) in clubsByType)
            golfBag[type] = owned.TryGetValue(clubId, out GearPiece? piece)
                ? piece
                : throw new KeyNotFoundException($"The bag names club {clubId}, which the player does not own");
    }

    /// <summary>The opponent's deck: its clubs at their levels, without cards.</summary>
    public GolfDeck(Dictionary<int, OpponentClubInfo> opponentClubs)
    {
        ArgumentNullException.ThrowIfNull(opponentClubs);
        foreach ((int type, OpponentClubInfo club) in opponentClubs) golfBag[type] = new GearPiece(club.ModelId, club.Level, 0);
    }

    /// <summary>A deck from level records (a preset's clubs): a later record of a type replaces an earlier one.</summary>
    public GolfDeck(List<int> upgradeIds)
    {
        ArgumentNullException.ThrowIfNull(upgradeIds);
        Model model = Model.Get();
        foreach (int id in upgradeIds)
        {
            GearUpgradeModel row = model.gearUpgrades is { } upgrades && upgrades.TryGetValue(id, out GearUpgradeModel? found)
                ? found
                : throw new KeyNotFoundException($"The configuration has no {id} in gearUpgrades");
            golfBag[row.GetGearModel().type] = new GearPiece(row.gearId, row.level, 0);
        }
    }

    /// <summary>
    /// The piece carried for the type. A deck without one logs it and answers the configuration's
    /// first club of that type at level 0, so a shot can still be played.
    /// </summary>
    public GearPiece GetCurrentClubOfType(int type)
    {
        if (golfBag.TryGetValue(type, out GearPiece? piece)) return piece;
        Log.Error("There is no club of type " + type + " in golf deck");
        return new GearPiece(StandInClubId(type), 0, 1);
    }

    // The first club of the type in the configuration, else its first club at all: a fixed id could
    // name a club the configuration lacks, which every later lookup of the piece would fail on.
    private static int StandInClubId(int type)
    {
        int first = 0;
        if (Model.Get().gear is { } clubs)
            foreach (GearModel club in clubs.Values)
            {
                if (club.type == type) return club.id;
                if (first == 0) first = club.id;
            }
        return first != 0 ? first : throw new KeyNotFoundException("The configuration has no clubs");
    }

    public GearPiece GetCurrentClubOfType(EGearType type) => GetCurrentClubOfType((int)type);
}
