namespace Golf;

/// <summary>A step of the match flow that may take several frames; the flow waits until it is finished.</summary>
public class GameJob
{
    protected bool isFinished;

    /// <summary>Whether the job is done and the flow may go on.</summary>
    public virtual bool IsFinished => isFinished;
}
