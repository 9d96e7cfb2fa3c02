using Golf.Platform;

namespace Golf;

/// <summary>The arena carousel's widgets: the content the cards go under, its page-snapping scroll and the cards' sizing by distance.</summary>
public sealed class RoomSelectionConnector : Behaviour
{
    public RectTransform? scrollContent;
    public SnappingScroll? scroll;
    public RoomScalingAnimation? roomScalingAnim;
}
