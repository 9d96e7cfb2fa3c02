using System.Net;
using Com.Quillmoor.Convene.Messages;
using Golf.Protocol;
using Golf.TestSupport;
using Google.Protobuf;

namespace Golf.Server.Tests;

/// <summary>A player on a plain session client: logs in, joins rooms, sends and reads messages by hand.</summary>
internal sealed class RawPlayer : IDisposable
{
    public RawPlayer(int port, ManualTimers timers)
    {
        MessageCodeMap.Init(Com.Quillmoor.Plume.Golf.Messages.GolfMessagesReflection.Descriptor);
        Client = new CarafeClient("localhost", (ushort)port, false, null, "/", 10,
            new CarafeOptions { Timers = timers, Resolver = TestResolver.Fixed(IPAddress.Loopback) });
        Client.Start();
    }

    public CarafeClient Client { get; }

    public long PlayerId { get; private set; }

    public void Send(IMessage message, int requestNo = 0) =>
        Client.SendRequest(MessageCodeMap.GetMessageCode(message.GetType()), requestNo, MessageCodec.Encode(message));

    /// <summary>The next frame, parsed as T (a frame of another type fails the test).</summary>
    public T Receive<T>() where T : IMessage<T>, new()
    {
        Frame? frame = null;
        Eventually.True(() => (frame = Client.PollNextFrame()) is not null, $"a {typeof(T).Name} arrived");
        Assert.Equal(typeof(T).Name, MessageCodeMap.codeMap.GetKey(frame!.code).Name);
        return MessageCodec.Parse<T>(frame.payload);
    }

    /// <summary>Whether any frame arrives within the wait.</summary>
    public bool AnythingWithin(TimeSpan wait)
    {
        DateTime end = DateTime.UtcNow + wait;
        while (DateTime.UtcNow < end)
        {
            if (Client.PollNextFrame() is not null) return true;
            Thread.Sleep(10);
        }
        return false;
    }

    /// <summary>Takes the next frame that arrives within the wait, parsed as T; false when none came.</summary>
    public bool AnythingWithinAndTake<T>(TimeSpan wait, out T? message) where T : class, IMessage<T>, new()
    {
        DateTime end = DateTime.UtcNow + wait;
        while (DateTime.UtcNow < end)
        {
            if (Client.PollNextFrame() is { } frame)
            {
                Assert.Equal(typeof(T).Name, MessageCodeMap.codeMap.GetKey(frame.code).Name);
                message = MessageCodec.Parse<T>(frame.payload);
                return true;
            }
            Thread.Sleep(10);
        }
        message = null;
        return false;
    }

    public RawPlayer LogIn(string name)
    {
        Send(new LoginRequest { Name = name, GameId = "a" });
        PlayerId = Receive<LoginResponse>().Player.Id;
        return this;
    }

    public JoinRoomResponse Join(int arena)
    {
        Send(new JoinRoomRequest { Id = arena }, requestNo: 1);
        return Receive<JoinRoomResponse>();
    }

    public void Dispose() => Client.Dispose();
}
