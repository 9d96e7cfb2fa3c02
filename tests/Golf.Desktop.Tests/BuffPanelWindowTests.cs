/*
 * Runs the same match twice in its own window, once with one click and once with two, and compares
 * what the runs leave behind. Play opens the window, loads the scenes and attaches Script, which
 * builds the match, locates the item and starts the clicks through Click. Outcome is the channel
 * between them: the test sets the number of clicks, the script writes its readings there, and the
 * test asserts on them only after the window has closed. A failure recorded there ends the run
 * early and is asserted before the other readings.
 */
using System.Numerics;
using Golf.Platform;
using Golf.Platform.Raylib;

namespace Golf.Desktop.Tests;

/// <summary>
/// The buff panel on our first course in the window: xdotool clicks the wrecking-ball item with the
/// mouse; photographed after one click the item is picked (its gold ring shown), its count lowered
/// and the crate glowing; after a second click it is dropped and the glow is gone.
/// </summary>
public sealed class BuffPanelWindowTests : IDisposable
{
    /// <summary>
    /// Given both to the window and to the xdotool script, which finds its target by it, so the two
    /// must match.
    /// </summary>
    private const string Title = "golf buff panel";
    private const int Width = 960, Height = 540;
    private readonly string folder = Directory.CreateTempSubdirectory("golf-buffs-").FullName;

    public void Dispose()
    {
        Backend.SetScreenSize(1280, 720);
        Directory.Delete(folder, recursive: true);
    }

    private sealed class Outcome
    {
        public int clicks;
        public bool selected;
        public string count = "";
        /// <summary>
        /// Stays at -1 when no glow is found, which fails both the expected 1 and the expected 0.
        /// </summary>
        public float glow = -1f;
        /// <summary>
        /// Measured from the bottom of the window, so it is flipped before use with the mouse or a
        /// photograph; crateAt is used on the photographs as it is.
        /// </summary>
        public Vector2 itemAt;
        public Vector2 crateAt;
        public string? failure;
        public string state = "";
    }

    private sealed class Script : Behaviour
    {
        public Outcome outcome = null!;
        private UIConsumablesPanel? home;
        private UIConsumablePanelItem? item;
        private XdotoolScript? xdotool;
        /// <summary>
        /// Bounds two waits separately: loadFrames up to the start location, then frames up to the
        /// end of the clicks.
        /// </summary>
        public const int WaitFrames = 600;
        private int frames, loadFrames;
        private int doneAt = -1;

        /// <summary>
        /// Returns false, to be tried again next frame, until the course has a start location.
        /// Setting home marks it as done, so the match is built once.
        /// </summary>
        private bool SetUp()
        {
            if (SceneManager.FindObjectOfType<StartLocation>() is not { } start) return false;
            // Two wrecking balls are granted through destroyerNum, so the count reads 2 when
            // dropped and 1 when picked.
            var row = new BallLevelModel { id = 3, walkerNum = 1, windproofNum = 1, destroyerNum = 2, jumpNum = 1, guidelineNum = 1 };
            Model.instance = new Model
            {
                ballLevels = new OrderedDictionary<int, BallLevelModel> { [row.id] = row },
                langToLockit = new OrderedDictionary<string, OrderedDictionary<string, string>> { ["en"] = new() { ["buff_wreckingball"] = "Wrecking ball" } },
            };
            CourseWindow.LocalMatch(SceneObject, 2, start.FindRestingSpawnLocation(0.05f));
            new SceneObject("EventSystem").AddComponent<EventSystem>();
            SceneObject hud = Resources.Load<Template>("GUI/Buffs/BuffHud").Instantiate();
            home = hud.Transform.Find("Home Buffs")!.GetComponent<UIConsumablesPanel>();
            GameState game = GameState.Instance!;
            PlayerState player = game.playerStates[0];
            // The panel, ball level and inventory are in place before the turn begins.
            player.playerInfo.consumablePanel = home;
            player.ballLvlId = row.id;
            player.ConsumablesInventory.Init(row);
            game.BeginPlayerTurn(0);
            return true;
        }

