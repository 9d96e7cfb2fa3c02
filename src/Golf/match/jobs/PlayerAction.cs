namespace Golf;

/// <summary>
/// One participant's action within its turn: offered to the running turn, which accepts it or not,
/// then begun, and ended by running out of jobs or by an interruption.
/// </summary>
public abstract class PlayerAction : GameJob
{
    private IEnumerator<GameJob>? flow;
    private GameJob? waiting;
    private bool advancing;

    protected PlayerAction(PlayerState player) => Player = player;

    public PlayerState Player { get; }

    /// <summary>The running turn took the action.</summary>
    public bool IsAccepted { get; private set; }

    /// <summary>The flow has started.</summary>
    public bool HasBegun { get; private set; }

    public bool IsInterrupted { get; private set; }

    /// <summary>Called once an interruption has run <see cref="OnInterrupted"/>.</summary>
    public Action? interrupted;

    /// <summary>Whether finishing the action ends the turn.</summary>
    public virtual bool IsEndingAction => false;

    /// <summary>The action's work; each job yielded is waited for before the next step.</summary>
    protected abstract IEnumerable<GameJob> Flow();

    protected virtual void OnInterrupted() { }

    /// <summary>Taken by the running turn: it begins and its flow starts at once; it is finalized once it has ended, however it ended.</summary>
    public void Accept()
    {
        IsAccepted = true;
        HasBegun = true;
        BeginJob();
        flow = Flow().GetEnumerator();
        Advance();
    }

    /// <summary>
    /// Runs the flow on while the job it waits for is finished. Asked again from inside its own
    /// flow (an action offering its successor from its last step), it reports the flow as ended.
    /// </summary>
    public void Advance()
    {
        if (isFinished || flow is null) return;
        if (advancing)
        {
            isFinished = true;
            return;
        }
        advancing = true;
        try
        {
            while (!isFinished && (waiting is null || waiting.IsFinished))
            {
                if (IsInterrupted || !flow.MoveNext()) isFinished = true;
                else waiting = flow.Current;
            }
        }
        finally
        {
            advancing = false;
        }
        if (!isFinished) return;
        flow.Dispose();
        FinalizeJob();
    }

    /// <summary>Only an action that has begun: marks it interrupted, then its own and the caller's clean-up.</summary>
    public void Interrupt()
    {
        if (!HasBegun) return;
        IsInterrupted = true;
        OnInterrupted();
        interrupted?.Invoke();
        if (waiting is WaitGameJob wait) wait.Finish();
        Advance();
    }

    /// <summary>Neither finished nor interrupted.</summary>
    public bool IsRunning => HasBegun && !isFinished && !IsInterrupted;
}
