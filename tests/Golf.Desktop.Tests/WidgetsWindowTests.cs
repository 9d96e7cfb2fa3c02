/*
 * Shows the game's own widgets in a window, clicks a link and a language button through xdotool,
 * and checks the pixels before and after along with what the clicks caused. The constructor
 * replaces static services (settings, URL opener, language, model) and Dispose puts them back or
 * clears them. BuildServices runs once and makes the objects that outlive a scene, among them the
 * Driver that times the run; BuildScene runs at every load of the scene, so the German button's
 * reload draws the same widgets with new texts. Results gather in one Run object that the test
 * reads after the window closes.
 */
using System.Diagnostics;
using System.Numerics;
using Golf.Platform;
using Golf.Platform.Raylib;
using static Golf.Desktop.Tests.CanvasShot;

namespace Golf.Desktop.Tests;

/// <summary>
/// The game's own widgets in a real window: outlined, double-outlined and gradient texts, a bar
/// filled to 0.6 and a bar grown to 0.6, a disabled button tinting its label, masked list icons, a
/// link and two language buttons. xdotool clicks the link (its address reaches the URL opener) and
/// then the German button (its click sound plays and the scene is built again in German); a shot is
/// taken before the clicks and one at the end, and both are probed pixel by pixel.
/// </summary>
public sealed class WidgetsWindowTests : IDisposable
{
    private const int Width = 960;
    private const int Height = 540;
    /// <summary>
    /// The window's name and xdotool's search pattern at once.
    /// </summary>
    private const string Title = "Widgets window test";
    private const string SceneName = "Widgets";
    private const string TermsUrl = "https://example.org/terms";
    private static readonly Color Background = new(0.1f, 0.1f, 0.12f);
    private static readonly Color OutlineBlue = new(0.1f, 0.3f, 1f);
    private static readonly Color RingRed = new(0.9f, 0.1f, 0.1f);
    private static readonly Color DropPurple = new(0.5f, 0f, 0.6f);
    private static readonly Color BarGreen = new(0.2f, 0.8f, 0.3f);
    private static readonly Color BarBack = new(0.3f, 0.3f, 0.35f);
    private static readonly Color WidthOrange = new(1f, 0.55f, 0.1f);
    private static readonly Color IconCyan = new(0f, 0.9f, 0.9f);
    private static readonly Color ButtonFace = new(0.2f, 0.5f, 0.9f);
    private static readonly Color Disabled = new(0.5f, 0.5f, 0.5f);
    private static readonly Color LabelNavy = new(0.1f, 0.1f, 0.4f);

    private readonly string folder = Directory.CreateTempSubdirectory("golf-widgets-").FullName;
    /// <summary>
    /// This and the opener below are field initialisers, which run before the constructor's body,
    /// so they catch the values it is about to replace.
    /// </summary>
    private readonly Model? previousModel = Model.instance;
    private readonly IUrlOpener previousOpener = UrlOpener.Current;
    private readonly RecordingUrlOpener opener = new();

    public WidgetsWindowTests()
    {
        // Puts the settings in the temporary folder, so the language chosen by the click is saved
        // there and can be read back at the end.
        Settings.Open(folder);
        UrlOpener.Use(opener);
        // Fixes the language of the first build, whatever the machine's own language is.
        L.currentLang = "en";
        // Holds just the three texts the scene asks for by id. Both languages link to the same
        // address, so the link check does not depend on the language.
        Model.instance = new Model
        {
            availableLanguages = ["en", "de"],
            langToLockit = new()
            {
                ["en"] = new() { ["title"] = "Language", ["play"] = "Play", ["terms"] = $"<a href=\"{TermsUrl}\">Terms of Use</a>" },
                ["de"] = new() { ["title"] = "Sprache", ["play"] = "Spielen", ["terms"] = $"<a href=\"{TermsUrl}\">Nutzungsbedingungen</a>" },
            },
        };
    }

