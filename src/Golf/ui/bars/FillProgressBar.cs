namespace Golf;

/// <summary>A bar drawn by the <see cref="PlumeProgressBar"/> on its object, filled to the fraction (clamped to 0..1).</summary>
public sealed class FillProgressBar : BaseProgressBar
{
    public override void SetProgress(float value, float maxValue)
    {
        if (GetComponent<PlumeProgressBar>() is { } bar) bar.FillAmount = value / maxValue;
    }
}
