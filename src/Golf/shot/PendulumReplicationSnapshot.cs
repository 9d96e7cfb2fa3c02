namespace Golf;

/// <summary>
/// The accuracy pendulum's state. Its own <see cref="time"/> is the pendulum's time and hides the
/// base's send time; both are written.
/// </summary>
public class PendulumReplicationSnapshot : BaseReplicationSnapshot
{
    public new float time;
    public float value;
    public float speed;
    public bool paused;

    /// <summary>True only for the snapshot of the stop.</summary>
    public bool isShot;

    /// <summary>The club's accuracy / 90 of this pendulum phase.</summary>
    public float accuracy;
}
