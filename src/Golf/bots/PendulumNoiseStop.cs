namespace Golf;

/// <summary>
/// When the bot stops its pendulum: the arrow must pass the spot that matches the shot's aim noise
/// (arrow = -2 x noise / maximum noise) once more than the drawn number of passes. A pass counts when
/// the arrow is within 0.05 of the spot or crossed it since the last frame, since the arrow moves far
/// more than 0.05 per frame at a slow frame rate; passes within 0.5 s count once. After
/// <see cref="TimeOut"/> of unscaled time it stops anyway, so the frozen game always resumes.
/// </summary>
public sealed class PendulumNoiseStop
{
    public const float NearDistance = 0.05f;
    public const float PassGap = 0.5f;
    public const float TimeOut = 10f;

    private readonly float startTime;
    private float previous;
    private bool hasPrevious;

    public PendulumNoiseStop(float noise, float maxNoise, int passes, float now)
    {
        Target = maxNoise > 0f ? Math.Clamp(-2f * noise / maxNoise, -1f, 1f) : 0f;
        Passes = passes;
        startTime = now;
        LastPassTime = float.NegativeInfinity;
    }

    /// <summary>The arrow position the bot stops at.</summary>
    public float Target { get; }

    public int Passes { get; }

    /// <summary>How many times the arrow has passed the target.</summary>
    public int Count { get; private set; }

    public float LastPassTime { get; private set; }

    /// <summary>Takes this frame's arrow position; true once the arrow should stop.</summary>
    public bool Observe(float arrow, float now)
    {
        bool near = MathF.Abs(arrow - Target) < NearDistance
                    || (hasPrevious && (previous - Target) * (arrow - Target) < 0f);
        previous = arrow;
        hasPrevious = true;
        if (near && now - LastPassTime > PassGap)
        {
            LastPassTime = now;
            Count++;
        }
        return Count > Passes || now - startTime >= TimeOut;
    }
}
