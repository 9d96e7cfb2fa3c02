/*
 * Opens the match HUD over a rig with two players and checks what its panels, buttons, timer
 * badge, wind widget and tooltip show. A test first sets the state the opening depends on, such as
 * the login, the multiplayer flag or the tutorial step, then calls Hud.Start, and afterwards
 * raises match events or invokes buttons. Several parts are refreshed per frame, so the tests step
 * the rig before they read them; the countdown tests count on exact frame numbers at 60 a second.
 * The rig is new for each test, while DeveloperMode is static and is put back by hand.
 */
using System.Numerics;
using Golf.Platform;

namespace Golf.Tests;

/// <summary>
/// The match HUD from its template: its opening with and without the room, the last-seconds
/// countdown, the camera and settings buttons, the wind indicator, the developer switches and the
/// emoji panel.
/// </summary>
[Collection(SceneRuntimeCollection.Name)]
public sealed class MatchHudTests : IDisposable
{
    private readonly HudRig rig = new();
    private MinigameWindow Hud => rig.hud;
    private MinigameWindowConnector View => rig.view;

    public void Dispose() => rig.Dispose();

    /// <summary>
    /// Must run before the HUD opens or the players are built, since both take the match as they
    /// find it. The level id picks the name shown: 1 gives "Green Start", 2 gives "Twin Ramps".
    /// </summary>
    private void InServerMatch()
    {
        rig.Game.isMultiplayer = true;
        RoomState.Get().roomLevelId = 2;
    }

    [Fact]
    public void A_logged_in_player_s_hud_counts_as_a_server_match_s_before_the_match_builds_its_players()
    {
        RoomState.Get().roomLevelId = 1;
        // The match itself does not count as multiplayer yet, so the visible settings button must
        // come from the login; with playerID 0 the same opening hides it.
        Assert.False(GameState.IsMultiplayer);
        Hud.Start(null, false);
        Assert.True(View.settingsButtton!.SceneObject.ActiveSelf);
        Assert.Equal("Green Start", View.levelNameText!.Value);
    }

    [Fact]
    public void In_a_server_match_the_own_panel_s_ball_button_confirms_an_open_picker_and_the_opponent_s_does_not()
    {
        InServerMatch();
        // The rig's ready-made players are removed so that InitMultiPlayers builds both anew, with
        // their panels' buttons, from the start message.
        rig.Game.playerStates.Clear();
        rig.Game.InitMultiPlayers(MatchRig.Start(5, (MatchRig.LocalId, "Ann", false), (8, "Bob", false)));
        BallsManager.Get().availableBalls = new();
        var chosen = new List<BallLevelModel>();
        GameBallPickerWindow picker = WindowManager.Get().Push<GameBallPickerWindow>();
        picker.Start((_, level) => chosen.Add(level), BallsManager.Get());

        // The opponent's button goes first: had it confirmed the picker, IsFlying would be true
        // before the own button is tried.
        Hud.opponentInfo.ballPickerBtn!.onClick.Invoke();
        Assert.False(picker.IsFlying);
        Hud.playerInfo.ballPickerBtn!.onClick.Invoke();
        Assert.True(picker.IsFlying);
        // The choice is reported after the flight, not at the click; 120 frames give it two
        // seconds. Assert.Single then also proves that the callback ran once.
        rig.Frames(120);
        Assert.Equal(picker.selectedBallId, Assert.Single(chosen).ballId);
        Assert.False(WindowManager.Get().Contains<GameBallPickerWindow>());
    }

    /// <summary>
    /// The room lists Bob before Ann, so panels filled by list order instead of player id would
    /// show the names swapped. The flag goes to Hud.Start as its rematch argument and decides
    /// whether the animator enters "Present" or goes straight to "Idle".
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Opening_fills_each_panel_by_player_id_shows_the_bet_par_and_level_name_and_the_presentation_only_without_rejoin(bool rematch)
    {
        InServerMatch();
        Hud.Start(HudRig.Room(), rematch);
        rig.Frames(2);

        Assert.Equal(("Ann", "1200"), (Hud.playerInfo.playerNameText!.Value, Hud.playerInfo.playerTrophiesText!.Value));
        Assert.Equal(("Bob", "310"), (Hud.opponentInfo.playerNameText!.Value, Hud.opponentInfo.playerTrophiesText!.Value));
        Assert.Equal("100", View.betCoinsText!.Value); // arena 2 costs 50 to enter
        Assert.Equal("PAR 3", View.parText!.Value);
        // The level's name is a text id; its text shows, never the id itself.
        Assert.Equal("Twin Ramps", View.levelNameText!.Value);
        Assert.Equal("Twin Ramps", View.presentLevelNameText!.Value);
        Animator animator = View.hudAnimator!;
        Assert.Equal(rematch, animator.GetBool(MinigameWindow.RejoinParameter));
        Assert.Equal(rematch ? "Idle" : "Present", StateName(animator));
        Assert.Equal(!rematch, View.presentLevelObject!.ActiveSelf);
        // The count rests at 11, one above the ten at which the badge begins.
        Assert.Equal(11, View.timerAnimator!.GetInteger(MinigameWindow.CountParameter));
        Assert.False(View.windWidget!.SceneObject.ActiveSelf, "the wind widget waits for the turn callout");
        Assert.False(Hud.playerInfo.clubSelection!.SceneObject.ActiveSelf);

        // ShowUI ends the presentation; after a rematch the animator is in "Idle" already and has
        // to stay there.
        Hud.ShowUI();
        rig.Frames(2);
        Assert.Equal("Idle", StateName(animator));
        Assert.False(View.presentLevelObject.ActiveInHierarchy);
    }

