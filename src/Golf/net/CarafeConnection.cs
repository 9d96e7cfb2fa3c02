using System.Net;
using System.Net.Security;
using System.Net.Sockets;
using System.Security.Authentication;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;

namespace Golf;

/// <summary>
/// One attempt to reach the game server: resolve the host, open TCP to each address in turn until one
/// answers, optionally run a TLS client handshake with certificate pinning, then offer the byte stream
/// to the session client: reads and writes for the upgrade handshake and a coalescing write queue for
/// frames. A connection is never reused.
/// </summary>
/// <remarks>
/// Every completion and time-out arrives on a pool thread and takes <c>locker</c>. The connection
/// never takes the session client's lock and never runs a caller's callback on a thread that holds
/// its own lock, so callers may call in while holding theirs (lock order: client, then connection).
/// A completion belonging to a stage that is no longer current, or arriving after
/// <see cref="Dispose"/>, finishes its own operation and changes nothing.
/// </remarks>
public sealed class CarafeConnection : IDisposable
{
    public const int DNS_TIMEOUT = 10000;
    public const int TCP_TIMEOUT = 20000;
    public const int SSL_TIMEOUT = 20000;

    public const string DnsTimeoutMessage = "DNS timeout";
    public const string NoAddressMessage = "unable to connect to any address";
    public const string InvalidPinSizeMessage = "invalid certificate pin size";

    /// <summary>The stages of one connection attempt. CONNECTED and ERROR are final.</summary>
    public enum State
    {
        IDLE = 0,
        DNS = 1,
        TCP = 2,
        SSL = 3,
        CONNECTED = 4,
        ERROR = 5,
    }

    private readonly object locker = new();
    private readonly string host;
    private readonly ushort port;
    private readonly bool encrypted;
    private readonly IReadOnlyList<byte[]>? certificatePins;
    private readonly CarafeOptions options;
    private IPAddress[] addresses = [];
    private int addressIndex;
    private IDisposable? timer;
    private CarafeAsyncResult? asyncResult;
    private State state = State.IDLE;
    private Stream? stream;
    private Socket? socket;
    private SslStream? sslStream;
    private readonly Queue<byte[]> writeQueue = new();
    private long queuedBytes; // the write queue and the write in flight
    private int inFlightBytes;
    private bool writeInProgress;
    private bool closed; // the stream was closed; nothing more is written
    private bool disposed;

    public CarafeConnection(string host, ushort port, bool encrypted, IReadOnlyList<byte[]>? certificatePins,
        CarafeOptions? options = null)
    {
        ArgumentNullException.ThrowIfNull(host);
        CheckPinSizes(certificatePins);
        this.host = host;
        this.port = port;
        this.encrypted = encrypted;
        this.certificatePins = certificatePins?.Count > 0 ? certificatePins.Select(p => p.ToArray()).ToArray() : null;
        this.options = options ?? CarafeOptions.Default;
    }

    public string Host => host;

    public ushort Port => port;

    /// <summary>The current stage (for diagnostics and tests).</summary>
    public State CurrentState
    {
        get { using (TransportLock.Enter(locker)) return state; }
    }

    /// <summary>Every pin must be exactly one SHA-256 digest long.</summary>
    public static void CheckPinSizes(IReadOnlyList<byte[]>? pins)
    {
        if (pins == null)
            return;
        foreach (var pin in pins)
        {
            if (pin == null || pin.Length != SHA256.HashSizeInBytes)
                throw new ArgumentException(InvalidPinSizeMessage, nameof(pins));
        }
    }

    /// <summary>
    /// Starts the connect sequence and returns at once. Allowed only once, on a new connection. The
    /// callback runs on a pool thread when the connection is CONNECTED or has failed.
    /// </summary>
    public CarafeAsyncResult BeginConnect(AsyncCallback? callback, object? state)
    {
        using (TransportLock.Enter(locker))
        {
            if (this.state != State.IDLE || disposed)
                throw new ArgumentException("a connection connects only once", nameof(state));
            this.state = State.DNS;
            var result = asyncResult = new CarafeAsyncResult(callback, state);
            Task<IPAddress[]> lookup;
            try
            {
                lookup = options.Resolver.GetHostAddressesAsync(host);
            }
            catch (Exception e)
            {
                ErrorOut(e);
                return result;
            }
            if (!lookup.IsCompleted)
                ArmTimer(DNS_TIMEOUT, null);
            lookup.ContinueWith(GetHostAddressesFinished, TaskScheduler.Default);
            return result;
        }
    }

    /// <summary>Waits for the connect sequence if it is still running and rethrows its failure.</summary>
    public void EndConnect(IAsyncResult result)
    {
        if (result is not CarafeAsyncResult carafeResult)
            throw new ArgumentException("not the result of this connection's BeginConnect", nameof(result));
        try
        {
            carafeResult.WaitAndGetResult();
        }
        finally
        {
            carafeResult.Dispose();
        }
    }

