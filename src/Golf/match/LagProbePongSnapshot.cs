namespace Golf;

/// <summary>The answer to a <see cref="LagProbePingSnapshot"/>: its arrival closes one round-trip measure.</summary>
public class LagProbePongSnapshot : BaseReplicationSnapshot
{
    public int lagProbeId;
}
