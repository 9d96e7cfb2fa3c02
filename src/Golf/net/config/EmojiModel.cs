namespace Golf;

/// <summary>An in-match emote.</summary>
public class EmojiModel
{
    /// <summary>The emote id.</summary>
    public int id;

    /// <summary>Resource name of its icon.</summary>
    public string icon = "";
}
