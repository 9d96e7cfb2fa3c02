using Com.Quillmoor.Convene.Messages;
using Golf.Platform;

namespace Golf;

/// <summary>
/// The duel's summary in its least form: this client's outcome, then the server's word on it (its
/// end of the round, read and cleared from the room state, waited for at most
/// <see cref="EndRoundWait"/> seconds), and a button back to the main screen.
/// </summary>
public sealed partial class MatchResultWindow : PassiveWindow<MatchResultConnector>
{
    public const string TemplatePath = "GUI/Duel/DuelSummaryWindow";

    /// <summary>How long the window waits for the server's end of the round, in real seconds.</summary>
    public const float EndRoundWait = 10f;

    private readonly float openedAt = Time.RealtimeSinceStartup;

    /// <summary>The server's end of the round once it came; null before.</summary>
    public EndRoundMessage? endRound;

    /// <summary>The server's end did not come in time.</summary>
    public bool gaveUpWaiting;

    public MatchResultWindow() : base(TemplatePath, ESortLayer.MAIN)
    {
        if (connector?.outcomeText is { } outcome) outcome.Value = OutcomeLine(GameState.Instance?.matchResult, GameState.LocalPlayer);
        connector?.exitButton?.onClick.AddListener(LeaveGame);
        if (!GameState.IsMultiplayer)
        {
            // A match of no server (a test game): there is no word to wait for.
            gaveUpWaiting = true;
            if (connector?.serverText is { } text) text.Value = "";
            return;
        }
        TakeEndRound();
    }

    /// <summary>What this client decided, from the local player's side.</summary>
    public static string OutcomeLine(MatchResult? result, PlayerState? local) => result switch
    {
        null or { IsDecided: false } => "NO RESULT",
        { isDraw: true } => "DRAW",
        _ when result.winnerPlayer is not null && result.winnerPlayer == local => result.isForfeited ? "YOU WIN BY FORFEIT" : "YOU WIN",
        _ => result.isForfeited ? "YOU LOSE BY FORFEIT" : "YOU LOSE",
    };

    /// <summary>While waiting: takes the server's end of the round when it has come, or gives up after the wait.</summary>
    public override void Update()
    {
        if (endRound is not null || gaveUpWaiting) return;
        TakeEndRound();
        if (endRound is null && Time.RealtimeSinceStartup - openedAt > EndRoundWait)
        {
            gaveUpWaiting = true;
            Log.Warning("The server's end of the round did not come");
            if (connector?.serverText is { } text) text.Value = "No word from the server";
        }
    }

    private void TakeEndRound()
    {
        RoomState room = RoomState.Get();
        if (room.endRoundMessage is not { } message) return;
        room.endRoundMessage = null;
        endRound = message;
        RoundWinnerMessage? winner = message.Winners.FirstOrDefault(static w => w.IsWinner);
        string line = winner is null ? "Server: a draw" : Player.Get().IsMe(winner.PlayerId) ? "Server: you won" : "Server: your opponent won";
        Log.Info(line);
        if (connector?.serverText is { } text) text.Value = line;
    }

    /// <summary>Back to the main screen: out of the room, the course unloaded, the stack down to the main screen.</summary>
    public static void LeaveGame()
    {
        if (RoomState.Get().InRoom) RoomState.Get().LeaveRoom();
        LevelManager.Instance?.UnloadCurrentLevel();
        if (WindowManager.Get().Contains<MainScreenWindow>()) WindowManager.Get().PopUntil<MainScreenWindow>();
    }
}
