using Golf.Platform;

namespace Golf;

/// <summary>
/// Moves a float toward a target at a fixed speed, on the game clock (slowed by the global time
/// scale) or on the real clock. Its owner calls <see cref="GetValue(float, float)"/> once per frame
/// with the current target. A delay holds the value; the first move after it covers the whole time
/// since the last move, the held time included, so a value set at once and then eased back catches
/// up as if the hold had not slowed it.
/// </summary>
public sealed class FloatLinearTween
{
    /// <summary>Units per second.</summary>
    public float speed = 5f;

    public float currentValue;

    /// <summary>Clock reading of the last move.</summary>
    public float lastUpdateTime;

    /// <summary>Clock reading when the current delay was set.</summary>
    public float lastDelayTime;

    /// <summary>Length of the current delay in seconds.</summary>
    public float delayDuration;

    /// <summary>Read the real clock, which the global time scale does not slow.</summary>
    public bool unscaledTime;

    public FloatLinearTween()
    {
    }

    public FloatLinearTween(float initialValue, float speed)
    {
        currentValue = initialValue;
        this.speed = speed;
        lastUpdateTime = TweenTime;
    }

    /// <summary>The clock this tween reads.</summary>
    public float TweenTime => unscaledTime ? Time.UnscaledTime : Time.GameTime;

    /// <summary>Jumps to val.</summary>
    public void SetInstantly(float val) => SetInstantly(val, TweenTime);

    /// <summary>Holds the value for t seconds, or for what is left of a longer delay already running.</summary>
    public void Delay(float t) => Delay(t, TweenTime);

    /// <summary>Moves the value toward val by speed × scale per second and returns it.</summary>
    public float GetValue(float val, float scale) => GetValue(val, scale, TweenTime);

    /// <summary>The same toward 1 when val is set, otherwise toward 0.</summary>
    public float GetValue(bool val, float scale) => GetValue(val ? 1f : 0f, scale);

    internal void SetInstantly(float val, float now)
    {
        currentValue = val;
        lastUpdateTime = now;
    }

    internal void Delay(float t, float now)
    {
        delayDuration = MathF.Max(t, delayDuration - (now - lastDelayTime));
        lastDelayTime = now;
    }

    internal float GetValue(float val, float scale, float now)
    {
        // A held value leaves lastUpdateTime alone, so the held time counts toward the next move.
        if (delayDuration > 0f && now - lastDelayTime < delayDuration) return currentValue;
        float step = (now - lastUpdateTime) * speed * scale;
        if (currentValue > val)
        {
            currentValue -= step;
            if (currentValue < val) currentValue = val;
        }
        else if (currentValue < val)
        {
            currentValue += step;
            if (currentValue > val) currentValue = val;
        }
        lastUpdateTime = now;
        return currentValue;
    }
}
