using Golf.Platform;

namespace Golf;

/// <summary>
/// The snapshot replication of a duel between two humans: only the client that owns the turn sends,
/// and against a bot, in the tutorial and in test games nothing is sent at all. For now it keeps
/// the queue of snapshots to send (stamped as they would go out); batching, sending, receiving and
/// play-back come with the network side of the match.
/// </summary>
public class Replication : SceneSingleton<Replication>
{
    /// <summary>When a snapshot may be sent.</summary>
    public enum OwnershipRequirement
    {
        /// <summary>Always.</summary>
        None = 0,

        /// <summary>Only while this client owns the turn.</summary>
        Full = 1,
    }

    /// <summary>The next sequence number to give out, shared by the whole process.</summary>
    public static int sequenceId;

    public bool isReplicationEnabled;
    public bool hasFullOwnership;

    /// <summary>The send queue, in the order of <see cref="Replicate"/> calls.</summary>
    public readonly List<BaseReplicationSnapshot> snapshotsToSend = [];

    /// <summary>Whether replication runs: set at the start of a duel between two humans, cleared otherwise.</summary>
    public static bool IsReplicationEnabled
    {
        get => HasInstance && Instance is { } replication && replication.isReplicationEnabled;
        set
        {
            if (Instance is { } replication) replication.isReplicationEnabled = value;
        }
    }

    /// <summary>Whether this client owns the current turn.</summary>
    public static bool HasFullOwnership
    {
        get => HasInstance && Instance is { } replication && replication.hasFullOwnership;
        set
        {
            if (Instance is { } replication) replication.hasFullOwnership = value;
        }
    }

    /// <summary>True for <see cref="OwnershipRequirement.None"/>, the ownership for <see cref="OwnershipRequirement.Full"/>, false otherwise.</summary>
    public static bool HasRequiredOwnership(OwnershipRequirement requirement) => requirement switch
    {
        OwnershipRequirement.None => true,
        OwnershipRequirement.Full => HasFullOwnership,
        _ => false,
    };

    /// <summary>
    /// Queues a snapshot stamped with the real time and the next sequence number; dropped silently
    /// while replication is off or the requirement is not met.
    /// </summary>
    public static void Replicate(BaseReplicationSnapshot snapshot, OwnershipRequirement requirement)
    {
        ArgumentNullException.ThrowIfNull(snapshot);
        if (!IsReplicationEnabled || !HasRequiredOwnership(requirement)) return;
        snapshot.time = Time.RealtimeSinceStartup;
        snapshot.sequenceId = sequenceId++;
        Instance!.snapshotsToSend.Add(snapshot);
    }
}
