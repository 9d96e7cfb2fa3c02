namespace Golf;

/// <summary>One course level: the scene that holds it, its arena, the text id of its name and its par.</summary>
public class LevelModel
{
    /// <summary>The level id.</summary>
    public int id;

    /// <summary>Name of the course scene.</summary>
    public string sceneName = "";

    /// <summary>The arena the level is played in.</summary>
    public int roomId;

    /// <summary>Text id of the level's name.</summary>
    public string lockit = "";

    /// <summary>Strokes of a par round.</summary>
    public int par;
}
