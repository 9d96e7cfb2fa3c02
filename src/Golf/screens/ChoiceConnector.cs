/*
 * Holds optional widget references that ChoiceWindow.Start fills with its caller's texts and click
 * actions, skipping null ones.
 */
using Golf.Platform;

namespace Golf;

/// <summary>The choice popup's widgets.</summary>
public sealed class ChoiceConnector : Behaviour
{
    public Text? titleText;
    public Text? infoText;
    public Button? leftButton;
    public Button? rightButton;
    public Text? leftButtonText;
    public Text? rightButtonText;
}
