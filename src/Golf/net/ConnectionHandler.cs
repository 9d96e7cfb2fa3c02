using System.Globalization;
using Com.Quillmoor.Convene.Messages;
using Golf.Platform;
using Golf.Protocol;
using Google.Protobuf;

namespace Golf;

/// <summary>
/// The single gateway between the game and the game server. It owns the session client, turns
/// messages into frames (with their codes) and back, numbers requests, keeps one typed callback per
/// outstanding request and a process-wide table of push handlers by message type and owner, reports
/// slow answers and the client's state changes, and writes the traffic log. Game thread only: the
/// client's threads never call it; it polls the client's state and frames in <see cref="Update"/>,
/// which the main loop calls first in every frame.
/// </summary>
public sealed class ConnectionHandler : Singleton<ConnectionHandler>
{
    public const int DefaultMillisToShowConnectionLost = 3000;
    public const string NotInitializedWarning = "Message code map is not initialized!";

    /// <summary>The start of the warning (or error) about a production connection with no key pins,
    /// naming the setting that holds them.</summary>
    public const string ProductionPinsMissing = "The production server has no certificate key pins (CarafeClient.PRODUCTION_PINS is empty)";

    /// <summary>The reason a request made with no client gets.</summary>
    public const string NotConnectedFailure = "there is no connection to the server";

    /// <summary>The reason handed to the requests still outstanding when the client fails for good.</summary>
    public const string ConnectionLostFailure = "the connection to the server was lost";

    /// <summary>The push-handler table: shared by every handler of the process and kept when one is
    /// disposed; only <see cref="ClearAsyncCallbacks"/> replaces it.</summary>
    private static Dictionary<WeakReferencePair<int>, Action<byte[]>> asyncCallbacks = new();

    /// <summary>The slow-response limit in milliseconds; the configuration model sets its own.</summary>
    public int millisToShowConnectionLost = DefaultMillisToShowConnectionLost;

    private Client? client;
    private CarafeClient.State state = CarafeClient.State.IDLE;
    private int request = 1;
    private ConnectionConfig? config;
    private Action<CarafeClient.State, CarafeClient.State>? onStateChange;
    private Action? onSlowResponse;
    private Action? onMessageReceived;
    private readonly Dictionary<int, PendingRequest> callbacks = new(); // by request number
    private readonly List<Type> quietMessages = [typeof(Ping)];
    private readonly Dictionary<int, double> slowResponseTimers = new();
    private readonly List<Action<byte[]>> pushTargets = new(); // reused by Update
    private bool delivering;

    /// <summary>
    /// The transport's surroundings for the clients this handler creates (timers, resolver, the
    /// certificate authorities to trust). Set once at start-up (a local server's authority) or by tests.
    /// </summary>
    public static CarafeOptions ClientOptions { get; set; } = CarafeOptions.Default;

    /// <summary>Real seconds since start-up, the clock of the slow-response deadlines.</summary>
    public static Func<double> RealtimeClock { get; set; } = () => Time.RealtimeSinceStartupAsDouble;

    public bool IsInitialized => client != null;

    /// <summary>The settings the client was created with (null before <see cref="Init"/>).</summary>
    public ConnectionConfig? Config => config;

    /// <summary>Creates and starts the client for <paramref name="connectionConfig"/> with a resend
    /// window of 10 frames and the production or development key pins.</summary>
    /// <exception cref="InvalidOperationException">An encrypted production connection has no pins
    /// while <see cref="CarafeClient.RequireProductionPins"/> is set; nothing is started.</exception>
    public void Init(ConnectionConfig connectionConfig, Action<CarafeClient.State, CarafeClient.State>? stateChange,
        Action? slowResponse, Action? messageReceived)
    {
        ArgumentNullException.ThrowIfNull(connectionConfig);
        var pins = connectionConfig.isProductionServer ? CarafeClient.PRODUCTION_PINS : CarafeClient.DEVELOPMENT_PINS;
        if (connectionConfig.isProductionServer && connectionConfig.isEncrypted && pins.Count == 0)
        {
            // Empty means no pinning: said out loud, since a deployment that forgot its pins would
            // otherwise trust any certificate the system store accepts without a word.
            if (CarafeClient.RequireProductionPins)
                throw new InvalidOperationException(
                    $"{ProductionPinsMissing}, and pins are required: refusing to connect to {connectionConfig.host}");
            Golf.Platform.Log.Warning($"{ProductionPinsMissing}: the connection to {connectionConfig.host} is checked by the standard certificate validation alone");
        }
        config = connectionConfig;
        client = new CarafeClient(connectionConfig.host, connectionConfig.port, connectionConfig.isEncrypted, pins,
            connectionConfig.path, 10, ClientOptions);
        client.Start();
        state = CarafeClient.State.IDLE;
        onStateChange = stateChange;
        onSlowResponse = slowResponse;
        onMessageReceived = messageReceived;
    }

    /// <summary>The client state last seen by <see cref="Update"/>.</summary>
    public CarafeClient.State GetState() => state;

