/*
 * Checks static GUI helpers and two components that fit a canvas to the screen, with expected
 * values worked out by hand. The numbers rest on the stage's 800 by 600 screen and, for the
 * conversions, on the camera made by Eye. Most tests call a helper directly, while the fitters
 * need a frame before their result can be read. The auto scaler test swaps the stage for a bare
 * host with another screen size and puts a new stage back afterwards.
 */
using System.Numerics;
using Golf.Platform;

namespace Golf.Tests;

/// <summary>Countdown texts, colour tags, canvas and world conversions, the overlap test and the tall-screen fitters.</summary>
[Collection(SceneRuntimeCollection.Name)]
public sealed class GuiUtilsTests : IDisposable
{
    /// <summary>
    /// Not readonly, because the auto scaler test disposes it and assigns a new one.
    /// </summary>
    private UiStage ui = new();

    public void Dispose() => ui.Dispose();

    /// <summary>
    /// 90061 s is 1 day, 1 hour, 1 minute and 1 second, and only the first two units are shown.
    /// Texts that start with days or hours end in a space, the shorter ones do not. Negative values
    /// down to -3599 print as plain seconds, while -3600 gives an empty text.
    /// </summary>
    [Theory]
    [InlineData(90061, "1d 1h ")]
    [InlineData(86400, "1d 0h ")]
    [InlineData(86399, "23h 59m ")]
    [InlineData(3725, "1h 2m ")]
    [InlineData(3599, "59m 59s")]
    [InlineData(125, "2m 5s")]
    [InlineData(60, "1m 0s")]
    [InlineData(59, "59s")]
    [InlineData(0, "0s")]
    [InlineData(-1, "-1s")]
    [InlineData(-3599, "-3599s")]
    [InlineData(-3600, "")]
    public void Countdowns_show_their_two_largest_units(int seconds, string text) =>
        Assert.Equal(text, GuiUtils.timeDiffToStr(seconds));

    [Fact]
    public void ColorText_tags_the_text_with_eight_upper_case_hex_digits()
    {
        // 128 / 255 has to come out as 80 in hex, and the alpha left out here counts as full, FF.
        Assert.Equal("<color=#FF8000FF>hot</color>", GuiUtils.ColorText("hot", new Color(1f, 128f / 255f, 0f)));
        Assert.Equal("<color=#0A0B0C80>x</color>", GuiUtils.ColorText("x", Color.FromBytes(10, 11, 12, 128)));
    }

    /// <summary>A camera at the origin looking along +z with a 90 degree vertical field: at depth 10 the view is 26.67 by 20 wide.</summary>
    private static Camera Eye()
    {
        var obj = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        Camera camera = obj.AddComponent<Camera>();
        // Half of 90 degrees has a tangent of 1, so half the view height equals the depth, which
        // keeps the expected viewport points easy to work out.
        camera.fieldOfView = 90f;
        return camera;
    }

    [Fact]
    public void WorldToCanvasPosition_maps_viewport_points_onto_the_centred_canvas()
    {
        Camera eye = Eye();
        // A point straight ahead maps to the canvas centre, so the result is just the offset
        // passed as the last argument.
        UiStage.Near(new Vector2(10f, 20f), Xy(GuiUtils.WorldToCanvasPosition(new Vector3(0f, 0f, 10f), eye, new Vector2(10f, 20f))));
        // (6.667, -5, 10) is at viewport (0.75, 0.25): (0.75 x 800 - 400, 0.25 x 600 - 300).
        Vector3 placed = GuiUtils.WorldToCanvasPosition(new Vector3(20f / 3f, -5f, 10f), eye, Vector2.Zero);
        UiStage.Near(new Vector2(200f, -150f), Xy(placed), 1e-2f);
        Assert.Equal(0f, placed.Z);
    }

    [Fact]
    public void CanvasToWorldPosition_meets_the_plane_in_front_of_the_camera()
    {
        Camera eye = Eye();
        ui.Step();
        // The overlay canvas's world points are screen pixels: (600, 150) is viewport (0.75, 0.25).
        Vector3 world = GuiUtils.CanvasToWorldPosition(new Vector3(600f, 150f, 0f), eye, 10f);
        // The distance counts along the view axis and not along the ray: the result has z = 10,
        // though the point itself is about 13 units from the camera.
        Assert.True(Vector3.Distance(new Vector3(20f / 3f, -5f, 10f), world) < 1e-2f, $"got {world}");
        Vector3 nearer = GuiUtils.CanvasToWorldPosition(new Vector3(400f, 300f, 0f), eye, 4f);
        Assert.True(Vector3.Distance(new Vector3(0f, 0f, 4f), nearer) < 1e-3f, $"got {nearer}");
    }

