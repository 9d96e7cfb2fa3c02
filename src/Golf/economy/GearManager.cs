namespace Golf;

/// <summary>
/// The client's copy of the player's clubs. For now only the collection bonus that raises shot
/// power; the gear state from the server fills it once that arrives here.
/// </summary>
public sealed class GearManager : Singleton<GearManager>
{
    /// <summary>Club type to the collection bonus of the owned clubs of that type, in percent.</summary>
    public readonly Dictionary<int, float> collectionBonus = new();

    /// <summary>The collection bonus of the club type in percent; 0 while nothing is known of it.</summary>
    public float GetCollectionBonus(int type) => collectionBonus.TryGetValue(type, out float bonus) ? bonus : 0f;
}
