using Golf.Platform;

namespace Golf;

/// <summary>
/// Gives the button on its object the click sound. Each <see cref="Refresh"/> adds one more
/// listener; the extra ones stay silent because a click already sounding is not started again.
/// </summary>
public class ButtonSound : Behaviour
{
    protected override void Start() => Refresh();

    public void Refresh()
    {
        if (GetComponent<Button>() is { } button) button.onClick.AddListener(Play);
    }

    protected virtual SoundManager.PlumeSound? Slot(SoundManager sounds) => sounds.buttonClick;

    private void Play()
    {
        if (GlobalManager.instance?.soundManager is { } sounds)
            sounds.PlaySingle(Slot(sounds), false, SoundManager.ESoundTag.NONE, true);
    }
}
