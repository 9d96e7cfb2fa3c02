using Golf.Platform;

namespace Golf;

/// <summary>References of a button template: the button and its label.</summary>
public class ButtonWithText : Behaviour
{
    public Text? text;
    public Button? button;
}
