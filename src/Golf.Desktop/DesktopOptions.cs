/*
 * Turns the command-line arguments into one immutable record, or into a one-line error. Parse
 * walks the arguments from left to right, and each recognised option replaces the record with a
 * copy that has one property changed, so a repeated option keeps its last value. The first bad
 * argument ends the walk with null, which Program.Main reports with exit code 2. Combinations are
 * not checked here: Program.Run looks at Scene first and then ignores Server, LocalPort and
 * BotWait.
 */
using System.Globalization;
using Golf.Platform;

namespace Golf.Desktop;

/// <summary>The command line of the executable.</summary>
public sealed record DesktopOptions
{
    /// <summary>
    /// Plain text that nothing ties to Parse: a new option needs both a case there and its lines
    /// here. The closing quotes set the indentation stripped from each line, so text placed left of
    /// them does not compile.
    /// </summary>
    public const string Usage = """
        Usage: golf [options]
          --frames N         run N frames, then exit (default: until the window is closed)
          --screenshot PATH  write the last frame drawn to PATH (a .png file)
          --data DIR         folder for settings and logs (default: $GOLF_DATA, else
                             $XDG_DATA_HOME/golf, else ~/.local/share/golf)
          --measure          print the frame rate and the bytes allocated per frame at exit
          --server HOST:PORT play on the game server at HOST:PORT (plain TCP) instead of the
                             local server the game starts for itself
          --scene NAME       open the scene NAME as a match opens its course, without a server:
                             one shipped with the game, or a downloaded level in the data
                             folder's cache
          --auto-play        developer: every turn of the player is a shot straight at the hole,
                             the ball picker confirmed at once, so a duel plays by itself
          --auto-duel        developer: from the start to the first arena's duel by itself (the
                             consent accepted), its result printed as "duel: won", "duel: lost" or
                             "duel: draw", then quit; with --screenshot, the duel's second turn
                             is photographed too (beside it, the name ending in -duel.png)
          --port PORT        the local server the game starts listens on PORT (loopback), so a
                             second game can join it with --server 127.0.0.1:PORT
          --bot-wait S       the local server the game starts waits S seconds for a second
                             player before it seats a bot (default 3)
          --help             show this text
        """;

    /// <summary>
    /// 0 when not given, which Parse never accepts as a value. Counting starts at the window's
    /// Ready condition, so frames spent loading the first scene are not included.
    /// </summary>
    public int Frames { get; init; }

    /// <summary>
    /// Null for none. With AutoDuel it also names the second picture: out/a.png gives
    /// out/a-duel.png.
    /// </summary>
    public string? ScreenshotPath { get; init; }

    /// <summary>
    /// Null leaves the choice to AppDataFolder.Choose.
    /// </summary>
    public string? DataFolder { get; init; }

    /// <summary>
    /// The measurement is printed after the run, and only if the start, the duel or the scene
    /// opening did not fail.
    /// </summary>
    public bool Measure { get; init; }

    /// <summary>
    /// Main acts on this before Run, so no window or server is started.
    /// </summary>
    public bool Help { get; init; }

    /// <summary>Developer: the player's turns play themselves (a shot at the hole).</summary>
    public bool AutoPlay { get; init; }

    /// <summary>Developer: the game goes to a duel by itself and quits after its result.</summary>
    public bool AutoDuel { get; init; }

    /// <summary>The embedded local server's port, or 0 for a free one.</summary>
    public int LocalPort { get; init; }

    /// <summary>How long the embedded local server waits for a second player before a bot, or null for its default.</summary>
    public TimeSpan? BotWait { get; init; }

    /// <summary>The scene to open, or null for the game's own start.</summary>
    public string? Scene { get; init; }

    /// <summary>The game server to play on, or null for the embedded local server.</summary>
    public (string Host, int Port)? Server { get; init; }

