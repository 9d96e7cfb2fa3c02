namespace Golf;

/// <summary>
/// Runs the jobs its script yields one after another. The script is an iterator (<see cref="Flow"/>,
/// or the function given to the constructor), so a subclass writes its whole sequence as straight-line
/// code; the iterator keeps its locals between yields and is advanced only by this job.
/// </summary>
public class ComposedGameJob : GameJob
{
    private static readonly IEnumerable<GameJob> Nothing = [];

    /// <summary>The cursor over the script; null until the job begins (unless built from a function).</summary>
    protected IEnumerator<GameJob>? flow;

    /// <summary>The children come from <see cref="Flow"/> when the job begins.</summary>
    public ComposedGameJob() { }

    /// <summary>The children come from sequence, called now; the first starts at the first update.</summary>
    public ComposedGameJob(Func<IEnumerable<GameJob>> sequence)
    {
        ArgumentNullException.ThrowIfNull(sequence);
        flow = sequence().GetEnumerator();
    }

    // True while the script is being advanced: an update asked from inside the script (an action that
    // offers its successor from its last step) reports the script as ended instead of advancing it twice.
    private bool advancing;

    /// <summary>The job last yielded, or null before the first and after the last.</summary>
    public GameJob? CurrentJob { get; private set; }

    /// <summary>Whether the script may go on past the child that just finished; a subclass may stop it.</summary>
    protected virtual bool CanResume => true;

    /// <summary>The script of the children; the base yields none.</summary>
    protected virtual IEnumerable<GameJob> Flow() => Nothing;

    public override void BeginJob()
    {
        base.BeginJob();
        if (flow is not null) return;
        flow = Flow().GetEnumerator();
        StartNextJob();
    }

    public override void Update()
    {
        if (advancing)
        {
            isFinished = true;
            return;
        }
        if (CurrentJob is { IsFinished: false } current) current.Update();
        // Any number of children that finish at once are begun and finalized within this update.
        while (!isFinished && (CurrentJob is null || CurrentJob.IsFinished))
        {
            CurrentJob?.FinalizeJob();
            StartNextJob();
        }
    }

    /// <summary>
    /// Stops the running child and drops the rest of the script; this job finishes at its next update.
    /// Without a running child (not begun, or built from a function and not yet updated) it does nothing.
    /// </summary>
    public override void ForceStop()
    {
        if (CurrentJob is null) return;
        CurrentJob.ForceStop();
        flow?.Dispose();
        flow = Nothing.GetEnumerator();
        CurrentJob = null;
    }

    private void StartNextJob()
    {
        bool next;
        advancing = true;
        try
        {
            next = CanResume && flow!.MoveNext();
        }
        finally
        {
            advancing = false;
        }
        if (next && !isFinished)
        {
            CurrentJob = flow!.Current;
            CurrentJob.BeginJob();
            return;
        }
        CurrentJob = null;
        flow!.Dispose();
        isFinished = true;
    }
}
