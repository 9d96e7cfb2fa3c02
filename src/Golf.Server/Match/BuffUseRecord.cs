using Com.Quillmoor.Plume.Golf.Messages;

namespace Golf.Server;

/// <summary>
/// The buffs each session reported using (<see cref="BuffUse"/>, a notification with no answer),
/// kept for the match. A session's record is bounded and goes with the session.
/// </summary>
public sealed class BuffUseRecord
{
    /// <summary>Uses kept per session; older ones are dropped first.</summary>
    public const int MaxPerSession = 256;

    private readonly Dictionary<string, Queue<EBuff>> bySession = new();
    private readonly object gate = new();

    /// <summary>Takes <see cref="BuffUse"/> on the dispatcher and forgets a session's record when it ends.</summary>
    public MessageDispatcher AddTo(MessageDispatcher dispatcher)
    {
        Action<ServerSession>? previous = dispatcher.SessionEnded;
        dispatcher.SessionEnded = session =>
        {
            previous?.Invoke(session);
            Forget(session.Token);
        };
        return dispatcher.OnNotification<BuffUse>((session, use) => Add(session.Token, use.BuffId));
    }

    public void Add(string sessionToken, EBuff buff)
    {
        lock (gate)
        {
            if (!bySession.TryGetValue(sessionToken, out Queue<EBuff>? uses)) bySession[sessionToken] = uses = new Queue<EBuff>();
            if (uses.Count == MaxPerSession) uses.Dequeue();
            uses.Enqueue(buff);
        }
    }

    /// <summary>Every session's uses in one list, oldest first within a session.</summary>
    public IReadOnlyList<EBuff> All()
    {
        lock (gate) return [.. bySession.Values.SelectMany(uses => uses)];
    }

    private void Forget(string sessionToken)
    {
        lock (gate) bySession.Remove(sessionToken);
    }
}
