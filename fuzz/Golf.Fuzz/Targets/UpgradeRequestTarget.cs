using System.Text;
using Golf.Server;

namespace Golf.Fuzz;

/// <summary>
/// The server's reading of an upgrade request: the head up to the blank line within the size the
/// server reads, parsed, and every part the server acts on looked at.
/// </summary>
public sealed class UpgradeRequestTarget : FuzzTarget
{
    public override string Name => "upgrade-request";

    public override void Run(byte[] input)
    {
        int limit = Math.Min(input.Length, new GameServerOptions().MaxUpgradeRequestBytes);
        int end = input.AsSpan(0, limit).IndexOf("\r\n\r\n"u8);
        if (end < 0)
            return;
        var request = UpgradeRequest.Parse(Encoding.UTF8.GetString(input, 0, end));
        if (request == null)
            return;
        _ = request.IsCarafeUpgrade;
        _ = request.Session;
        _ = request.LastSeqReceived;
        _ = request.Header("host");
        _ = request.Path.Length + request.Method.Length;
    }

    public override IEnumerable<(string Name, byte[] Bytes)> GeneratedSeeds()
    {
        yield return ("new-session", "GET / HTTP/1.1\r\nhost: localhost\r\nconnection: upgrade\r\nupgrade: carafe\r\n\r\n"u8.ToArray());
        yield return ("resume", ("GET / HTTP/1.1\r\nhost: 127.0.0.1\r\nconnection: upgrade\r\nupgrade: carafe\r\n"
                                 + "carafe-session: 0123456789abcdef0123456789abcdef\r\ncarafe-last-seq-received: 12\r\n\r\n\0\0\0\0").Select(c => (byte)c).ToArray());
        yield return ("http-get", "GET /config/model HTTP/1.1\r\nHost: localhost\r\nContent-Length: 0\r\n\r\n"u8.ToArray());
    }
}
