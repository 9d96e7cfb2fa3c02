namespace Golf;

/// <summary>A club type (iron, driver, putter, sand wedge, rough cutter).</summary>
public class GearTypeModel
{
    /// <summary>The type id.</summary>
    public int id;

    /// <summary>Its name.</summary>
    public string name = "";

    /// <summary>Text id of its name.</summary>
    public string lockit = "";
}
