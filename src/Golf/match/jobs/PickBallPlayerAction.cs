namespace Golf;

/// <summary>The local player opens the ball picker before its first shot; the pull waits meanwhile. It never ends the turn.</summary>
public class PickBallPlayerAction : PlayerAction
{
    public PickBallPlayerAction(PlayerState player) : base(player) { }

    public override void BeginJob()
    {
        base.BeginJob();
        if (SceneLookup.Find<Pull>() is { } pull) pull.CanPull = false;
        SceneLookup.Find<GlobalEvents>()?.buffCancelledEvent.Raise();
    }

    /// <summary>The ball choice and spawn of the match controller.</summary>
    protected override IEnumerable<GameJob> Flow() => GameState.Instance?.PickAndSpawnBall() ?? [];

    public void Success() { }
}
