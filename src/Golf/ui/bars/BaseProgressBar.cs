using Golf.Platform;

namespace Golf;

/// <summary>A progress bar as screens see it: one way to set progress, however the bar draws it.</summary>
public abstract class BaseProgressBar : Behaviour
{
    public abstract void SetProgress(float value, float maxValue);

    /// <summary>Progress as a fraction of 1.</summary>
    public void SetProgress(float value) => SetProgress(value, 1f);

    public void SetProgressByPercent(float value) => SetProgress(value, 100f);
}
