using Com.Quillmoor.Plume.Golf.Messages;

namespace Golf;

/// <summary>The shop's offers and their timers, as the init reply gave them.</summary>
public sealed class ShopManager : ServerStateManager<ShopManager, ShopResponse>
{
    /// <summary>The per-frame timers (none until the economy runs them).</summary>
    public void Update() { }
}
