/*
 * Holds no logic: MatchResultWindow fills these widgets, skipping null ones, and its
 * ResultAnimation waits out the timings in real time.
 */
using Golf.Platform;

namespace Golf;

/// <summary>The match result's widgets and the timings of its animation, in seconds.</summary>
public sealed class MatchResultConnector : Behaviour
{
    public Text? arenaNameText;
    public Text? levelNameText;
    public Text? coinText;
    public Text? slotsFullText;
    public Animator? drawTextAnimator;
    public Animator? coinRibbonAnimator;
    public Animator? chestRibbonAnimator;
    public SummaryPlayerInfo? playerInfo;
    public SummaryPlayerInfo? opponentInfo;
    public Image? chestImage;
    public Image? chestSlotsFullImage;
    public Sprite? blankChestSprite;
    public RectTransform? particlesStart;
    public RectTransform? particlesMiddle;
    public Button? openLostChestButton;
    public Button? secondOpenLostChestButton;
    public Button? exitButton;
    public Button? rematchButton;
    public SceneObject? playAgainObject;

    /// <summary>
    /// The waits count against EndRoundWait's 10 seconds from the window's opening: a plain win
    /// takes 1.5 + 0.22 + 1 + 0.2 + 0.22 + 0.6 + a fixed 0.5 = 4.24.
    /// </summary>
    public float drawAnimationTime = 0.24f;
    public float delayTimeIfForfeited = 0.5f;
    /// <summary>
    /// MatchResultWindow.Times repeats this default and the next two for a missing connector, so
    /// change both together.
    /// </summary>
    public float playersWinnerLoserAnimationTime = 1.5f;
    public float playersGemWinnerLoserAnimationTime = 2.32f;
    public float playersDrawAnimationTime = 0.6f;
    /// <summary>
    /// At 0 the count-up loop is skipped and the final amounts show at once.
    /// </summary>
    public float coinIncrementAnimationTime = 1f;
    public float coinShowRibbonTime = 0.22f;
    public float coinAfterTransferTime = 0.2f;
    public float coinHideRibbonTime = 0.22f;
    public float chestRibbonTime = 0.6f;
}
