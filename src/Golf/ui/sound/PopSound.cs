namespace Golf;

/// <summary>The closing click on a button that dismisses a popup.</summary>
public sealed class PopSound : ButtonSound
{
    protected override SoundManager.PlumeSound? Slot(SoundManager sounds) => sounds.closeButtonClick;
}
