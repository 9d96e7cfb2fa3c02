namespace Golf;

/// <summary>
/// Where the configuration is downloaded from: always the connection's own host, so that a login
/// reply can never send the client to another machine. For the production server the address named
/// in the reply gives only its path and query ("https://" + host + path); for any other server the
/// reply names a port and a path (":7777/model") or a path alone ("/model") behind "http://" + host.
/// </summary>
public static class ModelAddress
{
    /// <summary>The download URL, or null with why the reply's address was refused.</summary>
    public static Uri? Build(ConnectionConfig config, string modelUrl, out string? error)
    {
        ArgumentNullException.ThrowIfNull(config);
        error = null;
        modelUrl ??= "";
        if (config.isProductionServer)
        {
            string pathAndQuery;
            if (Uri.TryCreate(modelUrl, UriKind.Absolute, out Uri? full) && (full.Scheme == Uri.UriSchemeHttp || full.Scheme == Uri.UriSchemeHttps))
                pathAndQuery = full.PathAndQuery;
            else if (modelUrl.StartsWith('/') && !modelUrl.StartsWith("//", StringComparison.Ordinal))
                pathAndQuery = modelUrl;
            else
            {
                int slash = modelUrl.IndexOf('/');
                if (slash < 0)
                {
                    error = $"the configuration address '{modelUrl}' has no path";
                    return null;
                }
                pathAndQuery = modelUrl[slash..].TrimStart('/').Insert(0, "/");
            }
            return Make(Uri.UriSchemeHttps, config.host, -1, pathAndQuery, modelUrl, out error);
        }

        int port = -1;
        string rest = modelUrl;
        if (rest.StartsWith(':'))
        {
            int end = 1;
            while (end < rest.Length && char.IsAsciiDigit(rest[end])) end++;
            if (end == 1 || end - 1 > 5 || !int.TryParse(rest.AsSpan(1, end - 1), out port) || port is < 1 or > 65535)
            {
                error = $"the configuration address '{modelUrl}' names no valid port";
                return null;
            }
            rest = rest[end..];
        }
        if (!rest.StartsWith('/') || rest.StartsWith("//", StringComparison.Ordinal))
        {
            error = $"the configuration address '{modelUrl}' is neither \"/path\" nor \":port/path\"";
            return null;
        }
        return Make(Uri.UriSchemeHttp, config.host, port, rest, modelUrl, out error);
    }

    private static Uri? Make(string scheme, string host, int port, string pathAndQuery, string modelUrl, out string? error)
    {
        error = null;
        int query = pathAndQuery.IndexOf('?');
        var builder = new UriBuilder(scheme, host, port)
        {
            Path = query < 0 ? pathAndQuery : pathAndQuery[..query],
            Query = query < 0 ? "" : pathAndQuery[(query + 1)..],
        };
        Uri built;
        try
        {
            built = builder.Uri;
        }
        catch (UriFormatException e)
        {
            error = $"the configuration address '{modelUrl}' makes no URL: {e.Message}";
            return null;
        }
        // Whatever the path held ("@", "\" or escapes), the result must still name the connection's host.
        if (!string.Equals(built.Host, host, StringComparison.OrdinalIgnoreCase) && !string.Equals(built.IdnHost, host, StringComparison.OrdinalIgnoreCase))
        {
            error = $"the configuration address '{modelUrl}' leads away from {host}";
            return null;
        }
        return built;
    }
}
