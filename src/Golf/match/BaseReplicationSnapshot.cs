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

    /// <summary>Seconds added to the play-back time of this kind.</summary>
    public virtual float TimeToHandleOffset => 0f;

    /// <summary>Whether a late or unhandled snapshot of this kind may be dropped without a log.</summary>
    public virtual bool CanBeSkipped => false;
}
