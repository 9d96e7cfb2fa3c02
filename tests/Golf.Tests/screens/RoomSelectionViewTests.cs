/*
 * Builds the main screen on a small hand-made model and checks its arena carousel: which cards
 * exist, where they stand, what they show and when they can be played. The stored arena id and
 * UnlocksManager's current one together steer the tests: the stored id picks the start card, and a
 * current id ahead of it sets off the unlock sequence. That sequence goes through the UI queue,
 * which the tests pump by hand before stepping frames. Settings, model and singletons are shared
 * state, so they are cleared around each test.
 */
using Golf.Platform;

namespace Golf.Tests;

/// <summary>The arena carousel from its templates: the cards, where it opens, the entry fee's check, the unlock sequence.</summary>
[Collection(SceneRuntimeCollection.Name)]
public sealed class RoomSelectionViewTests : IDisposable
{
    private readonly UiStage ui = new();
    private readonly List<int> chosen = [];

    public RoomSelectionViewTests()
    {
        Settings.DeleteAll();
        // The rooms are listed out of order and include the tutorial's -1, so cards numbered 1 to
        // 4 prove that the view sorts them and leaves the tutorial out.
        Model.instance = new Model
        {
            rooms = new OrderedDictionary<int, RoomModel>
            {
                [3] = new() { id = 3, name = "room_summit", entryFee = 150, maxTrophies = 900, requiredTrophies = 800, image = "Arenas/Summit" },
                [-1] = new() { id = -1, name = "room_tutorial", image = "Arenas/Meadow" },
                [1] = new() { id = 1, name = "room_meadow", entryFee = 0, maxTrophies = 400, winTrophies = 30, lossTrophies = -10, image = "Arenas/Meadow" },
                [4] = new() { id = 4, name = "room_next", entryFee = 300, image = "Arenas/Summit" },
                [2] = new() { id = 2, name = "room_canyon", entryFee = 50, maxTrophies = 900, requiredTrophies = 300, image = "Arenas/Canyon_PRO" },
            },
        };
        // The event is static and would keep this test's list alive. The -= in Dispose works on a
        // fresh delegate because delegates with the same target and method compare equal.
        RoomView.ArenaChosen += chosen.Add;
    }

    public void Dispose()
    {
        RoomView.ArenaChosen -= chosen.Add;
        AllSingletons.DisposeAll();
        Settings.DeleteAll();
        Model.instance = null;
        Player.instance = null;
        ui.Dispose();
    }

    private MainScreenWindow Main() => ui.Windows.Push<MainScreenWindow>();

    [Fact]
    public void Rooms_minus_1_to_4_give_cards_1_to_4_with_the_fourth_coming_soon()
    {
        RoomSelectionView arenas = Main().roomSelectionView;
        Assert.Equal([1, 2, 3, 4], arenas.rooms.Select(room => room.roomID));
        RoomViewConnector fourth = arenas.rooms[3].connector!, first = arenas.rooms[0].connector!;
        // Room 4 has a card but counts as coming soon, which replaces its trophy requirement; room
        // 1 shows the reverse.
        Assert.Equal((true, false), (fourth.comingSoon!.ActiveSelf, fourth.trophyRequired!.ActiveSelf));
        Assert.Equal((false, true), (first.comingSoon!.ActiveSelf, first.trophyRequired!.ActiveSelf));
        Assert.True(arenas.rooms[1].connector!.proRibbon!.ActiveSelf);
    }

    [Theory]
    [InlineData(-1, 0)]
    [InlineData(3, 2)]
    [InlineData(10, 3)]
    public void The_carousel_opens_on_the_highest_arena_at_or_below_the_stored_one(int stored, int index)
    {
        // For -1 nothing is written, so this row covers a player without a stored arena. A stored
        // 10 lies above every room and falls back to the last card, index 3.
        if (stored != -1) Settings.SetInt(UnlocksManager.ArenaUnlockKey, stored);
        Assert.Equal(index, Main().roomSelectionView.GetStartRoomIndex());
    }

    /// <summary>The card's centre across the screen and its scale.</summary>
    private static (float X, float Scale) Placed(RoomView card)
    {
        // Corners 0 and 2 lie diagonally opposite, so the mean of their X values is the centre
        // whatever the card's scale.
        Span<System.Numerics.Vector3> corners = stackalloc System.Numerics.Vector3[4];
        ((RectTransform)card.connector!.Transform).GetWorldCorners(corners);
        return ((corners[0].X + corners[2].X) * 0.5f, card.connector.Transform.LocalScale.X);
    }

