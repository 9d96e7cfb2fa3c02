using Golf.Platform;

namespace Golf;

/// <summary>The bottom bar's five buttons, the sliding highlight and its speed.</summary>
public sealed class BottomBarConnector : Behaviour
{
    public BottomBarButton? promoButton;
    public BottomBarButton? gearButton;
    public BottomBarButton? homeButton;
    public BottomBarButton? shopButton;
    public BottomBarButton? clanButton;
    public RectTransform? selected;
    public Image? yellowBackground;
    public HorizontalLayoutGroup? layoutGroup;
    public BottomBarSelectionAnimation? selectionAnimation;
    /// <summary>Animation units per second of the widths and the highlight.</summary>
    public float selectedAnimationSpeed = 5f;
    public Animator? bottomBarAnimator;
}
