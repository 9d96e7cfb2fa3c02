using System.Net;
using System.Security.Cryptography.X509Certificates;

namespace Golf.Server;

/// <summary>How a <see cref="GameServer"/> listens and how long and how much it keeps of what.</summary>
/// <remarks>
/// What one client can make the server hold is bounded: its session's retained frames (by count and
/// by bytes), the frames queued on its connection and not yet written, and one read buffer while it
/// is connected; the number of sessions is bounded as well.
/// </remarks>
public sealed record GameServerOptions
{
    /// <summary>The address to listen on: loopback unless asked otherwise.</summary>
    public IPAddress Address { get; init; } = IPAddress.Loopback;

    /// <summary>The port; 0 picks a free one (see <see cref="GameServer.Port"/>).</summary>
    public int Port { get; init; }

    /// <summary>The server certificate with its private key; null serves plain TCP.</summary>
    public X509Certificate2? Certificate { get; init; }

    /// <summary>Issuer certificates sent along with <see cref="Certificate"/>.</summary>
    public X509Certificate2Collection? CertificateChain { get; init; }

    /// <summary>How long a session whose connection dropped waits for its client to resume.</summary>
    public TimeSpan SessionExpiry { get; init; } = TimeSpan.FromMinutes(5);

    /// <summary>Frames kept per session for resending after a resume; a client that missed older
    /// ones cannot resume and starts a new session.</summary>
    public int RetainedFrames { get; init; } = 1024;

    /// <summary>Bytes of frames kept per session for resending: the oldest go first when either this or
    /// <see cref="RetainedFrames"/> is passed (the newest frame always stays). Larger than
    /// <see cref="MaxQueuedBytes"/>, so that a client dropped for not reading can still resume.</summary>
    public long RetainedBytes { get; init; } = 16L << 20;

    /// <summary>
    /// Bytes a connection may hold queued for writing. A client that stops reading while frames pile
    /// up past this is disconnected; its session waits for a resume as after any other drop.
    /// </summary>
    public long MaxQueuedBytes { get; init; } = 4L << 20;

    /// <summary>Sessions kept at once (connected or waiting for a resume); upgrades that would open
    /// another are refused with 503 until one ends.</summary>
    public int MaxSessions { get; init; } = 1000;

    /// <summary>
    /// A connection that completes no frame for this long is closed: a client that sends nothing
    /// (clients ping while they play), or one that holds a partial frame this long after it began.
    /// </summary>
    public TimeSpan IdleTimeout { get; init; } = TimeSpan.FromMinutes(2);

    /// <summary>Time allowed for the TLS handshake and the upgrade request of a new connection.</summary>
    public TimeSpan UpgradeTimeout { get; init; } = TimeSpan.FromSeconds(10);

    /// <summary>Largest upgrade request accepted, in bytes.</summary>
    public int MaxUpgradeRequestBytes { get; init; } = 8192;

    /// <summary>
    /// The server holds its frames on a new connection until the client's first frame shows that it
    /// has taken the upgrade reply (a frame in the same read as the reply would hide the reply from
    /// the client). A client with nothing to send gets them after this delay instead.
    /// </summary>
    public int QuietReleaseMilliseconds { get; init; } = 500;

    /// <summary>Plain HTTP requests answered on the same listener (configuration download); none when null.</summary>
    public HttpEndpoints? Http { get; init; }

    /// <summary>Timers for session expiry and the quiet release.</summary>
    public ITimerService Timers { get; init; } = SystemTimerService.Instance;

    /// <summary>One line per connection event and failure.</summary>
    public Action<string> Log { get; init; } = Golf.Platform.Log.Info;
}
