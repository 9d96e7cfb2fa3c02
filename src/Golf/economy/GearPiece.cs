using Com.Quillmoor.Plume.Golf.Messages;
using GearPieceMsg = Com.Quillmoor.Plume.Golf.Messages.GearPiece;

namespace Golf;

/// <summary>
/// One club the player owns: its model id, upgrade level (0-based) and duplicate cards. Mirrors the
/// protocol message of the same name field by field.
/// </summary>
public sealed class GearPiece : MsgConvertable<GearPieceMsg>
{
    /// <summary>The club's id in the configuration's club table.</summary>
    public int ModelId;

    /// <summary>The club's upgrade level, 0-based.</summary>
    public int Level;

    /// <summary>Duplicate cards of the club held.</summary>
    public int Quantity;

    /// <summary>A piece of the given club, level and card count.</summary>
    public GearPiece(int modelId, int level, int quantity)
    {
        ModelId = modelId;
        Level = level;
        Quantity = quantity;
    }

    /// <summary>The piece a chest's reward card gives: the item's club and card count, at level 0.</summary>
    public GearPiece(Item item)
    {
        ArgumentNullException.ThrowIfNull(item);
        ModelId = item.ModelId;
        Quantity = item.Quantity;
    }

    /// <summary>The piece a gear message describes.</summary>
    public GearPiece(GearPieceMsg message) => fromMsg(message);

    /// <summary>The configuration's record of this club; an unknown club fails.</summary>
    public GearModel GetModel() => Model.Get().GetGearModel(ModelId);

    /// <summary>The configuration's record of this club at its level; a club or level the configuration lacks fails.</summary>
    public GearUpgradeModel GetUpgradeModel() =>
        Model.Get().gearToUpgrades is { } table && table.TryGetValue(ModelId, out OrderedDictionary<int, GearUpgradeModel>? levels)
            && levels.TryGetValue(Level, out GearUpgradeModel? upgrade)
            ? upgrade
            : throw new KeyNotFoundException($"The configuration has no level {Level} of the club {ModelId} in gearToUpgrades");

    /// <summary>The level shown to players (the club's last level shows as 10).</summary>
    public int DisplayLevel() => GearUpgradeModel.DisplayLevelOf(ModelId, Level);
}
