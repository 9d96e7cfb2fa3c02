namespace Golf.Platform;

/// <summary>How a force given to a <see cref="Rigidbody"/> acts.</summary>
public enum ForceMode
{
    /// <summary>A continuous force (mass × distance / s²), integrated over the next step and then cleared.</summary>
    Force,

    /// <summary>An instant change of momentum (mass × distance / s), applied to the velocities at once.</summary>
    Impulse,
}
