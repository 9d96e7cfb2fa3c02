using Golf.Protocol;

namespace Golf.Server;

/// <summary>
/// Receives the frames of every session. Calls for one session are serialised, in the order the
/// client numbered its frames, each frame exactly once (resent duplicates are dropped before they
/// reach here). Answers and pushes go back through <see cref="ServerSession.Send"/>.
/// </summary>
public interface IFrameHandler
{
    void OnFrame(ServerSession session, Frame frame);

    /// <summary>The session expired: its client stayed away longer than the server keeps it.</summary>
    void OnSessionEnded(ServerSession session) { }
}
