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

/// <summary>The transition a layer is blending through; all default when there is none.</summary>
public readonly struct AnimatorTransitionInfo
{
    private readonly string? name;

    internal AnimatorTransitionInfo(string name, int nameHash, float normalizedTime)
    {
        this.name = name;
        NameHash = nameHash;
        NormalizedTime = normalizedTime;
    }

    /// <summary>The transition's name: its own, or "Source -> Destination", "AnyState -> Destination"; empty when none.</summary>
    public string Name => name ?? string.Empty;

    public int NameHash { get; }

    /// <summary>How far the blend has gone, 0 to 1.</summary>
    public float NormalizedTime { get; }

    public bool IsName(string name) => Name == name;
}

/// <summary>One parameter of an animator's controller, as <see cref="Animator.GetParameter"/> lists them.</summary>
public readonly record struct AnimatorParameterInfo(string Name, int NameHash, AnimatorParameterType Type);

/// <summary>When an animated component steps.</summary>
public enum AnimatorUpdateMode
{
    /// <summary>Each frame by the scaled frame time.</summary>
    Normal,
    /// <summary>Each frame by the unscaled frame time (it runs on while the game's time is frozen).</summary>
    UnscaledTime,
    /// <summary>Only when the owner calls its Update with a time step.</summary>
    Manual,
}
