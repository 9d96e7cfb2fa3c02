using Golf.Platform;

namespace Golf;

public partial class SoundManager
{
    /// <summary>What a playing sound belongs to, so a group of sounds can be found and stopped together.</summary>
    public enum ESoundTag
    {
        NONE = 0,
    }

    /// <summary>One configured sound: the clip it plays and how loud.</summary>
    public sealed class PlumeSound
    {
        /// <summary>The clip's name under content/sounds (without its extension).</summary>
        public string clip = "";

        public float volume = 1f;

        private AudioClip? loaded;
        private bool looked;

        public PlumeSound() { }

        /// <summary>A sound of an already loaded clip.</summary>
        public PlumeSound(AudioClip? clip, float volume = 1f)
        {
            loaded = clip;
            looked = true;
            this.clip = clip?.Name ?? "";
            this.volume = volume;
        }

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
}
