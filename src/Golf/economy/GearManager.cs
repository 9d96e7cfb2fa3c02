using Com.Quillmoor.Plume.Golf.Messages;

namespace Golf;

/// <summary>
/// The client's copy of the player's clubs: the gear state the init reply gave, and the collection
/// bonus that raises shot power (filled once the gear state is read here).
/// </summary>
public sealed class GearManager : ServerStateManager<GearManager, GearResponse>
{
    /// <summary>Club type to the collection bonus of the owned clubs of that type, in percent.</summary>
    public readonly Dictionary<int, float> collectionBonus = new();

    /// <summary>The collection bonus of the club type in percent; 0 while nothing is known of it.</summary>
    public float GetCollectionBonus(int type) => collectionBonus.TryGetValue(type, out float bonus) ? bonus : 0f;
}
