/*
 * Calls the match HUD as the game would and checks what its view then holds: texts, sprites,
 * colours and active objects. HudRig supplies the game and the HUD, and the private properties are
 * shortcuts to the two callouts of its view. Whose turn it is comes from currentPlayerIndex, so
 * tests set it before ShowTurnAnimation or OnTurnStarted and then run frames for animations and
 * visibility to follow. Two tests reach further: the par window also needs the window stack
 * updated, and the lost-connection banner is driven directly through OpponentConnectionLost with
 * room messages.
 */
using System.Numerics;
using Com.Quillmoor.Convene.Messages;
using Golf.Platform;

namespace Golf.Tests;

/// <summary>
/// The HUD's announcements from its template: the turn callout (once per turn, its text and look by
/// kind and by whose turn it is, the wind coming back at its end), the terrain callout's descriptors,
/// the par plaque's window, the tap label of the opponent's turns and the opponent's lost-connection
/// banner.
/// </summary>
[Collection(SceneRuntimeCollection.Name)]
public sealed class CalloutTests : IDisposable
{
    private readonly HudRig rig = new();
    private MinigameWindow Hud => rig.hud;
    private MinigameWindowConnector View => rig.view;
    private TurnCallout Turn => View.turnCallout!;
    private TerrainCallout Terrain => View.terrainCallout!;

    public void Dispose() => rig.Dispose();

    /// <summary>
    /// Compared by reference in the tests, which works because the loader hands out one shared
    /// sprite per path.
    /// </summary>
    private static Sprite Sprite(string name) => Resources.Load<Sprite>("UI/Sprites/Callouts/" + name);

    [Theory]
    // kind, local player's turn -> text, banner and disc, outline in the player's colour
    [InlineData(ETurnInfoType.yourTurn, true, "Your turn", "Player", true)]
    [InlineData(ETurnInfoType.youGoFirst, true, "You go first!", "Player", true)]
    [InlineData(ETurnInfoType.none, true, "Your turn", "Player", true)]
    [InlineData((ETurnInfoType)42, true, "Your turn", "Player", true)]
    [InlineData(ETurnInfoType.opponentTurn, false, "Opponent's turn", "Opponent", false)]
    [InlineData(ETurnInfoType.opponentGoesFirst, false, "Opponent goes first", "Opponent", false)]
    [InlineData(ETurnInfoType.lastTurn, false, "Last turn!", "Special", true)]
    [InlineData(ETurnInfoType.puttToWin, false, "Putt to win!", "Special", true)]
    [InlineData(ETurnInfoType.puttToWin, true, "Putt to win!", "Special", true)]
    public void The_turn_callout_shows_the_kind_s_text_on_the_turn_s_colours_and_the_special_look_for_the_last_turn_and_the_putt_to_win(
        ETurnInfoType kind, bool localTurn, string text, string look, bool playerOutline)
    {
        // The player on turn picks the colours of ordinary kinds. The kind none and the undefined
        // value 42 fall back to the text "Your turn".
        rig.Game.currentPlayerIndex = localTurn ? 0 : 1;

        Assert.True(Hud.ShowTurnAnimation(kind, 1, Quaternion.Identity));
        rig.Frames(2);

        Assert.Equal(text, Turn.text!.Value);
        string banner = look == "Special" ? "SpecialBanner" : look + "Banner";
        Assert.Same(Sprite(banner), Turn.background!.Sprite);
        Assert.Same(Sprite(look + "Circle"), Turn.circleBG!.Sprite);
        // The outline does not simply follow the player on turn: lastTurn and puttToWin use the
        // player's colour even with the opponent on turn.
        Assert.Equal(playerOutline ? Turn.playerOutlineColor : Turn.opponentOutlineColor, Turn.outline!.effectColor);
        // With equal colours the check above would pass whichever outline was chosen.
        Assert.NotEqual(Turn.playerOutlineColor, Turn.opponentOutlineColor);
        Assert.True(Turn.IsVisible);
    }

    [Fact]
    public void A_second_turn_callout_in_one_turn_shows_nothing_and_a_new_turn_allows_one_again()
    {
        Assert.True(Hud.ShowTurnAnimation(ETurnInfoType.yourTurn, 1, Quaternion.Identity));
        rig.Frames(2);
        // The refusal is visible in three ways: the false result, the unchanged text and a single
        // entry in shownTurnInfos.
        Assert.False(Hud.ShowTurnAnimation(ETurnInfoType.lastTurn, 1, Quaternion.Identity));
        rig.Frames(2);
        Assert.Equal("Your turn", Turn.text!.Value);
        Assert.Equal([ETurnInfoType.yourTurn], Hud.shownTurnInfos);

        // Starting a turn is what allows the next callout; the passing of frames alone does not.
        Hud.OnTurnStarted();
        Assert.True(Hud.ShowTurnAnimation(ETurnInfoType.lastTurn, 1, Quaternion.Identity));
        Assert.Equal("Last turn!", Turn.text.Value);
    }

