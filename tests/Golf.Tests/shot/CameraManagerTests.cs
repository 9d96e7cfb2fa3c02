/*
 * Checks the static conversions of the camera manager between screen pixels, normalised points,
 * canvas positions and the world. They take no camera or canvas as an argument and work on the
 * scene that TouchScene has set up, so the field must exist before a conversion is called. Its
 * camera looks straight down from 10 units above the origin onto an 800 × 600 screen, and the
 * expected numbers follow from that. Two tests change the screen size through Backend first.
 */
using System.Numerics;
using Golf.Platform;

namespace Golf.Tests;

/// <summary>The screen, normalised, canvas and world conversions of the camera manager.</summary>
[Collection(SceneRuntimeCollection.Name)]
public sealed class CameraManagerTests : IDisposable
{
    private readonly TouchScene scene = new();

    public void Dispose() => scene.Dispose();

    [Fact]
    public void The_start_looks_up_the_ui_camera_by_name_and_the_first_canvas()
    {
        Assert.Same(scene.Canvas.RectTransform, scene.Cameras.canvasRect);
        // The lookup finds no UI camera in this scene and leaves the field null; the conversions
        // tested below work all the same.
        Assert.Null(scene.Cameras.uiCamera);
    }

    [Theory]
    [InlineData(1080, 1920, 540f, 960f, 0.5f, 0.8888889f)]
    [InlineData(1920, 1080, 960f, 540f, 0.8888889f, 0.5f)]
    [InlineData(1920, 1080, 540f, 960f, 0.5f, 0.8888889f)]
    public void Normalised_points_divide_by_the_shorter_side(int width, int height, float x, float y, float nx, float ny)
    {
        // The shorter side is 1080 in all three cases: 540 / 1080 = 0.5 and 960 / 1080 = 0.8889.
        // The third case reuses the first one's point on a turned screen and must give the same
        // result.
        Backend.SetScreenSize(width, height);
        Vector2 normalised = CameraManager.ScreenToNormalizedScreenLocation(new Vector2(x, y));
        Assert.Equal(nx, normalised.X, 5);
        Assert.Equal(ny, normalised.Y, 5);
    }

    [Fact]
    public void The_same_share_of_a_portrait_and_a_landscape_screen_is_the_same_normalised_distance()
    {
        Backend.SetScreenSize(1080, 1920);
        // 540 px are half the shorter side both times, measured across the portrait screen and up
        // the landscape one.
        float portrait = Vector2.Distance(CameraManager.ScreenToNormalizedScreenLocation(new Vector2(100f, 100f)),
            CameraManager.ScreenToNormalizedScreenLocation(new Vector2(100f + 540f, 100f)));
        Backend.SetScreenSize(1920, 1080);
        float landscape = Vector2.Distance(CameraManager.ScreenToNormalizedScreenLocation(new Vector2(100f, 100f)),
            CameraManager.ScreenToNormalizedScreenLocation(new Vector2(100f, 100f + 540f)));
        Assert.Equal(0.5f, portrait, 5);
        Assert.Equal(portrait, landscape, 5);
    }

    [Fact]
    public void The_centre_of_view_is_canvas_zero_and_the_screen_corners_are_half_the_canvas_out()
    {
        TouchScene.Near(Vector2.Zero, CameraManager.WorldToCanvasLocation(Vector3.Zero));
        // Canvas positions count from the centre, screen positions from the lower left corner, so
        // the corners lie at plus and minus (400, 300).
        Vector2 half = scene.Canvas.RectTransform.Rect.Size * 0.5f;
        Assert.Equal(new Vector2(400f, 300f), half);
        TouchScene.Near(-half, CameraManager.ScreenToCanvasLocation(Vector2.Zero));
        TouchScene.Near(half, CameraManager.ScreenToCanvasLocation(new Vector2(TouchScene.Width, TouchScene.Height)));
        TouchScene.Near(new Vector2(400f, 300f), CameraManager.WorldToScreenLocation(Vector3.Zero));
        // Both axes are divided by the height of 600, the shorter side, so the centre's x is 0.667
        // and not 0.5.
        TouchScene.Near(new Vector2(400f / 600f, 0.5f), CameraManager.WorldToNormalizedScreenLocation(Vector3.Zero));
    }

    [Fact]
    public void A_camera_looking_straight_down_shows_world_x_right_and_world_z_above_the_centre()
    {
        Vector2 centre = CameraManager.WorldToScreenLocation(Vector3.Zero);
        Vector2 east = CameraManager.WorldToScreenLocation(Vector3.UnitX);
        Vector2 north = CameraManager.WorldToScreenLocation(Vector3.UnitZ);
        // One unit seen from 10 above is about 52 px here, so 10 px is a loose bound that mainly
        // fixes the direction, while the other axis must not move.
        Assert.True(east.X > centre.X + 10f && MathF.Abs(east.Y - centre.Y) < 1e-3f, $"+x at {east}, centre {centre}");
        Assert.True(north.Y > centre.Y + 10f && MathF.Abs(north.X - centre.X) < 1e-3f, $"+z at {north}, centre {centre}");

        // And back: a point above the centre of the screen lands on +z, right of it on +x.
        Vector3 world = default;
        Assert.True(CameraManager.ScreenToWorldLocation(north, Planes.Through(Vector3.UnitY, Vector3.Zero), ref world));
        TouchScene.Near(Vector3.UnitZ, world);
        Assert.True(CameraManager.ScreenToWorldLocation(east, Planes.Through(Vector3.UnitY, Vector3.Zero), ref world));
        TouchScene.Near(Vector3.UnitX, world);
    }

    [Fact]
    public void A_point_behind_the_camera_has_no_valid_canvas_location_yet_still_gets_one()
    {
        Assert.True(CameraManager.HasValidCanvasLocation(new Vector3(1f, 0f, 1f)));
        // At height 20 the point is 10 units above a camera that looks down from 10.
        var behind = new Vector3(1f, 20f, 1f);
        Assert.False(CameraManager.HasValidCanvasLocation(behind));
        Vector2 mirrored = CameraManager.WorldToCanvasLocation(behind);
        // The result is finite and looks usable, so a caller has to ask HasValidCanvasLocation to
        // tell such a point from a visible one.
        Assert.True(float.IsFinite(mirrored.X) && float.IsFinite(mirrored.Y) && mirrored != Vector2.Zero, $"{mirrored}");
    }

    [Theory]
    [InlineData(1f, 0f, 0f, 5f)]  // a vertical plane containing the straight-down ray's direction: parallel to the centre ray
    [InlineData(0f, 1f, 0f, 20f)] // a plane 10 above the camera: met only behind it
    public void A_ray_parallel_to_the_plane_or_meeting_it_behind_the_camera_leaves_the_value_alone(float nx, float ny, float nz, float height)
    {
        // The point passed in is the normal times the height, which gives the planes x = 5 and y =
        // 20.
        var plane = Planes.Through(new Vector3(nx, ny, nz), new Vector3(height * nx, height * ny, height * nz));
        // A value no hit would produce by chance, so any write to the ref argument shows up.
        var kept = new Vector3(7f, 8f, 9f);
        Vector3 world = kept;
        Assert.False(CameraManager.ScreenToWorldLocation(new Vector2(400f, 300f), plane, ref world));
        Assert.Equal(kept, world);
    }
}
