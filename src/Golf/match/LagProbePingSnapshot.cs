namespace Golf;

/// <summary>A round-trip probe: the other client answers it at once with a <see cref="LagProbePongSnapshot"/> of the same number.</summary>
public class LagProbePingSnapshot : BaseReplicationSnapshot
{
    public int lagProbeId;
}