        protected override void Update()
        {
            if (outcome.failure is not null)
            {
                Engine.RequestQuit();
                return;
            }
            // The course's start, then xdotool's clicks, each within the bound.
            if (doneAt < 0 && (home is null ? ++loadFrames : frames) > WaitFrames)
            {
                outcome.failure = $"waited {WaitFrames} frames for {(home is null ? "the course's start location" : "xdotool's clicks to end")}";
                Engine.RequestQuit();
                return;
            }
            if (home is null && !SetUp()) return;
            frames++;
            if (frames == 2) SceneLookup.Find<GlobalEvents>()!.newTurnEvent.Raise();
            if (frames == 30)
            {
                item = home!.FindBuff(ConsumablesAtlas.WRECKING_BALL);
                if (item is null)
                {
                    outcome.failure = "no wrecking-ball item";
                    Engine.RequestQuit();
                    return;
                }
                var corners = new Vector3[4];
                ((RectTransform)item.Transform).GetWorldCorners(corners);
                // Corners 0 and 2 are diagonal, so their average is the centre: (100, 50) and
                // (180, 130) give (140, 90).
                outcome.itemAt = new Vector2((corners[0].X + corners[2].X) / 2f, (corners[0].Y + corners[2].Y) / 2f);
                outcome.crateAt = CourseWindow.OnScreen(Camera.Main!, SceneManager.FindByName("Crate")!.Transform.Position);
                xdotool = Click(outcome);
            }
            xdotool?.Advance();
            if (xdotool is not null && doneAt < 0 && (xdotool.HasExited || xdotool.Error is not null))
            {
                // Keeps an earlier failure if there is one; a failure set here quits on the next
                // update.
                outcome.failure ??= xdotool.Error;
                doneAt = frames;
            }
            // Waits 40 frames after the script ends, two thirds of a second at this frame step, so
            // the last click shows in the readings and the final photograph.
            if (doneAt >= 0 && frames >= doneAt + 40) Engine.RequestQuit();
        }

        protected override void LateUpdate()
        {
            // Readings start once the item is found at frame 30 and are overwritten every frame,
            // so the test sees the last ones.
            if (item is null) return;
            outcome.selected = item.isSelected;
            outcome.count = item.countText!.Value;
            var hits = new List<RaycastResult>();
            EventSystem.RaycastAll(outcome.itemAt, hits);
            outcome.state = $"hits {string.Join(",", hits.Select(h => h.sceneObject?.Name))} systems {EventSystem.Current?.SceneObject.Name} touch {Input.MouseAsTouch} action {item.action is not null} accepted {item.action?.IsAccepted} interactable {item.button?.Interactable} mouse {Input.MousePosition} frames {frames} done {doneAt}";
            outcome.glow = SceneManager.FindObjectOfType<DestroyOnHitGlow>()?.glowMaterial?.GetFloat("_DestroyerEnabled") ?? -1f;
        }
    }

    private static XdotoolScript? Click(Outcome outcome)
    {
        // The mouse counts down from the top: a centre at height 90 in the 540 high window is
        // clicked at 450.
        string x = ((int)outcome.itemAt.X).ToString(), y = ((int)(Height - outcome.itemAt.Y)).ToString();
        var line = new List<string> { "mousemove", "--window", "%1", x, y };
        // Holds the button for 0.15 s, about nine frames at 60 a second, so that press and release
        // fall in different frames.
        for (int i = 0; i < outcome.clicks; i++) line.AddRange(["sleep", "0.3", "mousedown", "1", "sleep", "0.15", "mouseup", "1"]);
        XdotoolScript? script = XdotoolScript.Start(Title, line, out string? error);
        if (script is null)
        {
            outcome.failure = error;
            Engine.RequestQuit();
        }
        return script;
    }

