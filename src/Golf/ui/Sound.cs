using Golf.Platform;

namespace Golf;

/// <summary>One configured sound of the <see cref="SoundManager"/>: the clip it plays and how loud.</summary>
public class Sound
{
    /// <summary>The clip's name under content/sounds (without its extension).</summary>
    public string clip = "";

    public float volume = 1f;

    private AudioClip? loaded;
    private bool looked;

    /// <summary>The clip, loaded at its first use; null (logged once) when there is no such sound.</summary>
    public AudioClip? Clip
    {
        get
        {
            if (!looked)
            {
                looked = true;
                loaded = clip.Length == 0 ? null : AudioClip.Load(clip);
            }
            return loaded;
        }
    }
}
