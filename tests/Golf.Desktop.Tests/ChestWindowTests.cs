using Com.Quillmoor.Plume.Golf.Messages;
using Golf.Platform;
using Golf.Platform.Raylib;
using Golf.Server;

namespace Golf.Desktop.Tests;

/// <summary>
/// The chest screens in a real window over the first scene: the opening window tapped from the
/// ready chest through its four cards to the summary, the chest popup's unlock and finish at once,
/// the home view's chest slots and a post-duel flight into them; a screenshot of each stage is
/// written (GOLF_CHEST_SHOTS names a folder to keep them).
/// </summary>
public sealed class ChestWindowTests : IDisposable
{
    private readonly string folder = Environment.GetEnvironmentVariable("GOLF_CHEST_SHOTS") ?? Directory.CreateTempSubdirectory("golf-chest-").FullName;
    private readonly string data = Directory.CreateTempSubdirectory("golf-chest-data-").FullName;

    public void Dispose()
    {
        QuitManager.isQuitting = false;
        AppDataFolder.Override(null);
        if (Environment.GetEnvironmentVariable("GOLF_CHEST_SHOTS") is null) Directory.Delete(folder, recursive: true);
        try
        {
            Directory.Delete(data, recursive: true);
        }
        catch (IOException)
        {
            // the session log may still be held a moment
        }
    }

    private sealed class Outcome
    {
        public readonly List<string> stages = new();
        public int cards;
        public bool closed;
        public Exception? failure;
    }

    /// <summary>
    /// A driver of one run: once the first scene stands (its canvas and currency flights), its
    /// <see cref="Frame"/> runs after every frame's updates. Each stage names what it waits for and
    /// fails in one line after <see cref="StageFrames"/> frames; any failure ends the run and is kept.
    /// </summary>
    [UpdateOrder(int.MaxValue)]
    private abstract class Driver : Behaviour
    {
        /// <summary>Frames one stage may wait for what it names.</summary>
        public const int StageFrames = 600;

        protected Outcome outcome = null!;
        protected string shots = "";
        protected int frames;
        protected int stage;
        protected int wait;
        private string? awaiting;

        /// <summary>What the first stage waits for.</summary>
        protected virtual string FirstAwaited => "the first scene's canvas and currency flights";

        public void Set(Outcome into, string folder)
        {
            outcome = into;
            shots = folder;
        }

        protected override void LateUpdate()
        {
            try
            {
                // A frame may still run after the last stage asked to quit: it must not act again.
                if (Engine.QuitRequested) return;
                if (++frames > StageFrames)
                {
                    outcome.failure = new TimeoutException($"waited {StageFrames} frames at stage {stage} for {awaiting ?? FirstAwaited}");
                    Engine.RequestQuit();
                    return;
                }
                if (Canvas.Root is null || SceneManager.FindObjectOfType<ParticlesController>() is null) return;
                // A stage that asked to wait skips that many frames first.
                if (wait <= 0 || --wait == 0) Frame();
            }
            catch (Exception e)
            {
                outcome.failure = e;
                Engine.RequestQuit();
            }
        }

        protected abstract void Frame();

        /// <summary>On to the stage that waits for what it names, its frames counted from 0; with <paramref name="after"/>, not looked at before that many frames.</summary>
        protected void Enter(int next, string awaited, int after = 0)
        {
            stage = next;
            awaiting = awaited;
            frames = 0;
            wait = after;
        }

        /// <summary>The shipped configuration, as the game would have downloaded it.</summary>
        protected static void LoadModel() => Model.instance = Model.ParseJson(ContentFolder.ReadAllText("config/model.json"));

        /// <summary>A screenshot of the next frame, named for the stage.</summary>
        protected void Shoot(string stage)
        {
            outcome.stages.Add(stage);
            WindowHost.CaptureNextFrame(Path.Combine(shots, stage + ".png"));
        }

        protected static Chest Chest(int id, bool opening = false, bool opened = false)
        {
            var chest = new Chest { Id = id, IsOpening = opening, IsOpened = opened };
            chest.Items.Add(new Item { Type = ChestItemType.SOFT_CURRENCY, Quantity = 10 });
            return chest;
        }
    }

    /// <summary>Opens the window and taps through it, one stage at a time: each stage is shot, and tapped on two frames later.</summary>
    private sealed class Tapper : Driver
    {
        private ChestOpenWindow? window;
        private Action? afterShot;