    /// <summary>
    /// Any page, the first and the last too, puts its card in the middle of the screen at full size;
    /// the others shrink with their distance in pages, to four fifths from one page on.
    /// </summary>
    [Theory]
    [InlineData(-1, 0)]
    [InlineData(2, 1)]
    [InlineData(3, 2)]
    [InlineData(10, 3)]
    public void The_start_card_is_centred_at_full_size_and_the_others_smaller_by_their_distance(int stored, int start)
    {
        if (stored != -1) Settings.SetInt(UnlocksManager.ArenaUnlockKey, stored);
        MainScreenWindow main = Main();
        main.OnChangeScreenButton(VIEW_TYPE.Room);
        ui.Step(3);

        List<RoomView> cards = main.roomSelectionView.rooms;
        Assert.Equal(UiStage.Width / 2f, Placed(cards[start]).X, 1f);
        for (int i = 0; i < cards.Count; i++)
        {
            (float x, float scale) = Placed(cards[i]);
            Assert.Equal(i == start ? 1f : 0.8f, scale, 3);
            // Cards stand one full width plus gap apart, measured unscaled even though the
            // neighbours are drawn at 0.8. With start 2, card 0 is expected two such steps left of
            // the middle.
            Assert.Equal(UiStage.Width / 2f + (i - start) * (RoomSelectionView.CardWidth + RoomSelectionView.CardGap), x, 1f);
        }
    }

    [Fact]
    public void Halfway_between_two_pages_both_cards_are_between_their_sizes()
    {
        MainScreenWindow main = Main();
        main.OnChangeScreenButton(VIEW_TYPE.Room);
        ui.Step(3);
        SnappingScroll scroll = main.roomSelectionView.connector!.scroll!;
        // Points and step size are in the scroll's normalized units, so half a step past the first
        // point lies midway between pages 0 and 1.
        scroll.scroll!.HorizontalNormalizedPosition = scroll.points[0] + scroll.stepSize * 0.5f;
        ui.Step();

        List<RoomView> cards = main.roomSelectionView.rooms;
        float first = Placed(cards[0]).Scale, second = Placed(cards[1]).Scale;
        Assert.Equal(first, second, 3);
        // The bounds accept any curve between the two sizes; a straight one would give 0.9. The
        // third card is a page and a half away and so already at its smallest.
        Assert.InRange(first, 0.81f, 0.99f);
        Assert.Equal(0.8f, Placed(cards[2]).Scale, 3);
    }

    [Fact]
    public void A_card_shows_what_a_win_adds_a_loss_takes_and_the_trophies_still_needed()
    {
        UnlocksManager.Get().roomTrophies[1] = 0;
        // Arena 2 needs 300 trophies: 300 - 120.7 = 179.3, shown as 180, because rounding down
        // would promise the unlock too early.
        Player.Get().trophies = 120.7;
        RoomSelectionView arenas = Main().roomSelectionView;
        RoomViewConnector meadow = arenas.rooms[0].connector!, canyon = arenas.rooms[1].connector!;
        // The model's loss is -10, but with 0 trophies in this arena there is nothing to take, so
        // the card shows 0.
        Assert.Equal(("0/400", "30", "0", "0"), (meadow.progressText!.Value, meadow.winTrophiesText!.Value, meadow.lossTrophiesText!.Value, meadow.prizeText!.Value));
        Assert.True(canyon.lockedObject!.ActiveSelf);
        Assert.False(canyon.playButton!.Interactable);
        string[] expected = L.Loc("room_trophies_req", "trophies_req", "180").Split('^');
        // The localized text is split at '^' and compared only when it has exactly two parts, of
        // which the first belongs to this label.
        if (expected.Length == 2) Assert.Equal(expected[0].Trim(), canyon.winMore!.Value);
    }

    [Theory]
    [InlineData(50, true)]
    [InlineData(49, false)]
    public void The_exact_entry_fee_reaches_matchmaking_one_coin_less_the_no_currency_popup(int coins, bool plays)
    {
        // Arena 2 is unlocked beforehand, so the fee of 50 alone decides: 50 coins pass, 49 bring
        // the popup and choose nothing.
        Settings.SetInt(UnlocksManager.ArenaUnlockKey, 2);
        Player.Get().softCurrency = coins;
        RoomView canyon = Main().roomSelectionView.rooms[1];
        canyon.connector!.playButton!.onClick.Invoke();
        Assert.Equal(plays ? [2] : [], chosen);
        Assert.Equal(!plays, ui.Windows.Current is NoCurrencyWindow);
    }

