/*
 * Builds a camera, a canvas and the widgets in code, lets xdotool click and drag on them, and
 * checks both component state and screenshot pixels. Build wires the scene and ends with a Driver,
 * which starts one xdotool process, polls it until it exits, waits a while and asks to quit. The
 * components under test are kept in a shared Outcome, so the test can read them once the window
 * has closed. Layout, pointer and probe positions share one coordinate system, so moving a widget
 * in Build means moving its pointer and probe points too.
 */
using System.Diagnostics;
using System.Numerics;
using Golf.Platform;
using Golf.Platform.Raylib;
using static Golf.Desktop.Tests.CanvasShot;

namespace Golf.Desktop.Tests;

/// <summary>
/// The game's small widgets in a real window: a locked (non-interactable) button drawn grey whose
/// permanent tooltip a click opens, pointing at it; a 1,000-row recycling list that xdotool drags
/// upward (its rows are buttons: the drag must scroll and click none); the wind widget with wind
/// and the accuracy bonus; a notification banner. The screenshot is probed pixel by pixel.
/// </summary>
public sealed class TooltipListWindowTests : IDisposable
{
    private const int Width = 960;
    private const int Height = 540;
    private const string Title = "golf tooltip list";
    /// <summary>
    /// Joins RegisterRow to Build: the template must be registered under this path before Build
    /// loads it.
    /// </summary>
    private const string RowPath = "Tests/Desktop/WidgetRow";
    private static readonly Color Background = new(0.1f, 0.1f, 0.12f);
    private static readonly Color Green = new(0.2f, 0.7f, 0.3f);
    private static readonly Color RowA = new(0.85f, 0.35f, 0.25f);
    private static readonly Color RowB = new(0.95f, 0.75f, 0.3f);
    private readonly string folder = Directory.CreateTempSubdirectory("golf-tooltip-list-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    private sealed class Outcome
    {
        public ShowTooltip tooltip = null!;
        public Button locked = null!;
        public BarrelScrollVertical list = null!;
        public WindWidget wind = null!;
        public NotificationDisplayer banner = null!;
        public int rowClicks;
        public int frames;
        public string? failure;
    }

    /// <summary>A list row: its number and a colour by parity.</summary>
    public sealed class Row : Behaviour, IBarrelChanged
    {
        public Text? label;
        public Image? back;

        /// <summary>
        /// Rows are reused for other positions, so number and colour are both set again on each
        /// call. Position 0 gets RowA, 1 gets RowB, 2 gets RowA again.
        /// </summary>
        public void OnPositionChanged(int i)
        {
            if (label is not null) label.Value = $"Row {i}";
            if (back is not null) back.Color = i % 2 == 0 ? RowA : RowB;
        }
    }

    private sealed class Driver : Behaviour
    {
        public Outcome outcome = null!;
        private Process? xdotool;
        private int doneAt = -1;

        protected override void Update()
        {
            outcome.frames++;
            // Waits 30 frames, about half a second at the target rate, so the window has drawn its
            // widgets before any input arrives.
            if (outcome.frames == 30) xdotool = StartXdotool(outcome);
            // The exit is polled because the window has to keep running to receive the input;
            // waiting here would stall it. The doneAt test lets this happen once.
            if (xdotool is not null && doneAt < 0 && xdotool.HasExited)
            {
                if (xdotool.ExitCode != 0) outcome.failure = $"xdotool exited with {xdotool.ExitCode}: {xdotool.StandardError.ReadToEnd()}";
                doneAt = outcome.frames;
            }
            // Leaves 180 frames, about three seconds, for the scrolling and the animations to come
            // to rest before the run ends.
            if (doneAt >= 0 && outcome.frames >= doneAt + 180) Engine.RequestQuit();
        }
    }

    private static string[] At(float x, float y)
    {
        (string px, string py) = CanvasShot.At(x, y, Height);
        return [px, py];
    }

    /// <summary>
    /// The whole gesture goes into one xdotool call, which carries out its commands in order; %1
    /// stands for the first window the search found.
    /// </summary>
    private static Process? StartXdotool(Outcome outcome)
    {
        var parts = new List<string> { "search", "--sync", "--name", $"^{Title}$", "windowfocus", "--sync", "%1" };
        // A click on the locked button opens its tooltip.
        parts.AddRange(["mousemove", "--window", "%1", .. At(160f, 120f), "mousedown", "1", "sleep", "0.2", "mouseup", "1", "sleep", "0.3"]);
        // A quick upward drag on the list, started on a row.
        parts.AddRange(["mousemove", "--window", "%1", .. At(490f, 120f), "mousedown", "1", "sleep", "0.2"]);
        // Eight steps of 30 take the pointer from y 120 to 360, 240 units in roughly 0.16 seconds.
        // A row is 56 high with 6 of padding, so that is just under four rows, which is why the
        // test asks for at least row 3.
        for (int i = 1; i <= 8; i++) parts.AddRange(["mousemove", "--window", "%1", .. At(490f, 120f + 30f * i), "sleep", "0.02"]);
        parts.AddRange(["mouseup", "1"]);
        Process? process = CanvasShot.StartXdotool(parts, out string? error);
        if (process is null)
        {
            // Without a process the Driver never sets doneAt, so the quit has to be requested
            // here.
            outcome.failure = error;
            Engine.RequestQuit();
        }
        return process;
    }

    /// <summary>
    /// Stretches the text over its parent with a left inset of 12, so the parent's size alone
    /// decides the label's.
    /// </summary>
    private static Text Label(Transform parent, string value, int size)
    {
        var obj = new SceneObject("Label", parent);
        RectTransform rect = RectTransform.Ensure(obj);
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.OffsetMin = new Vector2(12f, 0f);
        rect.OffsetMax = Vector2.Zero;
        Text text = obj.AddComponent<Text>();
        text.Value = value;
        text.FontSize = size;
        text.Color = Color.White;
        // The text covers the button under it, so it must not take the pointer's ray in the
        // button's place.
        text.RaycastTarget = false;
        text.Alignment = TextAnchor.MiddleLeft;
        return text;
    }

    private static void RegisterRow(Outcome outcome) =>
        Resources.RegisterTemplate(RowPath, root =>
        {
            RectTransform rect = RectTransform.Ensure(root);
            // Anchored along the parent's top edge with a width delta of 0, so a row is as wide as
            // the list and 56 high.
            rect.AnchorMin = new Vector2(0f, 1f);
            rect.AnchorMax = new Vector2(1f, 1f);
            rect.Pivot = new Vector2(0.5f, 1f);
            rect.SizeDelta = new Vector2(0f, 56f);
            Image back = root.AddComponent<Image>();
            Button button = root.AddComponent<Button>();
            // All rows add to the same counter, so a click on whichever row is under the pointer
            // shows up in the test.
            button.onClick.AddListener(() => outcome.rowClicks++);
            Row row = root.AddComponent<Row>();
            row.back = back;
            row.label = Label(root.Transform, "", 24);
            row.label.Color = new Color(0.2f, 0.1f, 0.05f);
        });

    private static void Build(Outcome outcome)
    {
        var eye = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        eye.AddComponent<Camera>().backgroundColor = Background;
        var root = new SceneObject("Canvas");
        root.AddComponent<Canvas>();
        // At constant pixel size one canvas unit is one window pixel, which lets the layout
        // numbers double as pointer and probe coordinates.
        root.AddComponent<CanvasScaler>().uiScaleMode = CanvasScaleMode.ConstantPixelSize;
        root.AddComponent<GraphicRaycaster>();
        new SceneObject("EventSystem").AddComponent<EventSystem>();
        Transform canvas = root.Transform;

        // The locked button: green, drawn grey while it cannot be used, with a tooltip that says why.
        var play = new SceneObject("Play", canvas);
        RectTransform playRect = Place(play, 60f, 85f, 200f, 70f);
        playRect.Pivot = new Vector2(0.5f, 0.5f); // the tooltip points at the button's centre
        // Changing the pivot calls for a new position to keep the button in place: the centre of
        // the 200 by 70 box at (60, 85) is (160, 120), which is also where xdotool clicks.
        playRect.AnchoredPosition = new Vector2(160f, 120f);
        Image face = play.AddComponent<Image>();
        face.Sprite = Resources.Load<Sprite>("UI/Sprites/RoundedPanel");
        face.Type = ImageType.Sliced;
        face.Color = Green;
        Label(play.Transform, "PLAY", 32);
        outcome.locked = play.AddComponent<Button>();
        // With no transition the button applies no tint of its own, so the grey can be put down to
        // InactiveGrayscale.
        outcome.locked.transition = SelectableTransition.None;
        outcome.locked.Interactable = false;
        InactiveGrayscale grey = play.AddComponent<InactiveGrayscale>();
        // A clone keeps the grey setting off the default material that other graphics share.
        grey.material = Graphic.DefaultMaterial.Clone();
        grey.grayAmount = 1f;
        outcome.tooltip = play.AddComponent<ShowTooltip>();
        outcome.tooltip.tooltipTemplate = Resources.Load<Template>("GUI/Tooltip/Tooltip");
        outcome.tooltip.isPermanent = true;
        outcome.tooltip.SetText("Win a match first");

        // The recycling list: 1,000 rows in a masked view.
        RegisterRow(outcome);
        var view = new SceneObject("List", canvas);
        // Covers x 360 to 620 and y 40 to 360, so the drag at x 490 runs up the middle and ends at
        // the upper edge.
        Place(view, 360f, 40f, 260f, 320f);
        view.AddComponent<Image>().Color = new Color(0.2f, 0.22f, 0.26f);
        view.AddComponent<RectMask>();
        ScrollRect scroll = view.AddComponent<ScrollRect>();
        var contentObject = new SceneObject("Content", view.Transform);
        RectTransform content = RectTransform.Ensure(contentObject);
        content.AnchorMin = new Vector2(0f, 1f);
        content.AnchorMax = new Vector2(1f, 1f);
        content.Pivot = new Vector2(0.5f, 1f);
        content.SizeDelta = Vector2.Zero;
        content.AnchoredPosition = Vector2.Zero;
        scroll.content = content;
        outcome.list = view.AddComponent<BarrelScrollVertical>();
        outcome.list.screensContainerParent = view;
        outcome.list.elementTemplate = Resources.Load<Template>(RowPath);
        outcome.list.padding = 6f;
        // The container, template and padding are set before this call, which builds the list for
        // 1,000 rows.
        outcome.list.Init(1000);

        // The wind widget: wind 1.5 from the lower left, the club taking a quarter off its pull.
        SceneObject widget = Resources.Load<Template>("GUI/GameHUD/WindWidget").Instantiate(canvas);
        RectTransform widgetRect = (RectTransform)widget.Transform;
        // With both anchors in the lower left corner, the anchored position is a plain canvas
        // coordinate.
        widgetRect.AnchorMin = widgetRect.AnchorMax = Vector2.Zero;
        widgetRect.AnchoredPosition = new Vector2(790f, 200f);
        outcome.wind = widget.GetComponent<WindWidget>()!;
        outcome.wind.Fill(new WindWidget.DisplayWindDesc(Quat.AngleAxis(-45f, Vector3.UnitZ), 1.5f, 25f, true), fireAnimation: true);

        outcome.banner = Resources.Load<Template>("GUI/Notification/Banner").Instantiate(canvas).GetComponent<NotificationDisplayer>()!;
        outcome.banner.ShowNotification("The wind picks up", 60f, 0.2f);

        new SceneObject("Driver").AddComponent<Driver>().outcome = outcome;
    }

    [Fact]
    public void A_locked_button_is_grey_with_its_tooltip_the_list_scrolls_under_a_drag_and_the_wind_widget_and_banner_show()
    {
        // Setting the variable keeps the screenshot for viewing, since the temporary folder is
        // deleted after the test.
        string shot = Environment.GetEnvironmentVariable("GOLF_TOOLTIP_LIST_SHOT") ?? Path.Combine(folder, "widgets.png");
        var outcome = new Outcome();
        WindowHost.Run(new WindowOptions { Width = Width, Height = Height, Title = Title, FrameLimit = 1800, ScreenshotPath = shot },
            new SceneFileSource(), () =>
            {
                Time.TargetFrameRate = 60;
                Build(outcome);
            });
        Assert.Null(outcome.failure);
        Assert.True(outcome.tooltip.tooltip!.SceneObject.ActiveSelf, "the click on the locked button did not open its tooltip");
        Assert.True(outcome.list.currentScreen >= 3, $"the drag scrolled the list to row {outcome.list.currentScreen}");
        // The drag both presses and releases over the list, so a row that treated it as a click
        // would be counted.
        Assert.Equal(0, outcome.rowClicks);
        // At 62 units a row, a view 320 high can touch seven rows at most, so seven objects stand
        // in for all 1,000.
        Assert.Equal(7, outcome.list.screensContainer!.ChildCount);
        Assert.Equal("1.5", outcome.wind.windPowerText!.Value);
        Assert.Equal("-25%", outcome.wind.windBonusText!.Value);

        PngImage image = PngImage.Read(shot);
        (byte R, byte G, byte B) button = Pixel(image, 75f, 100f);
        // The unlocked colour is about (51, 179, 77) and fails on the gap between red and green.
        // The dark background is nearly grey as well, so green must also be above 60.
        Assert.True(Math.Abs(button.R - button.G) < 12 && Math.Abs(button.G - button.B) < 12 && button.G > 60,
            $"the locked button is not grey at (75, 100): {button}");
        Color bubble = new(0x26 / 255f, 0x32 / 255f, 0x38 / 255f);
        Probe(image, "the tooltip bubble's left part", 45f, 240f, bubble);
        // The area starts at y 160, just above the button's upper edge at 155, and reaches up to
        // 210.
        Assert.True(Count(image, 150f, 160f, 20f, 50f, c => c.R > 200 && c.G > 160 && c.B < 100) > 60, "no tip between the bubble and the button");
        Probe(image, "the banner", 280f, 484f, new Color(1f, 0.7f, 0f));
        Assert.True(Count(image, 710f, 180f, 160f, 190f, c => c.B > 200 && c.G > 160 && c.R < 120) > 400, "no wind arrow");
        // The area is the list's box drawn in by 5 on each side, 77,500 pixels. Asking for 20,000
        // leaves room for labels and gaps.
        int rows = Count(image, 365f, 45f, 250f, 310f, c => Near(c, RowA) || Near(c, RowB));
        Assert.True(rows > 20000, $"{rows} pixels of list rows");
        // Only 20 units left of the list, so a list drawn wider than its box would cover this
        // point.
        Probe(image, "beside the list", 340f, 200f, Background);
    }
}
