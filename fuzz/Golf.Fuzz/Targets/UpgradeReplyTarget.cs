/*
 * Parses the input as an HTTP response and, when that succeeds, compares the status line and looks
 * up three headers, dropping the results. No error is documented for this target, so whatever is
 * thrown on the way counts as a finding.
 */
using System.Text;

namespace Golf.Fuzz;

/// <summary>The client's reading of the server's upgrade reply, with the headers it looks at.</summary>
public sealed class UpgradeReplyTarget : FuzzTarget
{
    public override string Name => "upgrade-reply";

    public override void Run(byte[] input)
    {
        var reply = HttpResponse.Parse(Encoding.UTF8.GetString(input));
        // Null is how the parser turns a reply down, so it ends the run without a finding.
        if (reply == null)
            return;
        _ = reply.ResponseLine == CarafeClient.SwitchingProtocolsLine;
        _ = reply.getHeader("carafe-session");
        _ = reply.getHeader("connection");
        _ = reply.getHeader("upgrade");
    }

    public override IEnumerable<(string Name, byte[] Bytes)> GeneratedSeeds()
    {
        yield return ("switching", "HTTP/1.1 101 Switching Protocols\r\nconnection: upgrade\r\nupgrade: carafe\r\ncarafe-session: 0123456789abcdef0123456789abcdef\r\n\r\n"u8.ToArray());
        yield return ("refused", "HTTP/1.1 400 Bad Request\r\ncontent-length: 0\r\nconnection: close\r\n\r\n"u8.ToArray());
        yield return ("busy", "HTTP/1.1 503 Service Unavailable\r\nContent-Length: 0\r\n\r\n"u8.ToArray());
    }
}
