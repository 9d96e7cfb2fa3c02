namespace Golf.Server;

/// <summary>
/// What each session reported, kept per session for the match: at most <see cref="MaxPerSession"/>
/// entries a session (older ones dropped first), and a session's entries go when the session ends.
/// Safe to use from the sessions' handler threads.
/// </summary>
public sealed class SessionRecord<T>
{
    /// <summary>Entries kept per session.</summary>
    public const int MaxPerSession = 256;

    private readonly Dictionary<string, Queue<T>> bySession = new();
    private readonly object gate = new();

    /// <summary>Forgets a session's entries when the dispatcher's session ends, after any earlier handler.</summary>
    public MessageDispatcher ForgetEndedSessions(MessageDispatcher dispatcher)
    {
        Action<ServerSession>? previous = dispatcher.SessionEnded;
        dispatcher.SessionEnded = session =>
        {
            previous?.Invoke(session);
            lock (gate) bySession.Remove(session.Token);
        };
        return dispatcher;
    }

    public void Add(string sessionToken, T entry)
    {
        lock (gate)
        {
            if (!bySession.TryGetValue(sessionToken, out Queue<T>? entries)) bySession[sessionToken] = entries = new Queue<T>();
            if (entries.Count == MaxPerSession) entries.Dequeue();
            entries.Enqueue(entry);
        }
    }

    /// <summary>The session's entries, oldest first (empty for a session that reported none).</summary>
    public IReadOnlyList<T> Of(string sessionToken)
    {
        lock (gate) return bySession.TryGetValue(sessionToken, out Queue<T>? entries) ? [.. entries] : [];
    }

    /// <summary>Every session's entries in one list, oldest first within a session.</summary>
    public IReadOnlyList<T> All()
    {
        lock (gate) return [.. bySession.Values.SelectMany(entries => entries)];
    }
}
