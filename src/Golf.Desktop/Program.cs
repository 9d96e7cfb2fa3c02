using Golf.Platform;
using Golf.Platform.Raylib;

namespace Golf.Desktop;

/// <summary>The game's executable entry point.</summary>
public static class Program
{
    /// <summary>The scene the window opens on until the game's own start-up takes over.</summary>
    public const string FirstScene = "Green";

    private const int WindowWidth = 1280;
    private const int WindowHeight = 720;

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
            // Not a failure we foresaw: one line first, then the details for a bug report.
            Console.Error.WriteLine($"golf: failed: {e.Message}");
            Console.Error.WriteLine(e);
            return 1;
        }
    }

    private static int Run(DesktopOptions options)
    {
        // Without a display nothing else is worth preparing. The probe's connection stays open for
        // the run, so the X server never sees its last client leave while the window starts.
        if (Display.Missing(out IDisposable? displayHold) is { } noDisplay) throw new WindowException(noDisplay);
        using IDisposable? heldDisplay = displayHold;
        string data = DataFolder.Choose(options.DataFolder);
        try
        {
            DataFolder.Use(data);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new WindowException($"cannot use the data folder {data}: {e.Message}");
        }

        // Levels downloaded earlier stay in the data folder's cache.
        LevelDownloads.Shared = new LevelDownloads("", DataFolder.Cache(data));
        var source = new LevelSceneSource(new SceneFileSource());
        string firstScene = options.Scene ?? FirstScene;
        if (!source.Contains(firstScene))
            throw new WindowException($"the scene {firstScene} is neither in {ContentFolder.Root}/{SceneFileSource.Folder} nor downloaded");
        string? loadFailure = null;
        var window = new WindowOptions
        {
            Width = WindowWidth,
            Height = WindowHeight,
            Title = "Golf",
            FrameLimit = options.Frames,
            ScreenshotPath = options.ScreenshotPath,
            Measure = options.Measure,
        };
        FrameMeasurement? measured = WindowHost.Run(window, source, () =>
            SceneManager.LoadSceneAsync(firstScene).Completed += operation =>
            {
                if (operation.Status != OperationStatus.Failed) return;
                loadFailure = operation.Error ?? "unknown error";
                Engine.RequestQuit();
            });
        if (loadFailure is not null) throw new WindowException($"the scene {firstScene} could not be loaded: {loadFailure}");
        if (measured is { } m) Console.WriteLine(m.ToString());
        Settings.Save();
        return 0;
    }
}