    /// <summary>Types left out of the traffic log (<see cref="Ping"/> from the start).</summary>
    public List<Type> QuietMessages => quietMessages;

    /// <summary>Sends a message that expects no answer.</summary>
    public void SendNotification(IMessage message)
    {
        if (!CodeMapReady() || !HasClient(message))
            return;
        int code = MessageCodeMap.GetMessageCode(message.GetType());
        client!.SendNotification(code, MessageCodec.Encode(message));
        log(">>>", message.GetType());
    }

    /// <summary>
    /// Sends a request. With a callback, its answer is parsed as <typeparamref name="Response"/> and
    /// handed to it (once). Without a callback, the answer reaches the game only through the push
    /// handlers of its type. Either way a slow answer is reported through the slow-response callback.
    /// The request ends in <paramref name="failed"/> instead, with the reason, when the server answers
    /// with an error (or any other type than the one asked for), when a typed answer does not parse,
    /// or when the client fails for good before the answer came; the answer still reaches the push
    /// handlers of its own type.
    /// </summary>
    /// <exception cref="KeyNotFoundException">The message's or the answer's type has no code; nothing
    /// is sent.</exception>
    public void SendRequest<Response>(IMessage message, Action<Response>? callback = null, Action<string>? failed = null)
        where Response : class, IMessage<Response>, new()
    {
        if (!CodeMapReady())
            return;
        if (!HasClient(message))
        {
            failed?.Invoke(NotConnectedFailure);
            return;
        }
        int code = MessageCodeMap.GetMessageCode(message.GetType());
        // Looked up before the frame leaves: an answer type without a code would otherwise fail only
        // after the request was sent, leaving it outstanding with nothing to take its answer.
        int expected = MessageCodeMap.GetMessageCode(typeof(Response));
        byte[] payload = MessageCodec.Encode(message);
        int number = request;
        client!.SendRequest(code, number, payload); // may refuse the payload: then no number is used up
        request++;
        slowResponseTimers[number] = RealtimeClock() + millisToShowConnectionLost / 1000.0;
        log(">>>", message.GetType());
        if (callback != null)
            Golf.Platform.Log.Info($"save callback for request: {number}, message code: {code}");
        callbacks[number] = new PendingRequest((answerCode, bytes) =>
        {
            slowResponseTimers.Remove(number);
            onMessageReceived?.Invoke();
            if (callback != null)
                log("<<<", typeof(Response));
            // Another type's bytes would parse into a plausible but wrong answer (a server error read
            // as the answer asked for): such an answer fails the request and reaches only the push
            // handlers of its own type.
            if (answerCode != expected)
            {
                if (callback != null)
                    Golf.Platform.Log.Error(
                        $"request {number} was answered with {NameOf(answerCode)}, not {typeof(Response).Name}; its callback is not called");
                failed?.Invoke(FailureOf(answerCode, bytes, typeof(Response)));
                return;
            }
            if (callback == null)
                return;
            if (TryParse(bytes, out Response? answer))
                callback(answer);
            else
                failed?.Invoke($"malformed {typeof(Response).Name} of {bytes.Length} bytes");
        }, failed);
    }

    /// <summary>The reason a request ends without its answer: the server's own error text, or the type
    /// that came instead.</summary>
    private static string FailureOf(int answerCode, byte[] payload, Type expected)
    {
        if (answerCode == MessageCodeMap.GetMessageCode(typeof(ServerErrorResponse)))
        {
            try
            {
                return MessageCodec.Parse<ServerErrorResponse>(payload).Error;
            }
            catch (InvalidProtocolBufferException)
            {
                return $"malformed ServerErrorResponse of {payload.Length} bytes";
            }
        }
        return $"answered with {NameOf(answerCode)}, not {expected.Name}";
    }

    /// <summary>
    /// Registers <paramref name="callback"/> for every received <typeparamref name="Response"/>
    /// (pushes, and answers to requests), under <paramref name="owner"/>; a second registration of the
    /// same type and owner replaces the first. The owner is not kept alive by the table.
    /// </summary>
    public ConnectionHandler RegisterResponseCallback<Response>(Action<Response> callback, object owner)
        where Response : class, IMessage<Response>, new()
    {
        if (!CodeMapReady())
            return this;
        var key = new WeakReferencePair<int>(MessageCodeMap.GetMessageCode(typeof(Response)), owner);
        asyncCallbacks[key] = bytes =>
        {
            log("<<<", typeof(Response));
            if (TryParse(bytes, out Response? pushed))
                callback(pushed);
        };
        return this;
    }

    /// <summary>Removes the push handler of <typeparamref name="Response"/> under
    /// <paramref name="owner"/>, if any (the callback argument plays no part).</summary>
    public void UnregisterResponseCallback<Response>(Action<Response>? callback, object owner)
        where Response : class, IMessage<Response>, new()
    {
        if (!CodeMapReady())
            return;
        asyncCallbacks.Remove(new WeakReferencePair<int>(MessageCodeMap.GetMessageCode(typeof(Response)), owner));
    }

