namespace Golf;

/// <summary>A special property a club gains at a level.</summary>
public class GearPropertyModel
{
    /// <summary>The property id.</summary>
    public int id;

    /// <summary>The club.</summary>
    public int gearId;

    /// <summary>The property's name.</summary>
    public string property = "";

    /// <summary>Its parameter, when it has one.</summary>
    public float? param1;

    /// <summary>The level that grants it.</summary>
    public int level;
}
