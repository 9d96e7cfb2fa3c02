using System.Net;
using Com.Quillmoor.Convene.Messages;
using Com.Quillmoor.Plume.Golf.Messages;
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

    /// <summary>Message types dropped as they arrive (room updates a relay test does not follow).</summary>
    public HashSet<Type> Ignored { get; } = [];

    private Frame? Poll()
    {
        while (Client.PollNextFrame() is { } frame)
            if (!Ignored.Contains(MessageCodeMap.codeMap.GetKey(frame.code))) return frame;
        return null;
    }

    public void Send(IMessage message, int requestNo = 0) =>
        Client.SendRequest(MessageCodeMap.GetMessageCode(message.GetType()), requestNo, MessageCodec.Encode(message));

    /// <summary>The next frame, parsed as T (a frame of another type fails the test).</summary>
    public T Receive<T>() where T : IMessage<T>, new()
    {
        Frame? frame = null;
        Eventually.True(() => (frame = Poll()) is not null, $"a {typeof(T).Name} arrived");
        Assert.Equal(typeof(T).Name, MessageCodeMap.codeMap.GetKey(frame!.code).Name);
        return MessageCodec.Parse<T>(frame.payload);
    }

    /// <summary>The next T that arrives, passing over frames of other types (room information and the like).</summary>
    public T Next<T>() where T : class, IMessage<T>, new()
    {
        T? found = null;
        Eventually.True(() =>
        {
            while (Client.PollNextFrame() is { } frame)
                if (MessageCodeMap.codeMap.GetKey(frame.code) == typeof(T)) return (found = MessageCodec.Parse<T>(frame.payload)) is not null;
            return false;
        }, $"a {typeof(T).Name} arrived");
        return found!;
    }

    /// <summary>Whether any frame arrives within the wait.</summary>
    public bool AnythingWithin(TimeSpan wait)
    {
        DateTime end = DateTime.UtcNow + wait;
        while (DateTime.UtcNow < end)
        {
            if (Poll() is not null) return true;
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
            if (Poll() is { } frame)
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

    /// <summary>The login id the server gave (or took), for logging in again as the same player.</summary>
    public string AuthId { get; private set; } = "";

    public RawPlayer LogIn(string name, string authId = "")
    {
        Send(new LoginRequest { Id = authId, Name = name, GameId = "a" });
        PlayerMessage player = Receive<LoginResponse>().Player;
        (PlayerId, AuthId) = (player.Id, player.AuthId);
        return this;
    }

    /// <summary>Joins the arena's room (a notification); a seat's answer is followed by the room's level, both taken here.</summary>
    public JoinRoomResponse Join(int arena)
    {
        Send(new JoinRoomRequest { Id = arena });
        JoinRoomResponse answer = Receive<JoinRoomResponse>();
        if (answer.Result) LevelId = Receive<JoinArena>().RoomLevelId;
        return answer;
    }

    /// <summary>The level the last seat named.</summary>
    public int LevelId { get; private set; }

    public void Dispose() => Client.Dispose();
}
