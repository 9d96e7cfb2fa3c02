namespace Golf;

/// <summary>The power meter's normalised power (0..1). Sent on most frames of a pull, so reused.</summary>
public class PowerMeterReplicationSnapshot : BaseReplicationSnapshot, IRecycledSnapshot
{
    public float power;

    public void Recycle() => Pool.Push(this);

    /// <summary>Reused power snapshots.</summary>
    public sealed class Pool : FastPool<PowerMeterReplicationSnapshot, Pool>;
}
