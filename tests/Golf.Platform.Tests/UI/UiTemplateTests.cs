/*
 * Checks that a window template becomes a working object tree, whether it is read from JSON or
 * registered as a code callback. The first test writes the Window text and two sprite descriptions
 * as content files, loads the template by resource path, instantiates it under the canvas, and
 * compares each widget with its JSON fields. It then clicks the button through simulated input,
 * and UiWindowProbe counts the calls that the template wired up. The second test registers a
 * builder under a path and loads it in the same way.
 */
using System.Numerics;

namespace Golf.Platform.Tests;

/// <summary>A window template such as a login window, read from a file or built in code, instantiated under the root canvas.</summary>
public sealed class UiTemplateTests : IDisposable
{
    /// <summary>
    /// Created before the scene and disposed after it, so the content is still there while the
    /// scene shuts down.
    /// </summary>
    private readonly ContentFixture content = new();
    private readonly UiScene ui = new();

    public void Dispose()
    {
        ui.Dispose();
        content.Dispose();
    }

    /// <summary>
    /// Each object lists its components with their fields, then its children. An id names a
    /// component or object, and $ref points to it; references may point forward, as the toggle's
    /// Graphic does to the check image in its child. $asset takes a resource path without the
    /// extension. The assertions below repeat these names and numbers, so change both together.
    /// </summary>
    private const string Window = """
        {
          "template": {
            "name": "LoginWindow", "id": "root",
            "components": [
              { "type": "RectTransform", "fields": { "AnchorMin": [0, 0], "AnchorMax": [1, 1], "SizeDelta": [0, 0] } },
              { "type": "CanvasGroup", "fields": { "alpha": 0.5 } },
              { "type": "UiWindowProbe", "id": "probe" }
            ],
            "children": [
              { "name": "Panel", "position": [10, 20, -5],
                "components": [
                  { "type": "RectTransform", "fields": { "SizeDelta": [300, 200] } },
                  { "type": "Image", "fields": { "Sprite": { "$asset": "UI/Sprites/RoundedPanel" }, "Type": "Sliced", "Color": "#3366CC", "FillCenter": false } },
                  { "type": "RectMask" }
                ],
                "children": [
                  { "name": "Title", "components": [
                      { "type": "RectTransform", "fields": { "SizeDelta": [280, 40], "AnchoredPosition": [0, 60] } },
                      { "type": "Text", "fields": { "Value": "UTRACONO POŁĄCZENIE", "FontSize": 24, "Alignment": "MiddleCenter", "Color": [1, 1, 0, 1], "RaycastTarget": false } } ] },
                  { "name": "Button", "components": [
                      { "type": "RectTransform", "fields": { "SizeDelta": [120, 40] } },
                      { "type": "Image" },
                      { "type": "Button", "fields": {
                          "colors": { "normalColor": "#FFFFFF", "highlightedColor": "#FF0000", "pressedColor": "#00FF00", "disabledColor": "#80808080", "colorMultiplier": 1, "fadeDuration": 0.2 },
                          "onClick": [ { "target": { "$ref": "probe" }, "method": "Clicked" } ] } },
                      { "type": "EventTrigger", "fields": { "triggers": [
                          { "eventID": "PointerDown", "callback": [ { "target": { "$ref": "probe" }, "method": "Down" } ] } ] } } ] },
                  { "name": "Toggle", "components": [
                      { "type": "RectTransform", "fields": { "SizeDelta": [30, 30], "AnchoredPosition": [0, -50] } },
                      { "type": "Image" },
                      { "type": "Toggle", "fields": { "Graphic": { "$ref": "check" }, "IsOn": true, "transition": "None" } } ],
                    "children": [ { "name": "Check", "components": [
                      { "type": "RectTransform" },
                      { "type": "Image", "id": "check", "fields": { "Sprite": { "$asset": "UI/Sprites/Checkmark" }, "RaycastTarget": false } } ] } ] },
                  { "name": "Field", "components": [
                      { "type": "RectTransform", "fields": { "SizeDelta": [200, 30], "AnchoredPosition": [0, -90] } },
                      { "type": "Image" },
                      { "type": "InputField", "fields": { "textComponent": { "$ref": "fieldText" }, "placeholder": { "$ref": "hint" }, "characterLimit": 12 } } ],
                    "children": [
                      { "name": "Text", "components": [ { "type": "RectTransform" }, { "type": "Text", "id": "fieldText" } ] },
                      { "name": "Hint", "components": [ { "type": "RectTransform" }, { "type": "Text", "id": "hint", "fields": { "Value": "Name" } } ] } ] },
                  { "name": "Raw", "components": [
                      { "type": "RectTransform", "fields": { "AnchorMin": [0, 0], "AnchorMax": [1, 1], "OffsetMin": [5, 5], "OffsetMax": [-5, -5] } },
                      { "type": "RawImage", "fields": { "UVRect": { "X": 0.25, "Y": 0, "Width": 0.5, "Height": 1 }, "Maskable": false, "RaycastTarget": false } } ] }
                ] }
            ]
          }
        }
        """;

    /// <summary>
    /// The border of 16 on each side is what lets the panel image be drawn sliced.
    /// </summary>
    private const string PanelSprite = """{ "asset": "Sprite", "fields": { "shape": "RoundedPanel", "shapeSize": 64, "border": [16, 16, 16, 16] } }""";
    private const string CheckSprite = """{ "asset": "Sprite", "fields": { "shape": "Checkmark" } }""";

