using System.Globalization;
using Com.Quillmoor.Plume.Golf.Messages;
using Golf.Platform;

namespace Golf;

/// <summary>
/// The round (star) chest's slot: the stars won towards the arena's target on a bar, "open now" once
/// the target is reached, or the time until a round chest comes again. During the post-duel star
/// flight its animation drives <see cref="fillProgressBar"/> and <see cref="progress"/>: the bar then
/// counts from the stars shown to the stars won instead of following the manager.
/// </summary>
public sealed class RoundChestSlot : TwoLookChestSlot
{
    public Text? progressLabel;
    public FillProgressBar? progressBar;
    public SceneObject? progressBarObject;
    public Image? chestIcon;

    /// <summary>Driven by the slot's star animation.</summary>
    public bool fillProgressBar;
    public int startFillProgressBar;
    public int endFillProgressBar;
    public int maxStarsProgressBar;

    /// <summary>Driven by the slot's star animation, 0..1.</summary>
    public float progress;

    private int shownStars = int.MinValue;
    private int shownTarget = int.MinValue;

    public override Chest? NextChest => ChestsManager.instance?.roundChests is { Count: > 0 } round ? round[^1] : null;

    protected override float? Deadline => ChestsManager.instance?.nextRoundChestTime;

    protected override void Update()
    {
        if (fillProgressBar) AnimateBar();
        else Refresh();
    }

    /// <summary>The star flight's bar: from the stars shown to the stars won, out of the target.</summary>
    public void FillProgressBar(int startStars, int endStars, int maxStars)
    {
        startFillProgressBar = startStars;
        endFillProgressBar = endStars;
        maxStarsProgressBar = maxStars;
    }

    public override void Refresh()
    {
        UpdateRemainingTime();
        Chest? chest = NextChest;
        ChestsManager chests = ChestsManager.Get();
        if (chest is null && !NeedsRefresh)
        {
            SetLook(brown: false);
            SetBackground(Sprites?.noChestFreeOrRound);
            progressBarObject?.SetActive(false);
            ShowTimeLeft();
            timeLabel?.SceneObject.SetActive(true);
            SetInteractable(button, false);
            return;
        }
        if (NeedsRefresh)
        {
            progressBarObject?.SetActive(false);
            ShowTimeText("");
            return;
        }
        if (chestIcon is { } icon && IconOf(chest!) is { } sprite && !ReferenceEquals(icon.Sprite, sprite)) icon.Sprite = sprite;
        SetInteractable(button, true);
        if (chests.RoundChestReady)
        {
            SetLook(brown: true);
            ShowTimeText(L.Loc("main_chest_open_now"));
            timeLabel?.SceneObject.SetActive(true);
            SetBackground(Sprites?.readyChestFree);
            progressBarObject?.SetActive(false);
            return;
        }
        SetLook(brown: false);
        SetBackground(Sprites?.inProgressChestRound);
        ShowStars(chests.roundChestStars, chests.roundChestStarsMax);
        progressBar?.SetProgress(chests.roundChestStars, Math.Max(chests.roundChestStarsMax, 1));
        progressBarObject?.SetActive(true);
        ShowTimeText("");
        timeLabel?.SceneObject.SetActive(false);
    }

    private void AnimateBar()
    {
        int target = maxStarsProgressBar;
        float from = ScalarMath.Clamp01((float)startFillProgressBar / Math.Max(target, 1));
        float to = ScalarMath.Clamp01((float)endFillProgressBar / Math.Max(Math.Max(target, endFillProgressBar), 1));
        progressBar?.SetProgress(ScalarMath.LerpUnclamped(from, to, progress));
        ShowStars((int)MathF.Floor(ScalarMath.LerpUnclamped(startFillProgressBar, endFillProgressBar, progress)), target);
    }

    private void ShowStars(int stars, int target)
    {
        if (stars == shownStars && target == shownTarget) return;
        shownStars = stars;
        shownTarget = target;
        SetText(progressLabel, string.Format(CultureInfo.InvariantCulture, "{0}/{1}", stars, target));
    }

    /// <summary>An earned round chest opens; one not yet earned tells how many more rounds to win.</summary>
    public override void OnClick()
    {
        if (NextChest is null) return;
        ChestsManager chests = ChestsManager.Get();
        if (chests.RoundChestReady)
        {
            base.OnClick();
            return;
        }
        string rounds = (chests.roundChestStarsMax - chests.roundChestStars).ToString(CultureInfo.InvariantCulture);
        if (Canvas.Root is not null)
            WindowManager.Get().Push<SimplePopupWindow>().Start(L.Loc("chest_type.star"), L.Loc("win_x_more_rounds", "X", rounds), "", null, true);
        Log.Warning("CHECK 1 ");
    }
}
