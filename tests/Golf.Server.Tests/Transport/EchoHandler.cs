using System.Collections.Concurrent;
using Golf.Protocol;

namespace Golf.Server.Tests;

/// <summary>
/// A frame handler for transport tests: code 10 requests are answered with code 11 and the same
/// payload (every hundredth also pushes a numbered code 30 frame), code 20 notifications push code 21
/// back, code 99 requests try to answer with a payload too long for a frame. Records what it handled.
/// </summary>
public sealed class EchoHandler : IFrameHandler
{
    public const int Request = 10, Answer = 11, Notification = 20, Push = 21, CountedPush = 30, Oversized = 99;

    private int pushes;

    public ConcurrentQueue<(string Session, int RequestNo)> Handled { get; } = new();

    public ConcurrentQueue<string> Ended { get; } = new();

    public void OnFrame(ServerSession session, Frame frame)
    {
        Handled.Enqueue((session.Token, frame.requestNo));
        switch (frame.code)
        {
            case Request:
                session.Send(Answer, frame.requestNo, frame.payload);
                if (frame.requestNo % 100 == 0)
                    session.Send(CountedPush, 0, BitConverter.GetBytes(Interlocked.Increment(ref pushes)));
                break;
            case Notification:
                session.Send(Push, 0, frame.payload);
                break;
            case Oversized:
                session.Send(Answer, frame.requestNo, new byte[FrameCodec.MAX_LENGTH]);
                break;
        }
    }

    public void OnSessionEnded(ServerSession session) => Ended.Enqueue(session.Token);
}
