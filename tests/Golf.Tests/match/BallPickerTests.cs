/*
 * Drives the ball picker window as a match does: a test opens it with a callback and a source of
 * balls, clicks icons or buttons, steps frames, and then checks the callback, the messages sent
 * and the window stack. The constructor supplies a small model of three balls and the player's
 * stock, and Dispose puts the shared static state back. A choice ends in one of two ways,
 * confirmed by OnOk with a flight over several frames, or forced at once by SelectImmediately.
 * Whether the match is a server match decides if stock is counted and if the server is told.
 */
using Golf.Platform;

namespace Golf.Tests;

/// <summary>
/// The in-match ball picker on its own template: the icons in display order with their counts, what
/// it marks, OK only for a ball that may be chosen, the flight into the panel before the one
/// callback, the time running out, the buff rows revealed one after another, and the bot's and the
/// watcher's view; the wind-up before the flight, and the pause menu and the purchase window over it.
/// </summary>
[Collection(SceneRuntimeCollection.Name)]
public sealed class BallPickerTests : IDisposable
{
    private readonly UiStage ui = new();
    private readonly BallRig rig = new(players: 2);
    /// <summary>
    /// Gets one entry for each call of the picker's callback, so a single entry shows the ball was
    /// handed over exactly once.
    /// </summary>
    private readonly List<(Template? Template, BallLevelModel Level)> chosen = [];

    public BallPickerTests()
    {
        // The balls are entered in the reverse of their order values, so icons that merely
        // followed the dictionary would fail the display order test. Level ids are the ball id
        // followed by the level: 21 is ball 2 at level 1.
        Model.instance = new Model
        {
            balls = new()
            {
                [3] = new BallModel { id = 3, name = "breaker", order = 3, abilityIcon = "Abilities/Breaker" },
                [2] = new BallModel { id = 2, name = "feather", order = 2, abilityIcon = "Abilities/Feather" },
                [1] = new BallModel { id = 1, name = "classic", unlimited = true, order = 1, abilityIcon = "Abilities/Classic" },
            },
            ballLevels = new()
            {
                [11] = new BallLevelModel { id = 11, ballId = 1, level = 1, path = "Balls/Classic", icon = "Balls/Icons/Classic" },
                [21] = new BallLevelModel { id = 21, ballId = 2, level = 1, path = "Balls/Feather", icon = "Balls/Icons/Feather", walkerNum = 1, jumpNum = 2 },
                [31] = new BallLevelModel { id = 31, ballId = 3, level = 1, path = "Balls/Breaker", icon = "Balls/Icons/Breaker", destroyerNum = 1 },
            },
        };
        // Ball 1 is unlimited and needs no entry. Ball 2 is known but out of stock, and ball 3 has
        // four left, which gives the counters x0 and x4.
        BallsManager.Get().availableBalls = new() { [2] = 0, [3] = 4 };
        // A pause menu an earlier test left open would hide every icon.
        PauseMenuWindow.isVisible = false;
    }

    public void Dispose()
    {
        // The tests that listen for notifications replace this static delegate; left in place, it
        // would keep feeding the list of a finished test.
        GameBallPickerWindow.notify = static message => ConnectionHandler.Get().SendNotification(message);
        PauseMenuWindow.isVisible = false;
        BallsManager.instance?.Dispose();
        Model.instance = null;
        ui.Dispose();
    }

    private GameBallPickerWindow Open(IBalls balls)
    {
        GameBallPickerWindow picker = WindowManager.Get().Push<GameBallPickerWindow>();
        picker.Start((template, level) => chosen.Add((template, level)), balls);
        return picker;
    }

    /// <summary>
    /// Must be called before the picker is opened for its counters to show stock. Tests that skip
    /// it see unlimited balls.
    /// </summary>
    private void InServerMatch() => rig.gameState.isMultiplayer = true;

    /// <summary>
    /// Sorts by sibling index, the order on screen, because the dictionary's own order promises
    /// nothing about the display.
    /// </summary>
    private static string[] Counters(GameBallPickerWindow picker) =>
        picker.ballIcons.Values.OrderBy(icon => icon.Transform.GetSiblingIndex()).Select(icon => icon.counter!.Value).ToArray();

