namespace Golf;

/// <summary>The game-server connection settings the main loop or the developer server chooser
/// builds, and the connection handler and the login flow read.</summary>
public sealed class ConnectionConfig
{
    public string host = "";
    public ushort port;
    public bool isEncrypted;
    public string path = "/";

    /// <summary>Selects the production key pins rather than the development ones.</summary>
    public bool isProductionServer;

    /// <summary>The configuration model is downloaded over HTTP rather than requested over the
    /// connection.</summary>
    public bool httpModel;

    public ConnectionConfig() { }

    public ConnectionConfig(string host, ushort port, bool isEncrypted, string path, bool isProductionServer, bool httpModel)
    {
        this.host = host;
        this.port = port;
        this.isEncrypted = isEncrypted;
        this.path = path;
        this.isProductionServer = isProductionServer;
        this.httpModel = httpModel;
    }
}
