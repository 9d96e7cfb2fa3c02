using Com.Quillmoor.Plume.Golf.Messages;

namespace Golf;

/// <summary>The item types of chest contents and drop rows, and the texts a reward shows for each.</summary>
public static class ChestItemType
{
    public const string SOFT_CURRENCY = "sc";
    public const string HARD_CURRENCY = "hc";
    public const string GEAR = "gear";
    public const string BALL = "ball";

    /// <summary>The localised name, kind and "your ..." texts of an item; three empty texts for clubs and unknown types.</summary>
    public static NameAndType GetItemNameAndType(Item item)
    {
        ArgumentNullException.ThrowIfNull(item);
        return item.Type switch
        {
            SOFT_CURRENCY => new NameAndType(L.Loc("sc"), L.Loc("resource"), L.Loc("chest_your_gold")),
            HARD_CURRENCY => new NameAndType(L.Loc("hc"), L.Loc("resource"), L.Loc("chest_your_pearls")),
            BALL => new NameAndType(L.Loc(Model.Get().GetBallModel(item.ModelId).name), L.Loc("ball"), L.Loc("chest_your_balls")),
            _ => new NameAndType("", "", ""),
        };
    }

    /// <summary>What a reward line shows: the item's name, its kind and the "your ..." label.</summary>
    public sealed record NameAndType(string name, string type, string yourValue = "");
}
