/*
 * Checks the UI extension methods and the static helpers of U against real scene objects on an 800
 * x 600 stage. Each test builds its objects under the stage's root canvas, calls one or two
 * helpers and compares the result with numbers worked out from that screen size. Tests that depend
 * on canvas or camera state step the stage first, and rectangles changed by hand are updated
 * explicitly before they are read.
 */
using System.Numerics;
using Golf.Platform;

namespace Golf.Tests;

/// <summary>The foundation's conveniences on UI objects: listeners, own materials, anchors, screen rectangles.</summary>
[Collection(SceneRuntimeCollection.Name)]
public sealed class UiHelperTests : IDisposable
{
    private readonly UiStage ui = new();

    public void Dispose() => ui.Dispose();

    [Fact]
    public void SetListener_and_SetListeners_replace_every_code_listener()
    {
        // "old" is missing from the final list because the first SetListener drops it before any
        // Invoke; "one" is likewise gone by the second Invoke.
        var clicked = new SerializedEvent();
        var heard = new List<string>();
        clicked.AddListener(() => heard.Add("old"));

        clicked.SetListener(() => heard.Add("one"));
        clicked.Invoke();
        clicked.SetListeners([() => heard.Add("a"), () => heard.Add("b")]);
        clicked.Invoke();

        Assert.Equal(["one", "a", "b"], heard);
    }

    [Fact]
    public void InstantiateMaterial_gives_the_image_a_copy_of_its_own()
    {
        Image image = new SceneObject("image", ui.Root).AddComponent<Image>();
        Material copy = U.InstantiateMaterial(image)!;

        Assert.NotSame(Graphic.DefaultMaterial, copy);
        Assert.Same(copy, image.Material);
        // Writes to the copy and then reads the shared default, which would affect other graphics
        // if the two were one object. HasProperty comes first because the default may lack the
        // property altogether.
        copy.SetFloat("_GrayScale", 1f);
        Assert.False(Graphic.DefaultMaterial.HasProperty("_GrayScale") && Graphic.DefaultMaterial.GetFloat("_GrayScale") == 1f);
        Assert.Null(U.InstantiateMaterial(null));
    }

    [Fact]
    public void Anchors_are_copied_and_stretched_over_the_parent()
    {
        RectTransform from = RectTransform.Ensure(new SceneObject("from", ui.Root));
        from.AnchorMin = new Vector2(0.1f, 0.2f);
        from.AnchorMax = new Vector2(0.9f, 0.8f);
        from.OffsetMin = new Vector2(5f, 6f);
        from.OffsetMax = new Vector2(-7f, -8f);
        RectTransform to = RectTransform.Ensure(new SceneObject("to", ui.Root));

        U.CopyAnchors(from, to);
        Assert.Equal((from.AnchorMin, from.AnchorMax), (to.AnchorMin, to.AnchorMax));
        UiStage.Near(from.OffsetMin, to.OffsetMin);
        UiStage.Near(from.OffsetMax, to.OffsetMax);
        // The anchors span 0.8 of 800 and 0.6 of 600, which is 640 x 360; the offsets then take 5
        // + 7 from the width and 6 + 8 from the height.
        UiStage.Near(new Vector2(640f - 12f, 360f - 14f), to.Rect.Size);

        U.AnchorToParentEdges(to);
        UiStage.Near(new Vector2(UiStage.Width, UiStage.Height), to.Rect.Size);
    }

    [Fact]
    public void Screen_rectangles_and_virtual_positions()
    {
        ui.Step();
        RectTransform rect = RectTransform.Ensure(new SceneObject("rect", ui.Root));
        rect.AnchorMin = rect.AnchorMax = rect.Pivot = Vector2.Zero;
        rect.AnchoredPosition = new Vector2(100f, 50f);
        rect.SizeDelta = new Vector2(40f, 20f);
        rect.LocalScale = new Vector3(2f, 3f, 1f);
        rect.ForceUpdateRectTransforms();

        Rect screen = rect.RectTransformToScreenSpace();
        // The world position is (100, 50) on this overlay canvas; the anchored position adds once more.
        Assert.Equal(new Rect(200f, UiStage.Height - 100f, 80f, 60f), screen);

        ui.Scaler.referenceResolution = new Vector2(1080f, 1920f);
        // The factor is reference height over screen height, 1920 / 600 = 3.2, so 300 becomes 960.
        // The width ratio of 1.35 would give 405.
        Assert.Equal(new Vector3(0f, 960f, 0f), ui.Scaler.GetVirtualPosition(new Vector3(0f, 300f, 0f)));
    }

    [Fact]
    public void Corners_on_screen_go_through_the_camera_named_UICamera()
    {
        var eye = new SceneObject(Canvas.UICameraName);
        Camera camera = eye.AddComponent<Camera>();
        // 300 in front of the canvas with a 90 degree field, the camera sees exactly its 800 x 600 pixels.
        camera.fieldOfView = 90f;
        eye.Transform.Position = new Vector3(400f, 300f, -300f);
        ui.Step();
        RectTransform rect = RectTransform.Ensure(new SceneObject("rect", ui.Root));
        rect.AnchorMin = rect.AnchorMax = rect.Pivot = Vector2.Zero;
        rect.AnchoredPosition = new Vector2(100f, 50f);
        rect.SizeDelta = new Vector2(40f, 20f);
        rect.ForceUpdateRectTransforms();
        var corners = new Vector3[4];

        rect.RectTransformToScreenSpace(corners);

        // Corner 0 is the lower left and corner 2 the upper right, 40 x 20 further on. The
        // tolerance is wider than the default because the points pass through a perspective
        // projection.
        UiStage.Near(new Vector2(100f, 50f), new Vector2(corners[0].X, corners[0].Y), 0.01f);
        UiStage.Near(new Vector2(140f, 70f), new Vector2(corners[2].X, corners[2].Y), 0.01f);
        Assert.All(corners, c => Assert.Equal(0f, c.Z));
    }
}