    /// <summary>Frames of the main loop's part: the window stack's update (the picker's among them), then the frame.</summary>
    private void StepFrames(int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            ui.Windows.Update();
            ui.Step();
        }
    }

    [Fact]
    public void In_a_server_match_the_icons_stand_in_display_order_with_the_counts_owned_and_an_unowned_ball_offers_no_ok()
    {
        InServerMatch();
        GameBallPickerWindow picker = Open(BallsManager.Get());

        int[] order = picker.ballIcons.OrderBy(pair => pair.Value.Transform.GetSiblingIndex()).Select(pair => pair.Key).ToArray();
        Assert.Equal([1, 2, 3], order);
        Assert.Equal(["∞", "x0", "x4"], Counters(picker));
        Assert.Equal("CLASSIC", picker.ballIcons[1].textBelowSelected!.Value);
        Assert.Equal(1, picker.selectedBallId);
        Assert.Same(picker.ballIcons[1], picker.defaultIcon);
        Assert.True(picker.ballIcons[1].selectedBallObject!.ActiveSelf);
        Assert.False(picker.ballIcons[2].selectedBallObject!.ActiveSelf);
        Assert.NotNull(picker.ballIcons[2].iconImage!.Sprite);

        picker.OnIconClickBall(2);
        Assert.False(picker.connector!.okButton!.SceneObject.ActiveSelf);
        Assert.False(picker.ballIcons[1].selectedBallObject!.ActiveSelf);
        // Calls the handler directly although the button is hidden, to show that the picker itself
        // refuses a ball with no stock. The frames after it give a wrongly started flight time to
        // finish and be noticed.
        picker.OnOk();
        StepFrames(120);
        Assert.Empty(chosen);
        Assert.False(picker.IsFlying);

        picker.OnIconClickBall(3);
        Assert.True(picker.connector.okButton.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Outside_a_server_match_every_ball_is_unlimited_for_the_picker_only()
    {
        GameBallPickerWindow picker = Open(BallsManager.Get());

        Assert.Equal(["∞", "∞", "∞"], Counters(picker));
        picker.OnIconClickBall(2);
        // The stock of ball 2 is still zero here; OK is offered only because the match is not a
        // server match.
        Assert.True(picker.connector!.okButton!.SceneObject.ActiveSelf);
        // The configuration stays as loaded: the next server match counts the ball again.
        Assert.False(Model.instance!.balls![2].unlimited);
    }

    [Fact]
    public void Ok_flies_the_ball_into_the_panel_then_closes_the_picker_and_hands_the_ball_over_once()
    {
        InServerMatch();
        GameBallPickerWindow picker = Open(BallsManager.Get());
        picker.OnIconClickBall(3);
        Vector3Home(picker, 3, out System.Numerics.Vector3 home);

        picker.OnOk();
        // The second press arrives while the ball is in flight and must neither send another close
        // snapshot nor start another handover.
        picker.OnOk();
        Assert.True(picker.IsFlying);
        Assert.Single(rig.Sent<CloseBallPickerWindowSnapshot>());
        StepFrames(5);
        Assert.Empty(chosen);
        Assert.NotEqual(home, picker.ballIcons[3].iconImage!.Transform.Position);

        StepFrames(120);
        (Template? template, BallLevelModel level) = Assert.Single(chosen);
        Assert.Equal((31, "Ball Breaker"), (level.id, template?.Name));
        Assert.False(WindowManager.Get().Contains<GameBallPickerWindow>());
        // The flight moves the icon's own image, so it has to be put back in its place afterwards.
        Assert.Equal(home, picker.ballIcons[3].iconImage!.Transform.Position);
        // The time running out after the picker has closed must not call the callback a second
        // time.
        picker.SelectImmediately();
        Assert.Single(chosen);
    }

    private static void Vector3Home(GameBallPickerWindow picker, int ballId, out System.Numerics.Vector3 home) =>
        home = picker.ballIcons[ballId].iconImage!.Transform.Position;

    [Theory]
    [InlineData(4, 31)] // the ball marked at opening is still owned: it is played
    [InlineData(0, 11)] // it is gone by now: the unlimited ball
    public void When_the_time_runs_out_after_another_ball_was_marked_the_ball_marked_at_opening_plays_while_it_is_owned(int breakersLeft, int played)
    {
        InServerMatch();
        // Together with the player's current prefab below, this makes the breaker the ball marked
        // when the picker opens.
        BallsManager.Get().selectedId = 3;
        rig.gameState.playerStates[0].ballPrefab = Resources.Load<Template>("Balls/Breaker");
        GameBallPickerWindow picker = Open(BallsManager.Get());
        Assert.Equal(3, picker.prevSelectedBallId);

        // Ball 2 has no stock, so neither case may end with it, although it is the ball marked
        // last.
        picker.OnIconClickBall(2);
        // Changes the stock only after opening, so the picker has to look again when the time runs
        // out. With 4 left it plays level 31; with 0 it falls back to level 11 of the unlimited
        // ball.
        BallsManager.Get().availableBalls![3] = breakersLeft;
        picker.SelectImmediately();

        Assert.Equal(played, Assert.Single(chosen).Level.id);
        Assert.False(WindowManager.Get().Contains<GameBallPickerWindow>());
    }

    [Fact]
    public void The_buff_rows_of_the_marked_ball_reveal_one_after_another_and_a_ball_without_buffs_hides_them()
    {
        GameBallPickerWindow picker = Open(BallsManager.Get());
        BallSelectionBuff[] rows = picker.connector!.buffs;
        Assert.Equal(4, rows.Length);

        // Level 21 has walkerNum 1 and jumpNum 2, so two of the four rows are filled, the larger
        // count first.
        picker.OnIconClickBall(2);
        // Jump x2 first (most), then walker x1; the other two rows have nothing to show.
        Assert.Equal(["jump", "walker"], rows.Where(r => r.item is not null).Select(r => r.item!.id!).ToArray());
        Assert.False(rows[2].SceneObject.ActiveSelf);
        Assert.Equal("x2", rows[0].countText!.Value);
        // The frame counts add up: nothing is revealed after 3, the first row is by 12, and the
        // second only by 24.
        StepFrames(3);
        Assert.False(rows[0].IsRevealed);
        Assert.False(rows[1].IsRevealed);
        StepFrames(9);
        Assert.True(rows[0].IsRevealed);
        Assert.False(rows[1].IsRevealed);
        StepFrames(12);
        Assert.True(rows[1].IsRevealed);

        // The classic ball's level sets no buff numbers, so even the rows just revealed have to
        // go.
        picker.OnIconClickBall(1);
        Assert.All(rows, row => Assert.False(row.SceneObject.ActiveSelf));
    }

    [Fact]
    public void A_bot_s_picker_shows_the_opponent_s_look_and_confirms_the_ball_it_marked_whatever_its_stock()
    {
        rig.gameState.playerStates[0].isRobot = true;
        GameBallPickerWindow picker = Open(new FakeRobotBalls());
        // For a bot no opening snapshot is sent from here, while the closing one checked at the
        // end still is.
        Assert.Empty(rig.Sent<OpenBallPickerWindowSnapshot>());
        Assert.False(picker.connector!.okButton!.Interactable);
        Assert.False(picker.ballIcons[2].button!.Interactable);
        Assert.Same(picker.connector.opponentBGImage, picker.connector.background!.Sprite);

        // Takes a level id, unlike OnIconClickBall, which takes a ball id. It works although the
        // icon's button cannot be clicked by the player.
        picker.OnIconClick(21);
        picker.OnOk();
        StepFrames(120);

        Assert.Equal(21, Assert.Single(chosen).Level.id);
        Assert.Single(rig.Sent<CloseBallPickerWindowSnapshot>());
        Assert.False(WindowManager.Get().Contains<GameBallPickerWindow>());
    }

    [Fact]
    public void The_confirmed_ball_winds_up_where_it_stands_before_it_flies()
    {
        InServerMatch();
        GameBallPickerWindow picker = Open(BallsManager.Get());
        picker.OnIconClickBall(3);
        // One frame passes before the position is read, so that the picker has been updated once
        // and the value can serve as the resting place.
        StepFrames(1);
        Transform image = picker.ballIcons[3].iconImage!.Transform;
        System.Numerics.Vector3 home = image.Position;

        picker.OnOk();
        // After 6 frames the image has grown but not moved. By frame 26 it is back to its normal
        // size and on its way, with the callback still to come.
        StepFrames(6);
        Assert.Equal(home, image.Position);
        Assert.True(image.LocalScale.X > 1.1f, $"scale {image.LocalScale.X} during the wind-up");
        StepFrames(20);
        Assert.NotEqual(home, image.Position);
        Assert.Equal(1f, image.LocalScale.X, 3);
        Assert.Empty(chosen);
    }

    private static bool IconsShown(GameBallPickerWindow picker) =>
        picker.ballIcons.Values.All(static icon => icon.iconImage!.SceneObject.ActiveSelf);

    [Fact]
    public void The_icons_hide_while_the_pause_menu_is_open_over_the_picker()
    {
        GameBallPickerWindow picker = Open(BallsManager.Get());
        StepFrames(1);
        Assert.True(IconsShown(picker));

        WindowManager.Get().Push<PauseMenuWindow>();
        StepFrames(2);
        Assert.True(picker.ballIcons.Values.All(static icon => !icon.iconImage!.SceneObject.ActiveSelf));

        // Closes the menu the way its resume button would, without touching the picker, which has
        // to notice by itself in its next updates.
        PauseMenuWindow.OnResume();
        StepFrames(2);
        Assert.True(IconsShown(picker));
    }

    [Fact]
    public void Buy_opens_the_marked_ball_s_info_window_in_match_mode_and_the_icons_come_back_once_it_has_closed()
    {
        InServerMatch();
        // Enough to pay for the pack priced at 8 below, so the purchase goes through without a
        // detour for more currency.
        Player.Get().hardCurrency = 100;
        Model.instance!.ballPacks = new() { [5] = new BallPackModel { id = 5, ballId = 2, quantity = 3, hcPrice = 8 } };
        GameBallPickerWindow picker = Open(BallsManager.Get());
        picker.OnIconClickBall(2);
        // Goes through the button's event and not the method, so the wiring of the button is
        // tested as well.
        picker.connector!.buyButton!.onClick.Invoke();

        BallInfoWindow info = Assert.IsType<BallInfoWindow>(WindowManager.Get().Current);
        Assert.Equal((21, true), (info.ballLvl!.id, info.inMinigame));
        StepFrames(30);
        Assert.True(picker.ballIcons.Values.All(static icon => !icon.iconImage!.SceneObject.ActiveSelf));

        info.connector!.packs[0].ballButton!.onClick.Invoke();
        // The info window leaves the stack at once, but its closing animation still runs. That is
        // why the icons are checked twice, still hidden after 2 frames and shown again after 60
        // more.
        Assert.Same(picker, WindowManager.Get().Current);
        StepFrames(2);
        // The bought ball bounces; the icons wait for the info window's close animation.
        Assert.True(picker.ballIcons[2].flyStartAnimator!.GetCurrentAnimatorStateInfo(0).IsName("Buy"));
        Assert.False(IconsShown(picker));
        StepFrames(60);
        Assert.True(IconsShown(picker));
        Assert.False(picker.visibleBuyWindow);
    }

    [Fact]
    public void The_time_running_out_with_the_info_window_open_closes_it_and_the_picker()
    {
        InServerMatch();
        GameBallPickerWindow picker = Open(BallsManager.Get());
        picker.OnIconClickBall(3);
        picker.OnBuy();
        Assert.IsType<BallInfoWindow>(WindowManager.Get().Current);

        // Both windows must be gone as soon as this returns, with no frame stepped, and the ball
        // is still handed over once.
        picker.SelectImmediately();

        Assert.False(WindowManager.Get().Contains<BallInfoWindow>());
        Assert.False(WindowManager.Get().Contains<GameBallPickerWindow>());
        Assert.Single(chosen);
    }

    private readonly List<Google.Protobuf.IMessage> notified = [];

    /// <summary>
    /// Marks the breaker, which is in stock, and then moves the host's clock on without stepping a
    /// frame, so the time open is known exactly when the test goes on to close the picker.
    /// </summary>
    private GameBallPickerWindow OpenListened(double seconds)
    {
        GameBallPickerWindow.notify = notified.Add;
        GameBallPickerWindow picker = Open(BallsManager.Get());
        picker.OnIconClickBall(3);
        ui.Host.Clock.Advance(seconds);
        return picker;
    }

    /// <summary>
    /// Fails unless exactly one message was sent and it is of the expected type, so a duplicate
    /// notification is caught here too.
    /// </summary>
    private int ClosedAfter() => Assert.IsType<Com.Quillmoor.Plume.Golf.Messages.BallPickerClosed>(Assert.Single(notified)).Duration;

    // Real seconds from opening to closing, to the nearest whole one.
    [Theory]
    [InlineData(false, false, 2.6, 3)]
    [InlineData(false, false, 0.3, 0)]
    [InlineData(false, false, 61.2, 61)]
    [InlineData(true, false, 5.0, -1)] // a bot's choice is not the player's
    [InlineData(false, true, 5.0, -1)] // outside a server match nobody is told
    public void The_local_player_s_picker_closed_by_the_time_in_a_server_match_tells_the_server_how_long_it_was_open(bool bot, bool offline, double seconds, int sent)
    {
        if (!offline) InServerMatch();
        rig.gameState.playerStates[0].isRobot = bot;
        GameBallPickerWindow picker = OpenListened(seconds);

        picker.SelectImmediately();

        Assert.Single(chosen);
        // A negative expected value stands for no message at all. The ball must be handed over in
        // those cases as well, as the line above checks.
        if (sent < 0) Assert.Empty(notified);
        else Assert.Equal(sent, ClosedAfter());
    }

    [Fact]
    public void A_confirmed_picker_tells_the_server_once_the_ball_has_flown_counting_the_flight()
    {
        InServerMatch();
        GameBallPickerWindow picker = OpenListened(2.2);
        picker.OnOk();
        int frames = 0;
        // The count goes up only when a frame is about to be stepped, so on leaving with a ball
        // chosen it equals the frames stepped. The limit of 300 keeps a flight that never ends
        // from hanging the test.
        while (chosen.Count == 0 && frames++ < 300)
        {
            Assert.Empty(notified);
            StepFrames(1);
        }

        Assert.Single(chosen);
        Assert.InRange(frames, 2, 299);
        // Adds the flight at 60 frames a second to the 2.2 s before OK. A flight of 60 frames
        // would give 3.2 s, reported as 3, where leaving the flight out would report 2.
        Assert.Equal((int)Math.Round(2.2 + frames / 60d), ClosedAfter());
    }

    [Theory]
    [InlineData("Balls/Icons/Classic")]
    [InlineData("Balls/Icons/Feather")]
    [InlineData("Balls/Icons/Breaker")]
    [InlineData("Balls/Icons/Hopper")]
    [InlineData("Abilities/Classic")]
    [InlineData("Abilities/Feather")]
    [InlineData("Abilities/Breaker")]
    [InlineData("Abilities/Hopper")]
    public void Every_icon_the_configuration_names_loads(string path)
    {
        // Reads the real configuration and not the small model of the constructor. The check below
        // fails a row whose path the configuration no longer names, so the list cannot go stale
        // unnoticed.
        Model configuration = Model.FromJson(ContentFolder.ReadAllText("config/model.json"));
        Assert.True(configuration.ballLevels!.Values.Any(level => level.icon == path) || configuration.balls!.Values.Any(ball => ball.abilityIcon == path),
            $"the configuration does not name {path}");
        Sprite? sprite = Resources.Load<Sprite>(path);
        Assert.NotNull(sprite);
        // A sprite can be found and still lack its image, so the texture is checked separately.
        Assert.NotNull(sprite.texture);
    }
}
