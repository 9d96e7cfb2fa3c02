using System.Collections.Concurrent;
using Golf.Protocol;

namespace Golf.Server.Tests;

/// <summary>
/// A frame handler for transport tests: code 10 requests are answered with code 11 and the same
/// payload (every hundredth also pushes a numbered code 30 frame), code 20 notifications push code 21
/// back, code 99 requests try to answer with a payload too long for a frame, a code 40 notification
/// (count, size) pushes that many numbered code 41 frames of that size. Records what it handled and
/// the most bytes a flood found queued on the connection.
/// </summary>
public sealed class EchoHandler : IFrameHandler
{
    public const int Request = 10, Answer = 11, Notification = 20, Push = 21, CountedPush = 30, Oversized = 99, Flood = 40, Flooded = 41;

    private int pushes;

    public ConcurrentQueue<(string Session, int RequestNo)> Handled { get; } = new();

    public ConcurrentQueue<string> Ended { get; } = new();

    /// <summary>The most bytes a flood found queued on its connection after one of its pushes.</summary>
    public long PeakQueuedBytes { get; private set; }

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
            case Flood:
                int count = BitConverter.ToInt32(frame.payload, 0), size = BitConverter.ToInt32(frame.payload, 4);
                for (int i = 1; i <= count; i++)
                {
                    var payload = new byte[size];
                    BitConverter.TryWriteBytes(payload, i);
                    session.Send(Flooded, 0, payload);
                    PeakQueuedBytes = Math.Max(PeakQueuedBytes, session.QueuedBytes);
                }
                break;
            case Oversized:
                session.Send(Answer, frame.requestNo, new byte[FrameCodec.MAX_LENGTH]);
                break;
        }
    }

    public void OnSessionEnded(ServerSession session) => Ended.Enqueue(session.Token);
}
