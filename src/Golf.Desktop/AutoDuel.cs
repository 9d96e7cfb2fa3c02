using System.Globalization;
using Golf.Platform;
using Golf.Platform.Raylib;

namespace Golf.Desktop;

/// <summary>
/// Developer: the road from the game's start to a duel's result without a hand on the mouse. Each
/// screen's button is pressed once it has shown for a moment: the consent's accept, the home view's
/// duel button, the first arena's play; the scripted shots play the turns. The duel is photographed
/// once at its second turn, its result printed as one line ("duel: won", "duel: lost", "duel: draw",
/// with " by forfeit"), and the game quits two seconds after the result window opened. A screen or a
/// turn that stops moving for <see cref="WaitFrames"/> frames ends the run with a one-line error.
/// </summary>
public sealed class AutoDuel : Behaviour
{
    /// <summary>Frames a screen's button must have shown before it is pressed (its show animation played).</summary>
    public const int SettleFrames = 45;

    /// <summary>Frames one wait may last: a screen's load and show, matchmaking, one turn.</summary>
    public const int WaitFrames = 600;

    /// <summary>Frames the result window stays before the game quits.</summary>
    public const int ResultFrames = 120;

    /// <summary>The arena whose duel is played.</summary>
    public const int Arena = 1;

    /// <summary>Where the duel's photograph goes, or null for none.</summary>
    public string? duelShot;

    /// <summary>Why the road stopped (already said), or null.</summary>
    public string? Failure { get; private set; }

    private string awaiting = "the game to start";
    private int waitedFrames, readyFrames, resultFrames = -1;
    private Button? ready;
    private MatchResult? decided;
    private bool duelPhotographed;

    protected override void Awake() => SceneManager.DontDestroyOnLoad(SceneObject);

    protected override void Update()
    {
        if (Failure is not null) return;
        if (resultFrames >= 0)
        {
            if (++resultFrames == ResultFrames) Engine.RequestQuit();
            return;
        }
        if (WindowManager.instance?.GetWindow<MatchResultWindow>() is not null)
        {
            Console.WriteLine(ResultLine(decided));
            resultFrames = 0;
            return;
        }
        if (SceneLookup.Find<GameState>() is { IsPlaying: true } game)
        {
            // The result window unloads the match and its controller: the outcome is kept from here.
            decided = game.matchResult;
            Await(game.IsResultDecided ? "the result window" : $"turn {game.turn} to end");
            // The second turn, once its HUD shows: past the course's presentation, both players have played.
            if (!duelPhotographed && duelShot is not null && game.turn >= 1 && WindowManager.instance?.Current is MatchHudWindow && MinigameWindow.Find() is { isUIShown: true })
            {
                duelPhotographed = true;
                WindowHost.CaptureNextFrame(duelShot);
            }
            return;
        }
        if (decided is not null)
        {
            Await("the result window");
            return;
        }
        Press(NextButton(out string what), what);
    }

    /// <summary>The button the road presses next on the screen on top, or null while none is ready.</summary>
    private static Button? NextButton(out string what)
    {
        if (WindowManager.instance?.Current is GDPRPopup { connector.acceptButton: { } accept })
        {
            what = "the consent's accept";
            return accept;
        }
        if (MainScreenWindow.Get() is { } screen && WindowManager.instance?.Current is MainScreenWindow)
        {
            if (MainScreenWindow.IsHomeScreen)
            {
                what = "the home view's duel button";
                return screen.homeScreenView.connector?.duelButton;
            }
            if (screen.IsViewVisible(VIEW_TYPE.Room) && !RoomSelectionView.isDuringUnlockAnimation)
            {
                what = $"arena {Arena}'s play";
                return screen.roomSelectionView.rooms.FirstOrDefault(static room => room.roomID == Arena)?.connector?.playButton;
            }
        }
        what = "the consent, the home view or the arenas (or matchmaking)";
        return null;
    }

    // Presses the button once it has been ready for the settling frames; a new button starts its own count.
    private void Press(Button? button, string what)
    {
        Await(what);
        if (button is not { IsActiveAndEnabled: true } || !button.Interactable)
        {
            ready = null;
            return;
        }
        if (button != ready)
        {
            ready = button;
            readyFrames = 0;
        }
        if (++readyFrames < SettleFrames) return;
        Log.Info("Auto duel: pressing " + what);
        button.onClick.Invoke();
        ready = null;
    }

    // Names the current wait: a new one starts its count, the same one fails once it lasts too long.
    private void Await(string what)
    {
        if (what != awaiting)
        {
            awaiting = what;
            waitedFrames = 0;
            return;
        }
        if (++waitedFrames <= WaitFrames) return;
        Failure = $"the auto duel waited {WaitFrames} frames for {what}";
        Console.Error.WriteLine("golf: " + Failure);
        Engine.RequestQuit();
    }

    /// <summary>The one line that says how the duel ended for this player.</summary>
    public static string ResultLine(MatchResult? result)
    {
        if (result is null || !result.IsDecided) return "duel: undecided";
        string how = result.isForfeited ? " by forfeit" : "";
        if (result.isDraw) return "duel: draw" + how;
        bool won = result.winnerPlayer is { } winner && Player.Get().IsMe(winner.PlayerId);
        return (won ? "duel: won" : "duel: lost") + how + " (winner " + result.winnerPlayer!.PlayerId.ToString(CultureInfo.InvariantCulture) + ")";
    }
}
