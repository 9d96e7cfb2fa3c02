namespace Golf;

/// <summary>The start-up's length: real seconds from launch to the end of initialisation, and whether the tutorial was forced.</summary>
public sealed class GameLoadTimeEvent : PerformanceTracker.BaseEvent
{
    public float time;
    public int tutorial;

    public override string Id => "GameLoad";
}