    /// <summary>
    /// These statics are shared by the whole process, so leaving them would let this test's model,
    /// opener, language or mask camera leak into the next one. The folder goes last.
    /// </summary>
    public void Dispose()
    {
        Model.instance = previousModel;
        UrlOpener.Use(previousOpener);
        L.currentLang = null;
        PlumeMaskedGraphic.UICamera = null;
        Directory.Delete(folder, recursive: true);
    }

    /// <summary>What the run saw, read after the window closed.</summary>
    private sealed class Run
    {
        public string firstShot = "";
        public string? driverError;
        public int frames;
        public int builds;
        /// <summary>
        /// Points at the label of the latest build, as BuildScene sets it anew; the Driver
        /// therefore reads the German label after the reload and not the one that was dropped.
        /// </summary>
        public Text? title;
        public readonly List<string> texts = [];
        public readonly List<string> soundLines = [];
        public readonly List<(string Name, bool Visible)> icons = [];
    }

    /// <summary>Takes the first shot, runs xdotool against the window, and ends the run a little after it finished.</summary>
    private sealed class Driver : Behaviour
    {
        public Run run = null!;
        private Process? xdotool;
        private int doneAt = -1;

        protected override void Update()
        {
            run.frames++;
            // Asks for the first shot and notes the English title ten frames before xdotool
            // starts, so no click can have changed either.
            if (run.frames == 30)
            {
                WindowHost.CaptureNextFrame(run.firstShot);
                run.texts.Add(run.title!.Value);
            }
            if (run.frames == 40) xdotool = StartXdotool(run);
            // Handles the exit once, as doneAt is negative only until then.
            if (xdotool is not null && doneAt < 0 && xdotool.HasExited)
            {
                if (xdotool.ExitCode != 0) run.driverError = $"xdotool exited with {xdotool.ExitCode}: {xdotool.StandardError.ReadToEnd()}";
                doneAt = run.frames;
            }
            // Thirty frames give the reload and the new texts time to be drawn. The equality,
            // unlike a greater-or-equal, adds the second title a single time even if updates go on
            // after the quit request, and the test expects exactly two texts.
            if (doneAt >= 0 && run.frames == doneAt + 30)
            {
                run.texts.Add(run.title!.Value);
                Engine.RequestQuit();
            }
        }
    }

    /// <summary>
    /// Clicks the link first, while the English scene stands, because the second click replaces the
    /// scene. If the process cannot start, the run is ended here, as the Driver would have no exit
    /// to wait for.
    /// </summary>
    private static Process? StartXdotool(Run run)
    {
        // 30 from the label's left edge and at half its height of 40, so the click falls on the
        // link's first letters.
        var (linkX, linkY) = At(LinkX + 30f, LinkY + 20f, Height);
        // The middle of a button of 140 by 104.
        var (germanX, germanY) = At(GermanX + 70f, FlagsY + 52f, Height);
        Process? process = CanvasShot.StartXdotool([
            "search", "--sync", "--name", $"^{Title}$", "windowfocus", "--sync", "%1",
            "mousemove", "--window", "%1", linkX, linkY, "mousedown", "1", "sleep", "0.2", "mouseup", "1", "sleep", "0.3",
            "mousemove", "--window", "%1", germanX, germanY, "mousedown", "1", "sleep", "0.2", "mouseup", "1", "sleep", "0.3"], out run.driverError);
        if (process is null) Engine.RequestQuit();
        return process;
    }

    /// <summary>
    /// Shared by the builder, the clicks and the probes, so these widgets can be moved in one
    /// place.
    /// </summary>
    private const float LinkX = 500f, LinkY = 300f, FlagsY = 30f, EnglishX = 30f, GermanX = 200f;

