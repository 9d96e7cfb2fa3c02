namespace Golf;

/// <summary>One level of a ball: the arena that unlocks it and the buffs it grants per match.</summary>
public partial class BallLevelModel
{
    /// <summary>The ball level id.</summary>
    public int id;

    /// <summary>Display name.</summary>
    public string name = "";

    /// <summary>The level, from 1.</summary>
    public int level;

    /// <summary>Arena that unlocks this level.</summary>
    public int unlockArenaId;

    /// <summary>The ball this level belongs to.</summary>
    public int ballId;

    /// <summary>Walker buffs granted per match.</summary>
    public int walkerNum;

    /// <summary>Destroyer buffs granted per match.</summary>
    public int destroyerNum;

    /// <summary>Guideline buffs granted per match.</summary>
    public int guidelineNum;

    /// <summary>Windproof buffs granted per match.</summary>
    public int windproofNum;

    /// <summary>Jump buffs granted per match.</summary>
    public int jumpNum;

    /// <summary>Whether this level needs no stock.</summary>
    public bool unlimited;

    /// <summary>Resource path of the ball's template.</summary>
    public string path = "";

    /// <summary>Resource name of its icon.</summary>
    public string icon = "";

    /// <summary>The ball of this level in the current configuration; an unknown ball fails.</summary>
    public BallModel getBallModel() => Model.Get().GetBallModel(ballId);
}
