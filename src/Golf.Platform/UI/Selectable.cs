namespace Golf.Platform;

/// <summary>The four looks of a selectable.</summary>
public enum SelectionState
{
    Normal,
    Highlighted,
    Pressed,
    Disabled,
}

public enum SelectableTransition
{
    None,

    /// <summary>The target graphic's renderer tint fades to the state's colour (in real time, alpha too).</summary>
    ColorTint,

    /// <summary>The target image shows the state's sprite (its own sprite when normal).</summary>
    SpriteSwap,

    /// <summary>The animator on the object gets the state's trigger.</summary>
    Animation,
}

/// <summary>The colours of the four states, a multiplier over them and the fade's duration in seconds.</summary>
public struct ColorBlock
{
    public Color normalColor;
    public Color highlightedColor;
    public Color pressedColor;
    public Color disabledColor;
    public float colorMultiplier;
    public float fadeDuration;

    public static ColorBlock Default => new()
    {
        normalColor = Color.White,
        highlightedColor = new Color(0.96f, 0.96f, 0.96f),
        pressedColor = new Color(0.78f, 0.78f, 0.78f),
        disabledColor = new Color(0.78f, 0.78f, 0.78f, 0.5f),
        colorMultiplier = 1f,
        fadeDuration = 0.1f,
    };

    /// <summary>The colour of a state; an unknown state is opaque black.</summary>
    public readonly Color For(SelectionState state) => state switch
    {
        SelectionState.Normal => normalColor,
        SelectionState.Highlighted => highlightedColor,
        SelectionState.Pressed => pressedColor,
        SelectionState.Disabled => disabledColor,
        _ => Color.Black,
    };
}

public struct SpriteState
{
    public Sprite? highlightedSprite;
    public Sprite? pressedSprite;
    public Sprite? disabledSprite;
}

public sealed class AnimationTriggers
{
    public string normalTrigger = "Normal";
    public string highlightedTrigger = "Highlighted";
    public string pressedTrigger = "Pressed";
    public string disabledTrigger = "Disabled";
}

/// <summary>
/// Base of the controls: it tracks the pointer over it and pressing it, and shows its state
/// (disabled when not interactable or a canvas group above forbids it, pressed while pressed with
/// the pointer on it, highlighted while the pointer is on it, else normal) through its transition.
/// Subclasses may replace the transition (<see cref="DoStateTransition"/>). A selectable that is
/// not interactable still receives its pointer events: other handlers on its object are reached.
/// </summary>
public class Selectable : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler,
    ISelectHandler, IDeselectHandler
{
    private bool interactable = true;
    private SelectionState shown = (SelectionState)(-1);

    public SelectableTransition transition = SelectableTransition.ColorTint;
    public ColorBlock colors = ColorBlock.Default;
    public SpriteState spriteState;
    public AnimationTriggers animationTriggers = new();

    /// <summary>The graphic the colour tint and sprite swap act on; the object's own graphic when not set.</summary>
    public Graphic? targetGraphic;

    protected bool isPointerInside;
    protected bool isPointerDown;
    protected bool hasSelection;

    public bool Interactable
    {
        get => interactable;
        set
        {
            if (interactable == value) return;
            interactable = value;
            if (!value && EventSystem.Current is { } events && ReferenceEquals(events.CurrentSelectedObject, OwnerOrNull)) events.SetSelectedObject(null);
            Refresh(instant: false);
        }
    }

    public Image? Image => targetGraphic as Image;

    public Animator? Animator => GetComponent<Animator>();

    /// <summary>Interactable itself and allowed by every canvas group above.</summary>
    public bool IsInteractable() => interactable && CanvasGroup.AllowsInteraction(SceneObject);

    public SelectionState CurrentSelectionState =>
        !IsInteractable() ? SelectionState.Disabled
        : isPointerDown && isPointerInside ? SelectionState.Pressed
        : isPointerInside ? SelectionState.Highlighted
        : SelectionState.Normal;

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (IsInteractable() && eventData.EventSystem is { } events) events.SetSelectedObject(SceneObject);
        isPointerDown = true;
        Refresh(instant: false);
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        isPointerDown = false;
        Refresh(instant: false);
    }

    public virtual void OnPointerEnter(PointerEventData eventData)
    {
        isPointerInside = true;
        Refresh(instant: false);
    }

    public virtual void OnPointerExit(PointerEventData eventData)
    {
        isPointerInside = false;
        Refresh(instant: false);
    }

    public virtual void OnSelect(BaseEventData eventData) => hasSelection = true;

    public virtual void OnDeselect(BaseEventData eventData) => hasSelection = false;

    protected override void Awake() => targetGraphic ??= GetComponent<Graphic>();

    protected override void OnEnable() => Refresh(instant: true);

    protected override void OnDisable()
    {
        isPointerDown = false;
        isPointerInside = false;
        shown = (SelectionState)(-1);
        ClearTransition();
    }

    /// <summary>Follows changes of the canvas groups above, which send no event.</summary>
    protected override void Update() => Refresh(instant: false);

    /// <summary>Shows the state when it differs from the one shown.</summary>
    protected void Refresh(bool instant)
    {
        if (!IsActiveAndEnabled) return;
        SelectionState state = CurrentSelectionState;
        if (state == shown && !instant) return;
        shown = state;
        DoStateTransition(state, instant);
    }

    /// <summary>Shows a state through <see cref="transition"/>; instant skips the fade.</summary>
    protected virtual void DoStateTransition(SelectionState state, bool instant)
    {
        switch (transition)
        {
            case SelectableTransition.ColorTint:
                StartColorTween(colors.For(state) * colors.colorMultiplier, instant);
                break;
            case SelectableTransition.SpriteSwap:
                if (Image is { } image)
                {
                    image.OverrideSprite = state switch
                    {
                        SelectionState.Highlighted => spriteState.highlightedSprite,
                        SelectionState.Pressed => spriteState.pressedSprite,
                        SelectionState.Disabled => spriteState.disabledSprite,
                        _ => null,
                    };
                }
                break;
            case SelectableTransition.Animation:
                TriggerAnimation(state switch
                {
                    SelectionState.Highlighted => animationTriggers.highlightedTrigger,
                    SelectionState.Pressed => animationTriggers.pressedTrigger,
                    SelectionState.Disabled => animationTriggers.disabledTrigger,
                    _ => animationTriggers.normalTrigger,
                });
                break;
        }
    }

    /// <summary>Fades the target graphic's tint, ignoring the time scale, alpha included.</summary>
    protected virtual void StartColorTween(Color target, bool instant) =>
        targetGraphic?.CrossFadeColor(target, instant ? 0f : colors.fadeDuration, ignoreTimeScale: true, useAlpha: true);

    private void TriggerAnimation(string trigger)
    {
        if (Animator is not { HasController: true } animator || string.IsNullOrEmpty(trigger)) return;
        animator.ResetTrigger(animationTriggers.normalTrigger);
        animator.ResetTrigger(animationTriggers.highlightedTrigger);
        animator.ResetTrigger(animationTriggers.pressedTrigger);
        animator.ResetTrigger(animationTriggers.disabledTrigger);
        animator.SetTrigger(trigger);
    }

    private void ClearTransition()
    {
        switch (transition)
        {
            case SelectableTransition.ColorTint:
                StartColorTween(Color.White, instant: true);
                break;
            case SelectableTransition.SpriteSwap when Image is { } image:
                image.OverrideSprite = null;
                break;
        }
    }
}
