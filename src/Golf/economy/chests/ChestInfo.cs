using System.Globalization;
using Golf.Platform;

namespace Golf;

/// <summary>
/// What a chest may hold, from its drop rows: the coins, cards and balls as ranges (a row that
/// always drops counts towards the least), how many of the cards are at least rare or epic, and the
/// chest's picture, name and arena. The coin line shows only when the chest can hold coins.
/// </summary>
public sealed class ChestInfo : Behaviour
{
    public Text? chestName;
    public Text? arenaName;
    public Text? coinsRange;
    public Text? cardsRange;
    public Text? ballRange;
    public Text? rareQuantity;
    public Text? epicQuantity;
    public Image? chestIcon;
    public SceneObject? atLeastObj;
    public SceneObject? rareObj;
    public SceneObject? epicObj;
    public SceneObject? cardsObj;
    public SceneObject? coinsObj;
    public SceneObject? spaceObj;
    public SceneObject? ballObject;

    /// <summary>The contents' ranges of one chest row.</summary>
    public readonly record struct Contents(int CoinsMin, int CoinsMax, int BallsMin, int BallsMax, int CardsMin, int CardsMax, int Rare, int Epic);

    /// <summary>A row with a weight of 1 or more always drops.</summary>
    public static bool IsGuaranteed(ChestItemModel row) => row.probabilityWeight >= 1.0;

    public static Contents Summarise(ChestModel chest, IEnumerable<ChestItemModel> rows)
    {
        ArgumentNullException.ThrowIfNull(chest);
        int coinsMin = 0, coinsMax = 0, ballsMin = 0, ballsMax = 0, rare = 0, epic = 0;
        int cardsMin = chest.nonGuaranteedGearNumber, cardsMax = chest.nonGuaranteedGearNumber;
        foreach (ChestItemModel row in rows)
        {
            bool guaranteed = IsGuaranteed(row);
            switch (row.type)
            {
                case ChestItemType.SOFT_CURRENCY:
                    if (guaranteed) coinsMin += row.minQuantity;
                    coinsMax += row.maxQuantity;
                    break;
                case ChestItemType.BALL:
                    if (guaranteed)
                    {
                        ballsMin += row.minQuantity;
                        ballsMax = row.maxQuantity;
                    }
                    else
                    {
                        ballsMax += row.maxQuantity;
                    }
                    break;
                case ChestItemType.GEAR when guaranteed:
                    cardsMin += row.minQuantity;
                    cardsMax += row.maxQuantity;
                    if (row.gearRarity == (int)EGearRarity.Rare) rare += row.minQuantity;
                    else if (row.gearRarity == (int)EGearRarity.Epic) epic += row.minQuantity;
                    break;
            }
        }
        return new Contents(coinsMin, coinsMax, ballsMin, ballsMax, cardsMin, cardsMax, rare, epic);
    }

    /// <summary>"min - max", or the one number when both are equal.</summary>
    public static string Range(int min, int max) =>
        min == max ? min.ToString(CultureInfo.InvariantCulture) : string.Format(CultureInfo.InvariantCulture, "{0} - {1}", min, max);

    public void Fill(ChestModel chest)
    {
        ArgumentNullException.ThrowIfNull(chest);
        Model model = Model.Get();
        IEnumerable<ChestItemModel> rows = model.chestToItems?.GetValueOrDefault(chest.id) ?? (IEnumerable<ChestItemModel>)[];
        Contents contents = Summarise(chest, rows);
        coinsObj?.SetActive(false);
        if (contents.CoinsMin > 0 || contents.CoinsMax > 0)
        {
            coinsObj?.SetActive(true);
            SetText(coinsRange, Range(contents.CoinsMin, contents.CoinsMax));
        }
        SetText(cardsRange, Range(contents.CardsMin, contents.CardsMax));
        SetText(ballRange, Range(contents.BallsMin, contents.BallsMax));
        SetText(rareQuantity, "x" + contents.Rare.ToString(CultureInfo.InvariantCulture));
        SetText(epicQuantity, "x" + contents.Epic.ToString(CultureInfo.InvariantCulture));
        if (model.chestTypes?.GetValueOrDefault(chest.type) is { } type)
        {
            if (chestIcon is { } icon) icon.Sprite = ResourceCache.Load<Sprite>(type.icon);
            SetText(chestName, L.Loc(type.name).ToUpperInvariant());
        }
        if (model.rooms?.GetValueOrDefault(chest.arenaId) is { } room) SetText(arenaName, L.Loc(room.name));
    }

    private static void SetText(Text? text, string value)
    {
        if (text is not null) text.Value = value;
    }
}
