namespace Golf;

/// <summary>The conditions that start an offer group.</summary>
public class OfferTriggerModel
{
    /// <summary>The trigger id.</summary>
    public int id;

    /// <summary>Its name.</summary>
    public string name = "";

    /// <summary>Lowest trophies.</summary>
    public int minTrophies;

    /// <summary>Highest trophies.</summary>
    public int maxTrophies;

    /// <summary>Lowest soft currency.</summary>
    public int scMin;

    /// <summary>Highest soft currency.</summary>
    public int scMax;

    /// <summary>Lowest premium balance.</summary>
    public int ppBalanceMin;

    /// <summary>Highest premium balance.</summary>
    public int ppBalanceMax;

    /// <summary>Wins in a row.</summary>
    public int winStreak;

    /// <summary>Losses in a row.</summary>
    public int loseStreak;

    /// <summary>Delay before it fires.</summary>
    public int delay;

    /// <summary>Date it applies to.</summary>
    public string date = "";

    /// <summary>Highest arena unlocked.</summary>
    public int highestFisheryUnlocked;
}
