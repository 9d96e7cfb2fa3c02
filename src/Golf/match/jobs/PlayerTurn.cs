namespace Golf;

/// <summary>
/// The turn of the participant on turn on this client (the local human or a bot run here): it takes
/// one action at a time and runs it on each frame until it ends.
/// </summary>
public sealed class PlayerTurn
{
    public PlayerTurn(PlayerState player) => Player = player;

    public PlayerState Player { get; }

    /// <summary>The action taken last, or null.</summary>
    public PlayerAction? CurrentAction { get; private set; }

    /// <summary>Accepts the action unless one of its own still runs; the action begins at once.</summary>
    public bool Offer(PlayerAction action)
    {
        if (!ReferenceEquals(action.Player, Player) || CurrentAction is { IsRunning: true }) return false;
        CurrentAction = action;
        action.Accept();
        return true;
    }

    /// <summary>Runs the current action on.</summary>
    public void Update() => CurrentAction?.Advance();

    /// <summary>The move time ran out: the running action is interrupted.</summary>
    public void TimeOut()
    {
        if (CurrentAction is { IsRunning: true } action) action.Interrupt();
    }
}
