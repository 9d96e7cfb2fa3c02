namespace Golf;

/// <summary>One configured sound of the <see cref="SoundManager"/>: the clip it plays and how loud.</summary>
public class Sound
{
    /// <summary>The clip's resource name; sounds of one clip count as the same sound playing.</summary>
    public string clip = "";

    public float volume = 1f;

    /// <summary>Seconds a source stays busy with this sound when it does not loop.</summary>
    public float length = 0.5f;
}
