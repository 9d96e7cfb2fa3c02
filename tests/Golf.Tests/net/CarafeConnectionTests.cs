/*
 * Drives CarafeConnection against sockets on loopback addresses, with its timers, name resolver,
 * log and trusted roots handed in through CarafeOptions. Timeouts come from a ManualTimers object,
 * so a test ends a step with FireNext instead of waiting for the clock. Most connect tests start
 * the peer's accept, build a connection through a helper that registers it for Dispose, then run
 * BeginConnect and EndConnect, where a failed connect surfaces as an exception. The write tests
 * skip connecting: they wrap a GatedStream with ForConnectedStream and look at the exact writes it
 * recorded.
 */
using System.Net;
using System.Net.Sockets;
using System.Security.Cryptography.X509Certificates;
using Golf.TestSupport;

namespace Golf.Tests;

public sealed class CarafeConnectionTests : IDisposable
{
    private static readonly IPAddress Loopback = IPAddress.Loopback;
    private static readonly IPAddress OtherLoopback = IPAddress.Parse("127.0.0.2"); // nothing listens there

    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so these timers and the cleanup
    /// list are not shared between tests.
    /// </summary>
    private readonly ManualTimers timers = new();
    private readonly List<IDisposable> cleanup = new();

    public void Dispose()
    {
        foreach (var item in cleanup)
            item.Dispose();
    }

    [Fact]
    public async Task Connects_over_plain_tcp_and_completes_once_on_a_pool_thread()
    {
        using var peer = new ScriptedPeer();
        // The accept is started before the client connects and awaited only at the end, so the
        // peer is already taking connections while the test thread is blocked in the wait.
        var accepted = peer.AcceptAsync();
        var connection = Connection(peer.Port, TestResolver.Fixed(Loopback));
        var completions = new List<bool>();
        var done = new ManualResetEventSlim();

        var result = connection.BeginConnect(r =>
        {
            lock (completions)
                completions.Add(Thread.CurrentThread.IsThreadPoolThread);
            // This runs before done.Set, so a wrong state object throws here, the event stays
            // unset, and the wait below fails at its limit.
            Assert.Same("state", r.AsyncState);
            done.Set();
        }, "state");

        Assert.True(done.Wait(Eventually.Limit));
        connection.EndConnect(result);
        Assert.Equal(CarafeConnection.State.CONNECTED, connection.CurrentState);
        // One entry that is true proves both halves of the test name: a second callback would add
        // an entry, and one on the test's own thread would add false.
        Assert.Equal([true], completions);
        (await accepted).Dispose();
    }

    [Fact]
    public async Task Refused_first_address_falls_back_to_the_next()
    {
        using var peer = new ScriptedPeer();
        var accepted = peer.AcceptAsync();
        var connection = Connection(peer.Port, TestResolver.Fixed(OtherLoopback, Loopback));

        Connect(connection);

        Assert.Equal(CarafeConnection.State.CONNECTED, connection.CurrentState);
        (await accepted).Dispose();
    }

    [Fact]
    public async Task Silent_first_address_times_out_and_the_next_one_connects()
    {
        using var peer = new ScriptedPeer();
        // A listener whose accept queue is full drops new connection attempts: they stay pending.
        using var silent = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        // This has to be the peer's port, because the connection uses the same port for each
        // address the resolver returns.
        silent.Bind(new IPEndPoint(OtherLoopback, peer.Port));
        // With a backlog of 0, the filler connection below, which is never accepted, is there to
        // keep the queue full.
        silent.Listen(0);
        using var filler = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        filler.Connect(new IPEndPoint(OtherLoopback, peer.Port));
        var accepted = peer.AcceptAsync();
        var connection = Connection(peer.Port, TestResolver.Fixed(OtherLoopback, Loopback));

        var result = connection.BeginConnect(null, null);
        // Ends the pending first attempt by hand. EndConnect is then called without waiting on the
        // handle, so it has to block until the second address has connected.
        timers.FireNext(CarafeConnection.TCP_TIMEOUT);

        connection.EndConnect(result);
        Assert.Equal(CarafeConnection.State.CONNECTED, connection.CurrentState);
        (await accepted).Dispose();
    }

    [Theory]
    [InlineData("127.0.0.2")]
    [InlineData("127.0.0.2,127.0.0.2")]
    [InlineData("")]
    public void No_reachable_address_fails_with_one_error(string list)
    {
        var addresses = list.Split(',', StringSplitOptions.RemoveEmptyEntries);
        using var peer = new ScriptedPeer();
        var connection = Connection(peer.Port, TestResolver.Fixed(addresses.Select(IPAddress.Parse).ToArray()));

        var error = Assert.Throws<IOException>(() => Connect(connection));

        Assert.Equal("unable to connect to any address", error.Message);
        Assert.Equal(CarafeConnection.State.ERROR, connection.CurrentState);
    }