    [Fact]
    public void A_window_template_file_sets_every_widget_and_its_wiring()
    {
        // The files must exist before the load below, and the sprite paths must match the $asset
        // values in the window text.
        content.Write("GUI/Test/LoginWindow.json", Window).Write("UI/Sprites/RoundedPanel.json", PanelSprite).Write("UI/Sprites/Checkmark.json", CheckSprite);
        // The raycaster and event system are needed only for the click at the end; the template
        // itself contains neither.
        ui.Canvas.SceneObject.AddComponent<GraphicRaycaster>();
        new SceneObject("EventSystem").AddComponent<EventSystem>();
        SceneObject window = Resources.Load<Template>("GUI/Test/LoginWindow").Instantiate(ui.Root);
        ui.Step();

        // The root's anchors span the canvas and its SizeDelta is zero, so it takes the full 800 x
        // 600.
        Assert.Equal(new Vector2(800f, 600f), ((RectTransform)window.Transform).Rect.Size);
        Image panel = window.Transform.Find("Panel")!.SceneObject.GetComponent<Image>()!;
        Assert.Equal(ImageType.Sliced, panel.Type);
        Assert.Equal(new Vector4(16f), panel.Sprite!.border);
        Assert.Equal(64, panel.Sprite.texture!.Width);
        // A sliced image has nine patches; with FillCenter false the middle one is left out, and 8
        // * 4 = 32 vertices remain.
        Assert.Equal(32, panel.Mesh.VertexCount);
        // The object's position [10, 20, -5] is split: x and y become the anchored position, and z
        // stays as local depth.
        Assert.Equal(new Vector2(10f, 20f), panel.RectTransform.AnchoredPosition);
        Assert.Equal(-5f, panel.Transform.LocalPosition.Z);
        // The alpha comes from the CanvasGroup on the window's root, one level above the panel.
        Assert.Equal(0.5f, panel.InheritedAlpha);

        Text title = window.Transform.Find("Panel/Title")!.SceneObject.GetComponent<Text>()!;
        Assert.Equal("UTRACONO POŁĄCZENIE", title.Value);
        Assert.Equal(TextAnchor.MiddleCenter, title.Alignment);
        // The title lies under the panel's RectMask and is clipped by it. The raw image further
        // down has the same parent but sets Maskable to false, so it is not.
        Assert.True(title.IsClipped);

        Toggle toggle = window.Transform.Find("Panel/Toggle")!.SceneObject.GetComponent<Toggle>()!;
        Assert.True(toggle.IsOn);
        // The check mark is fully opaque because the toggle starts on, which also shows that the
        // forward reference was resolved.
        Assert.Equal(1f, toggle.Graphic!.RendererColor.A);

        InputField field = window.Transform.Find("Panel/Field")!.SceneObject.GetComponent<InputField>()!;
        Assert.Equal(12, field.characterLimit);
        // The field holds no text yet, so its hint is visible.
        Assert.True(field.placeholder!.Enabled);

        RawImage raw = window.Transform.Find("Panel/Raw")!.SceneObject.GetComponent<RawImage>()!;
        Assert.Equal(new Rect(0.25f, 0f, 0.5f, 1f), raw.UVRect);
        // The offsets take 5 from each side of the 300 x 200 panel, leaving 290 x 190.
        Assert.Equal(new Vector2(290f, 190f), raw.RectTransform.Rect.Size);
        Assert.False(raw.IsClipped);

        // The button's wired click and the trigger's wired press, through the pointer.
        Vector2 button = ui.Canvas.WorldToScreen(window.Transform.Find("Panel/Button")!.Position);
        // Two frames at the same point: the press fires the trigger's PointerDown, and the release
        // over the same button completes the click. Both in one frame would not show the two
        // stages.
        foreach ((bool held, bool pressed, bool released) in new[] { (true, true, false), (false, false, true) })
        {
            Backend.BeginInputFrame();
            Backend.SetMouse(button, Vector2.Zero);
            Backend.SetMouseButton(0, held, pressed, released);
            Backend.EndInputFrame();
            ui.Step();
        }
        UiWindowProbe probe = window.GetComponent<UiWindowProbe>()!;
        Assert.Equal(1, probe.downs);
        Assert.Equal(1, probe.clicks);
    }

    [Fact]
    public void A_template_built_in_code_is_loaded_by_its_resource_path()
    {
        // The callback fills the root object it is given; it does not create or return one.
        Resources.RegisterTemplate("GUI/Test/CodeWindow", root =>
        {
            UiScene.Stretch(RectTransform.Ensure(root));
            var label = new SceneObject("Label", root.Transform);
            label.AddComponent<Text>().Value = "built in code";
        });
        SceneObject window = Resources.Load<Template>("GUI/Test/CodeWindow").Instantiate(ui.Root);
        ui.Layout();
        // The root takes its name from the last segment of the resource path.
        Assert.Equal("CodeWindow", window.Name);
        Assert.Equal(new Vector2(800f, 600f), ((RectTransform)window.Transform).Rect.Size);
        Assert.Equal("built in code", window.GetComponentInChildren<Text>()!.Value);
        // Being in the canvas's list shows that the label was registered for drawing, not merely
        // created.
        Assert.Contains(window.GetComponentInChildren<Text>()!, ui.Canvas.Graphics);
    }
}

/// <summary>Counts the calls a window template wires to it.</summary>
public sealed class UiWindowProbe : Behaviour
{
    public int clicks;
    public int downs;

    public void Clicked() => clicks++;

    public void Down() => downs++;
}
