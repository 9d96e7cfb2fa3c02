using System.Globalization;

namespace Golf.Server;

/// <summary>The local game server's executable entry point.</summary>
public static class Program
{
    public const int DefaultPort = 7777;

    private const string Usage = """
        golf-server: the local game server.

        Options:
          --port N      port to listen on, on 127.0.0.1 (default 7777; 0 picks a free one)
          --tls         serve TLS with this installation's local certificate authority; the
                        authority's certificate and key pin are printed for the client's settings
          --data DIR    data folder (default $GOLF_SERVER_DATA, else $XDG_DATA_HOME/golf/server,
                        else ~/.local/share/golf/server)
          --model FILE  game configuration to serve (default: content/config/model.json)
          --help        this text
        """;

    public static async Task<int> Main(string[] args)
    {
        int port = DefaultPort;
        bool tls = false;
        string? data = null;
        string? modelFile = null;
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--help" or "-h":
                    Console.WriteLine(Usage);
                    return 0;
                case "--tls":
                    tls = true;
                    break;
                case "--port" when i + 1 < args.Length
                                   && int.TryParse(args[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out port)
                                   && port <= 65535:
                    i++;
                    break;
                case "--data" when i + 1 < args.Length:
                    data = args[++i];
                    break;
                case "--model" when i + 1 < args.Length:
                    modelFile = args[++i];
                    break;
                default:
                    Console.Error.WriteLine($"golf-server: unknown or incomplete option \"{args[i]}\"\n\n{Usage}");
                    return 2;
            }
        }
        data ??= DefaultDataFolder();

        ConfigurationService configuration;
        try
        {
            configuration = ConfigurationService.FromFile(modelFile);
        }
        catch (ModelLoadException e)
        {
            Console.Error.WriteLine($"golf-server: {e.Message}");
            return 1;
        }

        LocalTls? certificates = null;
        if (tls)
        {
            certificates = LocalTls.LoadOrCreate(Path.Combine(data, "tls"), Console.Error.WriteLine);
            Console.WriteLine($"TLS authority: {Path.Combine(data, "tls", LocalTls.AuthorityFile)}");
            Console.WriteLine($"TLS key pin (client setting): {certificates.AuthorityPin}");
        }
        var options = new GameServerOptions
        {
            Port = port,
            Certificate = certificates?.Server,
            Http = new LevelEndpoint().AddTo(configuration.AddTo(new HttpEndpoints())),
            Log = line => Console.Error.WriteLine($"{DateTime.Now:HH:mm:ss.fff} {line}"),
        };
        using var stop = new CancellationTokenSource();
        Console.CancelKeyPress += (_, e) =>
        {
            e.Cancel = true;
            stop.Cancel();
        };
        using var terminate = System.Runtime.InteropServices.PosixSignalRegistration.Create(
            System.Runtime.InteropServices.PosixSignal.SIGTERM, context =>
            {
                context.Cancel = true;
                stop.Cancel();
            });
        GameServer server;
        try
        {
            server = new GameServer(options, new StarPointsRecord().AddTo(configuration.AddTo(new MessageDispatcher(options.Log)))).Start();
        }
        catch (System.Net.Sockets.SocketException e)
        {
            Console.Error.WriteLine($"golf-server: cannot listen on port {port}: {e.Message}");
            return 1;
        }
        await using (server)
        {
            Console.WriteLine($"listening on 127.0.0.1:{server.Port}");
            Console.WriteLine($"configuration: {ConfigurationService.ModelUrl(server.Port)}");
            try
            {
                await Task.Delay(Timeout.Infinite, stop.Token);
            }
            catch (OperationCanceledException)
            {
                Console.Error.WriteLine("golf-server: stopping");
            }
        }
        return 0;
    }

    /// <summary>$GOLF_SERVER_DATA, else "server" beside the game's settings in the user's data folder.</summary>
    public static string DefaultDataFolder()
    {
        var explicitFolder = Environment.GetEnvironmentVariable("GOLF_SERVER_DATA");
        if (!string.IsNullOrEmpty(explicitFolder))
            return explicitFolder;
        return Path.Combine(Path.GetDirectoryName(Golf.Platform.Settings.DefaultFolder)!, "server");
    }
}
