using Com.Quillmoor.Plume.Golf.Messages;

namespace Golf.Server;

/// <summary>
/// The buffs each session reported using (<see cref="BuffUse"/>, a notification with no answer),
/// kept for the match. A session's record is bounded and goes with the session.
/// </summary>
public sealed class BuffUseRecord
{
    /// <summary>Uses kept per session; older ones are dropped first.</summary>
    public const int MaxPerSession = SessionRecord<EBuff>.MaxPerSession;

    private readonly SessionRecord<EBuff> uses = new();

    /// <summary>Takes <see cref="BuffUse"/> on the dispatcher and forgets a session's record when it ends.</summary>
    public MessageDispatcher AddTo(MessageDispatcher dispatcher) =>
        uses.ForgetEndedSessions(dispatcher).OnNotification<BuffUse>((session, use) => Add(session.Token, use.BuffId));

    public void Add(string sessionToken, EBuff buff) => uses.Add(sessionToken, buff);

    /// <summary>Every session's uses in one list, oldest first within a session.</summary>
    public IReadOnlyList<EBuff> All() => uses.All();
}
