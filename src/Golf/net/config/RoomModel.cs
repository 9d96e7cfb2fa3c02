namespace Golf;

/// <summary>One arena (room): its entry fee, trophy rules, move time, star chest and wind and pendulum tuning.</summary>
public class RoomModel
{
    /// <summary>The arena id.</summary>
    public int id;

    /// <summary>Display name of the arena.</summary>
    public string name = "";

    /// <summary>Soft currency paid to play a match here.</summary>
    public int entryFee;

    /// <summary>Resource name of the arena's picture.</summary>
    public string image = "";

    /// <summary>Trophies above which the arena no longer matches the player.</summary>
    public int maxTrophies;

    /// <summary>Trophies won by a victory.</summary>
    public int winTrophies;

    /// <summary>Trophies lost by a defeat.</summary>
    public int lossTrophies;

    /// <summary>Trophies needed to unlock the arena.</summary>
    public int requiredTrophies;

    /// <summary>Seconds per move.</summary>
    public int turnTime;

    /// <summary>Stars needed for the arena's star chest.</summary>
    public int starChest;

    /// <summary>Lowest wind power of a match here.</summary>
    public int minWind;

    /// <summary>Highest wind power of a match here.</summary>
    public int maxWind;

    /// <summary>Slowest accuracy pendulum speed.</summary>
    public int minPendulumSpeed;

    /// <summary>Accuracy pendulum speed.</summary>
    public int pendulumSpeed;
}
