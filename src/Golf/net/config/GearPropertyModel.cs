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

    /// <summary>
    /// The lowest level from which this row's value applies, as one pass over the property rows in
    /// table order finds it: a row of the same club and property below the level reached so far, with
    /// an equal value (both unset or both the same), lowers it to that row's level.
    /// </summary>
    public int availableFromLevel()
    {
        int from = level;
        if (Model.Get().gearProperty is not { } rows) return from;
        foreach (GearPropertyModel row in rows.Values)
            if (row.gearId == gearId && row.property == property && row.level < from && row.param1 == param1)
                from = row.level;
        return from;
    }
}
