/*
 * Opens one real window with a canvas of toolkit widgets, lets xdotool click and type into it, and
 * checks the outcome twice: in the widgets' own state and in the pixels of the screenshot. The
 * test hands a Widgets object to Build, which fills it with the controls and gives it to a Driver
 * component inside the scene. The Driver counts frames, starts xdotool and asks the engine to quit
 * once that process is done. WindowHost.Run returns after that, so the assertions read Widgets and
 * the image when nothing changes them any more.
 */
using System.Diagnostics;
using System.Numerics;
using Golf.Platform;
using Golf.Platform.Raylib;
using static Golf.Desktop.Tests.CanvasShot;

namespace Golf.Desktop.Tests;

/// <summary>
/// The UI toolkit in a real window: a sliced panel, a radial fill, English and Polish texts in the
/// shipped font, a texture and a render texture in raw images, a grey-scale material, a masked list, a mesh modifier's colours, and a toggle
/// and an input field that xdotool clicks and types into. The screenshot is probed pixel by pixel.
/// </summary>
public sealed class UiWindowTests : IDisposable
{
    /// <summary>
    /// The canvas uses constant pixel size, so one canvas unit is one pixel of this window and the
    /// positions in Build, the clicks and the probes share the same numbers, with y growing
    /// upwards.
    /// </summary>
    private const int Width = 960;
    private const int Height = 540;
    /// <summary>
    /// Doubles as the pattern xdotool searches for, anchored at both ends, so it has to stay free
    /// of characters that mean something in a regular expression.
    /// </summary>
    private const string Title = "UI window test";
    private static readonly Color Background = new(0.1f, 0.1f, 0.12f);
    private static readonly Color PreviewBackground = new(0.9f, 0.5f, 0.1f);
    private static readonly Color PreviewCube = new(0.1f, 0.8f, 0.2f);
    /// <summary>
    /// Holds the screenshot unless GOLF_UI_SHOT names another place; a picture written there
    /// outlives Dispose.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("golf-ui-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>Colours each corner of the quads it is given: bottom-left red, top-left green, top-right blue, bottom-right yellow.</summary>
    private sealed class CornerColours : BaseMeshEffect
    {
        private static readonly Color32[] Corners = [new(255, 0, 0), new(0, 255, 0), new(0, 0, 255), new(255, 255, 0)];

        /// <summary>
        /// Relies on the stream holding quads of four vertices in the order of Corners, so i % 4
        /// picks the corner: vertex 5 is the second quad's top-left and turns green. The vertex is
        /// read out, changed and written back with SetVertex, which is what stores the colour.
        /// </summary>
        public override void ModifyMesh(VertexStream stream)
        {
            for (int i = 0; i < stream.VertexCount; i++)
            {
                UIVertex v = stream.GetVertex(i);
                v.color = Corners[i % 4];
                stream.SetVertex(i, v);
            }
        }
    }

    /// <summary>
    /// Carries references and results between the scene and the test: Build sets the controls, the
    /// Driver the frame count and the error, and the test reads them after the window has closed.
    /// </summary>
    private sealed class Widgets
    {
        public Toggle toggle = null!;
        public InputField field = null!;
        public Text english = null!;
        public Text polish = null!;
        public string? driverError;
        public int frames;
    }

    /// <summary>Waits for the window, runs xdotool against it, and ends the run a little after it finished.</summary>
    private sealed class Driver : Behaviour
    {
        public Widgets widgets = null!;
        private Process? xdotool;
        /// <summary>
        /// Stays -1 until xdotool has exited, then holds the frame in which that was noticed; the
        /// sign is what keeps the exit from being handled twice.
        /// </summary>
        private int doneAt = -1;

        protected override void Update()
        {
            widgets.frames++;
            // Twenty frames, a third of a second at 60 a second, pass before the input starts. The
            // equality makes this a single start, as the count rises by one per update.
            if (widgets.frames == 20) xdotool = StartXdotool(widgets);
            if (xdotool is not null && doneAt < 0 && xdotool.HasExited)
            {
                // Reading the error stream to its end cannot hang here, because the process has
                // already exited.
                if (xdotool.ExitCode != 0) widgets.driverError = $"xdotool exited with {xdotool.ExitCode}: {xdotool.StandardError.ReadToEnd()}";
                doneAt = widgets.frames;
            }
            // The twenty extra frames let the last key be handled and drawn before the run ends;
            // quitting at once could photograph the field without its last character.
            if (doneAt >= 0 && widgets.frames >= doneAt + 20) Engine.RequestQuit();
        }
    }

