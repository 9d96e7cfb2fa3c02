namespace Golf.Platform;

/// <summary>Where a layer of an <see cref="Animator"/> stands in one state.</summary>
public readonly struct AnimatorStateInfo
{
    internal AnimatorStateInfo(int fullPathHash, int shortNameHash, float normalizedTime, float length, float speed, bool loop)
    {
        FullPathHash = fullPathHash;
        ShortNameHash = shortNameHash;
        NormalizedTime = normalizedTime;
        Length = length;
        Speed = speed;
        Loop = loop;
    }

    /// <summary>The hash of "Layer.State" (<see cref="Animator.StringToHash"/>).</summary>
    public int FullPathHash { get; }

    /// <summary>The hash of the state's own name.</summary>
    public int ShortNameHash { get; }

    /// <summary>Played time in lengths of the clip: past 1 once a clip has ended (or looped).</summary>
    public float NormalizedTime { get; }

    /// <summary>The clip's length in seconds (0 without a clip).</summary>
    public float Length { get; }

    /// <summary>The state's own speed, times its speed parameter.</summary>
    public float Speed { get; }

    public bool Loop { get; }

    /// <summary>Whether the state is called name (or "Layer.name").</summary>
    public bool IsName(string name)
    {
        int hash = Animator.StringToHash(name);
        return hash == ShortNameHash || hash == FullPathHash;
    }
}
