namespace Golf;

/// <summary>How long the watching client holds snapshots back, and how often the round trip is probed.</summary>
public class ReplicationBufferSettings
{
    /// <summary>Seconds added on top of the measured round trip.</summary>
    public float replicationBufferTarget = 0.5f;

    /// <summary>Seconds between round-trip probes.</summary>
    public float lagProbeInterval = 1f;

    /// <summary>The play-back delay in seconds, rewritten from the round-trip measures.</summary>
    public float adjustedReplicationBuffer = 0.5f;

    /// <summary>The batch interval while a snapshot that must not be dropped is queued.</summary>
    public float ReplicationInterval => adjustedReplicationBuffer * 0.5f;

    /// <summary>The batch interval while every queued snapshot may be dropped.</summary>
    public float NonBlockingReplicationInterval => adjustedReplicationBuffer * 0.75f;
}
