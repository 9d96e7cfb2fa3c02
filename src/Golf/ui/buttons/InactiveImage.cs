using Golf.Platform;

namespace Golf;

/// <summary>The look of the image beside it while its button is not interactable: a colour and, when set, a sprite.</summary>
public class InactiveImage : Behaviour
{
    /// <summary>Shown while inactive; null keeps the image's own sprite.</summary>
    public Sprite? sprite;

    public Color color = Color.Gray;
    public Color prevColor;
    public Sprite? prevSprite;

    /// <summary>Called by <see cref="InactiveButton"/>: stores and replaces the look, or restores it.</summary>
    public void SetInteractable(bool interactable)
    {
        if (GetComponent<Image>() is not { } image) return;
        if (!interactable)
        {
            prevColor = image.Color;
            image.Color = color;
            if (sprite is not null)
            {
                prevSprite = image.Sprite;
                image.Sprite = sprite;
            }
        }
        else
        {
            image.Color = prevColor;
            if (sprite is not null) image.Sprite = prevSprite;
        }
    }
}
