using Golf.Platform;

namespace Golf;

/// <summary>A bar's delay factor, 1 while the bar is frozen.</summary>
public sealed class ProgressDelayFactorHelper : Behaviour
{
    public float factor;
    public bool barFrozen;

    public float Factor => barFrozen ? 1f : factor;
}
