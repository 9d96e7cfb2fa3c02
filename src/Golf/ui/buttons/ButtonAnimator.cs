using Golf.Platform;

namespace Golf;

/// <summary>
/// The press animation of a button: a press sets <see cref="btnPressedTrigger"/> (while the button
/// is interactable, or always with <see cref="animateIfNotInteractable"/>) unless the animator is
/// blending into or out of the scale-up animation, and every release sets <see cref="btnIdleTrigger"/>.
/// </summary>
public class ButtonAnimator : Behaviour, IPointerDownHandler, IPointerUpHandler
{
    /// <summary>Transitions during which a press leaves the animator alone. The animator names its
    /// transitions "Source -> Destination" and "AnyState -> Destination", so the two that end in
    /// "AnyState" never match; they are kept as the list of blends to spare.</summary>
    public static readonly string[] IgnoredTransitions =
    [
        "AnyState -> ButtonScaleUpAnimation",
        "AnyState -> ButtonScaleUpIdle",
        "ButtonScaleUpIdle -> AnyState",
        "ButtonScaleUpAnimation -> AnyState",
    ];

    public Animator? animator;
    public string btnPressedTrigger = "Pressed";
    public string btnIdleTrigger = "Idle";
    public bool animateIfNotInteractable;
    public AnimatorTransitionInfo currentTransition;

    public void OnPointerDown(PointerEventData eventData)
    {
        if (animator is null) return;
        currentTransition = animator.GetAnimatorTransitionInfo(0);
        foreach (string name in IgnoredTransitions)
            if (currentTransition.IsName(name)) return;
        Button? button = GetComponent<Button>();
        if ((button is not null && button.Interactable) || animateIfNotInteractable) animator.SetTrigger(btnPressedTrigger);
    }

    public void OnPointerUp(PointerEventData eventData) => animator?.SetTrigger(btnIdleTrigger);
}
