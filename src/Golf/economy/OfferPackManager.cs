using Com.Quillmoor.Plume.Golf.Messages;

namespace Golf;

/// <summary>The offer packs on sale to the player, as the init reply gave them.</summary>
public sealed class OfferPackManager : ServerStateManager<OfferPackManager, OfferPacksUpdate>
{
    /// <summary>The active group the home view's offer button shows: the lowest priority, the first listed on a tie; null when none is active.</summary>
    public OfferGroupModel? GetOfferPackForMainScreen()
    {
        if (state is null || Model.instance?.offerGroups is not { } groups) return null;
        OfferGroupModel? best = null;
        foreach (OfferPacksUpdate.Types.ActiveOfferGroup active in state.OfferGroups)
            if (groups.TryGetValue(active.OfferGroupId, out OfferGroupModel? group) && (best is null || group.priority < best.priority))
                best = group;
        return best;
    }
}
