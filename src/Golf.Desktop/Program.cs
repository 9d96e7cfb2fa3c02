using Golf.Platform;
using Golf.Platform.Raylib;
using Golf.Server;

namespace Golf.Desktop;

/// <summary>The game's executable entry point.</summary>
public static class Program
{
    /// <summary>The plain course the window tests look at through <c>--scene</c>.</summary>
    public const string FirstScene = "Green";

    /// <summary>The persistent start objects, loaded before anything else.</summary>
    public const string StartScene = "Start";

    /// <summary>The downloadable levels that come with the build (the ones the local server serves).</summary>
    public const string ShippedLevels = "levels";

    private const int WindowWidth = 1280;
    private const int WindowHeight = 720;

    /// <summary>This run's session log file, once it is open.</summary>
    private static string? sessionLog;

    public static int Main(string[] args)
    {
        DesktopOptions? options = DesktopOptions.Parse(args, out string? error);
        if (options is null)
        {
            Console.Error.WriteLine($"golf: {error}");
            return 2;
        }
        if (options.Help)
        {
            Console.WriteLine(DesktopOptions.Usage);
            return 0;
        }
        try
        {
            return Run(options);
        }
        catch (WindowException e)
        {
            Console.Error.WriteLine($"golf: {e.Message}");
            return 1;
        }
        catch (Exception e)
        {
            // Not a failure we foresaw: one line here, the details in the session log for a bug report.
            Console.Error.WriteLine($"golf: failed: {e.GetType().Name}: {e.Message}");
            KeepDetails(e);
            return 1;
        }
    }

    private static int Run(DesktopOptions options)
    {
        string data = AppDataFolder.Choose(options.DataFolder);
        GameState.scriptedShots = options.AutoPlay;
        if (options.Scene is { } sceneName)
        {
            var downloads = new LevelDownloads("", DataFolder.Cache(data)) { ShippedFolder = ContentFolder.Resolve(ShippedLevels) };
            if (new OpenableScenes(SceneFileSource.BuiltInScenes, downloads).Problem(sceneName) is { } refused)
            {
                Console.Error.WriteLine($"golf: --scene {sceneName}: {refused}");
                return 2;
            }
            using IDisposable? display = OpenWindowSurroundings(data);
            LevelDownloads.Shared = downloads;
            return RunScene(options, sceneName);
        }

        using IDisposable? heldDisplay = OpenWindowSurroundings(data);
        LocalServer? server = options.Server is null ? StartEmbeddedServer(data, options) : null;
        try
        {
            (string host, int port) = options.Server ?? ("127.0.0.1", server!.Port);
            LevelDownloads.Shared = new LevelDownloads($"http://{host}:{port}", DataFolder.Cache(data)) { ShippedFolder = ContentFolder.Resolve(ShippedLevels) };
            GameLoop.StartConfig = new ConnectionConfig(host, (ushort)port, false, "/", false, true);
            return RunGame(options);
        }
        finally
        {
            server?.DisposeAsync().AsTask().GetAwaiter().GetResult();
        }
    }

    /// <summary>
    /// The display, the terminal's one line per warning and the data folder, in that order: without a
    /// display nothing else is worth preparing. The display probe's connection is held for the run
    /// (dispose it at the end), so the X server never sees its last client leave while the window starts.
    /// </summary>
    private static IDisposable? OpenWindowSurroundings(string data)
    {
        if (Display.Missing(out IDisposable? displayHold) is { } noDisplay) throw new WindowException(noDisplay);
        ConsoleLines.Attach();
        try
        {
            DataFolder.Use(data);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            displayHold?.Dispose();
            throw new WindowException($"cannot use the data folder {data}: {e.Message}");
        }
        UrlOpener.Use(new SystemUrlOpener());
        ServiceJournal.WriteFiles = true; // what the stand-ins for outside services were asked, kept under the data folder
        return displayHold;
    }