    /// <summary>
    /// The label is made empty and gets its text from the model through the id. Upper case is
    /// switched off for the link, whose value is markup with an address that the test compares
    /// letter by letter.
    /// </summary>
    private static Lockit Localised(Text text, string id, bool upper = true)
    {
        Lockit lockit = text.SceneObject.AddComponent<Lockit>();
        lockit.id = id;
        lockit.upperCase = upper;
        return lockit;
    }

    /// <summary>The services kept across the rebuilds: sounds (the click), the driver, the UI camera of the masks.</summary>
    private static void BuildServices(Run run)
    {
        var services = new SceneObject("Services");
        // Without this the reload would take the Driver with it, and with it the frame count, the
        // process handle and the call that ends the run.
        SceneManager.DontDestroyOnLoad(services);
        SoundManager sounds = services.AddComponent<SoundManager>();
        sounds.buttonClick = new SoundManager.PlumeSound { clip = "buttonClick" };
        services.AddComponent<GlobalManager>().soundManager = sounds;
        services.AddComponent<Driver>().run = run;
        Log.MessageReceived += (message, _, _) =>
        {
            // The lock keeps the list whole should messages arrive from more than one thread.
            if (message.StartsWith("Sound '", StringComparison.Ordinal)) lock (run.soundLines) run.soundLines.Add(message);
        };

        // An orthographic camera over the overlay canvas, so its screen points are canvas points; it draws nothing.
        var eye = new SceneObject("UICamera");
        SceneManager.DontDestroyOnLoad(eye);
        // At the middle, 480 by 270, with half the height as its size, the camera spans exactly 0
        // to 540 upwards and 0 to 960 across, so a world point and its screen point have the same
        // numbers.
        eye.Transform.Position = new Vector3(Width / 2f, Height / 2f, -10f);
        Camera ui = eye.AddComponent<Camera>();
        ui.orthographic = true;
        ui.orthographicSize = Height / 2f;
        ui.clearFlags = CameraClearFlags.Nothing;
        ui.cullingMask = 0;
        ui.depth = 5f;
        // Set before the scene is first loaded, since the masked icons are built there.
        PlumeMaskedGraphic.UICamera = ui;
    }

