using Golf.Platform;

namespace Golf;

/// <summary>The matchmaking window's widgets, its five animators and the timings of its coin transfer, in seconds.</summary>
public sealed class MatchmakingConnector : Behaviour
{
    public Text? arenaText;
    public Text? levelText;
    public Text? playerName;
    public Text? playerTrophies;
    public Text? playerCoinsText;
    public Text? opponentName;
    public Text? opponentTrophies;
    public Text? opponentCoinsText;
    public Text? coinsSumText;
    public Text? protipText;
    public Image? playerAvatar;
    public Image? protipIcon;
    public SceneObject? findingOpponentText;
    public SceneObject? protipIconPanel;
    public Button? backButton;
    public Image? progressBarProgress;

    /// <summary>"Show": the loading screen comes up (first event); "Leave": the window goes (second event).</summary>
    public Animator? windowAnimator;
    public Animator? opponentTrophiesAnimator;
    /// <summary>"Show": the coins come up; its first event starts the transfer.</summary>
    public Animator? coinsAnimator;
    public Animator? backPanelAnimator;
    /// <summary>Loops while searching (first event each loop); after the bool "Found" its second event shows the opponent.</summary>
    public Animator? loopingAvatarsAnimator;
    public Transform? avatarsContainer;

    public Transform? coinStart1;
    public Transform? coinMiddle1;
    public Transform? coinStart2;
    public Transform? coinMiddle2;
    public Transform? coinEnd;

    public float delayBeforeCoins = 0.8f;
    public float delayAfterCoinsShown;
    public float transferingCoinsTime = 2f;
    public float delayAfterCoinsTransfered = 1f;
}