        protected override void Frame()
        {
            if (window is null)
            {
                LoadModel();
                var chest = new Chest { Id = 12, IsOpened = true };
                chest.Items.Add(new Item { Type = ChestItemType.SOFT_CURRENCY, Quantity = 120 });
                chest.Items.Add(new Item { Type = ChestItemType.GEAR, ModelId = 203, Quantity = 4 });
                chest.Items.Add(new Item { Type = ChestItemType.BALL, ModelId = 2, Quantity = 3 });
                chest.Items.Add(new Item { Type = ChestItemType.HARD_CURRENCY, Quantity = 5 });
                window = ChestOpenWindow.Open(chest, false, false, 0f);
                Enter(1, "the ready chest");
                return;
            }
            if (afterShot is { } tap)
            {
                afterShot = null;
                tap();
                Enter(stage + 1, $"the window's next stage after {outcome.stages[^1]}");
                return;
            }
            if (window.TapHandler == window.OpeningTap && !outcome.stages.Contains("ready"))
            {
                ShootThenTap("ready", window.OnTap);
            }
            else if (window.TapHandler == window.CardTap && !window.secondTap)
            {
                outcome.cards++;
                ShootThenTap("card" + outcome.cards, window.OnTap);
            }
            else if (window.TapHandler == window.OnClose)
            {
                ChestOpenWindow shown = window;
                ShootThenTap("summary", () =>
                {
                    shown.OnTap();
                    outcome.closed = !WindowManager.Get().Contains<ChestOpenWindow>();
                    Engine.RequestQuit();
                });
            }
        }

        private void ShootThenTap(string stage, Action tap)
        {
            Shoot(stage);
            afterShot = tap;
            wait = 2;
        }
    }

    /// <summary>Shows the chest popup for a locked chest, then for the unlocking one, a screenshot of each.</summary>
    private sealed class PopupShots : Driver
    {
        protected override void Frame()
        {
            ChestsManager chests = ChestsManager.Get();
            switch (stage)
            {
                case 0:
                    LoadModel();
                    chests.duelChests = [Chest(12)];
                    ChestPopup.Open(Model.Get().chests![12], 0, EChestPopupType.Unlock);
                    Enter(1, "the unlock popup to grow in");
                    break;
                case 1 when frames == 40:
                    Shoot("popup-unlock");
                    break;
                case 1 when frames == 45:
                    WindowManager.Get().Pop<ChestPopup>();
                    chests.duelChests[0]!.IsOpening = true;
                    chests.duelChestOpenTime = ChestsManager.Now + 5000f;
                    ChestPopup.Open(Model.Get().chests![12], 0, EChestPopupType.SkipOpen);
                    Enter(2, "the finish-at-once popup to grow in");
                    break;
                case 2 when frames == 40:
                    Shoot("popup-skip");
                    break;
                case 2 when frames == 43:
                    Engine.RequestQuit();
                    break;
            }
        }
    }

    [Fact]
    public void The_chest_popup_shows_what_a_chest_may_hold_with_its_unlock_and_its_finish_at_once()
    {
        Outcome outcome = Drive<PopupShots>();
        Assert.Equal(["popup-unlock", "popup-skip"], outcome.stages);
    }

    /// <summary>The main screen's home view with a chest in every state, then the flights of a won duel into it.</summary>
    private sealed class HomeShots : Driver
    {
        private float startedAt;
        private bool midShot;

        private static ChestsResponse State(int stars, bool chestWon)
        {
            var state = new ChestsResponse { WonRoundsNumber = stars, SecondsToDuelChestOpen = 4000 };
            state.DuelChests.Add(Chest(11));
            state.DuelChests.Add(Chest(12, opening: true));
            state.DuelChests.Add(Chest(13, opened: true));
            state.DuelChests.Add(chestWon ? Chest(11) : new Chest());
            state.FreeChests.Add(Chest(14));
            state.RoundChests.Add(Chest(15));
            return state;
        }

