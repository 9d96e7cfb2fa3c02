using Golf.Platform;

namespace Golf;

/// <summary>
/// A slot of the free or the round chest: its time label, its background from the sprite registry,
/// and two looks, brown for a chest that can be opened, blue otherwise.
/// </summary>
public abstract class TwoLookChestSlot : ChestSlot
{
    public Text? timeLabel;
    public Image? background;
    public PlumeOutline? titleOutline;
    public Image? shadow;
    public Color brownOutline = new(0.42f, 0.26f, 0.12f);
    public Color blueOutline = new(0.1f, 0.3f, 0.55f);
    public Sprite? brownShadow;
    public Sprite? blueShadow;

    private int shownSeconds = int.MinValue;

    protected void SetLook(bool brown)
    {
        Color outline = brown ? brownOutline : blueOutline;
        if (titleOutline is not null && titleOutline.effectColor != outline) titleOutline.effectColor = outline;
        Sprite? sprite = brown ? brownShadow : blueShadow;
        if (shadow is not null && !ReferenceEquals(shadow.Sprite, sprite)) shadow.Sprite = sprite;
    }

    protected void SetBackground(Sprite? sprite)
    {
        if (background is not null && !ReferenceEquals(background.Sprite, sprite)) background.Sprite = sprite;
    }

    /// <summary>The time left, in whole seconds rounded up.</summary>
    protected void ShowTimeLeft()
    {
        int seconds = (int)MathF.Ceiling(timeToNextChest);
        if (seconds == shownSeconds && timeLabel is not null && timeLabel.Value.Length > 0) return;
        shownSeconds = seconds;
        SetText(timeLabel, GuiUtils.timeDiffToStr(seconds));
    }

    /// <summary>A text in place of the time (the next time left is then written again).</summary>
    protected void ShowTimeText(string text)
    {
        shownSeconds = int.MinValue;
        SetText(timeLabel, text);
    }
}
