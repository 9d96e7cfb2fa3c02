namespace Golf;

/// <summary>A snapshot addressed to one replicated object.</summary>
public class ReplicatedObjectSnapshot : BaseReplicationSnapshot
{
    /// <summary>The replicated object's id, shared by both clients.</summary>
    public long objectId;
}
