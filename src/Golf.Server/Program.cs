/*
 * Starts the local game server from its command line and keeps it running until it is told to
 * stop. Main parses the options, loads the configuration, prepares certificates when TLS is asked
 * for, then starts the server with them; each step needs the results of those before it. A bad
 * command line ends with exit code 2, a caught startup failure with 1, and help or a requested
 * stop with 0. Diagnostics go to standard error, while the addresses and TLS details go to
 * standard output.
 */
namespace Golf.Server;

/// <summary>The local game server's executable entry point.</summary>
public static class Program
{
    public const int DefaultPort = ServerOptions.DefaultPort;

    public static async Task<int> Main(string[] args)
    {
        ServerOptions? parsed = ServerOptions.Parse(args, out string? error);
        if (parsed is null)
        {
            Console.Error.WriteLine($"golf-server: {error}");
            return 2;
        }
        // Help is looked at only after the whole command line has parsed, so --help followed by an
        // unknown option still ends with the error and code 2.
        if (parsed.Help)
        {
            Console.WriteLine(ServerOptions.Usage);
            return 0;
        }
        int port = parsed.Port;
        string data = parsed.ServerFolder();
        string? modelFile = parsed.ModelFile;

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

        // Stays null without --tls; that null later passes no certificate to the server and
        // selects http in the printed address.
        LocalTls? certificates = null;
        if (parsed.Tls)
        {
            string folder = Path.Combine(data, "tls");
            try
            {
                certificates = LocalTls.LoadOrCreate(folder, Console.Error.WriteLine);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Security.Cryptography.CryptographicException)
            {
                Console.Error.WriteLine($"golf-server: --tls: cannot keep the local certificates in {folder}: {e.Message}");
                return 1;
            }
            Console.WriteLine($"TLS authority: {Path.Combine(data, "tls", LocalTls.AuthorityFile)}");
            Console.WriteLine($"TLS key pin (client setting): {certificates.AuthorityPin}");
        }
        Action<string> log = line => Console.Error.WriteLine($"{DateTime.Now:HH:mm:ss.fff} {line}");
        using var stop = new CancellationTokenSource();
        Console.CancelKeyPress += (_, e) =>
        {
            // Cancelling the event keeps the runtime from ending the process at once, so Main can
            // wake, dispose the server and return 0.
            e.Cancel = true;
            stop.Cancel();
        };
        using var terminate = System.Runtime.InteropServices.PosixSignalRegistration.Create(
            System.Runtime.InteropServices.PosixSignal.SIGTERM, context =>
            {
                // The same for SIGTERM: its default action is suppressed and the shared token
                // wakes Main instead.
                context.Cancel = true;
                stop.Cancel();
            });
        LocalServer server;
        try
        {
            server = LocalServer.Start(new LocalServer.Settings
            {
                Port = port,
                Folder = data,
                Configuration = configuration,
                Certificate = certificates?.Server,
                MinimumVersion = parsed.MinimumVersion,
                Log = log,
            });
        }
        catch (System.Net.Sockets.SocketException e)
        {
            Console.Error.WriteLine($"golf-server: cannot listen on port {port}: {e.Message}");
            return 1;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or Microsoft.Data.Sqlite.SqliteException)
        {
            Console.Error.WriteLine($"golf-server: cannot keep the accounts in {data}: {e.Message}");
            return 1;
        }
        await using (server)
        {
            // The port is read from the running server, not from the options, because --port 0
            // leaves the choice to the system.
            Console.WriteLine($"listening on 127.0.0.1:{server.Port}");
            string scheme = certificates is null ? "http" : "https";
            Console.WriteLine($"configuration: POST {scheme}://127.0.0.1{ConfigurationService.ModelUrl(server.Port)} (a JSON-RPC body whose \"method\" is \"get\")");
            try
            {
                // An infinite delay can end only through the token, so the cancellation exception
                // is the normal way out.
                await Task.Delay(Timeout.Infinite, stop.Token);
            }
            catch (OperationCanceledException)
            {
                Console.Error.WriteLine("golf-server: stopping");
            }
        }
        return 0;
    }
}
