using Golf.Platform;

namespace Golf;

/// <summary>
/// One card of the chest opening (the component on a card template's root): its quantity, its count
/// bar and its animator ("Animate", "FastForward"; the clip raises the card's event through the
/// <see cref="AnimationEventWrapper"/> beside it). The variants add what their kind shows.
/// </summary>
public class ChestItemInfo : Behaviour
{
    public Text? itemQuantityText;
    public ChestOpeningBar? chestOpeningBar;
    public Animator? animator;

    public virtual void Fill(ChestItemInfoDescription description)
    {
        ArgumentNullException.ThrowIfNull(description);
        if (chestOpeningBar is not { } bar) return;
        bar.start = description.barStart;
        bar.end = description.barEnd;
        bar.maxCards = description.barMax;
        bar.progress = 0f;
        bar.freezeValue = true;
        bar.Redraw();
    }

    protected void SetQuantity(string prefix, int quantity)
    {
        if (itemQuantityText is { } text) text.Value = prefix + quantity.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}