    /// <summary>
    /// Makes its objects in the given scene, so they go when it is loaded again, unlike the
    /// services. The count of builds lets the test see that the click caused exactly one reload.
    /// </summary>
    private static void BuildScene(Scene scene, Run run)
    {
        run.builds++;
        var main = new SceneObject("Main Camera", scene) { Tag = Camera.MainCameraTag };
        main.AddComponent<Camera>().backgroundColor = Background;
        var root = new SceneObject("Canvas", scene);
        root.AddComponent<Canvas>();
        root.AddComponent<CanvasScaler>().uiScaleMode = CanvasScaleMode.ConstantPixelSize;
        root.AddComponent<GraphicRaycaster>();
        new SceneObject("EventSystem", scene).AddComponent<EventSystem>();
        Transform canvas = root.Transform;

        Text outlined = Label<Text>("Outlined", canvas, "OUTLINE", 30f, 440f, 300f, 70f, 56, Color.White);
        PlumeOutline outline = outlined.SceneObject.AddComponent<PlumeOutline>();
        outline.effectColor = OutlineBlue;
        outline.thickness = 3f;

        Text doubled = Label<Text>("Double", canvas, "DOUBLE", 350f, 440f, 300f, 70f, 56, Color.White);
        DoublePlumeOutline ring = doubled.SceneObject.AddComponent<DoublePlumeOutline>();
        ring.effectColor = RingRed;
        ring.SecondEffectColor = DropPurple;
        ring.thickness1 = 3f;
        ring.thickness2 = 8f;

        Text graded = Label<Text>("Gradient", canvas, "GRADIENT", 650f, 440f, 300f, 70f, 56, Color.White);
        graded.SceneObject.AddComponent<UITextCornersGradient>().SetVertical(new Color(1f, 0.95f, 0.2f), new Color(1f, 0.1f, 0.1f));
        PlumeOutline dark = graded.SceneObject.AddComponent<PlumeOutline>();
        dark.effectColor = Color.Black;
        dark.thickness = 2f;

        // Localised texts, built again in the new language when the scene is rebuilt.
        Text title = Label<Text>("Title", canvas, "", 30f, 300f, 440f, 70f, 52, Color.White);
        Localised(title, "title");
        run.title = title;
        TextPic terms = Label<TextPic>("Terms", canvas, "", LinkX, LinkY, 240f, 40f, 24, Color.White);
        // The link has to be hit by the click, so this text takes part in raycasts.
        terms.RaycastTarget = true;
        Localised(terms, "terms", upper: false);

        // Bars: a nine-slice filled to 0.6 over its frame, and a bar grown to 0.6 of 400.
        Image back = Make<Image>("Bar Back", canvas, 30f, 200f, 400f, 50f);
        back.Sprite = Resources.Load<Sprite>("UI/Sprites/Bar");
        back.Type = ImageType.Sliced;
        back.Color = BarBack;
        PlumeProgressBar fill = Make<PlumeProgressBar>("Bar Fill", canvas, 30f, 200f, 400f, 50f);
        fill.Sprite = Resources.Load<Sprite>("UI/Sprites/Bar");
        fill.Color = BarGreen;
        // The fill ends at 30 + 0.6 * 400 = 270, and the frame behind it shows from there to 430.
        fill.SceneObject.AddComponent<FillProgressBar>().SetProgress(0.6f);
        Image grown = Make<Image>("Width Bar", canvas, 30f, 150f, 10f, 24f);
        grown.Color = WidthOrange;
        WidthProgressBar width = grown.SceneObject.AddComponent<WidthProgressBar>();
        width.maxSize = 400f;
        width.horizontal = true;
        // With anchors and pivot at the lower-left corner, the bar grows to the right from x = 30
        // and does not spread from its middle.
        width.anchorMin = width.anchorMax = width.pivot = Vector2.Zero;
        // Comes after maxSize, from which the width follows: 0.6 * 400 = 240, in place of the 10
        // it was made with.
        width.SetProgress(0.6f);

        // A disabled button: its face and its label both take the disabled tint.
        Image face = Make<Image>("Button", canvas, 500f, 150f, 220f, 80f);
        face.Sprite = Resources.Load<Sprite>("UI/Sprites/RoundedPanel");
        face.Type = ImageType.Sliced;
        Text play = Label<Text>("Play", face.Transform, "", 20f, 0f, 200f, 80f, 40, LabelNavy);
        Localised(play, "play");
        PlumeButton button = face.SceneObject.AddComponent<PlumeButton>();
        // With a multiplier of 1 the tint is exactly the disabled colour, and with no fade it is
        // there at once, so a shot cannot catch it halfway.
        button.colors = ColorBlock.Default with { normalColor = ButtonFace, disabledColor = Disabled, colorMultiplier = 1f, fadeDuration = 0f };
        button.Interactable = false;

        // A list: icons inside its mask, one across its edge (shown) and one beyond it (hidden).
        Image list = Make<Image>("List", canvas, 760f, 150f, 160f, 200f);
        list.Color = new Color(0.2f, 0.2f, 0.25f);
        list.SceneObject.AddComponent<PlumeMask>();
        (string Name, float X, float Y)[] icons = [("Inside", 20f, 120f), ("Across", 120f, 20f), ("Beyond", 180f, 120f)];
        foreach ((string name, float x, float y) in icons)
        {
            // The list is 160 wide in its own coordinates: "Inside" spans 20 to 80, "Across" 120
            // to 180, and "Beyond" starts at 180, past the edge.
            Image icon = Make<Image>(name, list.Transform, x, y, 60f, 60f);
            icon.Sprite = Resources.Load<Sprite>("UI/Sprites/Circle");
            icon.Color = IconCyan;
            icon.RaycastTarget = false;
            icon.SceneObject.AddComponent<PlumeMaskedGraphic>();
        }

        // The language chooser's buttons, as the chooser shows them: the current one framed and not clickable.
        Template template = Resources.Load<Template>("GUI/Settings/LangButton");
        foreach ((string code, float x) in (ReadOnlySpan<(string, float)>)[("en", EnglishX), ("de", GermanX)])
        {
            LangButton lang = template.Instantiate<LangButton>(canvas);
            Place(lang.SceneObject, x, FlagsY, 140f, 104f);
            lang.lang = code;
            lang.flag!.Sprite = Resources.Load<Sprite>(LangButton.FlagsFolder + code);
            // The model's language decides, so after the reload the German button gets the frame
            // and the English one becomes clickable.
            bool current = code == L.CurrentLang;
            lang.frame!.SceneObject.SetActive(current);
            lang.button!.Interactable = !current;
            lang.button!.onClick.AddListener(() =>
            {
                // The language must change before the load, because the new scene takes its texts
                // and the framed button from the current language while it is built.
                L.Get().ChangeLang(code);
                SceneManager.LoadSceneAsync(SceneName);
            });
        }

    }

