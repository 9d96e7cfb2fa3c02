using Golf.Platform;

namespace Golf;

/// <summary>
/// A cooperative step of the match that may span frames: its parent begins it once, updates it once a
/// frame until it reports finished, then finalizes it once. A job is used once; nothing restarts it.
/// </summary>
public class GameJob
{
    public bool isFinished;
    public bool hasBegan;
    public bool hasFinalized;

    /// <summary>Whether the job has ended; its parent then finalizes it and moves on.</summary>
    public bool IsFinished => isFinished;

    /// <summary>Called by the parent once a frame while the job is unfinished.</summary>
    public virtual void Update() { }

    /// <summary>Ends the job early.</summary>
    public virtual void ForceStop() => isFinished = true;

    /// <summary>Called once by the parent when the job starts.</summary>
    public virtual void BeginJob()
    {
        hasBegan = true;
        Log.Info("starting job:<color=#aec8fc>" + GetType().Name + "</color>");
    }

    /// <summary>Called once by the parent after the job finished: the job's clean-up goes here.</summary>
    public virtual void FinalizeJob()
    {
        hasFinalized = true;
        Log.Info("finalizing job:<color=#77a4ff>" + GetType().Name + "</color>");
    }
}
