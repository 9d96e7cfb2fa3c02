namespace Golf;

/// <summary>A tip shown while matchmaking.</summary>
public class ProtipModel
{
    /// <summary>The tip id.</summary>
    public int id;

    /// <summary>Text id of the tip.</summary>
    public string lockit = "";

    /// <summary>Resource name of its picture.</summary>
    public string image = "";
}