    /// <summary>
    /// Queues bytes for the stream; all bytes queued while a write is pending go out as one write.
    /// Write failures are dropped: the reader notices a broken connection. Bytes that would take the
    /// queue past <see cref="CarafeOptions.MaxQueuedBytes"/> close the stream instead (the server has
    /// stopped reading), which the reader notices the same way.
    /// </summary>
    public void Send(byte[] bytes)
    {
        using (TransportLock.Enter(locker))
        {
            if (disposed || closed)
                return;
            if (queuedBytes > 0 && queuedBytes + bytes.Length > options.MaxQueuedBytes)
            {
                Log($"the server at {host}:{port} is not reading ({queuedBytes} bytes queued, the bound is "
                    + $"{options.MaxQueuedBytes}); connection closed");
                CloseStream();
                return;
            }
            writeQueue.Enqueue(bytes);
            queuedBytes += bytes.Length;
            MaybeSendWriteQueue();
        }
    }

    /// <summary>Bytes queued for writing and not yet written (for diagnostics and tests).</summary>
    public long QueuedBytes
    {
        get { using (TransportLock.Enter(locker)) return queuedBytes; }
    }

    /// <summary>Reads from the connected stream; the callback runs on a pool thread.</summary>
    public IAsyncResult BeginRead(byte[] buffer, int offset, int count, AsyncCallback callback, object? state)
    {
        using (TransportLock.Enter(locker))
        {
            var s = ConnectedStream();
            var result = new CarafeAsyncResult(callback, state);
            _ = ReadInto(s, buffer.AsMemory(offset, count), result);
            return result;
        }
    }

    /// <summary>The byte count of a finished read (0 when the peer closed), or its failure.</summary>
    public int EndRead(IAsyncResult result)
    {
        using (TransportLock.Enter(locker))
            return (int)EndOperation(result)!;
    }

    /// <summary>Writes directly on the stream, bypassing the frame queue (the upgrade request).</summary>
    public IAsyncResult BeginWrite(byte[] buffer, int offset, int count, AsyncCallback callback, object? state)
    {
        using (TransportLock.Enter(locker))
        {
            var s = ConnectedStream();
            var result = new CarafeAsyncResult(callback, state);
            _ = WriteFrom(s, buffer.AsMemory(offset, count), result);
            return result;
        }
    }

    public void EndWrite(IAsyncResult result)
    {
        using (TransportLock.Enter(locker))
            EndOperation(result);
    }

    /// <summary>Ends all activity: the timer, the stream and the socket are closed. Safe in any state.</summary>
    public void Dispose()
    {
        using (TransportLock.Enter(locker))
        {
            disposed = true;
            DisarmTimer();
            CloseStream();
        }
    }

    private void CloseStream()
    {
        closed = true;
        stream?.Dispose();
        sslStream?.Dispose();
        socket?.Dispose();
        writeQueue.Clear();
        queuedBytes = 0;
    }

    /// <summary>A connection over an already connected stream, for exercising the write queue.</summary>
    internal static CarafeConnection ForConnectedStream(Stream connected)
    {
        var connection = new CarafeConnection("stream", 0, false, null);
        connection.state = State.CONNECTED;
        connection.stream = connected;
        return connection;
    }

