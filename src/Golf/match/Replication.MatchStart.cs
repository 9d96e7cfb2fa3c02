namespace Golf;

public partial class Replication
{
    /// <summary>
    /// The send side's reset when a match's players are built: the sequence counter, the lag probe and
    /// the send queue start again. What was received stays: the whole reset happened when the match's
    /// start message arrived (<see cref="Clear"/>), and the peer's first snapshots, which may arrive
    /// in between, must not be lost (a lost end of turn would leave the watcher waiting for ever).
    /// </summary>
    public static void ClearForMatch()
    {
        sequenceId = 0;
        if (HasInstance && Instance is { } replication)
        {
            replication.lagProbeId = 0;
            replication.lastLagProbeSendTime = 0f;
            replication.snapshotsToSend.Clear();
        }
    }
}
