namespace Golf;

/// <summary>
/// One thing a participant does within its turn (a pull, a pendulum, a buff, a ball pick): offered
/// with <see cref="GameState.StartPlayerAction"/>, accepted or refused at once by the running turn,
/// then begun, run and finalized by that turn like any other child job. Its script must end by itself;
/// an interruption only asks it to, through <see cref="OnInterrupted"/>, and once interrupted the
/// script is not resumed past the step it waits on.
/// </summary>
public abstract class PlayerAction : ComposedGameJob
{
    /// <summary>The acting participant.</summary>
    public readonly PlayerState player;

    public bool isAccepted;
    public bool isInterrupted;

    /// <summary>Raised by an interruption, after the action's own clean-up.</summary>
    public event Action? interrupted;

    protected PlayerAction(PlayerState player) => this.player = player;

    public PlayerState Player => player;

    /// <summary>The running turn took the action; read right after offering it.</summary>
    public bool IsAccepted => isAccepted;

    /// <summary>An interruption reached the action after it began.</summary>
    public bool IsInterrupted => isInterrupted;

    /// <summary>The turn has begun the action.</summary>
    public bool HasBegun => hasBegan;

    /// <summary>Begun and neither finished nor interrupted.</summary>
    public bool IsRunning => hasBegan && !isFinished && !isInterrupted;

    /// <summary>Read once the action has finished: whether the turn ends with it.</summary>
    public virtual bool IsEndingAction => false;

    /// <summary>Called by the turn that takes the action; nothing else changes.</summary>
    public void Accept() => isAccepted = true;

    /// <summary>
    /// Asks a begun action to stop: it is marked, its own hook brings its script to the end and undoes
    /// what it shows, then the listeners hear of it; a script still parked on an untimed wait is
    /// released. A script whose step has ended comes to its end at once. An action not yet begun is
    /// left as it is.
    /// </summary>
    public void Interrupt()
    {
        if (!hasBegan) return;
        isInterrupted = true;
        OnInterrupted();
        interrupted?.Invoke();
        if (CurrentJob is WaitGameJob { time: <= 0f } wait) wait.Finish();
        if (!isFinished && CurrentJob is { IsFinished: true }) Update();
    }

    /// <summary>The action's own reaction to an interruption; it must let its script end.</summary>
    protected virtual void OnInterrupted() { }

    protected override bool CanResume => !isInterrupted;
}
