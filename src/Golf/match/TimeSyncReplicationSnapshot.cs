namespace Golf;

/// <summary>
/// Matches the clocks: its arrival pairs the receiver's real time with the sender's stamp. With
/// <see cref="reply"/> the receiver sends one back, when it owns the turn.
/// </summary>
public class TimeSyncReplicationSnapshot : BaseReplicationSnapshot
{
    public bool reply;
}
