namespace Golf;

/// <summary>One chest: its kind, arena, opening time and prices.</summary>
public class ChestModel
{
    /// <summary>The chest id.</summary>
    public int id;

    /// <summary>Its kind (a chestTypes id).</summary>
    public int type;

    /// <summary>The arena it belongs to.</summary>
    public int arenaId;

    /// <summary>Seconds to open it.</summary>
    public int openTimeSeconds;

    /// <summary>Premium price to open it at once.</summary>
    public int instantOpenPrice;

    /// <summary>Clubs it may hold beyond the guaranteed ones.</summary>
    public int nonGuaranteedGearNumber;

    /// <summary>Price in the shop.</summary>
    public int shopPrice;
}
