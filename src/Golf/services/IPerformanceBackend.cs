namespace Golf;

/// <summary>One analytics service the tracker sends to.</summary>
public interface IPerformanceBackend
{
    string Name { get; }

    bool IsReady { get; }

    void Send(string eventId, IReadOnlyList<KeyValuePair<string, object>> parameters);
}
