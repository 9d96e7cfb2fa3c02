/*
 * Holds the widgets HomeScreenView fills and listens to, and the player name that MainScreenWindow
 * writes.
 */
using Golf.Platform;

namespace Golf;

/// <summary>The home view's widgets.</summary>
public sealed class HomeScreenConnector : Behaviour
{
    public Button? duelButton;
    public Button? rankingButton;
    public Animator? homeScreenAnimator;
    public PostDuelRewardAnimation? postDuelRewardAnimation;
    /// <summary>
    /// Indexed by duel slot number; a won chest whose slot has no entry here skips its flight.
    /// </summary>
    public RectTransform?[] duelChestSlots = [];
    public Image? arenaImage;
    public Text? arenaText;
    public Button? offerPackButton;
    public Image? offerPackIcon;
    public Text? offerPackText;
    public PlumeOutline? offerPackOutline;
    public Image? leagueArrow;
    /// <summary>
    /// Shown for a positive playerPositionDelta, which means a fall.
    /// </summary>
    public Sprite? arrowDown;
    public Sprite? arrowUp;
    public SceneObject? proRibbon;
    public Text? playerName;
}
