using Golf.Platform;

namespace Golf;

/// <summary>
/// The root of a tooltip bubble: its body and tip share <see cref="bgColor"/>; a click on it runs
/// <see cref="onClick"/>. It takes presses itself, so they never reach the button that holds it.
/// </summary>
public class Tooltip : Behaviour, IPointerClickHandler, IPointerDownHandler, IPointerUpHandler
{
    public Color bgColor = Color.White;
    public Image? contentBg;
    public Image? tipBg;
    public TooltipTip? tip;
    public TooltipTip? tip2;
    public Action? onClick;
    public Text? tooltipText;

    protected override void Update()
    {
        if (contentBg is null || contentBg.Color == bgColor) return;
        contentBg.Color = bgColor;
        if (tipBg is not null) tipBg.Color = bgColor;
    }

    public void OnPointerClick(PointerEventData eventData) => onClick?.Invoke();

    public void OnPointerDown(PointerEventData eventData) { }

    public void OnPointerUp(PointerEventData eventData) { }
}
