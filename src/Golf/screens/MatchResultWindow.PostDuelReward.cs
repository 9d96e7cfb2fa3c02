namespace Golf;

public sealed partial class MatchResultWindow
{
    /// <summary>
    /// What the last duel won, still to be flown into the home view: the won chest's row (none when
    /// no chest was won), the stars and the coins. Held by the chests manager from the result until
    /// the home view's post-duel animation has ended.
    /// </summary>
    public sealed class PostDuelReward
    {
        public ChestModel? chest;
        public int stars;
        public int gold;
    }
}
