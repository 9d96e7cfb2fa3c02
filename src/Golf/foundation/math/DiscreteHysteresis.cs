namespace Golf;

/// <summary>
/// Turns a noisy stream into an on/off state without flicker: the input is smoothed exponentially,
/// and the state switches on only when the smoothed value rises above the upper threshold and off
/// only when it falls below the lower one (a value exactly on a threshold never switches).
/// </summary>
public sealed class DiscreteHysteresis
{
    /// <summary>The smoothed value must fall below this to switch off.</summary>
    public float lowerThreshold;

    /// <summary>The smoothed value must rise above this to switch on.</summary>
    public float upperThreshold;

    /// <summary>The share of the gap to the input that the smoothed value closes per update.</summary>
    public float filter = 0.1f;

    public bool active;
    public float value;

    public DiscreteHysteresis()
    {
    }

    public DiscreteHysteresis(float lowerThreshold, float upperThreshold)
    {
        this.lowerThreshold = lowerThreshold;
        this.upperThreshold = upperThreshold;
    }

    /// <summary>Smooths input into the value and returns the new state.</summary>
    public bool Update(float input)
    {
        value += (input - value) * filter;
        if (active)
        {
            if (value < lowerThreshold) active = false;
        }
        else if (value > upperThreshold)
        {
            active = true;
        }
        return active;
    }
}