    private static Vector2 Xy(Vector3 v) => new(v.X, v.Y);

    private RectTransform Box(float x0, float y0, float x1, float y1)
    {
        RectTransform rect = RectTransform.Ensure(new SceneObject("box", ui.Root));
        // With anchors and pivot at the lower left, the anchored position is the box's own lower
        // left corner, so the arguments read as plain screen coordinates.
        rect.AnchorMin = rect.AnchorMax = rect.Pivot = Vector2.Zero;
        rect.AnchoredPosition = new Vector2(x0, y0);
        rect.SizeDelta = new Vector2(x1 - x0, y1 - y0);
        return rect;
    }

    /// <summary>
    /// The inset screen runs from 1 to 799 across and from 1 to 599 up. A left edge at 798 still
    /// overlaps, but a right edge at 0.5 or a bottom edge at 599.5 does not.
    /// </summary>
    [Theory]
    [InlineData(10f, 10f, 50f, 50f, true)]
    [InlineData(800f, 10f, 850f, 50f, false)]
    [InlineData(798f, 10f, 850f, 50f, true)]
    [InlineData(-50f, 10f, 0.5f, 50f, false)]
    [InlineData(-50f, 10f, 1.5f, 50f, true)]
    [InlineData(10f, 599.5f, 50f, 650f, false)]
    public void Overlap_without_a_viewport_is_against_the_screen_inset_by_a_pixel(float x0, float y0, float x1, float y1, bool overlaps)
    {
        ui.Step();
        Assert.Equal(overlaps, GuiUtils.is_rectTransformsOverlap(null, Box(x0, y0, x1, y1), null));
    }

    /// <summary>
    /// The viewport of 100 to 300 shrinks to 101 to 299, so a box starting at 299.5 or ending at
    /// 100.5 touches only the discarded rim.
    /// </summary>
    [Theory]
    [InlineData(150f, 150f, 200f, 200f, true)]
    [InlineData(299.5f, 150f, 350f, 200f, false)]
    [InlineData(298f, 150f, 350f, 200f, true)]
    [InlineData(20f, 20f, 100.5f, 100.5f, false)]
    public void Overlap_with_a_viewport_is_against_the_viewport_inset_by_a_pixel(float x0, float y0, float x1, float y1, bool overlaps)
    {
        RectTransform viewport = Box(100f, 100f, 300f, 300f);
        ui.Step();
        Assert.Equal(overlaps, GuiUtils.is_rectTransformsOverlap(null, Box(x0, y0, x1, y1), viewport));
    }

    /// <summary>
    /// At 1080 by 2160 the screen is narrower than 9:16, and the height becomes 1080 x 2160 / 1080
    /// = 2160. A 1080 by 1600 screen is wider, and the reference stays as set.
    /// </summary>
    [Theory]
    [InlineData(1080, 2160, 2160f)]
    [InlineData(1080, 1920, 1920f)]
    [InlineData(1080, 1600, 1920f)]
    public void CanvasAutoScaler_grows_the_reference_height_on_screens_narrower_than_9_16(int width, int height, float referenceHeight)
    {
        ui.Dispose();
        Backend.SetScreenSize(width, height);
        var host = new HeadlessHost();
        try
        {
            var obj = new SceneObject("Canvas");
            obj.AddComponent<Canvas>();
            CanvasScaler scaler = obj.AddComponent<CanvasScaler>();
            scaler.referenceResolution = new Vector2(1080f, 1920f);
            obj.AddComponent<CanvasAutoScaler>();
            host.Step();
            UiStage.Near(new Vector2(1080f, referenceHeight), scaler.referenceResolution, 0.01f);
        }
        finally
        {
            host.Dispose();
            // Dispose runs after the test and needs a live stage, even if an assert above has
            // failed.
            ui = new UiStage();
        }
    }

    [Fact]
    public void AutoScaleBackground_covers_the_canvas_height_at_its_sprite_aspect()
    {
        RectTransform rect = RectTransform.Ensure(new SceneObject("Background", ui.Root));
        rect.SizeDelta = new Vector2(400f, 100f);
        Image image = rect.SceneObject.AddComponent<Image>();
        image.Sprite = Sprite.Create(new Texture2D(200, 100), new Rect(0f, 0f, 200f, 100f), new Vector2(0.5f, 0.5f));
        rect.SceneObject.AddComponent<AutoScaleBackground>();

        ui.Step();

        // Half as tall as wide: 600 high needs 1200 wide.
        UiStage.Near(new Vector2(1200f, 600f), rect.SizeDelta);
    }
}