    /// <summary>The options, or null with a one-line error for a bad command line.</summary>
    public static DesktopOptions? Parse(IReadOnlyList<string> args, out string? error)
    {
        var options = new DesktopOptions();
        error = null;
        for (int i = 0; i < args.Count; i++)
        {
            // An option with a value passes i by reference to TryValue, so the value can be
            // consumed and is not read as the next option.
            string arg = args[i];
            switch (arg)
            {
                case "--help" or "-h":
                    // Parsing goes on after this, so a bad argument further along still yields the
                    // error instead of the help.
                    options = options with { Help = true };
                    break;
                case "--measure":
                    options = options with { Measure = true };
                    break;
                case "--auto-play":
                    options = options with { AutoPlay = true };
                    break;
                case "--auto-duel":
                    options = options with { AutoDuel = true };
                    break;
                case "--port":
                    if (!CommandLine.TryValue(args, ref i, arg, out string? portText, out error)) return null;
                    // NumberStyles.None takes digits only: "+80" and " 80" fail, as does a number
                    // too big for an int. 0 is refused because it is the property's default,
                    // meaning a free port.
                    if (!int.TryParse(portText, NumberStyles.None, CultureInfo.InvariantCulture, out int localPort) || localPort is < 1 or > 65535)
                    {
                        error = $"--port needs a port from 1 to 65535, not '{portText}'";
                        return null;
                    }
                    options = options with { LocalPort = localPort };
                    break;
                case "--bot-wait":
                    if (!CommandLine.TryValue(args, ref i, arg, out string? waitText, out error)) return null;
                    // A minus sign already fails to parse, so only the upper bound needs a test.
                    if (!int.TryParse(waitText, NumberStyles.None, CultureInfo.InvariantCulture, out int seconds) || seconds > 3600)
                    {
                        error = $"--bot-wait needs whole seconds from 0 to 3600, not '{waitText}'";
                        return null;
                    }
                    // Zero is kept as a real value, distinct from null, so "--bot-wait 0" still
                    // replaces the server's default wait.
                    options = options with { BotWait = TimeSpan.FromSeconds(seconds) };
                    break;
                case "--frames":
                    if (!CommandLine.TryValue(args, ref i, arg, out string? text, out error)) return null;
                    if (!int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out int frames) || frames < 1)
                    {
                        error = $"--frames needs a whole number of at least 1, not '{text}'";
                        return null;
                    }
                    options = options with { Frames = frames };
                    break;
                case "--screenshot":
                    if (!CommandLine.TryValue(args, ref i, arg, out string? path, out error)) return null;
                    if (!path.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
                    {
                        error = $"--screenshot writes PNG images: give a path ending in .png, not '{path}'";
                        return null;
                    }
                    options = options with { ScreenshotPath = path };
                    break;
                case "--scene":
                    if (!CommandLine.TryValue(args, ref i, arg, out string? scene, out error)) return null;
                    // Only the name itself is judged here. Whether such a scene exists is checked
                    // by OpenableScenes in Program.Run, once the data folder is chosen.
                    if (LevelNames.Problem(scene) is { } problem)
                    {
                        error = $"--scene: {problem}";
                        return null;
                    }
                    options = options with { Scene = scene };
                    break;
                case "--server":
                    if (!CommandLine.TryValue(args, ref i, arg, out string? address, out error)) return null;
                    // The last colon separates the port: "localhost:7000" splits at 9 into
                    // "localhost" and "7000".
                    int colon = address.LastIndexOf(':');
                    // The order matters: colon is -1 without a colon and 0 without a host, and
                    // testing that first keeps the slices below in range. The port limit also lets
                    // Program cast it to ushort without loss.
                    if (colon <= 0 || !int.TryParse(address.AsSpan(colon + 1), NumberStyles.None, CultureInfo.InvariantCulture, out int port)
                        || port is < 1 or > 65535 || Uri.CheckHostName(address[..colon]) == UriHostNameType.Unknown)
                    {
                        error = $"--server needs HOST:PORT with a port from 1 to 65535, not '{address}'";
                        return null;
                    }
                    options = options with { Server = (address[..colon], port) };
                    break;
                case "--data":
                    if (!CommandLine.TryValue(args, ref i, arg, out string? folder, out error)) return null;
                    // Taken as given; a folder that cannot be created or written shows up later,
                    // in DataFolder.Use.
                    options = options with { DataFolder = folder };
                    break;
                // Matching is exact and case-sensitive, so "--Frames", "--frames=5" and a stray
                // word all end here.
                default:
                    error = $"unknown option '{arg}' (see --help)";
                    return null;
            }
        }
        return options;
    }
}
