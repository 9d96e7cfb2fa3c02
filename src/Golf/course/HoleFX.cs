using Golf;
using Golf.Platform;

/// <summary>
/// The replicated effect object shown while a hole is celebrated. It keeps the name the other client
/// knows it by: its snapshot's type name has no namespace.
/// </summary>
public class HoleFX : Behaviour
{
    /// <summary>Places the other client's copy of the effect under its own cup.</summary>
    public class AddFXReplicationSnapshot : ReplicatedObjectSnapshot
    {
    }

    /// <summary>Seconds the celebration waits before removing the effect when the hole has no celebration animation.</summary>
    public float effectTime = 2f;

    public ReplicatedObject? Replication => GetComponent<ReplicatedObject>();

    /// <summary>Places this client's copy under the current level's cup (another loaded scene, a level
    /// still unloading for one, may hold a cup of its own).</summary>
    [ReplicationSnapshotHandler]
    public void HandleAddFXReplicationSnapshot(AddFXReplicationSnapshot snapshot)
    {
        if (LevelManager.CurrentLevel?.GetHole() is not { } hole) return;
        Transform.SetParent(hole.Transform, false);
        Transform.LocalPosition = hole.fxOffset;
    }
}
