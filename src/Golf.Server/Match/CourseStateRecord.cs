using Com.Quillmoor.Plume.Golf.Messages;

namespace Golf.Server;

/// <summary>
/// The course updates each session sends (<see cref="UpdateCourseState"/>, a notification with no
/// answer): the balls, the buffs and the camera's rig, kept for a rejoin. Bounded per session and
/// forgotten with the session.
/// </summary>
public sealed class CourseStateRecord
{
    private readonly SessionRecord<UpdateCourseState> updates = new();

    /// <summary>Takes <see cref="UpdateCourseState"/> on the dispatcher and forgets a session's record when it ends.</summary>
    public MessageDispatcher AddTo(MessageDispatcher dispatcher) =>
        updates.ForgetEndedSessions(dispatcher).OnNotification<UpdateCourseState>((session, update) => Add(session.Token, update));

    public void Add(string sessionToken, UpdateCourseState update) => updates.Add(sessionToken, update);

    /// <summary>The session's latest course update, or null before its first.</summary>
    public UpdateCourseState? LatestOf(string sessionToken) => updates.Of(sessionToken) is { Count: > 0 } all ? all[^1] : null;

    /// <summary>Every session's updates in one list, oldest first within a session.</summary>
    public IReadOnlyList<UpdateCourseState> All() => updates.All();
}