    private static Outcome Play(int clicks, string shot)
    {
        var outcome = new Outcome { clicks = clicks };
        // The limit of 1260 frames leaves room for both waits of 600 and the closing 40, so a
        // stuck script reports its own reason first.
        WindowHost.Run(new WindowOptions { Width = Width, Height = Height, Title = Title, FrameLimit = 2 * Script.WaitFrames + 60, FrameStep = 1d / 60d, ScreenshotPath = shot }, new SceneFileSource(), () =>
        {
            Time.TargetFrameRate = 60;
            // Naming Level loads its assembly before the scenes are.
            GC.KeepAlive(typeof(Level).Assembly);
            SceneManager.LoadSceneAsync("Managers", LoadSceneMode.Additive).Completed += _ =>
                SceneManager.LoadSceneAsync("Course01", LoadSceneMode.Additive).Completed += loaded =>
                {
                    if (loaded.Status != OperationStatus.Succeeded)
                    {
                        outcome.failure = "Course01 did not load: " + loaded.Error;
                        Engine.RequestQuit();
                        return;
                    }
                    SceneManager.SetActiveScene(loaded.Scene!);
                    new SceneObject("Match").AddComponent<Script>().outcome = outcome;
                };
        });
        // Drops the model that SetUp installed, so it does not outlive the run.
        Model.instance = null;
        return outcome;
    }

    // The picked item's ring: the gold of the item template.
    private static bool IsGold((byte R, byte G, byte B) c) => c.R > 200 && c.G > 160 && c.G < 230 && c.B < 120;

    /// <summary>
    /// Counts pixels in a square around the centre whose three channel differences add up to more
    /// than 30: ten per channel is not counted, eleven is. Points outside the first image are
    /// skipped, so both images must be the same size.
    /// </summary>
    private static int Differing(PngImage a, PngImage b, Vector2 centre, int radius)
    {
        int count = 0;
        for (int y = (int)centre.Y - radius; y <= (int)centre.Y + radius; y++)
            for (int x = (int)centre.X - radius; x <= (int)centre.X + radius; x++)
            {
                if (x < 0 || y < 0 || x >= a.Width || y >= a.Height) continue;
                (byte R, byte G, byte B) p = a[x, y], q = b[x, y];
                if (Math.Abs(p.R - q.R) + Math.Abs(p.G - q.G) + Math.Abs(p.B - q.B) > 30) count++;
            }
        return count;
    }

    [Fact]
    public void A_mouse_click_picks_the_wrecking_ball_and_a_second_drops_it()
    {
        string pickedShot = Environment.GetEnvironmentVariable("GOLF_BUFF_PICKED_SHOT") ?? Path.Combine(folder, "picked.png");
        Outcome picked = Play(1, pickedShot);
        Assert.Null(picked.failure);
        Assert.True(picked.selected, $"one click at {picked.itemAt} did not pick the item: {picked.state}");
        Assert.Equal("1", picked.count); // 2 granted, the pick shows one spent
        Assert.Equal(1f, picked.glow);

        string droppedShot = Environment.GetEnvironmentVariable("GOLF_BUFF_DROPPED_SHOT") ?? Path.Combine(folder, "dropped.png");
        // This run starts from a new match, so it needs both clicks: the first picks, the second
        // drops.
        Outcome dropped = Play(2, droppedShot);
        Assert.Null(dropped.failure);
        Assert.False(dropped.selected, "the second click did not drop the item");
        Assert.Equal("2", dropped.count);
        Assert.Equal(0f, dropped.glow);

        PngImage pickedImage = PngImage.Read(pickedShot), droppedImage = PngImage.Read(droppedShot);
        Vector2 item = new(picked.itemAt.X, Height - picked.itemAt.Y);
        Assert.True(CourseWindow.CountNear(pickedImage, item, 62, IsGold) >= 200, "no gold ring around the picked item");
        Assert.True(CourseWindow.CountNear(droppedImage, item, 62, IsGold) < 50, "the dropped item still shows its ring");
        // The crate's place from the first run serves for both photographs, which relies on the
        // camera standing alike in both.
        Assert.True(Differing(pickedImage, droppedImage, picked.crateAt, 40) >= 30, $"the crate at {picked.crateAt} looks the same glowing and not");
    }
}