    /// <summary>Removes every push handler registered under <paramref name="owner"/>.</summary>
    public void UnregisterAllCallbacks(object owner)
    {
        if (!CodeMapReady())
            return;
        var matching = asyncCallbacks.Keys.Where(key => key.IsOwnedBy(owner)).ToList();
        foreach (var key in matching)
            asyncCallbacks.Remove(key);
    }

    /// <summary>Empties the push table (a restart of the game from its first scene).</summary>
    public static void ClearAsyncCallbacks() => asyncCallbacks = new();

    /// <summary>
    /// The per-frame step: reports a state change (clearing the deadlines), reports slow answers once
    /// per batch, and while connected delivers every received frame to its request's handler and then
    /// to every push handler of its type.
    /// </summary>
    public void Update()
    {
        if (client == null)
            return;
        var current = client.GetState();
        if (current != state)
        {
            slowResponseTimers.Clear();
            // Told before the new state is stored: the callback still sees the old one here.
            onStateChange?.Invoke(state, current);
            state = current;
            Golf.Platform.Log.Info("state change " + current);
            if (current == CarafeClient.State.ERROR)
                FailOutstandingRequests();
        }

        if (slowResponseTimers.Count > 0)
        {
            double now = RealtimeClock();
            foreach (var deadline in slowResponseTimers.Values)
            {
                if (deadline < now)
                {
                    slowResponseTimers.Clear();
                    onSlowResponse?.Invoke();
                    break;
                }
            }
        }

        if (current != CarafeClient.State.CONNECTED)
            return;
        while (client.PollNextFrame() is { } frame)
        {
            if (callbacks.Remove(frame.requestNo, out var pending))
                pending.Answer(frame.code, frame.payload);
            // Taken before calling, so handlers may (un)register for the frames that follow. The list
            // is reused, unless a handler runs Update itself.
            var targets = delivering ? new List<Action<byte[]>>() : pushTargets;
            targets.Clear();
            foreach (var (key, handler) in asyncCallbacks)
            {
                if (key.Value == frame.code)
                    targets.Add(handler);
            }
            bool outer = !delivering;
            delivering = true;
            try
            {
                foreach (var handler in targets)
                    handler(frame.payload);
            }
            finally
            {
                if (outer)
                    delivering = false;
            }
        }
    }

    /// <summary>A client in ERROR never connects again, so no outstanding request will be answered:
    /// each ends in its failure callback, oldest first, instead of waiting forever.</summary>
    private void FailOutstandingRequests()
    {
        var failing = callbacks.OrderBy(entry => entry.Key).Select(entry => entry.Value.Failed).ToList();
        callbacks.Clear();
        foreach (var failed in failing)
            failed?.Invoke(ConnectionLostFailure);
    }

    /// <summary>Forgets this handler (the next use makes a fresh one) and disposes its client; the push
    /// table stays.</summary>
    public override void Dispose()
    {
        base.Dispose();
        client?.Dispose();
    }

    /// <summary>One traffic-log line, unless the type is quiet.</summary>
    public void log(string prefix, Type messageType)
    {
        if (quietMessages.Contains(messageType))
            return;
        var name = messageType.FullName ?? messageType.Name;
        name = name[(name.LastIndexOf('.') + 1)..];
        Golf.Platform.Log.Info(
            $"{DateTime.Now.ToString("H:mm:ss.fff", CultureInfo.InvariantCulture)} {prefix} <color=#0B5800>{name}</color>");
    }

    /// <summary>One outstanding request: what takes its answer frame (code, payload), and what is told
    /// when it ends without one.</summary>
    private readonly record struct PendingRequest(Action<int, byte[]> Answer, Action<string>? Failed);

    private static string NameOf(int code) =>
        MessageCodeMap.codeMap.TryGetKey(code, out var type) ? type.Name : $"message code {code}";

    /// <summary>Whether there is a client to send through; a send before <see cref="Init"/> (or after
    /// <see cref="Dispose"/>) is dropped with a warning rather than failing its caller.</summary>
    private bool HasClient(IMessage message)
    {
        if (client != null)
            return true;
        Golf.Platform.Log.Warning($"No connection to the server: {message.GetType().Name} is not sent");
        return false;
    }

    private static bool CodeMapReady()
    {
        if (MessageCodeMap.isInitialized)
            return true;
        Golf.Platform.Log.Warning(NotInitializedWarning);
        return false;
    }

    // A payload that does not parse is logged and dropped: one bad frame must not stop the frames
    // behind it, nor end the session.
    private static bool TryParse<T>(byte[] payload, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out T? message)
        where T : class, IMessage<T>, new()
    {
        try
        {
            message = MessageCodec.Parse<T>(payload);
            return true;
        }
        catch (InvalidProtocolBufferException e)
        {
            Golf.Platform.Log.Error($"malformed {typeof(T).Name} of {payload.Length} bytes dropped: {e.Message}");
            message = null;
            return false;
        }
    }
}
