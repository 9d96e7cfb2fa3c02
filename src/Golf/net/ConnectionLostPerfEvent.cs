namespace Golf;

/// <summary>One appearance of the connection-lost popup: on the menus ("ui") or in a match ("minigame").</summary>
public sealed class ConnectionLostPerfEvent : PerformanceTracker.BaseEvent
{
    public string state = "ui";

    public override string Id => "ConnectionLost";
}