    private Stream ConnectedStream()
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        return stream ?? throw new InvalidOperationException("the connection is not connected");
    }

    private static object? EndOperation(IAsyncResult result)
    {
        if (result is not CarafeAsyncResult carafeResult)
            throw new ArgumentException("not a result of this connection", nameof(result));
        try
        {
            return carafeResult.WaitAndGetResult();
        }
        finally
        {
            carafeResult.Dispose();
        }
    }

    private static async Task ReadInto(Stream s, Memory<byte> buffer, CarafeAsyncResult result)
    {
        try
        {
            int n = await s.ReadAsync(buffer).ConfigureAwait(false);
            result.Complete(n);
        }
        catch (Exception e)
        {
            result.Complete(e);
        }
    }

    private static async Task WriteFrom(Stream s, ReadOnlyMemory<byte> buffer, CarafeAsyncResult result)
    {
        try
        {
            await s.WriteAsync(buffer).ConfigureAwait(false);
            result.Complete();
        }
        catch (Exception e)
        {
            result.Complete(e);
        }
    }

    // ---- connect sequence -------------------------------------------------------------------------

    private void GetHostAddressesFinished(Task<IPAddress[]> lookup)
    {
        using (TransportLock.Enter(locker))
        {
            if (disposed || state != State.DNS)
            {
                _ = lookup.Exception; // the attempt has moved on; observe and ignore
                return;
            }
            DisarmTimer();
            if (!lookup.IsCompletedSuccessfully)
            {
                ErrorOut(lookup.Exception?.InnerException ?? new IOException("host lookup cancelled"));
                return;
            }
            var found = lookup.Result;
            if (found == null || found.Length == 0)
            {
                ErrorOut(new IOException(NoAddressMessage));
                return;
            }
            addresses = found;
            addressIndex = 0;
            RealConnect();
        }
    }

    private void RealConnect()
    {
        var address = addresses[addressIndex];
        Socket s;
        Task connecting;
        try
        {
            s = new Socket(address.AddressFamily, SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
        }
        catch (Exception e)
        {
            Log($"cannot open a socket for {address}: {e.Message}");
            MoveToNextAddressOrError();
            return;
        }
        socket = s;
        state = State.TCP;
        try
        {
            connecting = s.ConnectAsync(new IPEndPoint(address, port));
        }
        catch (Exception e)
        {
            Log($"connect to {address}:{port} failed: {e.Message}");
            s.Dispose();
            socket = null;
            MoveToNextAddressOrError();
            return;
        }
        if (!connecting.IsCompleted)
            ArmTimer(TCP_TIMEOUT, s);
        connecting.ContinueWith(ConnectFinished, s, TaskScheduler.Default);
    }

    private void ConnectFinished(Task connecting, object? operationSocket)
    {
        var s = (Socket)operationSocket!;
        using (TransportLock.Enter(locker))
        {
            if (disposed || s != socket || state != State.TCP)
            {
                _ = connecting.Exception;
                if (s != socket)
                    s.Dispose();
                return;
            }
            DisarmTimer();
            NetworkStream network;
            try
            {
                connecting.GetAwaiter().GetResult();
                network = new NetworkStream(s, ownsSocket: true);
            }
            catch (Exception e)
            {
                Log($"connect to {addresses[addressIndex]}:{port} failed: {e.Message}");
                s.Dispose();
                socket = null;
                MoveToNextAddressOrError();
                return;
            }
            Ssl(network);
        }
    }

    private void Ssl(NetworkStream network)
    {
        if (!encrypted)
        {
            Finish(network);
            return;
        }
        var tls = new SslStream(network, leaveInnerStreamOpen: false);
        sslStream = tls;
        state = State.SSL;
        var authentication = new SslClientAuthenticationOptions
        {
            TargetHost = host,
            EnabledSslProtocols = SslProtocols.Tls12 | SslProtocols.Tls13,
            CertificateRevocationCheckMode = X509RevocationMode.NoCheck,
            RemoteCertificateValidationCallback = CertificateValidationCallback,
            CertificateChainPolicy = ChainPolicy(options.TrustedRoots),
        };
        Task handshake;
        try
        {
            handshake = tls.AuthenticateAsClientAsync(authentication);
        }
        catch (Exception e)
        {
            Log($"TLS handshake with {addresses[addressIndex]} failed: {e.Message}");
            DropTls();
            MoveToNextAddressOrError();
            return;
        }
        if (!handshake.IsCompleted)
            ArmTimer(SSL_TIMEOUT, tls);
        handshake.ContinueWith(AuthenticateAsClientFinished, tls, TaskScheduler.Default);
    }

    private static X509ChainPolicy? ChainPolicy(X509Certificate2Collection? trustedRoots)
    {
        if (trustedRoots == null)
            return null;
        var policy = new X509ChainPolicy
        {
            TrustMode = X509ChainTrustMode.CustomRootTrust,
            RevocationMode = X509RevocationMode.NoCheck,
        };
        policy.CustomTrustStore.AddRange(trustedRoots);
        return policy;
    }

    private void AuthenticateAsClientFinished(Task handshake, object? operationStream)
    {
        var tls = (SslStream)operationStream!;
        using (TransportLock.Enter(locker))
        {
            if (disposed || tls != sslStream || state != State.SSL)
            {
                _ = handshake.Exception;
                if (tls != sslStream)
                    tls.Dispose();
                return;
            }
            DisarmTimer();
            if (!handshake.IsCompletedSuccessfully)
            {
                Log($"TLS handshake with {addresses[addressIndex]} failed: {handshake.Exception?.InnerException?.Message ?? "cancelled"}");
                DropTls();
                MoveToNextAddressOrError();
                return;
            }
            Finish(tls);
        }
    }

    private void DropTls()
    {
        sslStream?.Dispose();
        sslStream = null;
        socket = null; // owned and closed by the TLS stream's network stream
    }

    private void MoveToNextAddressOrError()
    {
        addressIndex++;
        if (addressIndex < addresses.Length)
            RealConnect();
        else
            ErrorOut(new IOException(NoAddressMessage));
    }

    private void Finish(Stream connected)
    {
        state = State.CONNECTED;
        stream = connected;
        asyncResult!.Complete();
    }

    private void ErrorOut(Exception error)
    {
        state = State.ERROR;
        Log($"connection to {host}:{port} failed: {error.Message}");
        asyncResult!.Complete(error);
    }

    // ---- time-outs --------------------------------------------------------------------------------

    private void ArmTimer(int milliseconds, object? timerState)
    {
        DisarmTimer();
        timer = options.Timers.StartOneShot(TimeoutCallback, timerState, milliseconds);
    }

    private void DisarmTimer()
    {
        timer?.Dispose();
        timer = null;
    }

    private void TimeoutCallback(object? timerState)
    {
        using (TransportLock.Enter(locker))
        {
            if (disposed)
                return;
            if (timerState is Socket s && s == socket && state == State.TCP)
            {
                Log($"connect to {addresses[addressIndex]}:{port} timed out");
                s.Dispose(); // the pending connect fails and moves on to the next address
            }
            else if (timerState is SslStream tls && tls == sslStream && state == State.SSL)
            {
                Log($"TLS handshake with {addresses[addressIndex]} timed out");
                tls.Dispose(); // the pending handshake fails and moves on
            }
            else if (timerState == null && state == State.DNS)
            {
                DisarmTimer();
                ErrorOut(new IOException(DnsTimeoutMessage));
            }
        }
    }

    // ---- certificate check ------------------------------------------------------------------------

    private bool CertificateValidationCallback(object sender, X509Certificate? certificate, X509Chain? chain,
        SslPolicyErrors policyErrors)
    {
        using (TransportLock.Enter(locker))
        {
            // The standard validation (trusted chain, dates, host name) always has the first word.
            if (policyErrors != SslPolicyErrors.None)
            {
                Log($"server certificate of {host} rejected: {policyErrors}");
                return false;
            }
            if (certificatePins == null)
                return true;
            if (certificate != null && CheckPins(certificate))
                return true;
            if (chain != null)
            {
                foreach (var element in chain.ChainElements)
                {
                    if (CheckPins(element.Certificate))
                        return true;
                }
            }
            Log($"server certificate of {host} matches no pinned key");
            return false;
        }
    }

    /// <summary>True when the SHA-256 digest of the certificate's public key (the subject public key
    /// value, without its algorithm identifier) equals one of the pins.</summary>
    private bool CheckPins(X509Certificate certificate)
    {
        Span<byte> digest = stackalloc byte[SHA256.HashSizeInBytes];
        SHA256.HashData(certificate.GetPublicKey(), digest);
        foreach (var pin in certificatePins!)
        {
            if (digest.SequenceEqual(pin))
                return true;
        }
        return false;
    }

    // ---- write queue ------------------------------------------------------------------------------

    private void MaybeSendWriteQueue()
    {
        // Loops rather than recursing when a write completes at once; a write still pending comes
        // back here from its completion.
        while (!writeInProgress && !disposed && stream != null && writeQueue.Count > 0)
        {
            byte[] bytes = writeQueue.Count == 1 ? writeQueue.Dequeue() : DrainWriteQueue();
            writeInProgress = true;
            inFlightBytes = bytes.Length;
            ValueTask writing;
            try
            {
                writing = stream.WriteAsync(bytes);
            }
            catch (Exception e)
            {
                DropWrite(e);
                return;
            }
            if (!writing.IsCompleted)
            {
                _ = AwaitSend(writing);
                return;
            }
            WriteDone();
            try
            {
                writing.GetAwaiter().GetResult();
            }
            catch (Exception e)
            {
                DropWrite(e);
                return;
            }
        }
    }

    private byte[] DrainWriteQueue()
    {
        int total = 0;
        foreach (var part in writeQueue)
            total += part.Length;
        var joined = new byte[total];
        int at = 0;
        while (writeQueue.Count > 0)
        {
            var part = writeQueue.Dequeue();
            part.CopyTo(joined, at);
            at += part.Length;
        }
        return joined;
    }

    private async Task AwaitSend(ValueTask writing)
    {
        Exception? failure = null;
        try
        {
            await writing.ConfigureAwait(false);
        }
        catch (Exception e)
        {
            failure = e;
        }
        OnSendFinished(failure);
    }

    private void OnSendFinished(Exception? failure)
    {
        using (TransportLock.Enter(locker))
        {
            WriteDone();
            if (failure != null)
            {
                DropWrite(failure);
                return;
            }
            MaybeSendWriteQueue();
        }
    }

    private void WriteDone()
    {
        writeInProgress = false;
        queuedBytes = Math.Max(0, queuedBytes - inFlightBytes);
        inFlightBytes = 0;
    }

    private void DropWrite(Exception failure)
    {
        WriteDone();
        if (!disposed)
            Log($"write to {host}:{port} failed, bytes dropped: {failure.Message}");
    }

    private void Log(string line) => TransportLock.Log(options.Log, line);
}
