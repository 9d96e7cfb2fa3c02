using Golf.Platform;

namespace Golf;

/// <summary>One entry of the emoji picker: its picture and the button that sends it.</summary>
public sealed class Emoji : Behaviour
{
    public Button? button;
    public Image? image;

    /// <summary>Shows the picture and makes the action the button's only listener.</summary>
    public void Fill(Sprite? icon, Action onClick)
    {
        if (image is not null) image.Sprite = icon;
        button?.onClick.SetListener(onClick);
    }
}
