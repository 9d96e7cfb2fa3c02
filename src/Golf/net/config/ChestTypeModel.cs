namespace Golf;

/// <summary>A kind of chest.</summary>
public class ChestTypeModel
{
    /// <summary>The type id.</summary>
    public int id;

    /// <summary>Its name.</summary>
    public string name = "";

    /// <summary>Its icon.</summary>
    public string icon = "";

    /// <summary>Its texture.</summary>
    public string texture = "";
}
