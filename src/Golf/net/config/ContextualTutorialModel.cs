namespace Golf;

/// <summary>An entry of the tutorial registry.</summary>
public class ContextualTutorialModel
{
    /// <summary>The entry id.</summary>
    public int id;

    /// <summary>Whether the tutorial runs at all.</summary>
    public bool active;

    /// <summary>The tutorial's name.</summary>
    public string tutorialName = "";

    /// <summary>How many times it is shown.</summary>
    public int showNumber;
}
