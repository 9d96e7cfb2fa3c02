namespace Golf;

/// <summary>The power meter's normalised power (0..1).</summary>
public class PowerMeterReplicationSnapshot : BaseReplicationSnapshot
{
    public float power;
}
