using Golf.Platform;

namespace Golf;

/// <summary>
/// Explains a button that cannot be used right now: holding a press on the non-interactable button
/// for <see cref="delay"/> seconds (real time) shows the bubble until the release; a permanent
/// tooltip is toggled by presses instead and closed by a click on the bubble. The bubble is made
/// from <see cref="tooltipTemplate"/> on the first frame, as a child of the button, pointing at it,
/// and starts hidden: it shows only when asked for.
/// </summary>
public class ShowTooltip : Behaviour, IPointerDownHandler, IPointerUpHandler
{
    public Template? tooltipTemplate;
    public bool isTooltipActive;
    public bool isPermanent;
    public float delay = 0.3f;
    public Tooltip? tooltip;
    public float tapStartTime;
    public bool isDown;
    public Button? button;

    private string? pendingText;
    private Action? onTooltipClick;

    protected override void Start() => button = GetComponent<Button>();

    /// <summary>The bubble's text (kept for the bubble when it does not exist yet).</summary>
    public void SetText(string text)
    {
        pendingText = text;
        if (tooltip?.tooltipText is { } label) label.Value = text;
    }

    protected override void Update()
    {
        if (tooltipTemplate is null) return;
        if (tooltip is null)
        {
            tooltip = tooltipTemplate.Instantiate<Tooltip>(Transform);
            if (tooltip is null) return;
            var self = (RectTransform)Transform;
            if (tooltip.tip is not null) tooltip.tip.toObject = self;
            if (tooltip.tip2 is not null) tooltip.tip2.toObject = self;
            if (pendingText is not null && tooltip.tooltipText is { } label) label.Value = pendingText;
            isTooltipActive = false;
        }
        if (!isPermanent && isDown && !tooltip.SceneObject.ActiveSelf && Time.RealtimeSinceStartup > tapStartTime + delay) isTooltipActive = true;
        if (tooltip.SceneObject.ActiveSelf != isTooltipActive) tooltip.SceneObject.SetActive(isTooltipActive);
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        if (button is not null && button.Interactable) return;
        if (isPermanent)
        {
            if (tooltip is null) return;
            onTooltipClick ??= OnTooltipClick;
            if (tooltip.SceneObject.ActiveSelf)
            {
                tooltip.onClick -= onTooltipClick;
                isTooltipActive = false;
            }
            else
            {
                tooltip.onClick += onTooltipClick;
                isTooltipActive = true;
            }
            tooltip.SceneObject.SetActive(isTooltipActive);
        }
        else
        {
            tapStartTime = Time.RealtimeSinceStartup;
            isDown = true;
        }
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        if (isPermanent) return;
        isTooltipActive = false;
        isDown = false;
    }

    private void OnTooltipClick()
    {
        if (tooltip is not null) tooltip.onClick -= onTooltipClick;
        isTooltipActive = false;
    }
}
