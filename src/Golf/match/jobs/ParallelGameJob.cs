namespace Golf;

/// <summary>
/// Runs several jobs at once, in the order they were added; finished when none is left. The match's
/// root job is one, updated every frame by the match controller.
/// </summary>
public class ParallelGameJob : GameJob
{
    /// <summary>The running children, in the order they were added.</summary>
    public readonly List<GameJob> jobs = [];

    public ParallelGameJob() { }

    /// <summary>Adds every job of the sequence, not yet begun.</summary>
    public ParallelGameJob(IEnumerable<GameJob> children) => jobs.AddRange(children);

    /// <summary>
    /// Adds a child, re-opening a finished job; the child begins at once when this job has begun.
    /// Not to be called from this job's own update.
    /// </summary>
    /// <exception cref="InvalidOperationException">This job was finalized.</exception>
    public void AddJob(GameJob job)
    {
        ArgumentNullException.ThrowIfNull(job);
        if (hasFinalized) throw new InvalidOperationException("Cannot add job to finalized job.");
        isFinished = false;
        jobs.Add(job);
        if (hasBegan) job.BeginJob();
    }

    public override void BeginJob()
    {
        if (hasBegan) return;
        base.BeginJob();
        for (int i = 0; i < jobs.Count; i++) jobs[i].BeginJob();
        hasBegan = true;
    }

    /// <summary>
    /// Updates every child and finalizes those that now report finished (a child finished from
    /// outside since the last update is still updated once more), then drops them.
    /// </summary>
    public override void Update()
    {
        for (int i = 0; i < jobs.Count; i++)
        {
            GameJob job = jobs[i];
            job.Update();
            if (job.IsFinished) job.FinalizeJob();
        }
        jobs.RemoveAll(static job => job.IsFinished);
        if (jobs.Count == 0) isFinished = true;
    }

    /// <summary>Stops every child; this job finishes once they have been dropped at the next update.</summary>
    public override void ForceStop()
    {
        for (int i = 0; i < jobs.Count; i++) jobs[i].ForceStop();
    }
}
