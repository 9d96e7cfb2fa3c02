namespace Golf;

/// <summary>
/// A buff that puts an effect on the ball for one shot: used when the shot is released (recorded
/// on the ball for the bot), its effect taken off at the turn's end or on a cancel.
/// </summary>
public abstract class ShotEffectConsumable : BaseConsumable
{
    /// <summary>Takes the effect off the ball, here and on the other client; nothing left to take off is no error.</summary>
    public abstract void CleanUp();

    /// <summary>Records the use among the ball's points for the bot.</summary>
    protected abstract void RecordUse(BallMovementControl ball);

    public override void OnPullEvent()
    {
        base.OnPullEvent();
        SceneLookup.Find<GlobalEvents>()?.buffUsedEvent.Raise();
        if (GameState.CurrentPlayer?.BallMovement is { } ball) RecordUse(ball);
    }

    public override IEnumerable<GameJob> Deactivate()
    {
        foreach (GameJob job in base.Deactivate()) yield return job;
        CleanUp();
    }

    public override void InterruptActivation(bool immiediateDestroy)
    {
        base.InterruptActivation(immiediateDestroy);
        CleanUp();
    }
}
