using Golf.Platform;

namespace Golf;

/// <summary>The clubs one match participant carries, one per club type.</summary>
public sealed class GolfDeck
{
    /// <summary>Club type (an <see cref="EGearType"/> number) to the piece carried for it.</summary>
    public readonly Dictionary<int, GearPiece> golfBag = new();

    /// <summary>
    /// The piece carried for the type. A deck without one logs it and answers the first club at level
    /// 0, so a shot can still be played.
    /// </summary>
    public GearPiece GetCurrentClubOfType(int type)
    {
        if (golfBag.TryGetValue(type, out GearPiece? piece)) return piece;
        Log.Error("There is no club of type " + type + " in golf deck");
        return new GearPiece(1, 0, 1);
    }

    public GearPiece GetCurrentClubOfType(EGearType type) => GetCurrentClubOfType((int)type);
}
