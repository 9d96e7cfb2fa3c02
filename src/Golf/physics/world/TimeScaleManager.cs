using Golf.Platform;

namespace Golf;

/// <summary>
/// Sets the engine's global time scale every frame to the product of the registered
/// <see cref="TimeScaleMultiplier"/>s, so independent features can slow or freeze the game without
/// knowing of each other. Runs before ordinary behaviours so the scale of a frame is set from the
/// factors as the previous frame left them. Game thread only.
/// </summary>
[UpdateOrder(-1000)]
public sealed class TimeScaleManager : SceneSingleton<TimeScaleManager>
{
    private readonly List<TimeScaleMultiplier> mults = new();

    /// <summary>The registered multipliers in registration order.</summary>
    public IReadOnlyList<TimeScaleMultiplier> Mults => mults;

    /// <summary>The product of every registered factor in list order; 1 with none.</summary>
    public float Scale
    {
        get
        {
            float scale = 1f;
            for (int i = 0; i < mults.Count; i++) scale *= mults[i].mult;
            return scale;
        }
    }

    /// <summary>Appends m unless it is already registered; returns m.</summary>
    public TimeScaleMultiplier Add(TimeScaleMultiplier m)
    {
        ArgumentNullException.ThrowIfNull(m);
        if (!mults.Contains(m)) mults.Add(m);
        return m;
    }

    /// <summary>Registers a new multiplier with the factor m and returns it.</summary>
    public TimeScaleMultiplier AddMult(float m)
    {
        var multiplier = new TimeScaleMultiplier { mult = m };
        mults.Add(multiplier);
        return multiplier;
    }

    /// <summary>Unregisters m (its first occurrence).</summary>
    public void RemoveMult(TimeScaleMultiplier m) => mults.Remove(m);

    /// <summary>Unregisters every multiplier; the time scale is back to 1 from the next frame.</summary>
    public void RemoveAll() => mults.Clear();

    private bool reportedBadScale;

    protected override void Update()
    {
        float scale = Scale;
        // The engine refuses a negative or non-finite scale; a feature that wrote one keeps the last
        // good scale and is reported once, instead of failing every frame.
        if (!(scale >= 0f) || float.IsInfinity(scale))
        {
            if (!reportedBadScale) Log.Error($"Time scale multipliers give {scale}; the time scale stays at {Time.TimeScale}");
            reportedBadScale = true;
            return;
        }
        reportedBadScale = false;
        Time.TimeScale = scale;
    }
}
