using Com.Quillmoor.Plume.Golf.Messages;

namespace Golf.Server;

/// <summary>
/// The star-point changes each session reported (<see cref="SmallPointsUpdate"/>, a notification
/// with no answer), kept for the match's outcome. A session's record is bounded and goes with the
/// session.
/// </summary>
public sealed class StarPointsRecord
{
    /// <summary>Changes kept per session; older ones are dropped first.</summary>
    public const int MaxPerSession = 256;

    /// <summary>One reported change.</summary>
    public readonly record struct Change(int PlayerDelta, int OpponentDelta, SmallPointsUpdate.Types.Source Source);

    private readonly Dictionary<string, Queue<Change>> bySession = new();
    private readonly object gate = new();

    /// <summary>Takes <see cref="SmallPointsUpdate"/> on the dispatcher and forgets a session's record when it ends.</summary>
    public MessageDispatcher AddTo(MessageDispatcher dispatcher)
    {
        Action<ServerSession>? previous = dispatcher.SessionEnded;
        dispatcher.SessionEnded = session =>
        {
            previous?.Invoke(session);
            Forget(session.Token);
        };
        return dispatcher.OnNotification<SmallPointsUpdate>((session, update) => Add(session.Token, update));
    }

    public void Add(string sessionToken, SmallPointsUpdate update)
    {
        lock (gate)
        {
            if (!bySession.TryGetValue(sessionToken, out Queue<Change>? changes)) bySession[sessionToken] = changes = new Queue<Change>();
            if (changes.Count == MaxPerSession) changes.Dequeue();
            changes.Enqueue(new Change(update.PlayerPtsDelta, update.OpponentPtsDelta, update.Source));
        }
    }

    /// <summary>The session's changes, oldest first (empty for a session that reported none).</summary>
    public IReadOnlyList<Change> Of(string sessionToken)
    {
        lock (gate) return bySession.TryGetValue(sessionToken, out Queue<Change>? changes) ? [.. changes] : [];
    }

    /// <summary>Every session's changes in one list, oldest first within a session.</summary>
    public IReadOnlyList<Change> All()
    {
        lock (gate) return [.. bySession.Values.SelectMany(changes => changes)];
    }

    private void Forget(string sessionToken)
    {
        lock (gate) bySession.Remove(sessionToken);
    }
}