    [Fact]
    public void Log_lines_reach_their_handler_once_the_connection_lock_is_free()
    {
        using var peer = new ScriptedPeer();
        // Declared before it is built because the Log handler captures it. The handler reads it
        // through the variable, so it must be assigned before the first line is logged.
        CarafeConnection? connection = null;
        var lines = new System.Collections.Concurrent.ConcurrentQueue<(string Line, bool LockFree)>();
        // If a line were logged with the lock held, the state read on the other thread would
        // block. Wait then gives up after two seconds and records false, so the test fails with
        // that line instead of hanging.
        connection = new CarafeConnection("localhost", peer.Port, false, null, new CarafeOptions
        {
            Timers = timers,
            Resolver = TestResolver.Fixed(OtherLoopback),
            // Another thread asks for the state, which takes the connection's lock.
            Log = line => lines.Enqueue((line, Task.Run(() => connection!.CurrentState).Wait(TimeSpan.FromSeconds(2)))),
        });
        cleanup.Add(connection);

        Assert.Throws<IOException>(() => Connect(connection));

        // Polled because the handler may still be running, or not yet called, when EndConnect
        // throws.
        Eventually.True(() => lines.Any(entry => entry.Line.Contains("unable to connect")), "the failure was logged");
        Assert.All(lines, entry => Assert.True(entry.LockFree, entry.Line));
    }

    [Fact]
    public void Resolver_error_is_the_connect_error()
    {
        var failure = new SocketException((int)SocketError.HostNotFound);
        // Port 1 is never dialled, since the lookup fails before there is an address to use.
        var connection = Connection(1, new TestResolver(_ => Task.FromException<IPAddress[]>(failure)));

        var error = Assert.Throws<SocketException>(() => Connect(connection));

        // The same object must come out, so the resolver's exception may not be wrapped or turned
        // into the general "unable to connect" error.
        Assert.Same(failure, error);
    }

    [Fact]
    public void Slow_resolver_times_out_and_its_late_answer_changes_nothing()
    {
        using var peer = new ScriptedPeer();
        // Asynchronous continuations keep SetResult below from running the connection's follow-up
        // code inside the test's own call.
        var lookup = new TaskCompletionSource<IPAddress[]>(TaskCreationOptions.RunContinuationsAsynchronously);
        var connection = Connection(peer.Port, new TestResolver(_ => lookup.Task));

        var result = connection.BeginConnect(null, null);
        timers.FireNext(CarafeConnection.DNS_TIMEOUT);

        var error = Assert.Throws<IOException>(() => connection.EndConnect(result));
        Assert.Equal("DNS timeout", error.Message);
        // The late answer names an address where the peer does listen, so a connection that still
        // used it would leave the ERROR state and be noticed by the check below.
        lookup.SetResult([Loopback]);
        Eventually.Never(() => connection.CurrentState != CarafeConnection.State.ERROR, "the late answer was used");
    }

    [Fact]
    public void Connect_is_allowed_once()
    {
        // This lookup never finishes, so the first connect is still pending when the second is
        // tried.
        var connection = Connection(1, new TestResolver(_ => new TaskCompletionSource<IPAddress[]>().Task));
        connection.BeginConnect(null, null);

        Assert.Throws<ArgumentException>(() => connection.BeginConnect(null, null));
        // A completed Task is an IAsyncResult too, but not the one BeginConnect returned, so
        // EndConnect must refuse it.
        Assert.Throws<ArgumentException>(() => connection.EndConnect(Task.CompletedTask));
    }

    [Fact]
    public void Constructor_checks_host_and_pin_sizes()
    {
        var missing = Assert.Throws<ArgumentNullException>(() => new CarafeConnection(null!, 1, false, null));
        Assert.Equal("host", missing.ParamName);
        // The pins accepted elsewhere in these tests are 32 bytes long, so 31 is one byte short.
        // The check is made in the constructor, before any connect.
        var badPin = Assert.Throws<ArgumentException>(() => new CarafeConnection("h", 1, true, [new byte[31]]));
        Assert.StartsWith("invalid certificate pin size", badPin.Message);
    }

    /// <summary>
    /// Names the certificate of the chain whose pin the client is given; None passes null pins and
    /// leaves only the chain and host checks.
    /// </summary>
    public enum Pinning { None, Leaf, Intermediate, Root }

