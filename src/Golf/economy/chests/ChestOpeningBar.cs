using Golf.Platform;

namespace Golf;

/// <summary>
/// The count of a chest card: from <see cref="start"/> to <see cref="end"/> as the card's animation
/// moves <see cref="progress"/> from 0 to 1, out of <see cref="maxCards"/> on a bar, or as a plain
/// number when the maximum is 0 (coins, pearls, balls). While the animation holds
/// <see cref="freezeValue"/> the count stands and its sound is stopped. Redrawing allocates only
/// when the shown number changes.
/// </summary>
public sealed class ChestOpeningBar : Behaviour
{
    public Animator? cardAnimator;
    public BaseProgressBar? progressBar;
    public Text? progressText;

    /// <summary>Driven by the card's animation, 0..1.</summary>
    public float progress;

    /// <summary>Driven by the card's animation: the count stands while set.</summary>
    public bool freezeValue = true;

    public int start;
    public int end;
    public int maxCards;

    private int shownCount = int.MinValue;
    private int shownMax = int.MinValue;

    protected override void Update()
    {
        cardAnimator?.SetBool("BarCount", !freezeValue);
        SoundManager? sounds = Sounds;
        if (freezeValue)
        {
            sounds?.StopSound(sounds.progressBarSound);
            return;
        }
        sounds?.PlaySingle(sounds.progressBarSound, false, SoundManager.ESoundTag.NONE, true);
        Redraw();
    }

    /// <summary>The count at its end at once.</summary>
    public void Skip()
    {
        progress = 1f;
        Redraw();
    }

    public void Redraw()
    {
        int count = (int)MathF.Floor(ScalarMath.LerpUnclamped(start, end, progress));
        if (maxCards > 0)
        {
            float from = ScalarMath.Clamp01((float)start / maxCards);
            float to = ScalarMath.Clamp01((float)end / MathF.Max(maxCards, end));
            progressBar?.SetProgress(ScalarMath.LerpUnclamped(from, to, progress));
        }
        else
        {
            progressBar?.SetProgress(0f);
        }
        if (progressText is null || (count == shownCount && maxCards == shownMax)) return;
        shownCount = count;
        shownMax = maxCards;
        progressText.Value = maxCards > 0 ? string.Format("{0}/{1}", count, maxCards) : count.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    private static SoundManager? Sounds =>
        GlobalManager.instance?.soundManager is { } sounds && IsPresent(sounds) ? sounds : null;
}
