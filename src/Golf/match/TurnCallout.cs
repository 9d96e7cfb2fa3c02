using Golf.Platform;

namespace Golf;

/// <summary>
/// The banner at the start of a turn: whose turn it is (or the last turn, a putt to win) on the
/// player's or the opponent's colours, with a small wind indicator. Its animator plays it once per
/// "Show" at the float "speed"; every state exit of that animator calls the callback given to
/// <see cref="Show"/>. Main thread only.
/// </summary>
public class TurnCallout : Behaviour
{
    public const string SpeedParameter = "speed";
    public const string ShowTrigger = "Show";

    /// <summary>The speed that makes a playing callout run to its end at once.</summary>
    public const float SkipSpeed = 10000f;

    public Image? background;
    public Image? circleBG;
    public Text? text;
    public DoublePlumeOutline? outline;
    public Color playerOutlineColor = Color.White;
    public Color opponentOutlineColor = Color.White;
    public Sprite? playerBG;
    public Sprite? playerCircleBG;
    public Sprite? opponentBG;
    public Sprite? opponentCircleBG;
    public Sprite? specialCaseBG;
    public Sprite? specialCaseCircleBG;
    public Animator? animator;
    public AnimationEventWrapper? eventWrapper;
    public WindWidget? windWidget;

    /// <summary>Shown exactly while the callout is up.</summary>
    public Image? bgObject;

    private Action<int>? stateExitCallback;

    /// <summary>The last turn and the putt to win have their own look, whoever is on turn.</summary>
    public static bool IsSpecialCase(ETurnInfoType callout) => callout is ETurnInfoType.lastTurn or ETurnInfoType.puttToWin;

    /// <summary>
    /// Plays the callout: the sprites by the special case, else by whose turn it is (player: the
    /// local human), the outline in the player's colour for the special case too, the kind's text,
    /// and the wind description in its own wind widget without animation.
    /// </summary>
    public void Show(bool player, ETurnInfoType textCallout, WindWidget.DisplayWindDesc description, Action<int>? callback)
    {
        ListenToStateExits(callback);
        if (animator is not null)
        {
            animator.SetFloat(SpeedParameter, 1f);
            animator.SetTrigger(ShowTrigger);
        }
        bool special = IsSpecialCase(textCallout);
        if (background is not null) background.Sprite = special ? specialCaseBG : player ? playerBG : opponentBG;
        if (circleBG is not null) circleBG.Sprite = special ? specialCaseCircleBG : player ? playerCircleBG : opponentCircleBG;
        if (outline is not null) outline.effectColor = special || player ? playerOutlineColor : opponentOutlineColor;
        if (text is not null) text.Value = MinigameWindow.GetTurnInfo(textCallout);
        windWidget?.Fill(description, false);
    }

    /// <summary>Runs a playing callout to its end at once.</summary>
    public void Skip() => animator?.SetFloat(SpeedParameter, SkipSpeed);

    /// <summary>Whether the callout is up.</summary>
    public bool IsVisible => bgObject is { IsActiveAndEnabled: true };

    // One listener at a time: a callout shown every turn must not call its callback once more per turn.
    private void ListenToStateExits(Action<int>? callback)
    {
        if (animator?.GetBehaviour<OnStateExitEventBehaviour>() is not { } relay) return;
        if (stateExitCallback is not null) relay.onStateExitEvent -= stateExitCallback;
        stateExitCallback = callback;
        if (callback is not null) relay.onStateExitEvent += callback;
    }

    protected override void OnDestroy()
    {
        if (stateExitCallback is not null && animator?.GetBehaviour<OnStateExitEventBehaviour>() is { } relay) relay.onStateExitEvent -= stateExitCallback;
        stateExitCallback = null;
    }
}
