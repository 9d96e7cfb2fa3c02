using Golf.Platform;

namespace Golf;

/// <summary>
/// A frame-rate independent float smoother: each step closes the gap to the target by
/// clamp01(elapsed × <see cref="drag"/> × scale), snapping within <see cref="threshold"/>; a hold
/// (<see cref="Delay"/>) freezes the value, the longer of two holds winning.
/// </summary>
[Serializable]
public class FloatDragTween
{
    public float drag = 15f;
    public float threshold = 0.001f;
    public bool unscaledTime;
    public float lastDelayTime;
    public float delayDuration;
    public float currentValue;
    public float lastUpdateTime;

    public FloatDragTween() { }

    public FloatDragTween(float initialValue, float drag, float threshold)
    {
        currentValue = initialValue;
        this.drag = drag;
        this.threshold = threshold;
        lastUpdateTime = TweenTime;
    }

    /// <summary>The clock: unscaled real time when <see cref="unscaledTime"/>, else game time.</summary>
    public float TweenTime => unscaledTime ? Time.UnscaledTime : Time.GameTime;

    public void SetInstantly(float val)
    {
        currentValue = val;
        lastUpdateTime = TweenTime;
    }

    public float GetValue(bool val, float scale) => GetValue(val ? 1f : 0f, scale);

    public float GetValue(float val, float scale)
    {
        float now = TweenTime;
        if (delayDuration > 0f && now - lastDelayTime < delayDuration) return currentValue;
        if (MathF.Abs(currentValue - val) < threshold) currentValue = val;
        else currentValue += (val - currentValue) * ScalarMath.Clamp01((now - lastUpdateTime) * drag * scale);
        lastUpdateTime = now;
        return currentValue;
    }

    /// <summary>Holds the value for t seconds, or for what is left of the current hold when that is longer.</summary>
    public void Delay(float t)
    {
        float now = TweenTime;
        delayDuration = MathF.Max(t, delayDuration - (now - lastDelayTime));
        lastDelayTime = now;
    }
}
