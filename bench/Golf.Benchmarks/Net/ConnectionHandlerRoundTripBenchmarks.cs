using BenchmarkDotNet.Attributes;
using Com.Quillmoor.Convene.Messages;
using Golf.Protocol;
using Golf.Server;

namespace Golf.Benchmarks;

/// <summary>
/// A request with its typed callback through the connection handler, the session client and the
/// local server's dispatch over plain loopback TCP, beside the same-sized raw frame round trip
/// through the client and the server's transport alone.
/// </summary>
[MemoryDiagnoser]
public class ConnectionHandlerRoundTripBenchmarks
{
    private GameServer server = null!;
    private ConnectionHandler handler = null!;
    private CarafeClient raw = null!;
    private LoginRequest login = null!;
    private byte[] loginBytes = null!;
    private int loginCode;
    private int rawRequestNo;
    private bool answered;
    private Action<LoginResponse> onAnswer = null!;

    [GlobalSetup]
    public void Setup()
    {
        Golf.Platform.Log.Enabled = false; // the traffic log is not what is measured
        var dispatcher = new MessageDispatcher(_ => { })
            .OnRequest<LoginRequest>((_, _, request) => new LoginResponse { ModelUrl = request.Name });
        server = new GameServer(new GameServerOptions { Log = _ => { } }, dispatcher).Start();
        ConnectionHandler.ClientOptions = new CarafeOptions { Log = null };
        handler = ConnectionHandler.Get();
        handler.Init(new ConnectionConfig("localhost", (ushort)server.Port, false, "/", false, false), null, null, null);
        while (handler.GetState() != CarafeClient.State.CONNECTED)
        {
            handler.Update();
            Thread.Yield();
        }
        raw = new CarafeClient("localhost", (ushort)server.Port, false, null, "/", 10, new CarafeOptions { Log = null });
        raw.Start();
        while (raw.GetState() != CarafeClient.State.CONNECTED)
            Thread.Yield();
        login = new LoginRequest { Name = "benchmark-player-name" };
        loginBytes = MessageCodec.Encode(login);
        loginCode = MessageCodeMap.GetMessageCode(typeof(LoginRequest));
        onAnswer = _ => answered = true;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        handler.Dispose();
        raw.Dispose();
        server.DisposeAsync().AsTask().GetAwaiter().GetResult();
        Golf.Platform.Log.Enabled = true;
    }

    /// <summary>The transport alone: a raw frame of the same payload, answered by the dispatch.</summary>
    [Benchmark(Baseline = true)]
    public Frame RawFrameRoundTrip()
    {
        raw.SendRequest(loginCode, ++rawRequestNo, loginBytes);
        var spin = new SpinWait();
        while (true)
        {
            if (raw.PollNextFrame() is { } frame)
                return frame;
            spin.SpinOnce(sleep1Threshold: -1);
        }
    }

    /// <summary>Send, then run the handler's per-frame update until the typed callback has run.</summary>
    [Benchmark]
    public bool TypedRequestThroughHandler()
    {
        answered = false;
        handler.SendRequest(login, onAnswer);
        var spin = new SpinWait();
        while (!answered)
        {
            handler.Update();
            if (!answered)
                spin.SpinOnce(sleep1Threshold: -1);
        }
        return answered;
    }
}
