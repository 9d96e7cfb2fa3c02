using Golf.Platform;

namespace Golf;

/// <summary>The colour of the text beside it while its button is not interactable.</summary>
public class InactiveText : Behaviour
{
    public Color color = Color.Gray;
    public Color prevColor;

    /// <summary>Called by <see cref="InactiveButton"/>: stores and replaces the colour, or restores it.</summary>
    public void SetInteractable(bool interactable)
    {
        if (GetComponent<Text>() is not { } text) return;
        if (!interactable)
        {
            prevColor = text.Color;
            text.Color = color;
        }
        else
        {
            text.Color = prevColor;
        }
    }
}
