using Golf.Platform;
using Golf.Platform.Raylib;

namespace Golf.Desktop;

/// <summary>The game's executable entry point.</summary>
public static class Program
{
    /// <summary>The scene the window opens on until the game's own start-up takes over.</summary>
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
        var downloads = new LevelDownloads("", DataFolder.Cache(data)) { ShippedFolder = ContentFolder.Resolve(ShippedLevels) };
        string sceneName = options.Scene ?? FirstScene;
        if (new OpenableScenes(SceneFileSource.BuiltInScenes, downloads).Problem(sceneName) is { } refused)
        {
            Console.Error.WriteLine($"golf: --scene {sceneName}: {refused}");
            return 2;
        }

        // Without a display nothing else is worth preparing. The probe's connection stays open for
        // the run, so the X server never sees its last client leave while the window starts.
        if (Display.Missing(out IDisposable? displayHold) is { } noDisplay) throw new WindowException(noDisplay);
        using IDisposable? heldDisplay = displayHold;
        // From here on the terminal gets one line per warning or failure; the rest goes to the session log.
        ConsoleLines.Attach();
        try
        {
            DataFolder.Use(data);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new WindowException($"cannot use the data folder {data}: {e.Message}");
        }
        LevelDownloads.Shared = downloads;
        UrlOpener.Use(new SystemUrlOpener());

        SceneOpener? opener = null;
        var window = new WindowOptions
        {
            Width = WindowWidth,
            Height = WindowHeight,
            Title = "Golf",
            FrameLimit = options.Frames,
            ScreenshotPath = options.ScreenshotPath,
            Measure = options.Measure,
            // The scene loads over a few frames: the first frame counted is the first that shows it.
            Ready = () => opener is { IsOpen: true } || opener?.Failure is not null,
        };
        FrameMeasurement? measured = WindowHost.Run(window, new LevelSceneSource(new SceneFileSource()), () =>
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