    [Theory]
    [InlineData(Pinning.None)]
    [InlineData(Pinning.Leaf)]
    [InlineData(Pinning.Intermediate)]
    [InlineData(Pinning.Root)]
    public async Task Tls_with_a_valid_chain_is_accepted_when_a_pin_matches_any_certificate_of_it(Pinning pinning)
    {
        using var pki = TestPki.Create();
        using var certificate = pki.IssueServer();
        // The peer gets the intermediate as well as its own certificate, because the client is
        // handed only the roots and needs the link between the two.
        using var peer = new ScriptedPeer(certificate, [pki.Intermediate]);
        var accepted = peer.AcceptAsync();
        // The Intermediate case puts the matching pin second, so the check must look past the
        // first entry of the list.
        byte[][]? pins = pinning switch
        {
            Pinning.Leaf => [TestPki.Pin(certificate)],
            Pinning.Intermediate => [new byte[32], TestPki.Pin(pki.Intermediate)],
            Pinning.Root => [TestPki.Pin(pki.Root)],
            _ => null,
        };
        var connection = TlsConnection(peer.Port, pins, pki.TrustedRoots);

        Connect(connection);

        Assert.Equal(CarafeConnection.State.CONNECTED, connection.CurrentState);
        (await accepted).Dispose();
    }

    /// <summary>
    /// Each value spoils one property of the connection. WrongHostWithPin pins the very certificate
    /// the peer presents, so a matching pin must not make up for a wrong host name.
    /// </summary>
    public enum BadCertificate { PinMismatch, WrongHostWithPin, Expired, UntrustedRoot }

    [Theory]
    [InlineData(BadCertificate.PinMismatch)]
    [InlineData(BadCertificate.WrongHostWithPin)]
    [InlineData(BadCertificate.Expired)]
    [InlineData(BadCertificate.UntrustedRoot)]
    public async Task Rejected_certificate_tries_every_address_then_fails(BadCertificate bad)
    {
        using var pki = TestPki.Create();
        var now = DateTimeOffset.UtcNow;
        using var certificate = bad switch
        {
            BadCertificate.WrongHostWithPin => pki.IssueServer(["other.example"], []),
            BadCertificate.Expired => pki.IssueServer(notBefore: now.AddDays(-10), notAfter: now.AddDays(-1)),
            _ => pki.IssueServer(),
        };
        using var peer = new ScriptedPeer(certificate, [pki.Intermediate]);
        // Two accepts, one for each of the two addresses below. They must be running before
        // Connect, which blocks the test thread until both attempts have failed.
        var handshakes = Task.WhenAll(AcceptQuietly(peer), AcceptQuietly(peer));
        byte[][]? pins = bad switch
        {
            BadCertificate.PinMismatch => [new byte[32]],
            BadCertificate.WrongHostWithPin => [TestPki.Pin(certificate)],
            _ => null,
        };
        // A second, unrelated PKI. Only the UntrustedRoot case hands its roots to the client, so
        // there the peer's chain ends at a root the client does not know.
        using var stranger = TestPki.Create("Stranger");
        var roots = bad == BadCertificate.UntrustedRoot ? stranger.TrustedRoots : pki.TrustedRoots;
        var connection = TlsConnection(peer.Port, pins, roots, Loopback, Loopback);

        var error = Assert.Throws<IOException>(() => Connect(connection));

        Assert.Equal("unable to connect to any address", error.Message);
        await handshakes.WaitAsync(Eventually.Limit); // both addresses were tried
    }

    [Fact]
    public async Task Silent_tls_server_times_out()
    {
        using var pki = TestPki.Create();
        using var peer = new ScriptedPeer();
        var silent = peer.AcceptSilentAsync();
        var connection = TlsConnection(peer.Port, null, pki.TrustedRoots);

        var result = connection.BeginConnect(null, null);
        // The TCP step has to be over first, so that the handshake timeout is what ends the
        // attempt.
        Eventually.True(() => connection.CurrentState == CarafeConnection.State.SSL, "the handshake started");
        timers.FireNext(CarafeConnection.SSL_TIMEOUT);

        var error = Assert.Throws<IOException>(() => connection.EndConnect(result));
        // A handshake timeout counts as one failed address and ends in the general error, unlike
        // the DNS timeout, which keeps its own message.
        Assert.Equal("unable to connect to any address", error.Message);
        (await silent).Dispose();
    }

    [Fact]
    public void Frames_queued_behind_a_pending_write_go_out_as_one_write_in_order()
    {
        var stream = new GatedStream();
        using var connection = CarafeConnection.ForConnectedStream(stream);

        connection.Send([1]);
        connection.Send([2, 3]);
        connection.Send([4]);
        connection.Send([5, 6]);
        // The first write is held by the gate, so the three later frames must be waiting inside
        // the connection. No polling is needed, as Send hands over the first write before it
        // returns.
        Assert.Equal(["01"], stream.Writes());
        stream.ReleaseFirst();

        Eventually.True(() => stream.Writes().Length == 2, "the queued bytes were written");
        // Frames 02 03, 04 and 05 06 leave as the single write 0203040506; the Replace only strips
        // the space from the expected text.
        Assert.Equal(["01", "02030405 06".Replace(" ", "")], stream.Writes());
    }

