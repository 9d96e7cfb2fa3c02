namespace Golf;

/// <summary>One league of the ranking, with its season, division size and promotion rules.</summary>
public class LeagueModel
{
    /// <summary>The league id.</summary>
    public int id;

    /// <summary>Its name.</summary>
    public string name = "";

    /// <summary>Reward bonus.</summary>
    public double bonus;

    /// <summary>When the season ends.</summary>
    public string seasonEnd = "";

    /// <summary>Players per division.</summary>
    public int divisionMaxSize;

    /// <summary>Rank of the league; the highest is the last division.</summary>
    public int order;

    /// <summary>Share of a division promoted.</summary>
    public float promotionRatio;

    /// <summary>Share of a division relegated.</summary>
    public float relegationRatio;

    /// <summary>Its icon.</summary>
    public string icon = "";

    /// <summary>Its glow effect.</summary>
    public int glowId;
}