        protected override void Frame()
        {
            ChestsManager chests = ChestsManager.Get();
            switch (stage)
            {
                case 0:
                    LoadModel();
                    chests.Init(State(3, false));
                    WindowManager.Get().Push<MainScreenWindow>().OnChangeScreenButton(VIEW_TYPE.Home);
                    Enter(1, "the home view to settle");
                    break;
                case 1 when frames == 60:
                    Shoot("home-slots");
                    break;
                case 1 when frames == 62:
                    // A won duel: a chest into the empty fourth slot, a star and coins.
                    chests.postDuelReward = new MatchResultWindow.PostDuelReward { chest = Model.Get().chests![11], stars = 1, gold = 30 };
                    chests.OnChestsResponse(State(4, true));
                    PostDuelRewardAnimation flights = MainScreenWindow.instance!.homeScreenView.connector!.postDuelRewardAnimation!;
                    flights.onAnimationEnd += () => outcome.stages.Add("flights-ended");
                    MainScreenWindow.instance.PostDuelRewardAnimation();
                    startedAt = Time.RealtimeSinceStartup;
                    Enter(2, "the won duel's rewards to land");
                    break;
                // Mid-flight (timed by the clock: a loaded machine draws fewer frames), then once it has all landed.
                case 2 when !midShot && Time.RealtimeSinceStartup - startedAt > 1.1f:
                    midShot = true;
                    Shoot("post-duel");
                    break;
                case 2 when outcome.stages.Contains("flights-ended"):
                    Shoot("home-after");
                    outcome.cards = chests.duelChests.Count(chest => chest is not null);
                    Enter(3, "the screenshot");
                    break;
                case 3 when frames == 3:
                    Engine.RequestQuit();
                    break;
            }
        }
    }

    [Fact]
    public void The_home_view_shows_its_chest_slots_and_a_won_duel_s_rewards_fly_into_them()
    {
        Outcome outcome = Drive<HomeShots>();
        Assert.Equal(["home-slots", "post-duel", "flights-ended", "home-after"], outcome.stages);
        Assert.Equal(4, outcome.cards); // the won chest landed in the fourth slot
    }

    /// <summary>
    /// The game against its local server: once the main screen stands, the server grants the player a
    /// duel chest; its slot's popup starts the unlock, the unlocking slot's popup finishes it at once,
    /// and the opening window that the answer opens is tapped through to the summary and closed.
    /// </summary>
    private sealed class SlotRoad : Driver
    {
        /// <summary>The slot's two clicks: the slot's state and screenshot when it is clicked, then its popup's and the button pressed on it.</summary>
        private static readonly (ChestSlotState Slot, string SlotShot, EChestPopupType Popup, string PopupShot)[] Clicks =
        [
            (ChestSlotState.CLOSED, "road-slot", EChestPopupType.Unlock, "road-unlock"),
            (ChestSlotState.UNLOCKING, "road-unlocking", EChestPopupType.SkipOpen, "road-finish"),
        ];

        public LocalServer server = null!;
        private ChestOpenWindow? window;

        private DuelChestSlot? Slot => MainScreenWindow.instance?.homeScreenView.connector?.duelChestSlots[0]?.SceneObject.GetComponentInChildren<DuelChestSlot>();

        protected override string FirstAwaited => "the main screen after the login";

        // Stages 1 to 4: each click's slot (odd) and popup (even).
        private (ChestSlotState Slot, string SlotShot, EChestPopupType Popup, string PopupShot) Click => Clicks[(stage - 1) / 2];

        protected override void Frame()
        {
            ChestsManager chests = ChestsManager.Get();
            switch (stage)
            {
                case 0 when WindowManager.Get().IsCurrentWindow<MainScreenWindow>() && Golf.Player.Get().playerID != 0:
                    server.Chests.GrantDuelChest(server.Logins.SessionOf(Golf.Player.Get().playerID)!);
                    Enter(1, $"the granted chest's slot to be {Clicks[0].Slot}");
                    break;
                case 1 or 3 when Slot is { } slot && slot.currentState == Click.Slot:
                    Shoot(Click.SlotShot);
                    slot.OnClick();
                    Enter(stage + 1, $"the {Click.Popup} popup", after: 30);
                    break;
                case 2 or 4 when WindowManager.Get().GetWindow<ChestPopup>() is { } popup && popup.popupType == Click.Popup:
                    Shoot(Click.PopupShot);
                    if (popup.popupType == EChestPopupType.Unlock) popup.OnUnlock();
                    else popup.OnInstantOpen();
                    Enter(stage + 1, stage == 2 ? $"the slot to be {Clicks[1].Slot}" : "the opening window");
                    break;
                case 5 when WindowManager.Get().GetWindow<ChestOpenWindow>() is { } opened:
                    window = opened;
                    Enter(6, "the opening window's first stage");
                    break;
                case 6 when window!.TapHandler == window.OpeningTap || (window.TapHandler == window.CardTap && !window.secondTap):
                    window.OnTap();
                    Enter(6, "the opening window's next card or its summary", after: 3);
                    break;
                case 6 when window!.TapHandler == window.OnClose:
                    Shoot("road-summary");
                    Enter(7, "the summary's screenshot", after: 3);
                    break;
                case 7:
                    window!.OnTap();
                    outcome.closed = !WindowManager.Get().Contains<ChestOpenWindow>();
                    outcome.cards = chests.duelChests.Count(chest => chest is not null);
                    Engine.RequestQuit();
                    break;
            }
        }
    }