    /// <summary>
    /// Tries the known state names on layer 0, as the state info is asked by name. An unknown state
    /// gives "?", so a failing assertion shows a readable difference.
    /// </summary>
    private static string StateName(Animator animator)
    {
        foreach (string name in new[] { "Present", "Idle", "Pulling" })
            if (animator.GetCurrentAnimatorStateInfo(0).IsName(name)) return name;
        return "?";
    }

    [Fact]
    public void Outside_a_server_match_the_settings_button_is_hidden_and_the_level_name_left_alone()
    {
        Player.Get().playerID = 0; // not logged in: a match of this client alone
        Hud.Start(null, false);
        Assert.False(View.settingsButtton!.SceneObject.ActiveSelf);
        Assert.Equal("", View.levelNameText!.Value);
        Assert.Equal("0", View.betCoinsText!.Value);
    }

    // The move clock as the participant on turn plays it, with this much time left and no time passing in the frames that follow.
    private void MoveWithTimeLeft(float left)
    {
        rig.Game.isCountingTime = true;
        rig.Game.moveTimeInSeconds = left;
        // The move starts now and its whole length equals the time left, so as long as the clock
        // stands still exactly that much remains.
        rig.Game.moveStartedTime = Time.UnscaledTime;
    }

    private List<GameState.TimerSnapshot> TimerSnapshots() => rig.match.replication.snapshotsToSend.OfType<GameState.TimerSnapshot>().ToList();

    /// <summary>
    /// Whole seconds count, with the fraction cut off: 10.9 is ten and starts the badge, 11.0 is
    /// eleven and does not. With 3 seconds left the limit is long passed, and the countdown still
    /// starts.
    /// </summary>
    [Theory]
    [InlineData(10.9f, true)]
    [InlineData(11.0f, false)]
    [InlineData(3f, true)]
    public void The_countdown_starts_with_ten_whole_seconds_left_once_per_move_and_is_mirrored(float left, bool starts)
    {
        Replication.IsReplicationEnabled = true;
        Hud.Start(null, false);
        MoveWithTimeLeft(left);
        // Steps of zero length run the HUD's update without using up the move's time. The second
        // one shows that a running countdown is not started, or sent, again.
        rig.match.host.Step(0d);
        rig.match.host.Step(0d);

        Assert.Equal(starts, Hud.isTimerPulsing);
        Assert.Equal(starts ? 1 : 0, TimerSnapshots().Count(s => s.timerActive));
        Assert.True(Hud.playerInfo.playerTimerImage!.Enabled);
        // The fill is the share of the move time that remains, here left / left = 1.
        Assert.Equal(1f, Hud.playerInfo.playerTimerImage.FillAmount, 3);
        Assert.False(Hud.opponentInfo.playerTimerImage!.Enabled);
    }

    [Fact]
    public void The_badge_counts_down_from_ten_once_a_second_and_stays_at_zero_while_the_count_goes_below()
    {
        Hud.Start(null, false);
        Hud.ShowUI();
        rig.Frames(1);
        Text number = View.timerAnimator!.GetComponentInChildren<Text>(includeInactive: true)!;
        // The result tells whether the call changed anything: the first starts the countdown, the
        // second finds it running.
        Assert.True(Hud.StartTimerPulsing());
        Assert.False(Hud.StartTimerPulsing());
        Assert.Equal("10", number.Value);
        // 70 frames are about 1.17 seconds, enough for one pulse and too short for a second, so
        // the count goes from 10 to 9.
        rig.Frames(70); // one pulse of the badge's animator
        Assert.Equal("9", number.Value);
        Assert.Equal(9, View.timerAnimator.GetInteger(MinigameWindow.CountParameter));

        // Twelve more pulses take the parameter from 9 to 9 - 12 = -3, while the text stops at 0.
        for (int i = 0; i < 12; i++) Hud.OnPulseEvent(0);
        Assert.Equal("0", number.Value);
        Assert.Equal(-3, View.timerAnimator.GetInteger(MinigameWindow.CountParameter));

        Assert.True(Hud.StopTimerPulsing());
        Assert.Equal(11, View.timerAnimator.GetInteger(MinigameWindow.CountParameter));
        // The 4 is a marker: a stop without a running countdown returns false and must not write
        // the resting 11 over it.
        View.timerAnimator.SetInteger(MinigameWindow.CountParameter, 4);
        Assert.False(Hud.StopTimerPulsing());
        Assert.Equal(4, View.timerAnimator.GetInteger(MinigameWindow.CountParameter));
    }

