using System.Net;
using System.Net.Sockets;

namespace Golf.TestSupport;

/// <summary>Ports on 127.0.0.1 for tests that need one nothing listens on.</summary>
public static class LoopbackPorts
{
    /// <summary>A port that was free a moment ago (taken and released at once): connects to it are refused.</summary>
    public static ushort Unused()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var port = (ushort)((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }
}
