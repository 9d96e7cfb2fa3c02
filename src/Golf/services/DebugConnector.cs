using Golf.Platform;

namespace Golf;

/// <summary>
/// The developer console's hold on its log view: new lines keep the view at the bottom only while
/// the player has left it there (<see cref="onBottom"/>), which every drag on the log updates.
/// </summary>
public class DebugConnector : Behaviour
{
    /// <summary>The console's open button; the match HUD hides it in multiplayer matches.</summary>
    public SceneObject? toggleBtn;
    /// <summary>The scrolled list of log lines.</summary>
    public ScrollRect? logScroll;
    public bool onBottom = true;

    /// <summary>A drag moved the log: it counts as at the bottom while its vertical position is below 0.01.</summary>
    public void onScrollDrag()
    {
        if (logScroll is not null) onBottom = logScroll.VerticalNormalizedPosition < 0.01f;
    }
}
