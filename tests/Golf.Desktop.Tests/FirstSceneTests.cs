/*
 * Checks one run of the game's window through its screenshot, data folder and a second, headless
 * load of the same scene. xUnit creates the fixture once for the class, so the tests share the run
 * and its picture. The geometry tests take world positions, turn them into pixels through the
 * fixture and compare the colour class found there with the expected surface. They read the
 * picture through a property that first fails the test if the game did not exit normally.
 */
using System.Numerics;
using Golf.Platform;

namespace Golf.Desktop.Tests;

public sealed class FirstSceneTests(FirstSceneShot shot) : IClassFixture<FirstSceneShot>
{
    private PngImage Image
    {
        get
        {
            // The exit code comes first, so a crashed run is reported with its own error text and
            // not as a missing image.
            Assert.True(shot.Run.ExitCode == 0, $"golf exited with {shot.Run.ExitCode}: {shot.Run.Error}");
            return Assert.IsType<PngImage>(shot.Image);
        }
    }

    [Fact]
    public void The_window_run_ends_normally_with_a_screenshot_of_the_window_and_its_data_folder()
    {
        Assert.Equal((1280, 720), (Image.Width, Image.Height));
        Assert.True(Directory.Exists(Path.Combine(shot.DataPath, "settings")));
        // The run's session log, written as it went and complete at its end.
        string log = Assert.Single(Directory.GetFiles(Path.Combine(shot.DataPath, "session_logs"), "LogFile_*.log"));
        Assert.Contains("Finished loading scene Green", File.ReadAllText(log));
    }

    /// <summary>
    /// Pairs of points close in on an edge from both sides: turf at x = -3.9 and sky at x = -4.1
    /// hold the left edge to within 0.1 of -4, and z = 8.9 and 9.1 do the same for the far edge at
    /// 9.
    /// </summary>
    public static TheoryData<string, Vector3, Surface> Places => new()
    {
        { "the ball's centre", new Vector3(0f, 0.2f, 1f), Surface.Ball },
        { "the wall's top", new Vector3(3.8f, 0.6f, 2f), Surface.Brick },
        { "the wall's inner face", new Vector3(3.6f, 0.3f, 0f), Surface.Brick },
        { "the green, left of the ball", new Vector3(-2f, 0f, 4f), Surface.Turf },
        { "the green, right and near", new Vector3(2f, 0f, -2f), Surface.Turf },
        { "just inside the green's left edge", new Vector3(-3.9f, 0f, 2f), Surface.Turf },
        { "just outside the green's left edge", new Vector3(-4.1f, 0f, 2f), Surface.Sky },
        { "just inside the green's far edge", new Vector3(0f, 0f, 8.9f), Surface.Turf },
        { "just beyond the green's far edge", new Vector3(0f, 0f, 9.1f), Surface.Sky },
        { "far beyond the course, under the horizon", new Vector3(0f, 0f, 150f), Surface.Sky },
        { "well left of the green", new Vector3(-7f, 0f, 2f), Surface.Sky },
    };

    [Theory]
    [MemberData(nameof(Places))]
    public void What_the_camera_must_see_is_drawn_where_the_rendering_model_projects_it(string place, Vector3 world, Surface expected)
    {
        PngImage image = Image;
        using HeadlessHost host = shot.LoadScene();
        (int x, int y) = shot.PixelOf(world);
        // The indexer computes a flat offset, so a point projected off the picture has to be
        // caught here, before a pixel is read.
        Assert.InRange(x, 0, image.Width - 1);
        Assert.InRange(y, 0, image.Height - 1);
        Assert.True(Colours.Classify(image[x, y]) == expected, $"{place} at pixel ({x}, {y}) is {image[x, y]}, not {expected}");
    }

    [Fact]
    public void The_ball_is_drawn_around_the_point_its_centre_projects_to()
    {
        PngImage image = Image;
        using HeadlessHost host = shot.LoadScene();
        Vector3 centre = SceneManager.FindByName("Ball")!.Transform.Position;
        (int px, int py) = shot.PixelOf(centre);
        // Every pixel near it that is not the turf is the ball, its shaded side included.
        const int Window = 40;
        long sumX = 0, sumY = 0, count = 0;
        // Scans 81 by 81 pixels. This needs the centre at least 40 pixels from the picture's
        // borders, and nothing but ball and turf in the square.
        for (int y = py - Window; y <= py + Window; y++)
            for (int x = px - Window; x <= px + Window; x++)
                if (Colours.Classify(image[x, y]) != Surface.Turf)
                {
                    sumX += x;
                    sumY += y;
                    count++;
                }
        Assert.True(count > 100, $"only {count} ball pixels");
        // The 0.5 goes from pixel indices to pixel centres: a shape covering columns 10 and 11
        // averages 10.5, but its middle lies at 11.
        var drawn = new Vector2(sumX / (float)count + 0.5f, sumY / (float)count + 0.5f);
        Vector2 projected = shot.ImagePointOf(centre);
        Assert.True(Vector2.Distance(drawn, projected) < 1f, $"the ball is drawn around {drawn}, the model puts it at {projected}");
    }

    [Fact]
    public void An_object_at_plus_x_stands_right_of_a_camera_looking_along_plus_z()
    {
        PngImage image = Image;
        using (shot.LoadScene())
        {
            Vector3 forward = Camera.Main!.Transform.Forward;
            // Z above 0.8 leaves room for a downward tilt, while X near zero rules out a turn to
            // either side, which would make the left and right halves meaningless.
            Assert.True(forward.Z > 0.8f && MathF.Abs(forward.X) < 1e-4f, $"the first scene's camera looks along {forward}");
            Assert.True(SceneManager.FindByName("Wall")!.Transform.Position.X > 3f);
        }
        int left = 0, right = 0;
        for (int y = 0; y < image.Height; y++)
            for (int x = 0; x < image.Width; x++)
                if (Colours.Classify(image[x, y]) == Surface.Brick)
                {
                    if (x < image.Width / 2) left++;
                    else right++;
                }
        // A mirrored projection would put the wall in the left half, so not one brick pixel is
        // accepted there.
        Assert.Equal(0, left);
        Assert.True(right > 5000, $"only {right} wall pixels on the right");
    }
}
