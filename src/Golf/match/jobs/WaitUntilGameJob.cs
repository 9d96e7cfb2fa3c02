namespace Golf;

/// <summary>Waits until its condition holds; the condition is first asked at the first update.</summary>
public class WaitUntilGameJob : GameJob
{
    public readonly Func<bool> endCondition;

    public WaitUntilGameJob(Func<bool> endCondition) => this.endCondition = endCondition ?? throw new ArgumentNullException(nameof(endCondition));

    public override void Update()
    {
        if (!isFinished && endCondition()) isFinished = true;
    }
}
