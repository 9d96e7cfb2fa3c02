using Golf.Platform;

namespace Golf;

/// <summary>
/// On a line of the developer console's log: drags that start on the line scroll the log behind it.
/// Each drag tells the console first; every event then goes to the scroll view itself and, by
/// name, to every component of its object (a missing receiver of begin and end is no error).
/// </summary>
public class PassDrag : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public ScrollRect? scroll;
    public DebugConnector? debug;

    public void OnDrag(PointerEventData eventData)
    {
        debug?.onScrollDrag();
        if (scroll is null) return;
        scroll.OnDrag(eventData);
        ExecuteEvents.SendMessage(scroll.SceneObject, "OnDrag", eventData, requireReceiver: true);
    }

    public void OnBeginDrag(PointerEventData eventData)
    {
        if (scroll is null) return;
        scroll.OnBeginDrag(eventData);
        ExecuteEvents.SendMessage(scroll.SceneObject, "OnBeginDrag", eventData);
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        if (scroll is null) return;
        scroll.OnEndDrag(eventData);
        ExecuteEvents.SendMessage(scroll.SceneObject, "OnEndDrag", eventData);
    }
}
