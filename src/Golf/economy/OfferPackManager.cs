using Com.Quillmoor.Plume.Golf.Messages;

namespace Golf;

/// <summary>The offer packs on sale to the player, as the init reply gave them.</summary>
public sealed class OfferPackManager : ServerStateManager<OfferPackManager, OfferPacksUpdate>
{
}
