using Golf.Platform;

namespace Golf;

public static partial class FtueManager
{
    /// <summary>
    /// One tutorial step's gates, read at the moment of use by the match, camera, HUD and screens; the
    /// base answers as a normal game does.
    /// </summary>
    public class BaseFtueHandler
    {
        /// <summary>The match offers the ball picker; otherwise it spawns the default ball at once.</summary>
        public virtual bool IsBallSelectionEnabled => true;

        /// <summary>Two fingers may zoom and turn the match camera.</summary>
        public virtual bool IsCamRotationEnabled => true;

        /// <summary>The turn callouts and the automatic club selection play.</summary>
        public virtual bool AreTurnCalloutsEnabled => true;

        /// <summary>The move timer runs down.</summary>
        public virtual bool IsMiniGameTimeLimitEnabled => true;

        public virtual bool IsOpponentEnabled => true;

        /// <summary>A match has started.</summary>
        public virtual void OnGameStarted() { }

        // The ball picker's hooks: a lesson may point at an icon and follow the choice; a normal game does nothing.

        /// <summary>The ball picker has made its icons.</summary>
        public virtual void OnBallIconsInitialized() { }

        /// <summary>An icon of the ball picker was marked.</summary>
        public virtual void OnBallIconSelected(GameBallPickerIcon icon) { }

        /// <summary>The ball picker's choice was confirmed.</summary>
        public virtual void OnBallSelected() { }

        /// <summary>The pull hint shows whenever the ball widget does.</summary>
        public virtual bool IsPullHintEnabledAllTheTime => true;

        /// <summary>The pull hint shows after a tutorial match prompt.</summary>
        public virtual bool IsPullHintEnabledAfterPrompt => false;

        /// <summary>The match HUD's club sequence ended on a human's turn: the step's prompt, if it has one, shows.</summary>
        public virtual void ShowPrompt() { }

        /// <summary>The match result's rematch replays the tutorial match against its bot.</summary>
        public virtual bool IsBotRematchEnabled => false;

        /// <summary>The tutorial match, which cannot be forfeited.</summary>
        public virtual bool IsDummyGame => false;

        /// <summary>The chest lesson, during which the home view's bars take no input.</summary>
        public virtual bool IsChestTutorial => false;

        /// <summary>The duel's summary opened with the local player's outcome (the tutorial match's lessons listen).</summary>
        public virtual void OnMatchFinished(MatchResultWindow window, EMatchResult result) { }

        // The chest lesson's hooks: the chest screens report their taps; outside the lesson nothing listens.

        /// <summary>The main screen showed its home view with the first duel chest still closed, and the lesson is due.</summary>
        public virtual void StartChestTutorial() { }

        /// <summary>The chest opening window has opened: the lesson is over.</summary>
        public virtual void FinishChestTutorial() { }

        /// <summary>A chest slot or the chest popup was tapped: the lesson's pointer goes.</summary>
        public virtual void HidePointer() { }

        /// <summary>An unlocking chest's slot was tapped (its popup offers finishing at once).</summary>
        public virtual void OnChestOpeningClick() { }

        /// <summary>A locked chest's slot was tapped (its popup offers the unlock).</summary>
        public virtual void OnChestLockedClick() { }

        /// <summary>The chest popup started an unlock of that many seconds.</summary>
        public virtual void OnChestUnlockClick(int openTimeSeconds) { }
    }

    /// <summary>The first solo level: the lesson of the shot alone.</summary>
    public class FirstShot : BaseFtueHandler
    {
        public override bool IsBallSelectionEnabled => false;
        public override bool IsCamRotationEnabled => false;
        public override bool AreTurnCalloutsEnabled => false;
        public override bool IsMiniGameTimeLimitEnabled => false;
        public override bool IsOpponentEnabled => false;
    }

    /// <summary>The second solo level: choosing a ball and a buff; the pull hint waits for the buff's click.</summary>
    public class BallAndBuff : BaseFtueHandler
    {
        public bool isPullHintEnabled;

        public override bool AreTurnCalloutsEnabled => false;
        public override bool IsMiniGameTimeLimitEnabled => false;
        public override bool IsOpponentEnabled => false;
        public override bool IsPullHintEnabledAllTheTime => isPullHintEnabled;
    }

    /// <summary>The match against the tutorial bot.</summary>
    public class DummyGame : BaseFtueHandler
    {
        /// <summary>Where the tutorial bot's personality is kept in the content.</summary>
        public const string RobotPersonalityPath = "bots/personalities/Tutorial";

        /// <summary>The tutorial bot's personality; read from <see cref="RobotPersonalityPath"/> at the first match when unset.</summary>
        public RobotPersonality? robotPersonality;

        /// <summary>
        /// Every bot of the match draws its personality from the bot's list when the flow builds the
        /// players (after this), so the list becomes the tutorial bot's alone. The next match's course
        /// opens with fresh managers, whose bot has its own list again.
        /// </summary>
        public override void OnGameStarted()
        {
            robotPersonality ??= Resources.Load<RobotPersonality>(RobotPersonalityPath);
            if (SceneLookup.Find<Robot>() is { } robot) robot.personalities = [robotPersonality];
        }

        public override bool IsPullHintEnabledAllTheTime => false;
        public override bool IsPullHintEnabledAfterPrompt => true;
        public override bool IsBotRematchEnabled => true;
        public override bool IsDummyGame => true;
    }

    /// <summary>
    /// The lesson on the first chest, on the home view: once the home view is on top it holds the UI
    /// queue (no other announcement runs) until the chest opening window opens, which ends the lesson.
    /// </summary>
    public class ChestTutorial : BaseFtueHandler
    {
        public const string TapChestText = "ftue_tap_chest";

        public override bool IsChestTutorial => true;

        /// <summary>Queues the lesson's start once; every return to the home view asks again.</summary>
        public override void StartChestTutorial()
        {
            UIQueue queue = UIQueue.Get();
            if (queue.Contains(UIQueueElementType.CHEST_TUTORIAL)) return;
            queue.AddElement(UIQueueElementType.CHEST_TUTORIAL,
                static () => WindowManager.Get().IsCurrentWindow<MainScreenWindow>() && MainScreenWindow.IsHomeScreen,
                OnChestLanded);
        }

        /// <summary>
        /// The lesson begins: the queue is held; the pointer on the first chest comes with the
        /// tutorial's pointer window. A start queued again that runs after the lesson ended holds nothing.
        /// </summary>
        public void OnChestLanded()
        {
            if (step != Step.ChestTutorial) return;
            UIQueue.isAvailable = false;
            Log.Info($"Chest lesson: {L.Loc(TapChestText)}");
        }

        public override void FinishChestTutorial()
        {
            if (step == Step.ChestTutorial) step = Step.Finished;
            UIQueue.isAvailable = true;
            StatsManager.Get().SendTutorialStep(TutorialStep.CHEST_OPENED);
        }
    }

    /// <summary>After the tutorial, and before it is set up: every gate at its normal-game value.</summary>
    public class Finished : BaseFtueHandler
    {
        public override bool IsPullHintEnabledAllTheTime => false;
    }
}