    [Fact]
    public void During_the_unlock_nothing_takes_input_and_afterwards_the_card_is_unlocked()
    {
        // Stored 1 against current 2 is what makes an unlock pending; the view flags it as soon as
        // it is built, before the sequence runs.
        Settings.SetInt(UnlocksManager.ArenaUnlockKey, 1);
        UnlocksManager.Get().currentArenaId = 2;
        MainScreenWindow main = Main();
        Assert.True(RoomSelectionView.isDuringUnlockAnimation);
        main.OnChangeScreenButton(VIEW_TYPE.Room);
        // Pumps the queue by hand so that the sequence starts now, with the room view already
        // open.
        UIQueue.Get().Update();
        GraphicRaycaster raycaster = ui.Canvas.GetComponent<GraphicRaycaster>()!;
        Assert.False(raycaster.Enabled);
        Assert.False(UIQueue.isAvailable);
        Assert.True(main.roomSelectionView.rooms[1].connector!.lockedObject!.ActiveSelf);

        // Four seconds of frames, enough for the sequence to run to its end.
        ui.Step(240);

        Assert.True(raycaster.Enabled);
        Assert.True(UIQueue.isAvailable);
        Assert.False(RoomSelectionView.isDuringUnlockAnimation);
        // The stored id has caught up with the current one, so the same unlock is not pending
        // again at the next start.
        Assert.Equal(2, UnlocksManager.ArenaIdFromSettings);
        Assert.False(main.roomSelectionView.rooms[1].connector!.lockedObject!.ActiveSelf);
    }

    [Fact]
    public void An_arena_unlocked_by_the_sequence_starts_downloading_its_courses()
    {
        // A level server that takes the connection and never answers keeps the download running.
        using var silent = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        // Port 0 lets the system choose a free port, which is known only after Start; the address
        // for the downloads is therefore built below.
        silent.Start();
        string cache = Directory.CreateTempSubdirectory("golf-arena-cache-").FullName;
        var levels = new SceneObject("Levels").AddComponent<LevelManager>();
        levels.scenesList = new ScenesList { builtInScenes = ["Managers"] };
        levels.downloads = new LevelDownloads($"http://127.0.0.1:{((System.Net.IPEndPoint)silent.LocalEndpoint).Port}", cache);
        // Course03 belongs to room 2 and is not among the built-in scenes, so unlocking that arena
        // has something to download.
        Model.Get().levels = new OrderedDictionary<int, LevelModel> { [3] = new() { id = 3, sceneName = "Course03", roomId = 2 } };
        Settings.SetInt(UnlocksManager.ArenaUnlockKey, 1);
        UnlocksManager.Get().currentArenaId = 2;
        try
        {
            MainScreenWindow main = Main();
            main.OnChangeScreenButton(VIEW_TYPE.Room);
            UIQueue.Get().Update();
            RoomView canyon = main.roomSelectionView.rooms[1];
            ui.Step(30);
            // The sequence is running but not over, so the download must not have begun.
            Assert.Null(canyon.preloader); // locked until the sequence ends

            ui.Step(240);

            Assert.False(RoomSelectionView.isDuringUnlockAnimation);
            Assert.NotNull(canyon.preloader);
            // The silent server keeps the download unfinished, which makes "started but not
            // loaded" a stable state to check.
            Assert.False(canyon.preloader.IsLoaded);
        }
        finally
        {
            // The level manager goes before the cache folder its downloads write to.
            EngineObject.Destroy(levels.SceneObject);
            Directory.Delete(cache, recursive: true);
        }
    }

    [Fact]
    public void An_unlock_without_the_arenas_card_stores_the_id_and_gives_input_back()
    {
        Settings.SetInt(UnlocksManager.ArenaUnlockKey, 3);
        // No room 7 exists in the model, so there is no card to animate.
        UnlocksManager.Get().currentArenaId = 7;
        MainScreenWindow main = Main();
        // Called directly and checked without stepping: with no card to wait for, storing the id
        // and giving input back must happen inside the call.
        main.roomSelectionView.ShowRoomUnlockAnimation();
        Assert.Equal(7, UnlocksManager.ArenaIdFromSettings);
        Assert.True(UIQueue.isAvailable);
        Assert.True(ui.Canvas.GetComponent<GraphicRaycaster>()!.Enabled);
    }
}
