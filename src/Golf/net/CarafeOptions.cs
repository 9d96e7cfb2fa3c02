using System.Security.Cryptography.X509Certificates;
using Golf.Protocol;

namespace Golf;

/// <summary>
/// What a game-server client takes from its surroundings: timers, the resolver, the roots it trusts
/// for TLS and where it writes its diagnostics. <see cref="Default"/> is the operating system's.
/// </summary>
public sealed class CarafeOptions
{
    public static readonly CarafeOptions Default = new();

    public ITimerService Timers { get; init; } = SystemTimerService.Instance;

    public IHostResolver Resolver { get; init; } = SystemHostResolver.Instance;

    /// <summary>
    /// Certificate authorities to trust in place of the system's store (a local server's own
    /// authority, or a test's); null trusts the system's store. Validation is never switched off.
    /// </summary>
    public X509Certificate2Collection? TrustedRoots { get; init; }

    /// <summary>
    /// Most bytes (frames with their headers) that requests written and not yet answered may hold; they
    /// are kept for the resend after every reconnect until answered. A request beyond it is refused
    /// when it is sent. Four of the largest frames by default.
    /// </summary>
    public long MaxUnansweredRequestBytes { get; init; } = 4L * FrameCodec.MAX_LENGTH;

    /// <summary>
    /// Bytes a connection may hold queued for writing. A frame that would take the queue past this
    /// (a server that stopped reading) closes the connection instead, so the client reconnects. Twice
    /// <see cref="MaxUnansweredRequestBytes"/> by default, so that the resend after a reconnect (the
    /// unanswered requests and the last frames) always fits.
    /// </summary>
    public long MaxQueuedBytes { get; init; } = 8L << 20;

    /// <summary>Receives one line per notable transport event (failures, retries): the platform log's
    /// warnings by default, nothing when null.</summary>
    public Action<string>? Log { get; init; } = Golf.Platform.Log.Warning;
}
