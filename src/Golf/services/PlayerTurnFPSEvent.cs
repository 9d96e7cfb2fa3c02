namespace Golf;

/// <summary>The frame rate of one player turn and the level it was played on.</summary>
public sealed class PlayerTurnFPSEvent : PerformanceTracker.BaseEvent
{
    public float fps;
    public string scene = "";

    public override string Id => "PlayerTurnFPS";
}