    /// <summary>
    /// Counts pixels near a colour instead of probing one point, as the exact place of a glyph's or
    /// an outline's pixels is not fixed.
    /// </summary>
    private static int Count(PngImage image, float x, float y, float w, float h, Color colour, int tolerance = 40) =>
        CanvasShot.Count(image, x, y, w, h, c => Near(c, colour, tolerance));

    [Fact]
    public void Widgets_draw_a_link_opens_and_a_language_button_rebuilds_the_texts_in_german()
    {
        string shot = Environment.GetEnvironmentVariable("GOLF_WIDGETS_SHOT") ?? Path.Combine(folder, "widgets.png");
        // Drops the extension and adds a suffix: widgets.png gives widgets-before.png in the same
        // folder, also when the variable names the place.
        var run = new Run { firstShot = Path.ChangeExtension(shot, null) + "-before.png" };
        var source = new CodeSceneSource().Add(SceneName, scene => BuildScene(scene, run));
        // The services come before the first load, because the scene's masks need the camera they
        // make. The frame limit, 30 seconds at this rate, ends the run if the Driver does not.
        WindowHost.Run(new WindowOptions { Width = Width, Height = Height, Title = Title, FrameLimit = 1800, ScreenshotPath = shot }, source, () =>
        {
            Time.TargetFrameRate = 60;
            BuildServices(run);
            SceneManager.LoadSceneAsync(SceneName);
        });
        Assert.Null(run.driverError);
        // One opening exactly: a click handled twice would fail here as well as one that was
        // missed.
        Assert.Equal(TermsUrl, Assert.Single(opener.Opened).AbsoluteUri);
        // The texts in the model are in mixed case; the capitals come from the Lockit on the
        // title.
        Assert.Equal(["LANGUAGE", "SPRACHE"], run.texts);
        Assert.Equal("de", Settings.GetString(L.PREFS_KEY));
        // Checked only where an ALSA configuration is named in the environment; elsewhere a
        // missing sound does not fail the test.
        if (Environment.GetEnvironmentVariable("ALSA_CONFIG_PATH") is not null)
            Assert.Contains("Sound 'buttonClick' plays", run.soundLines);

        PngImage before = PngImage.Read(run.firstShot), after = PngImage.Read(shot);
        foreach (PngImage image in (PngImage[])[before, after])
        {
            // The areas reach 10 pixels past the labels, so that an outline outside the text's own
            // rectangle is counted too.
            Assert.True(Count(image, 20f, 430f, 320f, 90f, OutlineBlue) > 300, "no blue outline around OUTLINE");
            Assert.True(Count(image, 340f, 430f, 320f, 90f, RingRed) > 300, "no red ring around DOUBLE");
            Assert.True(Count(image, 340f, 420f, 320f, 100f, DropPurple) > 150, "no purple copy under DOUBLE");
            // The colour changes gradually from top to bottom, hence the wider tolerance of 60 and
            // a separate strip for each end.
            Assert.True(Count(image, 640f, 475f, 320f, 40f, new Color(1f, 0.9f, 0.2f), 60) > 100, "the top of GRADIENT is not yellow");
            Assert.True(Count(image, 640f, 440f, 320f, 30f, new Color(1f, 0.2f, 0.15f), 60) > 100, "the bottom of GRADIENT is not red");

            Probe(image, "the bar's fill", 30f + 0.3f * 400f, 225f, BarGreen);
            // The probes close in on the end at 0.6: this one is at x = 254 and the fill stops at
            // 270. The grown bar below is checked at 250 and at 290 in the same way.
            Probe(image, "the bar's fill near its end", 30f + 0.56f * 400f, 225f, BarGreen);
            Probe(image, "the bar's frame past its fill", 30f + 0.8f * 400f, 225f, BarBack);
            Probe(image, "the grown bar", 30f + 0.55f * 400f, 162f, WidthOrange);
            Probe(image, "past the grown bar", 30f + 0.65f * 400f, 162f, Background);

            Probe(image, "the disabled button's face", 505f + 10f, 190f, Disabled);
            // Tints multiply each graphic's own colour: the white face turns grey, the navy label darker still.
            Assert.Equal(0, Count(image, 520f, 160f, 200f, 60f, LabelNavy, 20));
            // Half of the navy's blue is 51 of 255 away from the full one, more than both
            // tolerances together, so no pixel can count as tinted and untinted at once.
            Assert.True(Count(image, 520f, 160f, 200f, 60f, LabelNavy.Multiply(Disabled), 12) > 300, "the disabled button's label is not tinted");

            Probe(image, "the icon inside the list", 760f + 50f, 150f + 150f, IconCyan);
            // The icon's middle is at 910 and the list ends at 920, so the probe is inside the
            // mask on an icon that sticks out of it.
            Probe(image, "the icon across the list's edge", 760f + 150f, 150f + 50f, IconCyan);
            Probe(image, "beyond the list, the hidden icon", 760f + 180f + 30f, 150f + 150f, Background);
        }

        // The frame moves to the current language; the German title is wider than the English one.
        Color gold = new(1f, 0.79f, 0.3f);
        // The frame reaches outside its button, so 3 pixels left of the button's edge there is
        // either the frame's gold or the plain background.
        Probe(before, "the frame around English", EnglishX - 3f, FlagsY + 52f, gold);
        Probe(before, "no frame around German", GermanX - 3f, FlagsY + 52f, Background);
        Probe(after, "no frame around English", EnglishX - 3f, FlagsY + 52f, Background);
        Probe(after, "the frame around German", GermanX - 3f, FlagsY + 52f, gold);
        Probe(before, "the English flag's cross", EnglishX + 70f, FlagsY + 52f, new Color(0.81f, 0.07f, 0.14f));
        // 20 below the middle falls in the lowest of the flag's three bands.
        Probe(after, "the German flag's gold", GermanX + 70f, FlagsY + 52f - 20f, new Color(1f, 0.81f, 0f));
        int englishTitle = Count(before, 30f, 300f, 440f, 70f, Color.White, 30), germanTitle = Count(after, 30f, 300f, 440f, 70f, Color.White, 30);
        Assert.True(englishTitle > 400, $"{englishTitle} pixels of the English title");
        // The same area is counted in both shots, so different numbers show that another text was
        // drawn there.
        Assert.NotEqual(englishTitle, germanTitle);
        // The first load and the one after the German click.
        Assert.True(run.builds == 2, $"the scene was built {run.builds} times");
    }
}