    [Fact]
    public async Task Failed_write_drops_its_bytes_and_later_sends_still_go_out()
    {
        var stream = new GatedStream { FailNext = true };
        using var connection = CarafeConnection.ForConnectedStream(stream);

        connection.Send([1]);
        connection.Send([2]);

        // The stream records bytes before it fails, so "01" is listed although it was lost. A
        // second entry of "02", not "0102", shows that the lost byte is not sent again.
        Assert.Equal(["01", "02"], stream.Writes());
    }

    private CarafeConnection Connection(ushort port, IHostResolver resolver)
    {
        var connection = new CarafeConnection("localhost", port, false, null,
            new CarafeOptions { Timers = timers, Resolver = resolver });
        cleanup.Add(connection);
        return connection;
    }

    /// <summary>
    /// With no addresses given, the resolver answers with the loopback address alone. The host
    /// stays "localhost" whatever the addresses are, and that is the name a certificate has to
    /// match.
    /// </summary>
    private CarafeConnection TlsConnection(ushort port, byte[][]? pins, X509Certificate2Collection roots,
        params IPAddress[] addresses)
    {
        var connection = new CarafeConnection("localhost", port, true, pins, new CarafeOptions
        {
            Timers = timers,
            Resolver = TestResolver.Fixed(addresses.Length > 0 ? addresses : [Loopback]),
            TrustedRoots = roots,
        });
        cleanup.Add(connection);
        return connection;
    }

    /// <summary>
    /// The bounded wait turns a connect that never completes into a failed assertion; EndConnect
    /// then throws the connect error, if there was one.
    /// </summary>
    private static void Connect(CarafeConnection connection)
    {
        var result = connection.BeginConnect(null, null);
        Assert.True(result.AsyncWaitHandle.WaitOne(Eventually.Limit), "connect finished");
        connection.EndConnect(result);
    }

    /// <summary>
    /// Only the two exception types a broken handshake gives are swallowed; anything else faults
    /// the task and reaches the test through WhenAll.
    /// </summary>
    private static async Task AcceptQuietly(ScriptedPeer peer)
    {
        try
        {
            (await peer.AcceptAsync()).Dispose();
        }
        catch (Exception e) when (e is IOException or System.Security.Authentication.AuthenticationException)
        {
            // the client refused the certificate
        }
    }

    /// <summary>A stream whose first write stays pending until released; records every write.</summary>
    private sealed class GatedStream : Stream
    {
        /// <summary>
        /// Also serves as the lock, since the connection may write from a pool thread while the
        /// test reads the list.
        /// </summary>
        private readonly List<byte[]> writes = new();
        private readonly TaskCompletionSource gate = new(TaskCreationOptions.RunContinuationsAsynchronously);
        private int count;

        public bool FailNext { get; set; }

        public string[] Writes()
        {
            lock (writes)
                return writes.Select(Convert.ToHexString).ToArray();
        }

        public void ReleaseFirst() => gate.SetResult();

        public override ValueTask WriteAsync(ReadOnlyMemory<byte> buffer, CancellationToken cancellationToken = default)
        {
            // Recorded before the outcome is decided, so failed and pending writes are listed too.
            // ToArray copies the bytes, because the caller may reuse its buffer after the write.
            lock (writes)
                writes.Add(buffer.ToArray());
            if (FailNext)
            {
                // Cleared at once, so exactly one write fails. That write returns before the
                // counter below and does not use up the gated place.
                FailNext = false;
                return ValueTask.FromException(new IOException("broken pipe"));
            }
            // The first write that does not fail raises count to 1 and waits on the gate, unless
            // the gate is already released; from count 2 on, writes complete immediately.
            return Interlocked.Increment(ref count) == 1 && !gate.Task.IsCompleted ? new ValueTask(gate.Task) : ValueTask.CompletedTask;
        }

        /// <summary>
        /// Only the asynchronous write above does anything, so a connection that fell back to
        /// synchronous reads or writes would get an exception.
        /// </summary>
        public override bool CanRead => false;
        public override bool CanSeek => false;
        public override bool CanWrite => true;
        public override long Length => throw new NotSupportedException();
        public override long Position { get => throw new NotSupportedException(); set => throw new NotSupportedException(); }
        public override void Flush() { }
        public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
        public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();
    }
}
