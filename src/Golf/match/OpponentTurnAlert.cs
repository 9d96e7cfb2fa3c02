using Golf.Platform;

namespace Golf;

/// <summary>
/// Answers taps during the opponent's turn: while on, a full-area image catches them and a static
/// label says whose turn it is; each tap moves a second label to the tap and plays its "Click"
/// animation there, closing ("Close") a label that is still showing first. Main thread only.
/// </summary>
public class OpponentTurnAlert : Behaviour
{
    public const string ClickTrigger = "Click";
    public const string CloseTrigger = "Close";

    public Animator? labelAnimator;
    public RectTransform? labelTransform;
    public EventTrigger? eventTrigger;
    public Image? raycastImage;
    public SceneObject? staticLabel;

    /// <summary>Its alpha tells whether the moving label shows.</summary>
    public CanvasGroup? canvasGroup;

    private EventTrigger.Entry? tapEntry;

    protected override void Start()
    {
        if (eventTrigger is not null && tapEntry is null)
        {
            tapEntry = new EventTrigger.Entry { eventID = EventTriggerType.PointerClick };
            tapEntry.callback.AddListener(OnTap);
            eventTrigger.triggers.Add(tapEntry);
        }
        SetActive(false);
    }

    /// <summary>Whether the moving label shows.</summary>
    public bool IsVisible => canvasGroup is { alpha: > 0f };

    /// <summary>Catches taps and shows the static label exactly when on; a showing label closes either way.</summary>
    public void SetActive(bool value)
    {
        if (raycastImage is not null) raycastImage.Enabled = value;
        if (staticLabel is not null && staticLabel.ActiveSelf != value) staticLabel.SetActive(value);
        if (IsVisible && labelAnimator is not null)
        {
            labelAnimator.ResetTrigger(CloseTrigger);
            labelAnimator.SetTrigger(CloseTrigger);
        }
    }

    /// <summary>
    /// The static label gives way while the turn it names ends with its callout, so the two never
    /// show together; the catcher still answers taps until the next turn sets the alert again.
    /// </summary>
    public void HideStaticLabel()
    {
        if (staticLabel is not null && staticLabel.ActiveSelf) staticLabel.SetActive(false);
    }

    /// <summary>The label moves to where the press was and plays again, closing first when it still shows.</summary>
    public void OnTap(BaseEventData eventData)
    {
        if (labelTransform is not null && eventData is PointerEventData pointer)
            labelTransform.AnchoredPosition = CameraManager.ScreenToCanvasLocation(pointer.pressPosition);
        if (labelAnimator is null) return;
        labelAnimator.ResetTrigger(ClickTrigger);
        labelAnimator.ResetTrigger(CloseTrigger);
        if (IsVisible) labelAnimator.SetTrigger(CloseTrigger);
        labelAnimator.SetTrigger(ClickTrigger);
    }
}
