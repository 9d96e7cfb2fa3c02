/*
 * Builds small UI trees under a UiStage, steps the stage so that components update, then reads
 * back a graphic's visibility, canvas-group alpha or generated mesh. The camera reaches
 * PlumeMaskedGraphic through a static property, so a test sets it only when it wants clipping, and
 * Dispose clears it again. The mesh image test needs neither camera nor step, because it calls
 * Rebuild itself.
 */
using System.Numerics;
using Golf.Platform;

namespace Golf.Tests;

/// <summary>The list-icon clip: shown while over a mask above it (the mask one pixel smaller), hidden otherwise.</summary>
[Collection(SceneRuntimeCollection.Name)]
public sealed class PlumeMaskTests : IDisposable
{
    private readonly UiStage stage = new();
    private readonly Camera camera;

    public PlumeMaskTests()
    {
        // An orthographic camera over the overlay canvas, so screen points are canvas points.
        var obj = new SceneObject("ui camera");
        // Centring the camera and giving it half the canvas height as its size makes the view run
        // from y 0 to UiStage.Height.
        obj.Transform.Position = new Vector3(UiStage.Width / 2f, UiStage.Height / 2f, -10f);
        camera = obj.AddComponent<Camera>();
        camera.orthographic = true;
        camera.orthographicSize = UiStage.Height / 2f;
    }

    public void Dispose()
    {
        // The property is static and would outlive this test; a leftover camera would break the
        // test that expects the missing-camera warning.
        PlumeMaskedGraphic.UICamera = null;
        stage.Dispose();
    }

    private RectTransform Box(string name, Transform parent, float x, float width)
    {
        var obj = new SceneObject(name, parent);
        RectTransform rect = RectTransform.Ensure(obj);
        rect.AnchoredPosition = new Vector2(x, 0f);
        rect.SizeDelta = new Vector2(width, 50f);
        return rect;
    }

    [Theory]
    [InlineData(125f, false)] // its left edge on the mask's right edge
    [InlineData(124f, true)] // one pixel into the mask
    public void The_mask_counts_one_pixel_smaller(float iconLeft, bool visible)
    {
        RectTransform area = Box("area", stage.Root, 0f, 250f); // x -125..125 around the centre
        area.SceneObject.AddComponent<PlumeMask>();
        // Half the icon's width turns its left edge into its centre: 125 gives a centre of 135 and
        // a span of 125 to 145.
        RectTransform icon = Box("icon", area, iconLeft + 10f, 20f);
        PlumeMaskedGraphic masked = icon.SceneObject.AddComponent<PlumeMaskedGraphic>();
        PlumeMaskedGraphic.UICamera = camera;
        stage.Step();
        Assert.Equal(visible, masked.Visible);
        Assert.Equal(visible ? 1f : 0f, masked.canvasGroup!.alpha);
    }

    [Fact]
    public void Without_a_mask_above_it_hides_once_the_camera_is_set_and_a_new_parent_counts_from_the_next_enable()
    {
        using var log = new LogCapture();
        RectTransform icon = Box("icon", stage.Root, 0f, 20f);
        PlumeMaskedGraphic masked = icon.SceneObject.AddComponent<PlumeMaskedGraphic>();
        stage.Step();
        // With no camera set the graphic stays visible and only logs a warning.
        Assert.True(masked.Visible);
        Assert.Contains(log.Entries, e => e.Message == "icon: No UI Camera!" && e.Type == LogType.Warning);

        PlumeMaskedGraphic.UICamera = camera;
        stage.Step();
        Assert.False(masked.Visible);

        RectTransform area = Box("area", stage.Root, 0f, 250f);
        area.SceneObject.AddComponent<PlumeMask>();
        // Moving under a mask is not enough: the icon is still hidden after the next step, and
        // only switching it off and on picks the mask up.
        icon.SetParent(area, worldPositionStays: true);
        stage.Step();
        Assert.False(masked.Visible);
        icon.SceneObject.SetActive(false);
        icon.SceneObject.SetActive(true);
        stage.Step();
        Assert.True(masked.Visible);
        Assert.Single(masked.masks);
    }

    [Fact]
    public void The_mesh_image_draws_its_filters_mesh_with_clear_colour_where_it_has_none()
    {
        var obj = new SceneObject("mesh", stage.Root);
        RectTransform.Ensure(obj);
        // The third vertex has a depth of 1, so the position check below also shows that z
        // survives the copy.
        var mesh = new Mesh("tri") { Vertices = [new Vector3(0f, 0f, 0f), new Vector3(0f, 10f, 0f), new Vector3(10f, 0f, 1f)], Triangles = [0, 1, 2] };
        obj.AddComponent<MeshFilter>().Mesh = mesh;
        PlumeMeshUI image = obj.AddComponent<PlumeMeshUI>();
        image.Rebuild();
        Assert.Equal(3, image.Mesh.VertexCount);
        Assert.Equal([0, 1, 2], image.Mesh.Indices.ToArray());
        Assert.Equal(new Vector3(10f, 0f, 1f), image.Mesh.GetVertex(2).position);
        Assert.Equal(new Color32(0, 0, 0, 0), image.Mesh.GetVertex(0).color);
    }
}