    /// <summary>The local server on a loopback port (a free one unless --port names it), its accounts in the data folder's server/.</summary>
    private static LocalServer StartEmbeddedServer(string data, DesktopOptions options)
    {
        string folder = Path.Combine(data, ServerOptions.Subfolder);
        try
        {
            return LocalServer.Start(new LocalServer.Settings
            {
                Folder = folder,
                Port = options.LocalPort,
                Configuration = ConfigurationService.FromFile(null),
                Log = line => Log.Info("server: " + line),
                Rooms = options.BotWait is { } wait ? new RoomOptions { BotWait = wait } : new RoomOptions(),
            });
        }
        catch (ModelLoadException e)
        {
            throw new WindowException($"the local server cannot start: {e.Message}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or Microsoft.Data.Sqlite.SqliteException)
        {
            throw new WindowException($"the local server cannot keep its accounts in {folder}: {e.Message}");
        }
        catch (System.Net.Sockets.SocketException e)
        {
            throw new WindowException($"the local server cannot listen on loopback: {e.Message}");
        }
    }

    private static WindowOptions Window(DesktopOptions options, Func<bool> ready) => new()
    {
        Width = WindowWidth,
        Height = WindowHeight,
        Title = "Golf",
        FrameLimit = options.Frames,
        ScreenshotPath = options.ScreenshotPath,
        Measure = options.Measure,
        Ready = ready,
    };

    /// <summary>The game: the start objects, then "Initial", whose main loop logs in.</summary>
    private static int RunGame(DesktopOptions options)
    {
        GameStart? start = null;
        AutoDuel? road = null;
        // A failure the run did not foresee is written to the session log of "Initial" (each restart opens a new one).
        SceneManager.SceneLoaded += (_, _) => sessionLog = SceneManager.FindObjectOfType<LoggerManager>()?.CurrentLogFilePath ?? sessionLog;
        // The first frame counted is the first that shows "Initial".
        FrameMeasurement? measured = WindowHost.Run(Window(options, () => start is { IsStarted: true } || start?.Failure is not null),
            new LevelSceneSource(new SceneFileSource()), () =>
            {
                start = new SceneObject("Game Start").AddComponent<GameStart>();
                if (options.AutoDuel) road = new SceneObject("Auto Duel").AddComponent<AutoDuel>();
                if (road is not null && options.ScreenshotPath is { } shot) road.duelShot = Path.ChangeExtension(shot, null) + "-duel.png";
            });
        Settings.Save();
        if (start?.Failure is not null || road?.Failure is not null) return 1; // already said, in one line
        if (measured is { } m) Console.WriteLine(m.ToString());
        return 0;
    }

    /// <summary>One scene opened as a match opens its course (<see cref="SceneOpener"/>).</summary>
    private static int RunScene(DesktopOptions options, string sceneName)
    {
        SceneOpener? opener = null;
        // The scene loads over a few frames: the first frame counted is the first that shows it.
        FrameMeasurement? measured = WindowHost.Run(Window(options, () => opener is { IsOpen: true } || opener?.Failure is not null),
            new LevelSceneSource(new SceneFileSource()), () =>
            {
                OpenSessionLog();
                opener = new SceneObject("Scene Opener").AddComponent<SceneOpener>();
                opener.sceneName = sceneName;
            });
        Settings.Save();
        if (opener?.Failure is not null) return 1; // already said, in one line
        if (measured is { } m) Console.WriteLine(m.ToString());
        return 0;
    }

    /// <summary>The session log of this run, in the data folder, kept across every scene load.</summary>
    private static void OpenSessionLog()
    {
        var session = new SceneObject("Session Log");
        session.AddComponent<FileLogger>();
        LoggerManager manager = session.AddComponent<LoggerManager>();
        SceneManager.DontDestroyOnLoad(session);
        sessionLog = manager.CurrentLogFilePath;
    }

    private static void KeepDetails(Exception e)
    {
        if (sessionLog is null) return;
        try
        {
            File.AppendAllText(sessionLog, $"E/{e}\n");
        }
        catch (Exception e2) when (e2 is IOException or UnauthorizedAccessException)
        {
            // The one line above is all there is.
        }
    }
}
