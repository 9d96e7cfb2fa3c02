using Com.Quillmoor.Plume.Golf.Messages;
using Golf.Platform;

namespace Golf;

/// <summary>
/// One duel slot: empty, a locked chest with its whole opening time, the unlocking chest with its
/// countdown (whole seconds, cut down) and its finish price, or an opened chest. Each change of state
/// fires its animator trigger once: "Getting" for a chest just arrived, "Ready" for a locked chest
/// first seen, "Progress", "Active", "Unactive". The slot's index is its parent's place in the row.
/// </summary>
public sealed class DuelChestSlot : ChestSlot
{
    public Text? wholeTimeLabel;
    public Text? fasterOpenCostLabel;
    public Text? timerLabel;
    public Image? chestIcon;
    public Animator? chestAnimator;
    public int chestIndex;
    public ChestSlotState currentState = ChestSlotState.UNKNOWN;
    public SceneObject? chestToOpen;
    public SceneObject? noChest;
    public SceneObject? chestInProgress;
    public SceneObject? chestOpened;

    private int shownSeconds = int.MinValue;
    private int shownPrice = int.MinValue;

    public override Chest? NextChest
    {
        get
        {
            List<Chest?>? slots = ChestsManager.instance?.duelChests;
            return slots is not null && chestIndex >= 0 && chestIndex < slots.Count ? slots[chestIndex] : null;
        }
    }

    protected override float? Deadline => ChestsManager.instance?.duelChestOpenTime;

    public override void Refresh()
    {
        chestIndex = Transform.Parent?.GetSiblingIndex() ?? 0;
        UpdateRemainingTime();
        if (NextChest is not { } chest)
        {
            if (currentState == ChestSlotState.EMPTY) return;
            currentState = ChestSlotState.EMPTY;
            chestAnimator?.SetTrigger("Unactive");
            SetInteractable(button, false);
            return;
        }
        if (currentState is ChestSlotState.UNKNOWN or ChestSlotState.EMPTY)
        {
            SetInteractable(button, true);
            if (chestIcon is { } icon) icon.Sprite = IconOf(chest);
        }
        if (chest.IsOpening)
        {
            if (currentState != ChestSlotState.UNLOCKING)
            {
                currentState = ChestSlotState.UNLOCKING;
                chestAnimator?.SetTrigger("Progress");
            }
            int price = ChestsManager.Get().GetDuelChestInstantOpenPrice();
            if (price != shownPrice && fasterOpenCostLabel is { } cost)
            {
                shownPrice = price;
                cost.Value = price.ToString(System.Globalization.CultureInfo.InvariantCulture);
            }
            int seconds = (int)timeToNextChest;
            if (seconds != shownSeconds && timerLabel is { } timer)
            {
                shownSeconds = seconds;
                timer.Value = GuiUtils.timeDiffToStr(seconds);
            }
        }
        else if (chest.IsOpened)
        {
            if (currentState == ChestSlotState.UNLOCKED) return;
            currentState = ChestSlotState.UNLOCKED;
            chestAnimator?.SetTrigger("Active");
        }
        else if (currentState != ChestSlotState.CLOSED)
        {
            chestAnimator?.SetTrigger(currentState == ChestSlotState.EMPTY ? "Getting" : "Ready");
            currentState = ChestSlotState.CLOSED;
            if (wholeTimeLabel is { } whole && Model.instance?.chests?.GetValueOrDefault(chest.Id) is { } row)
                whole.Value = GuiUtils.timeDiffToStr(row.openTimeSeconds);
        }
    }

    /// <summary>The unlocking chest's popup offers finishing at once; an opened chest opens; a locked one's popup offers the unlock.</summary>
    public override void OnClick()
    {
        if (NextChest is not { } chest || Model.instance?.chests?.GetValueOrDefault(chest.Id) is not { } row) return;
        FtueManager.BaseFtueHandler tutorial = FtueManager.Current;
        if (chest.IsOpening)
        {
            tutorial.HidePointer();
            ChestPopup.Open(row, chestIndex, EChestPopupType.SkipOpen);
            tutorial.OnChestOpeningClick();
        }
        else if (chest.IsOpened)
        {
            tutorial.HidePointer();
            // A second tap during the home view's hide must not open the chest twice.
            SetInteractable(button, false);
            base.OnClick();
        }
        else
        {
            tutorial.HidePointer();
            ChestPopup.Open(row, chestIndex, EChestPopupType.Unlock);
            tutorial.OnChestLockedClick();
        }
    }
}
