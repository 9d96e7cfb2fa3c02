namespace Golf;

/// <summary>One ball kind.</summary>
public class BallModel
{
    /// <summary>The ball id.</summary>
    public int id;

    /// <summary>Display name.</summary>
    public string name = "";

    /// <summary>Whether the ball needs no stock.</summary>
    public bool unlimited;

    /// <summary>Resource name of its ability icon.</summary>
    public string abilityIcon = "";

    /// <summary>Sort key of the ball lists.</summary>
    public float order;

    /// <summary>Arena where the ball becomes available.</summary>
    public int arenaId;
}
