using System.Net;
using System.Security.Cryptography.X509Certificates;

namespace Golf.Server;

/// <summary>How a <see cref="GameServer"/> listens and how long it keeps what.</summary>
public sealed class GameServerOptions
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
