using System.Numerics;
using Golf.Platform;

namespace Golf.Desktop.Tests;

/// <summary>
/// Each of our courses opened in the window and photographed from its start camera; the same course
/// loaded here (headless) says where its parts must appear. The downloadable course is opened from
/// the data folder's cache, as after its download.
/// </summary>
public sealed class CourseShotTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("golf-courses-").FullName;

    public void Dispose()
    {
        Backend.SetScreenSize(1280, 720);
        Directory.Delete(folder, recursive: true);
    }

    private string Data => Path.Combine(folder, "data");

    private PngImage Shoot(string course)
    {
        string shot = Path.Combine(folder, course + ".png");
        DesktopProcess.Result run = DesktopProcess.Run(["--scene", course, "--frames", "20", "--screenshot", shot, "--data", Data]);
        Assert.True(run.ExitCode == 0, $"golf --scene {course} exited with {run.ExitCode}: {run.Error}");
        return PngImage.Read(shot);
    }

    [Theory]
    [InlineData("Course01")]
    [InlineData("Course02")]
    [InlineData("Course03")]
    public void A_course_seen_from_its_start_camera_shows_its_green_and_walls_where_the_model_puts_them(string course)
    {
        string cache = Path.Combine(Data, "cache", "levels");
        Directory.CreateDirectory(cache);
        if (course == "Course03") File.Copy(ContentFolder.Resolve("levels/Course03.json"), Path.Combine(cache, "Course03.json"));
        PngImage image = Shoot(course);

        LevelDownloads.Shared = new LevelDownloads("", Path.Combine(Data, "cache"));
        using var host = new HeadlessHost(new LevelSceneSource(new SceneFileSource()));
        SceneOperation load = SceneManager.LoadSceneAsync(course);
        Assert.True(host.RunUntil(() => load.IsDone, maxFrames: 200));
        Assert.Equal(OperationStatus.Succeeded, load.Status);
        Backend.SetScreenSize(image.Width, image.Height);
        Camera camera = Camera.Main!;
        Assert.Equal("Start Camera", camera.SceneObject.Name);

        Surface At(Vector3 world)
        {
            Vector3 screen = camera.WorldToScreenPoint(world);
            Assert.True(screen.Z > 0f, $"{world} is behind the camera");
            int x = (int)MathF.Floor(screen.X), y = (int)MathF.Floor(image.Height - screen.Y);
            Assert.InRange(x, 0, image.Width - 1);
            Assert.InRange(y, 0, image.Height - 1);
            return Colours.Classify(image[x, y]);
        }

        Vector3 start = SceneManager.FindObjectOfType<StartLocation>()!.Transform.Position;
        Assert.Equal(Surface.Turf, At(start with { Y = 0f }));
        Assert.Equal(Surface.Turf, At(start with { Y = 0f, Z = start.Z + 1.5f }));
        foreach (string side in new[] { "Wall Left", "Wall Right" })
        {
            Transform wall = SceneManager.FindByName(side)!.Transform;
            Vector3 top = wall.Position with { Y = wall.LocalScale.Y, Z = start.Z + 1f };
            Assert.True(At(top) == Surface.Brick, $"{side}'s top near the start is not drawn brick");
        }
        // Above the far wall there is only sky.
        Transform back = SceneManager.FindByName("Wall Front")!.Transform;
        Assert.Equal(Surface.Sky, At(back.Position + new Vector3(0, 1f, 0)));
    }
}