    /// <summary>
    /// Gives null when xdotool could not be started. The quit is then requested here, since the
    /// Driver would otherwise wait for an exit that never comes, and driverError holds the reason
    /// for the test.
    /// </summary>
    private static Process? StartXdotool(Widgets widgets)
    {
        // Both points are the middles of their controls: the toggle covers 300 to 340 by 60 to
        // 100, the field 400 to 700 by 50 to 110. Moving either in Build means changing these too.
        var (toggleX, toggleY) = At(320f, 80f, Height);
        var (fieldX, fieldY) = At(550f, 80f, Height);
        // The --sync options make xdotool wait for the window and for its focus, which the typing
        // needs because keys go to the focused window. Each press is held for 0.2 seconds, about
        // twelve frames, so that input read once a frame sees both the press and the release. The
        // field is clicked last, so it has the focus when the text is typed.
        Process? process = CanvasShot.StartXdotool([
            "search", "--sync", "--name", $"^{Title}$", "windowfocus", "--sync", "%1",
            "mousemove", "--window", "%1", toggleX, toggleY, "mousedown", "1", "sleep", "0.2", "mouseup", "1", "sleep", "0.2",
            "mousemove", "--window", "%1", fieldX, fieldY, "mousedown", "1", "sleep", "0.2", "mouseup", "1", "sleep", "0.3",
            "type", "--delay", "80", "golf42"], out widgets.driverError);
        if (process is null) Engine.RequestQuit();
        return process;
    }

    /// <summary>Red, green, blue and white texels: bottom-left, bottom-right, top-left, top-right.</summary>
    private static Texture2D Checker()
    {
        var texture = new Texture2D(2, 2, "checker");
        texture.SetPixel(0, 0, Color.Red);
        texture.SetPixel(1, 0, Color.Green);
        texture.SetPixel(0, 1, Color.Blue);
        texture.SetPixel(1, 1, Color.White);
        return texture;
    }

