/*
 * Holds optional widget references; AccountConflictPopup.Start fills the text and attaches click
 * listeners, skipping null ones.
 */
using Golf.Platform;

namespace Golf;

/// <summary>The account-conflict popup's widgets.</summary>
public sealed class AccountConflictPopupConnector : Behaviour
{
    public Button? overwriteButton;
    public Button? switchButton;
    public Button? cancelButton;
    public Text? textInfo;
}