    /// <summary>
    /// The first row meets all three conditions; each of the others breaks exactly one, so no
    /// condition can hide behind another.
    /// </summary>
    [Theory]
    // on turn, pulling, shot made -> camera button shown
    [InlineData(0, false, false, true)]
    [InlineData(1, false, false, false)]
    [InlineData(0, true, false, false)]
    [InlineData(0, false, true, false)]
    public void The_camera_button_shows_only_on_the_local_player_s_turn_outside_a_pull_and_before_the_shot(int onTurn, bool pulling, bool shotMade, bool shown)
    {
        rig.Game.isMultiplayer = true;
        Pull pull = new SceneObject("Pull").AddComponent<Pull>();
        Hud.Start(null, false);
        rig.Game.currentPlayerIndex = onTurn;
        if (pulling) pull.InvokeBeginPull();
        if (shotMade) rig.match.events.pullSuccessEvent.Raise();
        // The button's visibility follows in the next frame, not in the event itself.
        rig.Frames(1);
        Assert.Equal(shown, View.cameraButton!.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// One click must switch topView once. If opening had added the toggling listener twice, a
    /// click would switch it there and back and topView would still be false.
    /// </summary>
    [Fact]
    public void The_camera_button_s_one_listener_and_label_switch_between_the_top_view_and_back()
    {
        Hud.Start(null, false);
        Button button = View.cameraButton!;
        Assert.Equal("Top view", View.cameraText!.Value);
        button.onClick.Invoke();
        Assert.True(Hud.topView);
        Assert.Equal("Back", View.cameraText.Value);
        button.onClick.Invoke();
        Assert.False(Hud.topView);
        // Away from the ball (no camera looks at it here) the button brings the camera back.
        rig.Frames(1);
        Assert.Equal("Back", View.cameraText.Value);
    }

    [Fact]
    public void The_settings_button_takes_clicks_only_while_the_player_on_turn_has_a_ball_and_opens_the_pause_menu()
    {
        rig.Game.isMultiplayer = true;
        Hud.Start(null, false);
        rig.Frames(1);
        // The rig's players start without a ball, so the button is shown but refuses clicks; the
        // state is brought up to date in the frame after the ball arrives.
        Assert.False(View.settingsButtton!.Interactable);
        HudRig.Ball(rig.ann);
        rig.Frames(1);
        Assert.True(View.settingsButtton.Interactable);
        View.settingsButtton.onClick.Invoke();
        Assert.True(WindowManager.Get().IsCurrentWindow<PauseMenuWindow>());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_buff_used_in_a_first_turn_makes_that_panel_s_ball_picker_button_refuse_clicks_here_and_on_the_watching_client(bool mirrored)
    {
        Hud.Start(null, false);
        PlayerState player = mirrored ? rig.bob : rig.ann, other = mirrored ? rig.ann : rig.bob;
        rig.Game.currentPlayerIndex = player.Index;
        // Both buttons are opened first, so that the closed one can be put down to the buff and
        // the other is seen to be left alone.
        player.playerInfo.SetBallPickerButton(true);
        other.playerInfo.SetBallPickerButton(true);
        player.activeConsumableId = "jump";
        player.ConsumablesInventory.Add("jump", 1);

        // The watching client learns of the buff from a snapshot, the acting one through its own
        // OnBuffUsed; both must close the button in the panel of the player on turn.
        if (mirrored) rig.Game.HandleBuffUsed(new GameState.BuffUsedReplicationSnapshot { buffId = "jump" });
        else rig.Game.OnBuffUsed();

        Assert.False(player.playerInfo.ballPickerBtn!.Interactable);
        Assert.True(other.playerInfo.ballPickerBtn!.Interactable);
    }

    [Theory]
    // wind, windproof share of the ball -> no wind reaches it
    [InlineData(0f, 0f, true)]
    [InlineData(2f, 1f, true)]
    [InlineData(2f, 0.25f, false)]
    public void The_wind_indicator_says_whether_any_wind_reaches_the_ball(float wind, float windproof, bool calm)
    {
        Hud.Start(null, false);
        BallMovementControl ball = HudRig.Ball(rig.ann);
        rig.Frames(1);
        // The component is added for a share above zero, so the first row also covers a ball that
        // has none.
        if (windproof > 0f) ball.SceneObject.AddComponent<WindResistance>().resistance = windproof;
        rig.Game.totalWind = new Vector3(wind, 0f, 0f);
        rig.Frames(1);

        Assert.Equal(calm, Hud.UpdateWindIndicator(false, true));
        WindWidget widget = View.windWidget!;
        Assert.Equal(!calm, widget.isWindActive);
        // The widget shows wind * (1 - windproof) with one decimal: 2 * 0.75 gives "1.5", and the
        // two calm rows give "0.0". The invariant culture keeps the decimal point on any machine.
        Assert.Equal((wind * (1f - windproof)).ToString("0.0", System.Globalization.CultureInfo.InvariantCulture), widget.windPowerText!.Value);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void In_the_tutorial_a_pull_held_five_seconds_shows_the_release_hint_and_its_end_closes_it(bool succeeds)
    {
        FtueManager.step = FtueManager.Step.DummyGame;
        Hud.Start(null, false);
        Hud.ShowUI();
        FtueTooltip tooltip = View.ftueTooltip!;
        rig.match.events.pullBeginEvent.Raise();
        // 290 frames are 4.83 seconds and the next 20 bring the pull to 5.17, so the two checks
        // stand on either side of the five seconds.
        rig.Frames(290);
        Assert.False(tooltip.Visible);
        rig.Frames(20);
        Assert.True(tooltip.Visible);
        Assert.Equal("Release to pull the shot", tooltip.text!.Value);
        Assert.True(Hud.releaseTooltipShown);

        if (succeeds) rig.match.events.pullSuccessEvent.Raise();
        else rig.match.events.pullAbortEvent.Raise();
        Assert.False(tooltip.Visible);
        // The held time goes back to zero, or the next pull would begin with these seconds already
        // counted.
        Assert.Equal(0f, Hud.pullingTime);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_developer_switches_show_in_developer_mode_only_save_stats_opens_off_and_bot_teacher_goes_off_at_each_turn(bool developer)
    {
        DeveloperMode.Enabled = developer;
        try
        {
            Toggle stats = View.saveStats!, teacher = View.botTeacher!;
            // Toggle and flag are both switched on beforehand, so finding them off afterwards
            // proves that opening the HUD resets them.
            stats.IsOn = true;
            rig.Game.saveStats = true;
            Hud.Start(HudRig.Room(), false);
            Assert.Equal(developer, View.developerToggles!.ActiveSelf);
            Assert.False(stats.IsOn);
            Assert.False(rig.Game.saveStats);

            stats.IsOn = true;
            Assert.True(rig.Game.saveStats);
            teacher.IsOn = true;
            rig.match.events.playerTurnStartedEvent.Raise(null!);
            Assert.False(teacher.IsOn);
        }
        finally
        {
            // The switch is static and outlives the rig; left on, it would show the developer
            // toggles in later tests.
            DeveloperMode.Enabled = false;
        }
    }

    [Fact]
    public void Opening_makes_one_emoji_panel_of_the_hud_over_it_with_its_button_shown_and_resting_during_a_pull()
    {
        InServerMatch();
        Hud.Start(HudRig.Room(), false);
        // Opens the HUD a second time, as a rematch does. Inactive children are searched too, so
        // even a hidden second panel would make Assert.Single fail.
        Hud.Start(HudRig.Room(), true);
        rig.Frames(1);

        var panels = new List<EmojiManager>();
        Hud.SceneObject.GetComponentsInChildren(panels, includeInactive: true);
        EmojiManager panel = Assert.Single(panels);
        Assert.Same(Hud.emojiManager, panel);
        Assert.Equal(EEmojiWindow.GameHUD, panel.windowType);
        // The last sibling is drawn over the others, so the panel has to hold the highest child
        // index.
        Assert.Equal(Hud.Transform.ChildCount - 1, panel.Transform.GetSiblingIndex());
        Assert.True(panel.emojiButton!.SceneObject.ActiveInHierarchy);
        Assert.Equal(Model.Get().emojis!.Count, panel.entries.Count);

        rig.match.events.pullBeginEvent.Raise();
        Assert.False(panel.emojiButton.Interactable);
        rig.match.events.pullAbortEvent.Raise();
        Assert.True(panel.emojiButton.Interactable);
    }

    [Fact]
    public void Outside_the_tutorial_a_long_pull_shows_no_hint()
    {
        Hud.Start(null, false);
        rig.match.events.pullBeginEvent.Raise();
        // 360 frames are six seconds, past the five that bring up the hint in the tutorial; the
        // tutorial step is left unset here.
        rig.Frames(360);
        Assert.False(View.ftueTooltip!.Visible);
    }
}
