using System.Numerics;
using Golf.Platform;

namespace Golf.Desktop.Tests;

/// <summary>
/// One run of the executable on the first scene with a screenshot, shared by the tests that look
/// at it, and the same scene loaded here (headless) to ask the rendering model where things are.
/// </summary>
public sealed class FirstSceneShot : IDisposable
{
    public FirstSceneShot()
    {
        Folder = Directory.CreateTempSubdirectory("golf-window-").FullName;
        ShotPath = Path.Combine(Folder, "shots", "first.png");
        DataPath = Path.Combine(Folder, "data");
        // One frame: the first frame shown is the scene, loaded.
        Run = DesktopProcess.Run(["--scene", Program.FirstScene, "--frames", "1", "--screenshot", ShotPath, "--data", DataPath]);
        if (Run.ExitCode == 0 && File.Exists(ShotPath)) Image = PngImage.Read(ShotPath);
    }

    public string Folder { get; }

    public string ShotPath { get; }

    public string DataPath { get; }

    public DesktopProcess.Result Run { get; }

    public PngImage? Image { get; }

    /// <summary>Loads the first scene into a headless runtime sized like the screenshot.</summary>
    public HeadlessHost LoadScene()
    {
        var host = new HeadlessHost(new SceneFileSource());
        SceneOperation load = SceneManager.LoadSceneAsync(Program.FirstScene);
        Assert.True(host.RunUntil(() => load.IsDone, maxFrames: 100));
        Assert.Equal(OperationStatus.Succeeded, load.Status);
        Backend.SetScreenSize(Image!.Width, Image.Height);
        return host;
    }

    /// <summary>The screenshot pixel (x from the left, y from the top) where a world point appears.</summary>
    public (int X, int Y) PixelOf(Vector3 world)
    {
        Vector2 point = ImagePointOf(world);
        return ((int)MathF.Floor(point.X), (int)MathF.Floor(point.Y));
    }

    /// <summary>Where a world point appears in the screenshot, in pixels from its top-left corner (pixel i spans i to i + 1).</summary>
    public Vector2 ImagePointOf(Vector3 world)
    {
        Vector3 screen = Camera.Main!.WorldToScreenPoint(world);
        Assert.True(screen.Z > 0f, $"{world} is behind the camera");
        return new Vector2(screen.X, Image!.Height - screen.Y);
    }

    public void Dispose()
    {
        Backend.SetScreenSize(1280, 720);
        Directory.Delete(Folder, recursive: true);
    }
}
