/*
 * Holds the pause menu's widget references, which PauseMenuWindow's constructor wires up, skipping
 * null ones.
 */
using Golf.Platform;

namespace Golf;

/// <summary>The pause menu's widgets.</summary>
public sealed class PauseMenuConnector : Behaviour
{
    public Button? resumeButton;
    public Button? forfeitButton;
    public UIToggleButton? musicButton;
    public UIToggleButton? sfxButton;
}
