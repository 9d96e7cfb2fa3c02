using Golf.Platform;

namespace Golf;

/// <summary>
/// A turn run outside a match flow (course tools, scripted scenes): the participant's actions are
/// begun as soon as they are accepted and run one at a time on each frame. A match runs its turns with
/// <see cref="DoPlayerActionsGameJob"/> instead.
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
        if (CurrentAction is { IsRunning: true } running) Step(running);
        if (CurrentAction is { IsRunning: true }) return false;
        CurrentAction = action;
        handedBack = false;
        action.Accept();
        action.BeginJob();
        if (action.IsFinished) action.FinalizeJob();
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
        Step(action);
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

    // One update of a begun action, finalized once it ends.
    private static void Step(PlayerAction action)
    {
        if (action.IsFinished) return;
        action.Update();
        if (action.IsFinished && !action.hasFinalized) action.FinalizeJob();
    }

    /// <summary>An action that ends the turn has finished.</summary>
    public bool HasEnded { get; private set; }

    /// <summary>The move time ran out: the running action is interrupted.</summary>
    public void TimeOut()
    {
        if (CurrentAction is not { IsRunning: true } action) return;
        action.Interrupt();
        Step(action);
    }
}
