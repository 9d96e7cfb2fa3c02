namespace Golf;

public partial class BallLevelModel
{
    /// <summary>
    /// The level's buffs as the ball windows list them: walker, wrecking ball, windproof and jump, most
    /// first (equal counts keep that order). The guideline has no icon of its own, so it is left out;
    /// the match's inventory still gets it.
    /// </summary>
    public List<ConsumableInventoryItem> BallConsumables
    {
        get
        {
            List<ConsumableInventoryItem> items =
            [
                new(ConsumablesAtlas.WALKER, walkerNum),
                new(ConsumablesAtlas.WRECKING_BALL, destroyerNum),
                new(ConsumablesAtlas.WINDPROOF, windproofNum),
                new(ConsumablesAtlas.JUMP, jumpNum),
            ];
            return items.OrderByDescending(item => item.quantity).ToList(); // a stable sort
        }
    }
}
