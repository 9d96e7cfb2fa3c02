using Com.Quillmoor.Plume.Golf.Messages;
using Golf.Platform;

namespace Golf;

/// <summary>Reports a click on its object's button while the button is disabled (the change-ball button's).</summary>
public sealed class TrackNonInteractableClicks : Behaviour, IPointerClickHandler
{
    public void OnPointerClick(PointerEventData eventData)
    {
        if (GetComponent<Button>() is { Interactable: true }) return;
        ConnectionHandler.Get().SendNotification(new InactiveChangeBallClick());
    }
}
