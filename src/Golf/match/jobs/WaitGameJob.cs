namespace Golf;

/// <summary>A job that finishes only when told to (<see cref="Finish"/> or its finished flag).</summary>
public class WaitGameJob : GameJob
{
    public void Finish() => isFinished = true;

    /// <summary>Set to finish the wait.</summary>
    public bool Finished
    {
        get => isFinished;
        set => isFinished = value;
    }
}
