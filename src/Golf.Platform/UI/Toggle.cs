namespace Golf.Platform;

/// <summary>
/// A selectable that is on or off: a click while interactable flips it and raises
/// <see cref="onValueChanged"/>; <see cref="Graphic"/> (a check mark) shows while it is on.
/// </summary>
public class Toggle : Selectable, IPointerClickHandler
{
    private bool isOn;

    private Graphic? graphic;

    /// <summary>Shown while on (its renderer alpha fades between 0 and 1).</summary>
    public Graphic? Graphic
    {
        get => graphic;
        set
        {
            graphic = value;
            ShowGraphic(instant: true);
        }
    }

    /// <summary>Seconds of the check mark's fade; 0 switches it at once.</summary>
    public float graphicFadeDuration = 0.1f;

    public SerializedEvent<bool> onValueChanged = new();

    public bool IsOn
    {
        get => isOn;
        set => Set(value, notify: true);
    }

    /// <summary>Changes the state without raising <see cref="onValueChanged"/>.</summary>
    public void SetIsOnWithoutNotify(bool value) => Set(value, notify: false);

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (!IsActiveAndEnabled || !IsInteractable()) return;
        IsOn = !isOn;
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        ShowGraphic(instant: true);
    }

    private void Set(bool value, bool notify)
    {
        if (isOn == value) return;
        isOn = value;
        ShowGraphic(instant: !IsActiveAndEnabled);
        if (notify) onValueChanged.Invoke(value);
    }

    private void ShowGraphic(bool instant) =>
        graphic?.CrossFadeAlpha(isOn ? 1f : 0f, instant ? 0f : graphicFadeDuration, ignoreTimeScale: true);
}
