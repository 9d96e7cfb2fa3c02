using Golf.Platform;

namespace Golf;

/// <summary>
/// The turn of the participant on turn on this client (the local human or a bot run here): it takes
/// one action at a time and runs it on each frame until it ends.
/// </summary>
public sealed class PlayerTurn
{
    public PlayerTurn(PlayerState player) => Player = player;

    public PlayerState Player { get; }

    // The camera and the pull were given back after the current action ended.
    private bool handedBack;

    /// <summary>The action taken last, or null.</summary>
    public PlayerAction? CurrentAction { get; private set; }

    /// <summary>
    /// Accepts the action unless one of its own still runs after one more step (which lets an action
    /// hand over to its successor from its last step); the action begins at once.
    /// </summary>
    public bool Offer(PlayerAction action)
    {
        if (!ReferenceEquals(action.Player, Player)) return false;
        if (CurrentAction is { IsRunning: true } running) running.Advance();
        if (CurrentAction is { IsRunning: true }) return false;
        CurrentAction = action;
        handedBack = false;
        action.Accept();
        return true;
    }

    /// <summary>
    /// Runs the current action on; once it has ended the turn waits for the next one and gives the
    /// camera and the pull back, unless the action ended the turn (the ball was struck): then no
    /// new pull may start. An action that handed over to a successor gives nothing back.
    /// </summary>
    public void Update()
    {
        if (CurrentAction is not { } action) return;
        action.Advance();
        if (!ReferenceEquals(action, CurrentAction) || !action.IsFinished || handedBack) return;
        handedBack = true;
        if (!action.IsEndingAction)
        {
            GameState.InitPlayerCamera(Player);
            return;
        }
        HasEnded = true;
        DebugDraw.LogOk("Action has ended player's turn", 0, 5f);
        if (SceneLookup.Find<Pull>() is { } pull) pull.CanPull = false;
    }

    /// <summary>An action that ends the turn has finished.</summary>
    public bool HasEnded { get; private set; }

    /// <summary>The move time ran out: the running action is interrupted.</summary>
    public void TimeOut()
    {
        if (CurrentAction is { IsRunning: true } action) action.Interrupt();
    }
}
