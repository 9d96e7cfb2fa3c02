using Golf.Platform;

namespace Golf;

/// <summary>The effect colour of the outline beside it while its button is not interactable.</summary>
public class InactiveOutline : Behaviour
{
    public Color color = Color.Gray;
    public Color prevColor;

    /// <summary>Called by <see cref="InactiveButton"/>: stores and replaces the colour, or restores it.</summary>
    public void SetInteractable(bool interactable)
    {
        if (GetComponent<PlumeOutline>() is not { } outline) return;
        if (!interactable)
        {
            prevColor = outline.effectColor;
            outline.effectColor = color;
        }
        else
        {
            outline.effectColor = prevColor;
        }
    }
}
