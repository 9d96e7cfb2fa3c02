/*
 * Holds the scene references and timings that ChestOpenWindow reads while it opens a chest; it has
 * no logic of its own.
 */
using Golf.Platform;

namespace Golf;

/// <summary>The chest opening window's widgets, card templates and timings.</summary>
public sealed class ChestOpenConnector : Behaviour
{
    /// <summary>The full-screen tap surface.</summary>
    public EventTrigger? eventTrigger;
    /// <summary>
    /// Needs state exit behaviours named ChestOpeningStart and ChestOpeningOpening, whose exits
    /// move the window to its next tap handler.
    /// </summary>
    public Animator? mainAnimator;
    public Image? chestImage;
    public Image? noLockChestImage;
    public SceneObject? openingObject;
    public Transform? itemParent;
    public Text? divisionBonusText;
    public Animator? divisionBonusAnimator;
    public Text? cardsNumber;
    public Animator? unlockedAnimator;
    /// <summary>
    /// Pearl flights use these three points too.
    /// </summary>
    public Transform? coinsStart;
    public Transform? coinsMiddle;
    public Transform? coinsEnd;
    public Animator? tapFxAnimator;
    public Transform? summaryItemsParent;
    public Template? summaryItemTemplate;
    public SummaryCardsAnimator? summaryCardsAnimator;
    /// <summary>
    /// Seconds before the summary is built; zero or less skips the wait.
    /// </summary>
    public float summaryDelayTime = 0.5f;
    /// <summary>
    /// Also used for starter clubs.
    /// </summary>
    public Template? commonGearChestItem;
    public Template? rareGearChestItem;
    public Template? epicGearChestItem;
    public Template? ballChestItem;
    public Template? diamondChestItem;
    public Template? coinChestItem;
    public SceneObject? tapToOpenObject;
    public SceneObject? summaryObject;
    public float chestAppearingTime;
}
