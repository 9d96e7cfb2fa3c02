namespace Golf;

/// <summary>A snapshot addressed to a scene object by its persistent id.</summary>
public class GuidCallReplicationSnapshot : BaseReplicationSnapshot
{
    /// <summary>The persistent id of the scene object, the same on both clients.</summary>
    public Guid guid;
}
