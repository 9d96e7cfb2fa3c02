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

    private PngImage Shoot(string course, int frames = 20, string? name = null, bool keep = false)
    {
        string shot = keep ? KeptShot(course) : Path.Combine(folder, (name ?? course) + ".png");
        DesktopProcess.Result run = DesktopProcess.Run(["--scene", course, "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture), "--screenshot", shot, "--data", Data]);
        Assert.True(run.ExitCode == 0, $"golf --scene {course} exited with {run.ExitCode}: {run.Error}");
        // A course opened on its own has everything it needs: no error, no manager missing.
        Assert.DoesNotContain("golf: error", run.Error);
        Assert.DoesNotContain("Missing", run.Error);
        return PngImage.Read(shot);
    }

    /// <summary>
    /// Where a course's photograph is kept for a reviewer to look at: TestResults/courses/ beside the
    /// solution (the folder the test run writes its results to), or the temporary folder elsewhere.
    /// </summary>
    private string KeptShot(string course)
    {
        string? root = AppContext.BaseDirectory;
        while (root is not null && !File.Exists(Path.Combine(root, "Golf.slnx"))) root = Path.GetDirectoryName(root);
        string kept = root is null ? folder : Path.Combine(root, "TestResults", "courses");
        Directory.CreateDirectory(kept);
        return Path.Combine(kept, course + ".png");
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
    [InlineData("Course05")]
    [InlineData("Course06")]
    public void A_course_opened_alone_shows_its_ball_at_the_start_its_cup_and_the_whole_course(string course)
    {
        PngImage image = Shoot(course);
        if (course == "Course03")
            Assert.True(File.Exists(Path.Combine(Data, "cache", "levels", "Course03.json")), "the shipped level was not brought into the cache");
        using HeadlessHost host = LoadHeadless(course, image);

        Vector3 ball = SceneManager.FindObjectOfType<StartLocation>()!.FindRestingSpawnLocation(0.05f);
        int ballPixels = Count(image, PixelOf(ball, image), 5, c => Colours.Classify(c) == Surface.Ball);
        Assert.True(ballPixels >= 6, $"{ballPixels} ball pixels where the ball rests at the start");

        // The cup's inside is dark against the lit turf around it.
        Vector3 cup = Hole.Find()!.Transform.Position with { Y = 0f };
        Vector2 beside = PixelOf(cup + new Vector3(0.6f, 0f, 0f), image);
        (byte R, byte G, byte B) turf = image[(int)beside.X, (int)beside.Y];
        Assert.Equal(Surface.Turf, Colours.Classify(turf));
        int cupPixels = Count(image, PixelOf(cup, image), 6, c => Brightness(c) < Brightness(turf) * 0.5f);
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

        // The arm turns once in 4 s of game time, and each run's frames take what wall-clock time the
        // machine gives them, so two photographs can catch the arm a whole turn apart by chance; a
        // third makes that chance negligible, while an arm that stands still matches in all three.
        Vector2[] arm = [.. new[] { 30, 140, 250 }.Select(frames => Centre(Shoot("Course01", frames, name: $"frame{frames}")))];
        float moved = Math.Max(Vector2.Distance(arm[0], arm[1]), Math.Max(Vector2.Distance(arm[1], arm[2]), Vector2.Distance(arm[0], arm[2])));
        Assert.True(moved > 5f, $"the sweeper stood still: its arm is around {string.Join(", then ", arm)}");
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
        // Just above and beyond the far wall the course's ground goes on.
        Transform back = SceneManager.FindByName("Wall Front")!.Transform;
        Vector3 beyond = back.Position + new Vector3(0f, back.LocalScale.Y, 0.5f);
        Assert.True(At(beyond) == Surface.Turf, $"beyond the far wall is drawn {Pixel(beyond)}, not grass");
    }

    private static float Brightness((byte R, byte G, byte B) c) => 0.3f * c.R + 0.59f * c.G + 0.11f * c.B;

    /// <summary>The mean brightness of the pixels within reach of centre.</summary>
    private static float MeanBrightness(PngImage image, Vector2 centre, int reach)
    {
        float sum = 0f;
        int n = 0;
        for (int y = (int)centre.Y - reach; y <= (int)centre.Y + reach; y++)
            for (int x = (int)centre.X - reach; x <= (int)centre.X + reach; x++)
                if (x >= 0 && y >= 0 && x < image.Width && y < image.Height)
                {
                    sum += Brightness(image[x, y]);
                    n++;
                }
        return n > 0 ? sum / n : 0f;
    }

    public static TheoryData<string> Courses => new() { "Course01", "Course02", "Course03", "Course04", "Course05", "Course06" };

    [Theory]
    [MemberData(nameof(Courses))]
    public void A_course_reads_as_made_its_balls_shadow_beside_it_the_flag_over_the_cup_ground_to_the_horizon_and_round_things_shaded(string course)
    {
        PngImage image = Shoot(course, keep: true);
        using HeadlessHost host = LoadHeadless(course, image);
        Camera camera = Camera.Main!;
        Vector3 light = VectorMath.Normalized(Light.Main!.Transform.Forward);

        // The ball's shadow: on the green just beyond the ball's edge, away from the light, darker
        // than the green as far on its lit side (the darkest of a few steps out).
        Vector3 ball = SceneManager.FindObjectOfType<StartLocation>()!.FindRestingSpawnLocation(0.05f);
        Vector3 away = VectorMath.Normalized(light with { Y = 0f });
        Vector3 foot = ball with { Y = 0f };
        float shaded = float.MaxValue, open = 0f;
        foreach (float step in (ReadOnlySpan<float>)[0.08f, 0.1f, 0.12f])
        {
            float there = MeanBrightness(image, PixelOf(foot + away * step, image), 1);
            if (there < shaded)
            {
                shaded = there;
                open = MeanBrightness(image, PixelOf(foot - away * step, image), 1);
            }
        }
        Assert.True(shaded < open * 0.75f, $"no shadow beside the ball: {shaded:0} beyond it, {open:0} on its lit side");

        // The flag's cloth, above the cup on the picture.
        Vector3 cup = Hole.Find()!.Transform.Position with { Y = 0f };
        Transform cloth = SceneManager.FindByName("Cloth")!.Transform;
        Vector2 clothAt = PixelOf(cloth.Position, image), cupAt = PixelOf(cup, image);
        Assert.True(clothAt.Y < cupAt.Y - 10f, $"the flag at {clothAt} is not above the cup at {cupAt}");
        int yellow = Count(image, clothAt, 2, c => c.R > 170 && c.G > 130 && c.B < 90);
        Assert.True(yellow >= 12, $"{yellow} pixels of the flag's cloth at {clothAt}");

        // Below the horizon nothing shows the colour the camera clears to: the ground reaches it.
        Color clear = camera.backgroundColor;
        (int R, int G, int B) background = ((int)MathF.Round(clear.R * 255f), (int)MathF.Round(clear.G * 255f), (int)MathF.Round(clear.B * 255f));
        Vector3 ahead = camera.Transform.Forward with { Y = 0f };
        Vector3 far = camera.Transform.Position + VectorMath.Normalized(ahead) * (camera.farClipPlane * 0.99f);
        Vector3 horizon = camera.WorldToScreenPoint(far);
        int firstRow = horizon.Z > 0f ? Math.Clamp((int)MathF.Ceiling(image.Height - horizon.Y) + 1, 0, image.Height) : 0;
        int showing = 0;
        for (int y = firstRow; y < image.Height; y++)
            for (int x = 0; x < image.Width; x++)
            {
                (byte r, byte g, byte b) = image[x, y];
                if (Math.Abs(r - background.R) <= 2 && Math.Abs(g - background.G) <= 2 && Math.Abs(b - background.B) <= 2) showing++;
            }
        Assert.True(showing == 0, $"{showing} pixels of the background below the horizon (from row {firstRow})");

        // A tree's crown, round, is lighter on the side toward the light than on the other.
        Transform? crown = null;
        var renderers = new List<MeshRenderer>();
        SceneManager.FindObjectsOfType(renderers);
        foreach (MeshRenderer renderer in renderers)
        {
            if (renderer.SceneObject.Name != "Crown") continue;
            SceneObject obj = renderer.SceneObject;
            Vector3 at = camera.WorldToScreenPoint(obj.Transform.Position);
            float reach = obj.Transform.LocalScale.X;
            Vector3 side = camera.WorldToScreenPoint(obj.Transform.Position + camera.Transform.Right * reach);
            if (at.Z > 0f && side.X < image.Width && at.X - (side.X - at.X) > 0f && image.Height - at.Y > 0f && image.Height - at.Y < image.Height)
            {
                crown = obj.Transform;
                break;
            }
        }
        Assert.NotNull(crown);
        Vector3 across = VectorMath.Normalized(Vector3.Cross(Vector3.UnitY, camera.Transform.Forward));
        float toLight = Vector3.Dot(-light, across) > 0f ? 1f : -1f;
        float radius = crown.LocalScale.X * 0.5f;
        float bright = MeanBrightness(image, PixelOf(crown.Position + across * toLight * radius * 0.6f, image), 2);
        float dark = MeanBrightness(image, PixelOf(crown.Position - across * toLight * radius * 0.6f, image), 2);
        Assert.True(bright > dark * 1.2f, $"the crown is not shaded across: {bright:0} toward the light, {dark:0} away from it");
    }
}
