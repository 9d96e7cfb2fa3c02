namespace Golf;

/// <summary>An action that lasts until <see cref="Success"/> is called or it is interrupted.</summary>
public class WaitForSuccessPlayerAction : PlayerAction
{
    /// <summary>The untimed wait the script parks on; null until the action began.</summary>
    public WaitGameJob? wait;

    public WaitForSuccessPlayerAction(PlayerState player) : base(player) { }

    protected override IEnumerable<GameJob> Flow()
    {
        wait = new WaitGameJob();
        yield return wait;
    }

    /// <summary>Ends the action; before it began there is no wait yet, and nothing happens.</summary>
    public void Success() => wait?.Finish();

    protected override void OnInterrupted()
    {
        base.OnInterrupted();
        wait?.Finish();
    }
}