    [Fact]
    public void The_callout_carries_the_turn_s_wind_and_the_hud_s_wind_indicator_comes_back_only_when_it_ends()
    {
        // Hidden by hand first, so that its being active at the end can only come from the
        // callout's end.
        Hud.SetWindWidgetVisible(false);
        var wind = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.5f);
        Hud.ShowTurnAnimation(ETurnInfoType.yourTurn, 1, wind);
        rig.Frames(30);
        Assert.True(Turn.IsVisible);
        Assert.False(View.windWidget!.SceneObject.ActiveSelf, "the HUD's wind shows while the callout plays");
        Assert.Equal(wind, Turn.windWidget!.windDirectionImage!.Rotation);

        // TurnInfoTime is in seconds, so it is turned into frames: 2 s would give 125. The 30
        // frames already run come on top, which puts the check well past the end.
        rig.Frames((int)(Hud.TurnInfoTime * 60f) + 5);
        Assert.False(Turn.IsVisible);
        Assert.True(View.windWidget.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_pull_during_the_turn_callout_runs_it_to_its_end_at_once_and_says_so_to_the_other_client()
    {
        Hud.SetWindWidgetVisible(false);
        Hud.ShowTurnAnimation(ETurnInfoType.yourTurn, 1, Quaternion.Identity);
        // The callout must be on screen before the pull, otherwise there would be nothing to cut
        // short.
        rig.Frames(3);
        Assert.True(Hud.IsTurnCalloutVisible);

        Hud.OnPullBegin();
        rig.Frames(3);

        Assert.False(Turn.IsVisible);
        // Records that the skip covered the turn callout as well.
        Assert.True(Hud.lastSkipAlsoTurnCallout);
        // Cutting the callout short must still do its closing work, here bringing the wind
        // indicator back.
        Assert.True(View.windWidget!.SceneObject.ActiveSelf);
    }

    [Theory]
    [InlineData(EGearType.Driver, "Fairway!")]
    [InlineData(EGearType.Putter, "On the green!")]
    [InlineData(EGearType.Iron, "Iron shot!")]
    [InlineData(EGearType.SandWedge, "In the sand!")]
    [InlineData(EGearType.Rough, "In the rough!")]
    public void The_terrain_callout_names_the_ground_in_its_descriptor_s_colours(EGearType club, string text)
    {
        Hud.ShowTerrainCallout(club);
        rig.Frames(2);

        TerrainCalloutDesc desc = Terrain.shown!;
        // Ground and callout kind are paired by number through the cast, so the two enums must
        // keep equal values for these clubs.
        Assert.Equal((TerrainCallout.ECalloutType)(int)club, desc.terrainType);
        Assert.Equal(text, Terrain.terrainText!.Value);
        Assert.Equal((desc.outlineColor, desc.secondOutlineColor), (Terrain.outline!.effectColor, Terrain.outline.SecondEffectColor));
        // The gradient runs from top to bottom: both upper corners share one colour and both lower
        // corners the other.
        Assert.Equal((desc.upperGradientColor, desc.upperGradientColor), (Terrain.gradient!.topLeftColor, Terrain.gradient.topRightColor));
        Assert.Equal((desc.lowerGradientColor, desc.lowerGradientColor), (Terrain.gradient.bottomLeftColor, Terrain.gradient.bottomRightColor));
        Assert.True(Terrain.terrainText.SceneObject.ActiveInHierarchy);
    }

    [Fact]
    public void Out_of_bounds_and_time_s_up_have_their_own_words()
    {
        Hud.ShowOutOfBoundsCallout();
        // Checked without running a frame, so the words must be set within the call itself.
        Assert.Equal("Out of bounds!", Terrain.terrainText!.Value);
        Hud.ShowTimesUpCallout();
        Assert.Equal("Time's up!", Terrain.terrainText.Value);
        Assert.Equal(["OutOfBounds", "TimesUp"], Hud.shownCallouts);
    }

    [Fact]
    public void A_kind_without_a_descriptor_shows_the_default_one_and_without_a_default_nothing_with_an_error()
    {
        // Taking out only the Iron descriptor forces the fallback to the Default one, whose text
        // is "New lie!".
        Terrain.terraintCallouts.RemoveAll(desc => desc.terrainType == TerrainCallout.ECalloutType.Iron);
        Hud.ShowTerrainCallout(EGearType.Iron);
        Assert.Equal(TerrainCallout.ECalloutType.Default, Terrain.shown!.terrainType);
        Assert.Equal("New lie!", Terrain.terrainText!.Value);

        Terrain.terraintCallouts.RemoveAll(desc => desc.terrainType == TerrainCallout.ECalloutType.Default);
        // Clears the fallback's text, so that an empty text afterwards proves the second call
        // wrote nothing.
        Terrain.terrainText.Value = "";
        var errors = new List<string>();
        LogCallback onLog = (message, _, type) => { if (type == LogType.Error) errors.Add(message); };
        Log.MessageReceived += onLog;
        // The log event is static, so the handler is removed even when the call throws; left in
        // place it would go on collecting messages from later tests.
        try { Hud.ShowTerrainCallout(EGearType.Iron); }
        finally { Log.MessageReceived -= onLog; }

        Assert.Equal("", Terrain.terrainText.Value);
        // The error has to name both the missing kind and the missing default, so that a reader of
        // the log knows which entries to add.
        Assert.Contains(errors, message => message.Contains("Iron") && message.Contains("Default"));
    }

    [Theory]
    // strokes already played, par -> plaque of (played + 1) against par
    [InlineData(0, 2, -1)]
    [InlineData(0, 3, -2)]
    [InlineData(2, 2, 1)]
    public void The_par_window_shows_the_plaque_of_the_strokes_with_the_holing_one_and_closes_itself_after_two_seconds(int played, int par, int againstPar)
    {
        var sprites = new SceneObject("Sprites").AddComponent<SpriteController>();
        // One sprite per possible result, with the number in its name, lets the test read the
        // chosen plaque back as text.
        for (int d = SpriteController.LowestPar; d <= SpriteController.HighestPar; d++)
            sprites.gamePars.Add(new SpriteController.GameParDesc { par = d, icon = new Sprite { Name = "plaque " + d } });
        // The holing stroke is not yet counted, so the plaque is played + 1 - par: 0 + 1 - 3 = -2,
        // and 2 + 1 - 2 = 1.
        rig.ann.NumPlayedTurns = played;
        rig.Game.isMultiplayer = true;
        // Par comes from the room's level and cannot be set directly: level 2 has par 3 and level
        // 1 has par 2. The assertion below stops the test early if the level data disagrees.
        RoomState.Get().roomLevelId = par == 3 ? 2 : 1;
        Assert.Equal(par, RoomState.CurrentLevel!.par);

        Hud.ShowGamePar();
        var window = WindowManager.Get().GetWindow<GameParWindow>()!;
        Assert.Equal("plaque " + againstPar, window.connector!.parImage!.Sprite!.Name);
        Assert.Equal(1, Hud.gameParsShown);

        Frames(114); // 1.9 s
        Assert.True(WindowManager.Get().Contains<GameParWindow>());
        // Brings the total to 124 frames, about 2.07 s, just past the two-second limit.
        Frames(10);
        Assert.False(WindowManager.Get().Contains<GameParWindow>());
    }

    // Frames with the window stack updated, as the main loop does.
    private void Frames(int count)
    {
        for (int i = 0; i < count; i++)
        {
            // The frame runs before the stack's update, so that the windows measure their age on
            // the new time.
            rig.Frames(1);
            WindowManager.Get().Update();
        }
    }

    [Theory]
    [InlineData("terrain")]
    [InlineData("out of bounds")]
    [InlineData("time's up")]
    public void The_word_that_ends_the_opponent_s_turn_shows_without_its_turn_label_and_taps_are_still_answered(string end)
    {
        OpponentTurnAlert alert = View.enemyTurnTap!;
        rig.Frames(1);
        rig.Game.currentPlayerIndex = 1;
        // The label must be showing first, or its absence after the callout would prove nothing.
        Hud.OnTurnStarted();
        Assert.True(alert.staticLabel!.ActiveInHierarchy);

        if (end == "terrain") Hud.ShowTerrainCallout(EGearType.Putter);
        else if (end == "out of bounds") Hud.ShowOutOfBoundsCallout();
        else Hud.ShowTimesUpCallout();
        rig.Frames(2);

        Assert.True(Terrain.terrainText!.SceneObject.ActiveInHierarchy);
        Assert.False(alert.staticLabel.ActiveInHierarchy);
        // Only the label gives way to the callout; the tap catcher stays enabled until the turn
        // changes.
        Assert.True(alert.raycastImage!.Enabled);
        // The opponent's next turn names it again.
        rig.Frames(90);
        // The index is set before each OnTurnStarted, because the HUD decides at that call whether
        // the label belongs on screen.
        rig.Game.currentPlayerIndex = 0;
        Hud.OnTurnStarted();
        rig.Game.currentPlayerIndex = 1;
        Hud.OnTurnStarted();
        Assert.True(alert.staticLabel.ActiveInHierarchy);
    }

    [Fact]
    public void The_tap_catcher_is_on_exactly_during_the_mirrored_opponent_s_or_a_bot_s_turns()
    {
        OpponentTurnAlert alert = View.enemyTurnTap!;
        rig.Frames(1);
        // The states go on, off, on, so each call has to change something. Player 0 counts as an
        // opponent only while marked as a bot.
        foreach ((int index, bool robot, bool on) in new[] { (1, false, true), (0, false, false), (0, true, true) })
        {
            rig.ann.isRobot = robot;
            rig.Game.currentPlayerIndex = index;
            Hud.OnTurnStarted();
            Assert.Equal(on, alert.raycastImage!.Enabled);
            Assert.Equal(on, alert.staticLabel!.ActiveSelf);
        }
    }

    [Fact]
    public void A_tap_moves_the_label_there_and_plays_it_and_a_second_one_while_it_shows_closes_it_and_plays_it_again()
    {
        OpponentTurnAlert alert = View.enemyTurnTap!;
        rig.Frames(1);
        alert.SetActive(true);
        // Being active only means listening for taps; the label itself stays hidden until the
        // first one.
        Assert.False(alert.IsVisible);

        alert.OnTap(new PointerEventData(null) { pressPosition = new Vector2(Screen.Width * 0.75f, Screen.Height * 0.5f) });
        rig.Frames(20);
        Assert.True(alert.IsVisible);
        // Taps arrive in screen pixels while the label is placed in canvas coordinates, so the
        // expected point goes through the same conversion.
        Assert.Equal(CameraManager.ScreenToCanvasLocation(new Vector2(Screen.Width * 0.75f, Screen.Height * 0.5f)), alert.labelTransform!.AnchoredPosition);
        Assert.True(alert.labelAnimator!.GetCurrentAnimatorStateInfo(0).IsName("Shown"));

        // Differs from the first point on both axes, so a label left in its old place fails the
        // position check below.
        var second = new Vector2(Screen.Width * 0.25f, Screen.Height * 0.25f);
        alert.OnTap(new PointerEventData(null) { pressPosition = second });
        rig.Frames(1);
        // The label passes through Closing before it plays again, and two frames later it is shown
        // at the new point.
        Assert.True(alert.labelAnimator.GetCurrentAnimatorStateInfo(0).IsName("Closing"));
        rig.Frames(2);
        Assert.True(alert.labelAnimator.GetCurrentAnimatorStateInfo(0).IsName("Shown"));
        Assert.Equal(CameraManager.ScreenToCanvasLocation(second), alert.labelTransform.AnchoredPosition);

        // Off (the turn changed): a showing label closes.
        rig.Frames(10);
        alert.SetActive(false);
        // Switching off plays the closing animation instead of hiding the label at once, hence the
        // frames before the check.
        rig.Frames(20);
        Assert.False(alert.IsVisible);
    }

    [Fact]
    public void The_opponent_s_banner_shows_while_the_room_holds_one_player_counts_down_and_goes_at_zero_or_with_both_players()
    {
        OpponentConnectionLost lost = OpponentConnectionLost.Get();
        lost.Activate("Bob");
        lost.Activate("Someone else"); // already active: nothing changes
        Assert.Equal("Bob", lost.opponentName);
        // Activation and a running timer are not enough: the banner appears only once a room
        // message reports a single player.
        lost.UpdateTimer(5);
        Assert.Null(lost.popup);

        lost.OnRoomInfo(new RoomInfoResponse { Players = { new RoomPlayerMessage { Id = 7 } } });
        OpponentConnectionLostPopup popup = lost.popup!;
        Assert.Equal("Bob", popup.playerName!.Value);
        Assert.Same(Canvas.Root!.Transform, popup.Transform.Parent);
        lost.UpdateTimer(12);
        Assert.Equal("12s", popup.counter!.Value);

        lost.UpdateTimer(0);
        // The reference is dropped at zero, and after one more frame the popup object itself must
        // be gone too.
        rig.Frames(1);
        Assert.Null(lost.popup);
        Assert.False(EngineObject.IsPresent(popup));

        // Reaching zero does not deactivate the watcher, so the next message with one player opens
        // a new banner.
        lost.OnRoomInfo(new RoomInfoResponse { Players = { new RoomPlayerMessage { Id = 7 } } });
        Assert.NotNull(lost.popup);
        lost.OnRoomInfo(new RoomInfoResponse { Players = { new RoomPlayerMessage { Id = 7 }, new RoomPlayerMessage { Id = 8 } } });
        Assert.Null(lost.popup);

        lost.OnRoomInfo(new RoomInfoResponse());
        // Comes after a message that lists no players, and must leave neither the active flag nor
        // a popup behind.
        lost.Deactivate();
        Assert.False(lost.isActive);
        Assert.Null(lost.popup);
    }
}
