namespace Golf.Platform.Raylib;

/// <summary>How <see cref="WindowHost"/> runs.</summary>
public sealed record WindowOptions
{
    public int Width { get; init; } = 1280;

    public int Height { get; init; } = 720;

    public string Title { get; init; } = "";

    /// <summary>Frames to run before ending on its own; 0 runs until the window is closed or the game quits.</summary>
    public int FrameLimit { get; init; }

    /// <summary>Where the last frame is written as a PNG image at the end, or null.</summary>
    public string? ScreenshotPath { get; init; }

    /// <summary>
    /// Seconds of clock time each frame advances by, however long it really took; 0 follows the real
    /// clock. A scripted run uses it so that what happens in it does not depend on how loaded the
    /// machine is.
    /// </summary>
    public double FrameStep { get; init; }

    /// <summary>Measure frame rate and allocations over the frames after a warm-up.</summary>
    public bool Measure { get; init; }

    /// <summary>
    /// Whether what the window is to show is there (the first scene loaded); null means from the
    /// start. Frames before it holds only load: they count toward neither the limit, the measurement
    /// nor a screenshot, so the first frame counted is the first that shows the scene.
    /// </summary>
    public Func<bool>? Ready { get; init; }
}
