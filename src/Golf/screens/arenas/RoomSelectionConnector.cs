using Golf.Platform;

namespace Golf;

/// <summary>The arena carousel's widgets: the content the cards go under and its page-snapping scroll.</summary>
public sealed class RoomSelectionConnector : Behaviour
{
    public RectTransform? scrollContent;
    public SnappingScroll? scroll;
}
