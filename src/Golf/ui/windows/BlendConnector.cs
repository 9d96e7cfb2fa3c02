using Golf.Platform;

namespace Golf;

/// <summary>
/// The root of the blend's template: the clear rectangle, the four blockers that dim the screen
/// around it (sharing one full-screen parent) and the event triggers that hear taps on them.
/// </summary>
public sealed class BlendConnector : Behaviour
{
    public List<EventTrigger> eventTriggers = new();
    public RectTransform? popupRect;
    public RectTransform? blockerLeft;
    public RectTransform? blockerRight;
    public RectTransform? blockerTop;
    public RectTransform? blockerBottom;
}
