using Com.Quillmoor.Plume.Golf.Messages;
using Google.Protobuf;

namespace Golf.Server;

/// <summary>
/// What each session reports of its turns (notifications with no answer): the turn's start and end,
/// a bot's turn end, star changes, buff uses, ball choices, the ball picker's closing, pauses and
/// course updates. Each report is kept per session (bounded, forgotten with the session) and handed to
/// <see cref="Reported"/>; the star changes, buff uses and course updates also go to their own records.
/// </summary>
public sealed class TurnReports
{
    private readonly SessionRecord<IMessage> reports = new();

    public StarPointsRecord StarPoints { get; } = new();

    public BuffUseRecord BuffUses { get; } = new();

    public CourseStateRecord CourseStates { get; } = new();

    /// <summary>Told of every report after it is kept (on the session's handler thread).</summary>
    public Action<ServerSession, IMessage>? Reported { get; set; }

    /// <summary>
    /// Takes the reports on the dispatcher, after the handlers other services added for them (the
    /// ball choices are the players' records' too): add this after those. A session's reports go when it ends.
    /// </summary>
    public MessageDispatcher AddTo(MessageDispatcher dispatcher)
    {
        dispatcher = reports.ForgetEndedSessions(CourseStates.AddTo(BuffUses.AddTo(StarPoints.AddTo(dispatcher))));
        return dispatcher
            .AlsoOnNotification<TurnStart>(Keep)
            .AlsoOnNotification<TurnEnd>(Keep)
            .AlsoOnNotification<BotTurnEnd>(Keep)
            .AlsoOnNotification<SmallPointsUpdate>(Keep)
            .AlsoOnNotification<BuffUse>(Keep)
            .AlsoOnNotification<BallSelect>(Keep)
            .AlsoOnNotification<BotBallSelect>(Keep)
            .AlsoOnNotification<BallPickerClosed>(Keep)
            .AlsoOnNotification<ApplicationPause>(Keep)
            .AlsoOnNotification<UpdateCourseState>(Keep);
    }

    /// <summary>The session's reports, oldest first.</summary>
    public IReadOnlyList<IMessage> Of(string sessionToken) => reports.Of(sessionToken);

    /// <summary>Every session's reports, oldest first within a session.</summary>
    public IReadOnlyList<IMessage> All() => reports.All();

    private void Keep(ServerSession session, IMessage report)
    {
        reports.Add(session.Token, report);
        Reported?.Invoke(session, report);
    }
}
