using Com.Quillmoor.Plume.Golf.Messages;
using Golf.Platform;

namespace Golf;

/// <summary>
/// The free chest's slot: "open now" in the brown look while a free chest waits, otherwise the time
/// to the next one (rounded up) in the blue look.
/// </summary>
public sealed class FreeChestSlot : TwoLookChestSlot
{
    public Image? firstChestImage;

    public override Chest? NextChest => ChestsManager.instance?.freeChests is { Count: > 0 } free ? free[^1] : null;

    protected override float? Deadline => ChestsManager.instance?.nextFreeChestTime;

    public override void Refresh()
    {
        UpdateRemainingTime();
        if (NextChest is { } chest)
        {
            ShowTimeText(L.Loc("main_chest_open_now"));
            SetBackground(Sprites?.readyChestFree);
            if (firstChestImage is { } image && !ReferenceEquals(image.Sprite, IconOf(chest))) image.Sprite = IconOf(chest);
            SetInteractable(button, true);
            SetLook(brown: true);
            return;
        }
        if (!NeedsRefresh) ShowTimeLeft();
        SetLook(brown: false);
        SetBackground(Sprites?.noChestFreeOrRound);
        SetInteractable(button, false);
    }
}