    [Fact]
    public async Task A_duel_chest_goes_from_its_slot_through_its_unlock_and_its_finish_at_once_to_the_summary()
    {
        AppDataFolder.Override(data);
        Settings.Open(Path.Combine(data, "settings"));
        Settings.SetInt(Constants.GDPR_SEEN, 1);
        Settings.SetInt(Constants.PRIVACY_UPDATE_SEEN, 1);
        LocalServer server = LocalServer.Start(new LocalServer.Settings
        {
            Folder = Path.Combine(data, "server"),
            Configuration = ConfigurationService.FromFile(null),
            StartingWallet = new PlayerRecord(100, 40, 1, 1),
        });
        Outcome outcome;
        try
        {
            GameLoop.StartConfig = new ConnectionConfig("127.0.0.1", (ushort)server.Port, false, "/", false, true);
            outcome = Drive<SlotRoad>(road => road.server = server);
        }
        finally
        {
            GameLoop.StartConfig = null;
            ConnectionHandler.instance?.Dispose();
            await server.DisposeAsync();
        }
        Assert.Equal(["road-slot", "road-unlock", "road-unlocking", "road-finish", "road-summary"], outcome.stages);
        Assert.True(outcome.closed, "the last tap did not close the window");
        Assert.Equal(0, outcome.cards); // the opened chest left its slot
    }

    /// <summary>
    /// Runs the first scene in a window over the test's data folder with a driver of type T (set up by
    /// prepare) added once it has loaded; what the driver found, its failure failing the test.
    /// </summary>
    private Outcome Drive<T>(Action<T>? prepare = null) where T : Driver, new()
    {
        AppDataFolder.Override(data);
        var outcome = new Outcome();
        RunOverFirstScene(outcome, obj =>
        {
            T driver = obj.AddComponent<T>();
            driver.Set(outcome, folder);
            prepare?.Invoke(driver);
        });
        // A stage that waited too long says so in one line; anything else thrown comes with its stack.
        Assert.True(outcome.failure is null, outcome.failure is TimeoutException ? outcome.failure.Message : outcome.failure?.ToString());
        return outcome;
    }

    /// <summary>Runs the first scene in a window and adds the driver once it has loaded.</summary>
    private void RunOverFirstScene(Outcome outcome, Action<SceneObject> addDriver)
    {
        WindowHost.Run(new WindowOptions { Width = 1280, Height = 720, FrameLimit = 1600, ScreenshotPath = Path.Combine(folder, "end.png") }, new SceneFileSource(), () =>
        {
            Time.TargetFrameRate = 60;
            GC.KeepAlive(typeof(Level).Assembly);
            SceneManager.LoadSceneAsync("Initial").Completed += loaded =>
            {
                if (loaded.Status != OperationStatus.Succeeded)
                {
                    outcome.failure = new InvalidOperationException("Initial did not load: " + loaded.Error);
                    Engine.RequestQuit();
                    return;
                }
                addDriver(new SceneObject("Chest Driver"));
            };
        });
    }

    [Fact]
    public void A_chest_is_tapped_open_through_its_four_cards_to_the_summary()
    {
        Outcome outcome = Drive<Tapper>();
        Assert.Equal(["ready", "card1", "card2", "card3", "card4", "summary"], outcome.stages);
        Assert.True(outcome.closed, "the last tap did not close the window");
        foreach (string stage in outcome.stages) Assert.True(File.Exists(Path.Combine(folder, stage + ".png")), stage);
    }
}
