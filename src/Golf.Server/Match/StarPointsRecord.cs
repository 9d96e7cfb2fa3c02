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
    public const int MaxPerSession = SessionRecord<Change>.MaxPerSession;

    /// <summary>One reported change.</summary>
    public readonly record struct Change(int PlayerDelta, int OpponentDelta, SmallPointsUpdate.Types.Source Source);

    private readonly SessionRecord<Change> changes = new();

    /// <summary>Takes <see cref="SmallPointsUpdate"/> on the dispatcher and forgets a session's record when it ends.</summary>
    public MessageDispatcher AddTo(MessageDispatcher dispatcher) =>
        changes.ForgetEndedSessions(dispatcher).OnNotification<SmallPointsUpdate>((session, update) => Add(session.Token, update));

    public void Add(string sessionToken, SmallPointsUpdate update) =>
        changes.Add(sessionToken, new Change(update.PlayerPtsDelta, update.OpponentPtsDelta, update.Source));

    /// <summary>The session's changes, oldest first (empty for a session that reported none).</summary>
    public IReadOnlyList<Change> Of(string sessionToken) => changes.Of(sessionToken);

    /// <summary>Every session's changes in one list, oldest first within a session.</summary>
    public IReadOnlyList<Change> All() => changes.All();
}
