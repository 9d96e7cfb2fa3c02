using Golf.Platform;

namespace Golf;

/// <summary>
/// Waits a number of seconds of scaled game time counted from its construction (not from its
/// beginning), or, untimed, until <see cref="Finish"/> parks and releases a script from outside.
/// </summary>
public class WaitGameJob : GameJob
{
    /// <summary>Seconds to wait; 0 or less waits for <see cref="Finish"/>.</summary>
    public float time;

    /// <summary>The scaled game time at construction.</summary>
    public float startTime;

    public WaitGameJob() => startTime = Time.GameTime;

    public WaitGameJob(float t) : this() => time = t;

    public override void Update()
    {
        if (time > 0f && Time.GameTime - startTime > time) isFinished = true;
    }

    public void Finish() => isFinished = true;

    /// <summary>Set to finish the wait.</summary>
    public bool Finished
    {
        get => isFinished;
        set => isFinished = value;
    }
}
