namespace Golf;

/// <summary>
/// One feature's factor on the game's global time scale (the shot pendulum, the camera's slow motion,
/// the bot's pendulum). The feature keeps its multiplier and writes <see cref="mult"/>; the time-scale
/// manager multiplies every registered factor each frame.
/// </summary>
public sealed class TimeScaleMultiplier
{
    /// <summary>The factor; 1 leaves time alone, 0 freezes scaled time.</summary>
    public float mult = 1f;

    /// <summary>
    /// Registers this multiplier with the scene's time-scale manager when it is not registered yet and
    /// returns it, so that one expression both registers a factor and sets it:
    /// <c>pendulumScale.Activated.mult = 0f</c>.
    /// </summary>
    public TimeScaleMultiplier Activated
    {
        get
        {
            TimeScaleManager.Instance?.Add(this);
            return this;
        }
    }
}
