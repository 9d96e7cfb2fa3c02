using Golf.Platform;

namespace Golf;

/// <summary>
/// One buff row of the ball windows: the buff's icon and count, hidden for a count of 0. Rows reveal
/// one after another: "Start" fades the row in over <see cref="revealSeconds"/> (through its
/// animator when it has one, which then calls <see cref="OnRevealed"/> itself) and then calls
/// <see cref="onNextAnimation"/>, which the window points at the next row.
/// </summary>
public sealed class BallSelectionBuff : Behaviour
{
    public Image? icon;
    public Text? countText;
    public ShowTooltip? tooltip;
    public CanvasGroup? group;
    public Animator? animator;
    public float revealSeconds = 0.15f;

    /// <summary>Called once the row's reveal ends; set by the window for every fill.</summary>
    public Action? onNextAnimation;

    /// <summary>The buff shown, or null while hidden.</summary>
    public ConsumableInventoryItem? item;

    private float revealedFor = -1f;

    /// <summary>Shows the buff (or hides the row for none of it) and waits for "Start".</summary>
    public void Fill(ConsumableInventoryItem entry)
    {
        item = entry.quantity > 0 ? entry : null;
        onNextAnimation = null;
        revealedFor = -1f;
        SceneObject.SetActive(item is not null);
        if (item is null) return;
        animator?.SetTrigger("Hide");
        if (group is not null) group.alpha = 0f;
        if (countText is not null) countText.Value = "x" + entry.quantity;
        if (icon is not null) icon.Sprite = SceneLookup.Find<ConsumablesAtlas>()?.GetConsumableById(entry.id)?.Prototype.GetComponent<BaseConsumable>()?.icon;
        tooltip?.SetText(L.Loc("buff_" + entry.id + "_desc"));
    }

    /// <summary>Reveals the row (a row hidden for its count stays hidden).</summary>
    public void Reveal()
    {
        if (item is null) return;
        if (animator is not null && animator.controller is not null)
        {
            // The fill's "Hide" of this frame is spent: left set, it would take the row back after the reveal began.
            animator.ResetTrigger("Hide");
            animator.SetTrigger("Start");
            return;
        }
        revealedFor = 0f;
    }

    /// <summary>The reveal has ended: the next row may start.</summary>
    public void OnRevealed()
    {
        revealedFor = -1f;
        if (group is not null) group.alpha = 1f;
        Action? next = onNextAnimation;
        next?.Invoke();
    }

    /// <summary>Whether the row is shown whole.</summary>
    public bool IsRevealed => item is not null && (group is null || group.alpha >= 1f);

    protected override void Update()
    {
        if (revealedFor < 0f) return;
        revealedFor += Time.UnscaledDeltaTime;
        if (group is not null) group.alpha = Math.Clamp(revealedFor / revealSeconds, 0f, 1f);
        if (revealedFor >= revealSeconds) OnRevealed();
    }
}