    /// <summary>
    /// Lays the widgets out side by side, so that a probe of one is not covered by another.
    /// Positions are the lower-left corner and the size, relative to the parent: the English text
    /// at 20, 110 in a panel at 40, 300 starts at 60, 410 on the canvas.
    /// </summary>
    private static void Build(Widgets widgets)
    {
        var eye = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        eye.AddComponent<Camera>().backgroundColor = Background;

        var root = new SceneObject("Canvas");
        root.AddComponent<Canvas>();
        root.AddComponent<CanvasScaler>().uiScaleMode = CanvasScaleMode.ConstantPixelSize;
        root.AddComponent<GraphicRaycaster>();
        new SceneObject("EventSystem").AddComponent<EventSystem>();
        Transform canvas = root.Transform;

        Image panel = Make<Image>("Panel", canvas, 40f, 300f, 400f, 200f);
        panel.Sprite = SpriteShapes.Sprite("RoundedPanel", 64);
        // Slicing keeps the 64-pixel sprite's corners at their own size while the middle stretches
        // to 400 by 200.
        panel.Type = ImageType.Sliced;
        panel.Color = new Color(0.2f, 0.4f, 0.8f);
        widgets.english = Label<Text>("English", panel.Transform, "CONNECTION LOST", 20f, 110f, 360f, 60f, 34, Color.White);
        widgets.polish = Label<Text>("Polish", panel.Transform, "UTRACONO POŁĄCZENIE", 20f, 30f, 360f, 60f, 34, Color.Yellow);

        Image dial = Make<Image>("Dial", canvas, 500f, 340f, 160f, 160f);
        dial.Sprite = SpriteShapes.Sprite("Circle", 128);
        dial.Type = ImageType.Filled;
        dial.FillMethod = FillMethod.Radial360;
        // A quarter turn fills just the lower-left quarter of the dial, which is what the three
        // dial probes tell apart.
        dial.FillAmount = 0.25f;
        dial.Color = new Color(1f, 0.5f, 0f);

        RawImage raw = Make<RawImage>("Raw", canvas, 700f, 340f, 160f, 160f);
        raw.Texture = Checker();

        Image viewport = Make<Image>("Viewport", canvas, 40f, 40f, 200f, 120f);
        viewport.Color = new Color(0.3f, 0.3f, 0.3f);
        // The rows below are wider than this box (300 against 200) and reach under its bottom, so
        // the mask has something to cut on two sides.
        viewport.SceneObject.AddComponent<RectMask>();
        for (int i = 0; i < 5; i++)
        {
            // Rows of 36 every 40 from 20 below the top: the third one crosses the mask's lower edge.
            Image row = Make<Image>($"Row{i}", viewport.Transform, 0f, 120f - 40f * (i + 1) - 20f, 300f, 36f);
            // Row 0 starts at 120 - 40 - 20 = 60 and covers 100 to 136 on the canvas, row 1 covers
            // 60 to 96, and row 2 covers 20 to 56 with the mask ending at 40.
            row.Color = i % 2 == 0 ? new Color(1f, 0f, 1f) : new Color(0f, 1f, 1f);
        }

        Image box = Make<Image>("Toggle", canvas, 300f, 60f, 40f, 40f);
        box.Color = new Color(0.9f, 0.9f, 0.9f);
        Toggle toggle = box.SceneObject.AddComponent<Toggle>();
        Image check = Make<Image>("Checkmark", box.Transform, 0f, 0f, 40f, 40f);
        check.Sprite = SpriteShapes.Sprite("Checkmark", 64);
        check.Color = new Color(0f, 0.6f, 0f);
        // Keeps the check mark out of raycasts, so that the click lands on the box that has the
        // Toggle.
        check.RaycastTarget = false;
        toggle.Graphic = check;
        widgets.toggle = toggle;

        Image fieldBox = Make<Image>("Field", canvas, 400f, 50f, 300f, 60f);
        InputField field = fieldBox.SceneObject.AddComponent<InputField>();
        // The placeholder and the typed text share one rectangle, so the first has to go when the
        // second appears; the test checks that it is disabled.
        field.placeholder = Label<Text>("Placeholder", fieldBox.Transform, "Name", 12f, 5f, 276f, 50f, 28, new Color(0.6f, 0.6f, 0.6f));
        field.textComponent = Label<Text>("Text", fieldBox.Transform, "", 12f, 5f, 276f, 50f, 28, Color.Black);
        // Twice the six characters typed, so the limit does not cut the text.
        field.characterLimit = 12;
        widgets.field = field;

        // A camera far from the main one draws a cube into a render texture that a raw image shows.
        var preview = new RenderTexture(128, 128, 24, name: "preview");
        var lens = new SceneObject("Preview Camera");
        // The camera stands 3 units in front of the cube on the same x, so the cube appears in the
        // middle of the picture and leaves its corners to the background.
        lens.Transform.Position = new Vector3(1000f, 0f, -3f);
        Camera previewCamera = lens.AddComponent<Camera>();
        previewCamera.targetTexture = preview;
        previewCamera.clearFlags = CameraClearFlags.SolidColor;
        previewCamera.backgroundColor = PreviewBackground;
        previewCamera.depth = -1f;
        var cube = new SceneObject("Preview Cube");
        cube.Transform.Position = new Vector3(1000f, 0f, 0f);
        cube.AddComponent<MeshFilter>().Mesh = Primitives.Shared(PrimitiveType.Box);
        // An unlit material draws its plain colour without any light in the scene, so the probe
        // can compare with PreviewCube itself.
        var cubeMaterial = new Material(PreviewCube, "Unlit");
        cubeMaterial.SetColor("_Color", PreviewCube);
        cube.AddComponent<MeshRenderer>().sharedMaterial = cubeMaterial;
        RawImage shown = Make<RawImage>("Preview", canvas, 500f, 160f, 120f, 120f);
        shown.Texture = preview;

        // A material of its own with the grey-scale value of the default UI shader.
        Image gray = Make<Image>("Gray", canvas, 660f, 180f, 80f, 80f);
        gray.Color = Color.Red;
        // A clone, because setting the grey-scale value on the shared default material would reach
        // the other graphics that use it.
        Material grayMaterial = Graphic.DefaultMaterial.Clone();
        grayMaterial.SetFloat("_GrayScale", 1f);
        grayMaterial.SetColor("_GrayColorMap", Color.White);
        gray.Material = grayMaterial;

        Image corners = Make<Image>("Corners", canvas, 750f, 60f, 160f, 100f);
        corners.SceneObject.AddComponent<CornerColours>();

        new SceneObject("Driver").AddComponent<Driver>().widgets = widgets;
    }

