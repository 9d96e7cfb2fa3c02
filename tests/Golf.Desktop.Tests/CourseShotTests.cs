using System.Numerics;
using Golf.Platform;

namespace Golf.Desktop.Tests;

/// <summary>
/// Each of our courses opened in the window and photographed from its start camera; the same course
/// loaded here (headless) says where its parts must appear. The downloadable course is opened from
/// the data folder's cache, as after its download, or, with an empty cache, from the levels that
/// come with the build.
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

    private PngImage Shoot(string course, int frames = 20, string? name = null)
    {
        string shot = Path.Combine(folder, (name ?? course) + ".png");
        DesktopProcess.Result run = DesktopProcess.Run(["--scene", course, "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture), "--screenshot", shot, "--data", Data]);
        Assert.True(run.ExitCode == 0, $"golf --scene {course} exited with {run.ExitCode}: {run.Error}");
        // A course opened on its own has everything it needs: no error, no manager missing.
        Assert.DoesNotContain("golf: error", run.Error);
        Assert.DoesNotContain("Missing", run.Error);
        return PngImage.Read(shot);
    }

    /// <summary>The course loaded here as the window loaded it, its camera sized like the image.</summary>
    private HeadlessHost LoadHeadless(string course, PngImage image)
    {
        LevelDownloads.Shared = new LevelDownloads("", Path.Combine(Data, "cache"));
        var host = new HeadlessHost(new LevelSceneSource(new SceneFileSource()));
        SceneOperation load = SceneManager.LoadSceneAsync(course);
        Assert.True(host.RunUntil(() => load.IsDone, maxFrames: 200));
        Assert.Equal(OperationStatus.Succeeded, load.Status);
        Backend.SetScreenSize(image.Width, image.Height);
        return host;
    }

    /// <summary>Where a world point appears, in pixels from the image's top-left corner.</summary>
    private static Vector2 PixelOf(Vector3 world, PngImage image)
    {
        Vector3 screen = Camera.Main!.WorldToScreenPoint(world);
        Assert.True(screen.Z > 0f, $"{world} is behind the camera");
        return new Vector2(screen.X, image.Height - screen.Y);
    }

    private static int Count(PngImage image, Vector2 centre, int reach, Func<(byte R, byte G, byte B), bool> wanted)
    {
        int count = 0;
        for (int y = (int)centre.Y - reach; y <= (int)centre.Y + reach; y++)
            for (int x = (int)centre.X - reach; x <= (int)centre.X + reach; x++)
                if (x >= 0 && y >= 0 && x < image.Width && y < image.Height && wanted(image[x, y])) count++;
        return count;
    }

    [Theory]
    [InlineData("Course01")]
    [InlineData("Course02")]
    [InlineData("Course03")]
    public void A_course_opened_alone_shows_its_ball_at_the_start_its_cup_and_the_whole_course(string course)
    {
        PngImage image = Shoot(course);
        if (course == "Course03")
            Assert.True(File.Exists(Path.Combine(Data, "cache", "levels", "Course03.json")), "the shipped level was not brought into the cache");
        using HeadlessHost host = LoadHeadless(course, image);

        Vector3 ball = SceneManager.FindObjectOfType<StartLocation>()!.FindRestingSpawnLocation(0.05f);
        int ballPixels = Count(image, PixelOf(ball, image), 5, c => Colours.Classify(c) == Surface.Ball);
        Assert.True(ballPixels >= 6, $"{ballPixels} ball pixels where the ball rests at the start");

        // The cup's far wall, in the shade, is darker than the lit turf around it.
        Vector3 cup = Hole.Find()!.Transform.Position with { Y = 0f };
        Vector2 beside = PixelOf(cup + new Vector3(0.6f, 0f, 0f), image);
        (byte R, byte G, byte B) turf = image[(int)beside.X, (int)beside.Y];
        Assert.Equal(Surface.Turf, Colours.Classify(turf));
        int cupPixels = Count(image, PixelOf(cup, image), 6, c => Colours.Classify(c) == Surface.Turf && c.G < turf.G - 12);
        Assert.True(cupPixels >= 12, $"{cupPixels} pixels of the cup around its centre");

        // Every corner of every wall is in the picture.
        foreach (string side in new[] { "Wall Left", "Wall Right", "Wall Back", "Wall Front" })
        {
            Transform wall = SceneManager.FindByName(side)!.Transform;
            for (int corner = 0; corner < 8; corner++)
            {
                Vector3 half = wall.LocalScale / 2f;
                var offset = new Vector3((corner & 1) == 0 ? -half.X : half.X, (corner & 2) == 0 ? -half.Y : half.Y, (corner & 4) == 0 ? -half.Z : half.Z);
                Vector2 at = PixelOf(wall.Position + offset, image);
                Assert.True(at.X >= 0f && at.Y >= 0f && at.X < image.Width && at.Y < image.Height, $"a corner of {side} is out of the picture, at {at}");
            }
        }
    }

    [Fact]
    public void The_sweeper_turns_when_its_course_is_opened_alone()
    {
        // The sweeper arm's paint, told apart from the brick and the turf.
        static bool Paint((byte R, byte G, byte B) c) => c.R > 150 && c.G > 100 && c.B < 90 && c.R - c.G < 90;
        static Vector2 Centre(PngImage image)
        {
            long x = 0, y = 0, n = 0;
            for (int py = 0; py < image.Height; py++)
                for (int px = 0; px < image.Width; px++)
                    if (Paint(image[px, py]))
                    {
                        x += px;
                        y += py;
                        n++;
                    }
            Assert.True(n > 50, $"only {n} pixels of the sweeper");
            return new Vector2(x / (float)n, y / (float)n);
        }

        Vector2 early = Centre(Shoot("Course01", frames: 30, name: "early"));
        Vector2 late = Centre(Shoot("Course01", frames: 250, name: "late"));
        Assert.True(Vector2.Distance(early, late) > 5f, $"the sweeper stood still: its arm is around {early} and then {late}");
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

        using HeadlessHost host = LoadHeadless(course, image);
        Camera camera = Camera.Main!;
        Assert.Equal("Start Camera", camera.SceneObject.Name);

        (byte R, byte G, byte B) Pixel(Vector3 world)
        {
            Vector3 screen = camera.WorldToScreenPoint(world);
            return image[(int)MathF.Floor(screen.X), (int)MathF.Floor(image.Height - screen.Y)];
        }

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
        // Beside the ball that rests there (the sweeper of the first course turns in front of it).
        foreach (Vector3 beside in new[] { start with { X = start.X + 0.4f, Y = 0f }, start with { Y = 0f, Z = start.Z - 0.4f } })
            Assert.True(At(beside) == Surface.Turf, $"{beside} is drawn {Pixel(beside)}, not turf");
        foreach (string side in new[] { "Wall Left", "Wall Right" })
        {
            Transform wall = SceneManager.FindByName(side)!.Transform;
            Vector3 top = wall.Position with { Y = wall.LocalScale.Y, Z = start.Z + 1f };
            Assert.True(At(top) == Surface.Brick, $"{side}'s top near the start is not drawn brick");
        }
        // Just above and beyond the far wall there is only sky.
        Transform back = SceneManager.FindByName("Wall Front")!.Transform;
        Assert.Equal(Surface.Sky, At(back.Position + new Vector3(0f, back.LocalScale.Y, 0.5f)));
    }
}
