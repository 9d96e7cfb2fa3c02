using Golf.Platform;

namespace Golf;

/// <summary>
/// The base of every event mirrored to the other client. A snapshot kind is a small class of public
/// data fields with a public parameterless constructor; its fields are its content on the wire.
/// </summary>
public class BaseReplicationSnapshot
{
    /// <summary>The sender's running number, stamped when the snapshot is queued.</summary>
    public int sequenceId;

    /// <summary>The sender's real time in seconds since start-up, stamped when the snapshot is queued.</summary>
    public float time;

    /// <summary>Whether the snapshot is due for play-back: its handle time has come.</summary>
    public virtual bool TimeSynced => HandleTime - Time.RealtimeSinceStartup <= 0f;

    /// <summary>Seconds added to the play-back time of this kind.</summary>
    public virtual float TimeToHandleOffset => 0f;

    /// <summary>Whether the snapshot may be dropped when nothing handles it; such snapshots alone do not hurry a batch.</summary>
    public virtual bool CanBeSkipped => false;

    /// <summary>
    /// The local real time of its play-back: the sender's stamp moved onto this clock by the last time
    /// synchronisation, delayed by the replication buffer and this kind's offset.
    /// </summary>
    public float HandleTime => Replication.HandleTimeOf(this);

    /// <summary>Seconds until its play-back (negative once due).</summary>
    public float TimeToHandle => HandleTime - Time.RealtimeSinceStartup;
}