    [Fact]
    public void Panels_fills_texts_textures_masks_and_controls_are_drawn_and_answer_clicks_and_typing()
    {
        string shot = Environment.GetEnvironmentVariable("GOLF_UI_SHOT") ?? Path.Combine(folder, "ui.png");
        var widgets = new Widgets();
        // Blocks until the Driver quits or the frame limit is reached. At 60 frames a second 1800
        // frames are 30 seconds, which bounds the run if xdotool never finds the window.
        WindowHost.Run(new WindowOptions { Width = Width, Height = Height, Title = Title, FrameLimit = 1800, ScreenshotPath = shot },
            new SceneFileSource(), () =>
            {
                Time.TargetFrameRate = 60;
                Build(widgets);
            });
        // Checked first, as a failed xdotool would make the later assertions fail with less
        // telling messages.
        Assert.Null(widgets.driverError);
        Assert.True(widgets.toggle.IsOn, "the click did not turn the toggle on");
        Assert.Equal("golf42", widgets.field.Text);

        PngImage image = PngImage.Read(shot);
        Assert.Equal((Width, Height), (image.Width, image.Height));
        Color panel = new(0.2f, 0.4f, 0.8f);
        Probe(image, "the panel's middle", 240f, 400f, panel);
        Probe(image, "the panel's left border", 44f, 400f, panel);
        // This point is inside the panel's rectangle, one pixel from its corner at 40, 300, and
        // shows the background only because the corner is rounded.
        Probe(image, "outside the panel's rounded corner", 41f, 301f, Background);

        Color orange = new(1f, 0.5f, 0f);
        Probe(image, "the lower-left quarter of the dial", 550f, 390f, orange);
        Probe(image, "the upper-right quarter of the dial", 610f, 450f, Background);
        Probe(image, "the lower-right quarter of the dial", 610f, 390f, Background);

        // The four probes are at the middles of the texels, which are 80 pixels wide here: 700 +
        // 40 = 740 and 700 + 120 = 820. There the colour is pure even if the texture is filtered.
        Probe(image, "the raw image's bottom-left texel", 740f, 380f, Color.Red);
        Probe(image, "the raw image's bottom-right texel", 820f, 380f, Color.Green);
        Probe(image, "the raw image's top-left texel", 740f, 460f, Color.Blue);
        Probe(image, "the raw image's top-right texel", 820f, 460f, Color.White);

        Probe(image, "the render texture's cube", 560f, 220f, PreviewCube);
        Probe(image, "the render texture's background", 505f, 165f, PreviewBackground);
        // Pure red has the luminance 0.299 with the usual weights of 0.299, 0.587 and 0.114.
        Probe(image, "the red image drawn grey by its material", 700f, 220f, new Color(0.299f, 0.299f, 0.299f));

        Probe(image, "the first row inside the mask", 100f, 118f, new Color(1f, 0f, 1f));
        Probe(image, "the second row inside the mask", 100f, 78f, new Color(0f, 1f, 1f));
        // Row 0 would reach x = 340 without the mask, which ends at 240.
        Probe(image, "the first row right of the mask", 280f, 118f, Background);
        Probe(image, "the third row below the mask", 100f, 30f, Background);

        // The mark's green is about 153 of 255 with no red or blue, while the light grey box fails
        // the limits on red and blue.
        Assert.True(Count(image, 300f, 60f, 40f, 40f, c => c.G > 100 && c.R < 60 && c.B < 60) > 40, "no check mark on the toggle");
        // The colours blend across the quad, so the probes stay 3 pixels from the corners, where
        // each corner's own colour still dominates.
        Probe(image, "the modifier's bottom-left corner", 753f, 63f, Color.Red);
        Probe(image, "the modifier's top-left corner", 753f, 157f, Color.Green);
        Probe(image, "the modifier's top-right corner", 907f, 157f, Color.Blue);
        Probe(image, "the modifier's bottom-right corner", 907f, 63f, new Color(1f, 1f, 0f));

        // Texts: light glyph pixels on the panel, dark ones in the field in place of the placeholder.
        int english = Count(image, 60f, 410f, 360f, 60f, c => c.R > 200 && c.G > 200 && c.B > 200);
        // The low limit on blue tells the yellow Polish text from the white English one.
        int polish = Count(image, 60f, 330f, 360f, 60f, c => c.R > 200 && c.G > 200 && c.B < 100);
        Assert.True(english > 400, $"{english} pixels of the English text");
        Assert.True(polish > 400, $"{polish} pixels of the Polish text");
        Assert.True(Count(image, 412f, 55f, 200f, 50f, c => c.R < 60 && c.G < 60 && c.B < 60) > 150, "no typed text in the field");
        Assert.False(widgets.field.placeholder!.Enabled);
    }
}
