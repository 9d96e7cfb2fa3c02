using Com.Quillmoor.Convene.Messages;
using Com.Quillmoor.Plume.Golf.Messages;
using Golf.Protocol;
using Google.Protobuf;

namespace Golf.Server;

/// <summary>
/// Routes every client frame by its message code to the handler registered for that message type.
/// A request gets the answer its handler returns; an unknown request, a malformed one and a handler's
/// failure are answered with <see cref="ServerErrorResponse"/> naming it, since a request left
/// unanswered makes the client reconnect after its time-out. <see cref="Ping"/> is taken silently;
/// other unknown notifications and malformed ones are logged and dropped. Nothing here ends a session.
/// </summary>
public sealed class MessageDispatcher : IFrameHandler
{
    private readonly Dictionary<int, Route> routes = new();
    private readonly Action<string> log;
    private readonly int pingCode;

    public MessageDispatcher(Action<string> log)
    {
        this.log = log;
        MessageCodeMap.Init(GolfMessagesReflection.Descriptor);
        pingCode = MessageCodeMap.GetMessageCode(typeof(Ping));
    }

    /// <summary>Called when a session expires, after its handlers' own clean-up.</summary>
    public Action<ServerSession>? SessionEnded { get; set; }

    /// <summary>
    /// Handles requests of type T: the handler's answer goes back under the request's number. A
    /// handler that answers later returns null and calls <see cref="Answer"/> itself.
    /// </summary>
    public MessageDispatcher OnRequest<T>(Func<ServerSession, int, T, IMessage?> handle) where T : IMessage<T>, new()
    {
        routes[MessageCodeMap.GetMessageCode(typeof(T))] = new Route(typeof(T).Name,
            (session, frame) =>
            {
                var answer = handle(session, frame.requestNo, MessageCodec.Parse<T>(frame.payload));
                if (answer != null)
                    Answer(session, frame.requestNo, answer);
            });
        return this;
    }

    /// <summary>Handles notifications of type T (frames with request number 0), in place of any earlier handler of T.</summary>
    public MessageDispatcher OnNotification<T>(Action<ServerSession, T> handle) where T : IMessage<T>, new()
    {
        routes[MessageCodeMap.GetMessageCode(typeof(T))] = new Route(typeof(T).Name,
            (session, frame) => handle(session, MessageCodec.Parse<T>(frame.payload)), handle);
        return this;
    }

    /// <summary>
    /// Also hands notifications of type T to handle, after the handlers already added for T (a
    /// report one service keeps and another acts on): one parsed message for all of them. A later
    /// <see cref="OnNotification{T}"/> replaces them all.
    /// </summary>
    public MessageDispatcher AlsoOnNotification<T>(Action<ServerSession, T> handle) where T : IMessage<T>, new()
    {
        int code = MessageCodeMap.GetMessageCode(typeof(T));
        if (routes.TryGetValue(code, out Route? earlier) && earlier.Notification is Action<ServerSession, T> before) handle = before + handle;
        return OnNotification(handle);
    }

    /// <summary>Sends the answer to request <paramref name="requestNo"/> of the session.</summary>
    public static void Answer(ServerSession session, int requestNo, IMessage answer) =>
        session.Send(MessageCodeMap.GetMessageCode(answer.GetType()), requestNo, MessageCodec.Encode(answer));

    /// <summary>Pushes a message the client did not ask for (request number 0).</summary>
    public static void Push(ServerSession session, IMessage message) => Answer(session, 0, message);

    /// <summary>
    /// Pushes a message built from a player's records, which another thread may push as well (a duel
    /// is settled on the thread of whichever session ended it): see <see cref="AnswerSnapshot"/>.
    /// </summary>
    public static void PushSnapshot(ServerSession session, Func<IMessage> take) => AnswerSnapshot(session, 0, take);

    /// <summary>
    /// Builds the answer to request <paramref name="requestNo"/> (0: a push) and sends it under the
    /// session's snapshot gate, so that of two snapshots the one taken later also goes out later and
    /// the client is left with the newest, not with one read earlier on a thread that was slower to send.
    /// </summary>
    public static void AnswerSnapshot(ServerSession session, int requestNo, Func<IMessage> take)
    {
        lock (session.SnapshotGate)
            Answer(session, requestNo, take());
    }

    public void OnFrame(ServerSession session, Frame frame)
    {
        bool isRequest = frame.requestNo != 0;
        string name = NameOf(frame.code);
        if (!routes.TryGetValue(frame.code, out var route))
        {
            if (isRequest)
            {
                log($"session {session.Short}: unknown request {name}, answered with an error");
                Fail(session, frame.requestNo, $"unknown request {name}");
            }
            else if (frame.code != pingCode)
            {
                log($"session {session.Short}: ignored notification {name}");
            }
            return;
        }
        try
        {
            route.Handle(session, frame);
        }
        catch (InvalidProtocolBufferException e)
        {
            log($"session {session.Short}: malformed {route.Name} dropped: {e.Message}");
            if (isRequest)
                Fail(session, frame.requestNo, $"malformed {route.Name}");
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            log($"session {session.Short}: {route.Name} failed: {e.GetType().Name}: {e.Message}");
            if (isRequest)
                Fail(session, frame.requestNo, $"{route.Name} failed: {e.GetType().Name}");
        }
    }

    public void OnSessionEnded(ServerSession session) => SessionEnded?.Invoke(session);

    private static string NameOf(int code) =>
        MessageCodeMap.codeMap.TryGetKey(code, out var type) ? type.Name : $"with code {code}";

    private static void Fail(ServerSession session, int requestNo, string error) =>
        Answer(session, requestNo, new ServerErrorResponse { Error = error });

    private sealed record Route(string Name, Action<ServerSession, Frame> Handle, Delegate? Notification = null);
}
