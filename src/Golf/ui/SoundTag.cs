namespace Golf;

/// <summary>What a playing sound belongs to, so a group of sounds can be found and stopped together.</summary>
public enum SoundTag
{
    NONE = 0,
}
