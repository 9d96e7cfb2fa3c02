namespace Golf.Platform;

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
