using System.Security.Cryptography.X509Certificates;

namespace Golf.Server;

/// <summary>
/// The local game server put together: accounts (in the server's folder, or in memory), login and
/// initialisation, the configuration both ways, level downloads, rooms with their snapshot relay
/// and the match's records, on one listener. The server's executable and the game's desktop (its embedded server) start it the same way.
/// </summary>
public sealed class LocalServer : IAsyncDisposable
{
    private LocalServer(GameServer server, AccountStore accounts, RoomRelay relay)
    {
        Server = server;
        Accounts = accounts;
        Relay = relay;
    }

    public GameServer Server { get; }

    public AccountStore Accounts { get; }

    /// <summary>The rooms and their snapshot relay.</summary>
    public RoomRelay Relay { get; }

    public int Port => Server.Port;

    /// <summary>What a local server is started with.</summary>
    public sealed record Settings
    {
        /// <summary>The port on 127.0.0.1 (0 picks a free one).</summary>
        public int Port { get; init; }

        /// <summary>The server's own folder (its account database); null keeps the accounts in memory.</summary>
        public string? Folder { get; init; }

        public required ConfigurationService Configuration { get; init; }

        /// <summary>Serve TLS with this certificate; null serves plain TCP.</summary>
        public X509Certificate2? Certificate { get; init; }

        /// <summary>The lowest client version served without a forced update.</summary>
        public int MinimumVersion { get; init; }

        public Action<string> Log { get; init; } = Golf.Platform.Log.Info;
    }

    /// <summary>
    /// Opens the accounts and starts listening. A port in use fails with a
    /// <see cref="System.Net.Sockets.SocketException"/>, an unusable folder with an
    /// <see cref="IOException"/>, <see cref="UnauthorizedAccessException"/> or
    /// <see cref="Microsoft.Data.Sqlite.SqliteException"/>; nothing is left open then.
    /// </summary>
    public static LocalServer Start(Settings settings)
    {
        AccountStore accounts = settings.Folder is null ? AccountStore.InMemory() : AccountStore.Open(settings.Folder);
        try
        {
            GameServer? server = null;
            var logins = new LoginService(accounts, () => ConfigurationService.ModelUrl(server!.Port), settings.Log);
            var relay = new RoomRelay(logins, settings.Log);
            MessageDispatcher dispatcher = relay.AddTo(new BuffUseRecord().AddTo(new StarPointsRecord().AddTo(
                new InitService(logins, settings.MinimumVersion).AddTo(logins.AddTo(
                    settings.Configuration.AddTo(new MessageDispatcher(settings.Log)))))));
            var options = new GameServerOptions
            {
                Port = settings.Port,
                Certificate = settings.Certificate,
                Http = new LevelEndpoint().AddTo(settings.Configuration.AddTo(new HttpEndpoints())),
                Log = settings.Log,
            };
            server = new GameServer(options, dispatcher).Start();
            return new LocalServer(server, accounts, relay);
        }
        catch
        {
            accounts.Dispose();
            throw;
        }
    }

    public async ValueTask DisposeAsync()
    {
        await Server.DisposeAsync();
        Accounts.Dispose();
    }
}
