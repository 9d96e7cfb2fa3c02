using System.Net;

namespace Golf;

/// <summary>Resolves a host name to its addresses; a seam so that tests can answer late or never.</summary>
public interface IHostResolver
{
    Task<IPAddress[]> GetHostAddressesAsync(string host);
}

/// <summary>The operating system's resolver.</summary>
public sealed class SystemHostResolver : IHostResolver
{
    public static readonly SystemHostResolver Instance = new();

    private SystemHostResolver() { }

    public Task<IPAddress[]> GetHostAddressesAsync(string host) => Dns.GetHostAddressesAsync(host);
}
