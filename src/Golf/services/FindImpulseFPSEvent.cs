namespace Golf;

/// <summary>The frame rate while the bot searched for its shot, and the level.</summary>
public sealed class FindImpulseFPSEvent : PerformanceTracker.BaseEvent
{
    public float fps;
    public string scene = "";

    public override string Id => "FindImpulseFPS";
}
