using System.Globalization;
using Golf.Platform;

namespace Golf.Server;

/// <summary>The command line of the local server's executable.</summary>
public sealed record ServerOptions
{
    public const int DefaultPort = 7777;

    /// <summary>The environment variable that names the server's own folder when no option does.</summary>
    public const string FolderVariable = "GOLF_SERVER_DATA";

    /// <summary>The server's folder inside the game's data folder.</summary>
    public const string Subfolder = "server";

    public const string Usage = """
        golf-server: the local game server.

        Options:
          --port N      port to listen on, on 127.0.0.1 (default 7777; 0 picks a free one)
          --tls         serve TLS with this installation's local certificate authority; the
                        authority's certificate and key pin are printed for the client's settings
          --data DIR    the game's data folder; the server keeps its files in its server/
                        (default: $GOLF_SERVER_DATA as the server's own folder, else the server/
                        of $GOLF_DATA, else of $XDG_DATA_HOME/golf, else of ~/.local/share/golf)
          --model FILE  game configuration to serve (default: content/config/model.json)
          --min-version N  clients below version N are told to update (default 0: none)
          --help        this text
        """;

    public int Port { get; init; } = DefaultPort;

    public bool Tls { get; init; }

    /// <summary>The --data option, or null.</summary>
    public string? DataFolder { get; init; }

    public string? ModelFile { get; init; }

    /// <summary>The lowest client version served without a forced update.</summary>
    public int MinimumVersion { get; init; }

    public bool Help { get; init; }

    /// <summary>The options, or null with a one-line error naming the option and the value at fault.</summary>
    public static ServerOptions? Parse(IReadOnlyList<string> args, out string? error)
    {
        var options = new ServerOptions();
        error = null;
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            switch (arg)
            {
                case "--help" or "-h":
                    options = options with { Help = true };
                    break;
                case "--tls":
                    options = options with { Tls = true };
                    break;
                case "--port":
                    if (!CommandLine.TryValue(args, ref i, arg, out string? text, out error)) return null;
                    if (!int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out int port) || port > 65535)
                    {
                        error = $"--port: {text} is not a port from 1 to 65535 (or 0 for a free one)";
                        return null;
                    }
                    options = options with { Port = port };
                    break;
                case "--data":
                    if (!CommandLine.TryValue(args, ref i, arg, out string? folder, out error)) return null;
                    options = options with { DataFolder = folder };
                    break;
                case "--model":
                    if (!CommandLine.TryValue(args, ref i, arg, out string? file, out error)) return null;
                    options = options with { ModelFile = file };
                    break;
                case "--min-version":
                    if (!CommandLine.TryValue(args, ref i, arg, out string? version, out error)) return null;
                    if (!int.TryParse(version, NumberStyles.None, CultureInfo.InvariantCulture, out int minimum))
                    {
                        error = $"--min-version: {version} is not a whole number of 0 or more";
                        return null;
                    }
                    options = options with { MinimumVersion = minimum };
                    break;
                default:
                    error = $"unknown option '{arg}' (see --help)";
                    return null;
            }
        }
        return options;
    }

    /// <summary>
    /// The server's own folder: server/ in the --data folder when given, else $GOLF_SERVER_DATA, else
    /// server/ in the game's data folder as <see cref="AppDataFolder.Choose(string?, Func{string, string?}, string)"/> finds it.
    /// </summary>
    public string ServerFolder(Func<string, string?> environment, string home)
    {
        if (string.IsNullOrEmpty(DataFolder) && environment(FolderVariable) is { Length: > 0 } own) return Path.GetFullPath(own);
        return Path.Combine(AppDataFolder.Choose(DataFolder, environment, home), Subfolder);
    }

    /// <summary><see cref="ServerFolder(Func{string, string?}, string)"/> in this process's environment.</summary>
    public string ServerFolder() =>
        ServerFolder(Environment.GetEnvironmentVariable, Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));
}
