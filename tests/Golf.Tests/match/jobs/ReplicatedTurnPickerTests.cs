/*
 * Feeds picker, stock, callout and end-of-turn snapshots straight into the handlers of one
 * DoReplicatedActionsGameJob and checks what the watching player's windows then show. The
 * constructor builds a small ball catalogue, makes player 1 the replicated current player, adds
 * the HUD and begins the job, so each test starts in the middle of the remote turn. An open
 * snapshot creates job.pickerWindow, later snapshots act on it, and closing it or finalizing the
 * job clears it. Model, BallsManager and the replication flags are static and are reset in
 * Dispose.
 */
using Golf.Platform;

namespace Golf.Tests;

/// <summary>The watcher's copy of the opponent's ball picker and end-of-turn callout, driven by the remote turn job.</summary>
[Collection(SceneRuntimeCollection.Name)]
public sealed class ReplicatedTurnPickerTests : IDisposable
{
    private readonly UiStage ui = new();
    private readonly BallRig rig = new(players: 2);
    private readonly DoReplicatedActionsGameJob job = new();
    private readonly MinigameWindow hud;

    public ReplicatedTurnPickerTests()
    {
        // Snapshots name a ball by its level id, which this catalogue maps back to a ball: level
        // 11 belongs to ball 1 and level 21 to ball 2. Ball 1 is unlimited, so only ball 2 needs a
        // count.
        Model.instance = new Model
        {
            balls = new()
            {
                [1] = new BallModel { id = 1, name = "classic", unlimited = true, order = 1 },
                [2] = new BallModel { id = 2, name = "feather", order = 2 },
            },
            ballLevels = new()
            {
                [11] = new BallLevelModel { id = 11, ballId = 1, level = 1, path = "Balls/Classic" },
                [21] = new BallLevelModel { id = 21, ballId = 2, level = 1, path = "Balls/Feather" },
            },
        };
        rig.gameState.playerStates[1].isReplicant = true;
        rig.gameState.currentPlayerIndex = 1;
        Replication.HasFullOwnership = false;
        hud = new SceneObject("HUD").AddComponent<MinigameWindow>();
        // Begun last, once the catalogue, the player flags and the HUD are in place.
        job.BeginJob();
    }

    public void Dispose()
    {
        PauseMenuWindow.isVisible = false;
        BallsManager.instance?.Dispose();
        Model.instance = null;
        ui.Dispose();
        Replication.IsReplicationEnabled = false;
        Replication.HasFullOwnership = false;
    }

    /// <summary>
    /// Builds an open snapshot in which the opponent owns one of ball 2 and has both balls at level
    /// 1. The argument is a level id, so Opened(21) preselects ball 2.
    /// </summary>
    private static OpenBallPickerWindowSnapshot Opened(int ballLevel)
    {
        var open = new OpenBallPickerWindowSnapshot { selectedBallLvlId = ballLevel };
        open.opponentBalls.availableBalls[2] = 1;
        open.opponentBalls.ballLevels[1] = 11;
        open.opponentBalls.ballLevels[2] = 21;
        return open;
    }

    /// <summary>
    /// Counts by popping, so the pickers are gone from the stack afterwards. Counting stops at the
    /// first window that is not a picker, so one lying beneath another window is missed.
    /// </summary>
    private static int PickersOnStack()
    {
        int count = 0;
        WindowManager windows = WindowManager.Get();
        while (windows.IsCurrentWindow<GameBallPickerWindow>())
        {
            count++;
            windows.Pop();
        }
        return count;
    }

    [Fact]
    public void A_second_open_replaces_the_first_picker_and_the_opponents_confirmed_ball_becomes_its_ball()
    {
        job.HandleOpenBallPicker(Opened(11));
        GameBallPickerWindow first = job.pickerWindow!;
        OpenBallPickerWindowSnapshot second = Opened(21);
        job.HandleOpenBallPicker(second);
        Assert.NotSame(first, job.pickerWindow);
        Assert.Equal(1, PickersOnStack());
        // Level 21 was sent and ball 2 is selected, so the id went through the ball levels.
        Assert.Equal(2, job.pickerWindow!.selectedBallId);
        Assert.Same(second.opponentBalls, BallsManager.Get().opponentBalls);

        job.HandleSelectBallInPicker(new SelectBallInPickerSnapshot { selectedBallLvlId = 11 });
        Assert.Equal(1, job.pickerWindow.selectedBallId);
        job.HandleCloseBallPicker(new CloseBallPickerWindowSnapshot());
        Assert.Null(job.pickerWindow);
        // Closing commits the selection to the remote player: the prefab is set although
        // PickersOnStack has already popped the window.
        Assert.NotNull(rig.gameState.playerStates[1].ballPrefab);
    }

    [Fact]
    public void An_open_arriving_while_the_result_window_shows_opens_no_picker_and_leaves_the_opponents_stock()
    {
        MatchResultWindow result = WindowManager.Get().Push<MatchResultWindow>();
        job.HandleOpenBallPicker(Opened(21));

        Assert.Null(job.pickerWindow);
        Assert.False(WindowManager.Get().Contains<GameBallPickerWindow>());
        Assert.Same(result, WindowManager.Get().Current);
        // The refused open must not store the stock it carried either.
        Assert.Null(BallsManager.Get().opponentBalls);
        // The snapshots that follow it find no picker to drive.
        job.HandleSelectBallInPicker(new SelectBallInPickerSnapshot { selectedBallLvlId = 11 });
        job.HandleCloseBallPicker(new CloseBallPickerWindowSnapshot());
        Assert.Null(rig.gameState.playerStates[1].ballPrefab);
    }

    [Fact]
    public void An_open_closes_a_pause_menu_left_open_so_that_the_copy_shows_its_icons()
    {
        WindowManager.Get().Push<PauseMenuWindow>();
        job.HandleOpenBallPicker(Opened(21));

        Assert.False(WindowManager.Get().Contains<PauseMenuWindow>());
        Assert.Same(job.pickerWindow, WindowManager.Get().Current);
        // The visibility of the balls is read only after an update of the window.
        job.pickerWindow!.Update();
        Assert.True(job.pickerWindow.visibleBalls);
    }

    [Fact]
    public void The_opponents_new_stock_refreshes_the_counts_of_its_open_picker()
    {
        rig.gameState.isMultiplayer = true;
        job.HandleOpenBallPicker(Opened(11));
        GameBallPickerWindow picker = job.pickerWindow!;
        // Starts from the single ball 2 in Opened, so the later x6 can only come from the new
        // stock.
        Assert.Equal("x1", picker.ballIcons[2].counter!.Value);

        var bought = new OpponentBallsSnapshot();
        bought.availableBalls[2] = 6;
        bought.ballLevels[1] = 11;
        bought.ballLevels[2] = 21;
        job.HandleOpponentBalls(bought);

        Assert.Equal("x6", picker.ballIcons[2].counter!.Value);
        Assert.Same(bought, BallsManager.Get().opponentBalls);
    }

    [Fact]
    public void A_picker_left_open_at_the_end_of_the_turn_ends_its_choice_and_picker_snapshots_without_one_do_nothing()
    {
        // No picker has been opened yet, so both handlers must return without choosing a ball for
        // the player.
        job.HandleSelectBallInPicker(new SelectBallInPickerSnapshot { selectedBallLvlId = 11 });
        job.HandleCloseBallPickerImmediately(new CloseBallPickerImmediatelySnapshot());
        Assert.Null(rig.gameState.playerStates[1].ballPrefab);

        job.HandleOpenBallPicker(Opened(21));
        GameBallPickerWindow picker = job.pickerWindow!;
        job.HandleEndTurn(new EndTurnReplicationSnapshot());
        job.FinalizeJob();
        // Finalizing settles the choice on the picker itself, drops the job's reference and still
        // gives the player a ball.
        Assert.True(picker.HasChosen);
        Assert.Null(job.pickerWindow);
        Assert.NotNull(rig.gameState.playerStates[1].ballPrefab);
    }

    /// <summary>
    /// The rows fix the precedence. A lost ball wins even with time left and a shot made. Zero time
    /// gives TimesUp only if no shot was made, because a shot played at the last moment still gets
    /// its terrain callout. Everything else shows the terrain with the club named in the snapshot.
    /// </summary>
    [Theory]
    [InlineData(false, 5f, false, "Terrain:SandWedge")]
    [InlineData(false, 0f, true, "Terrain:SandWedge")]
    [InlineData(false, 0f, false, "TimesUp")]
    [InlineData(true, 5f, true, "OutOfBounds")]
    public void The_watchers_callout_comes_from_its_own_view_of_the_turn(bool lost, float timeLeft, bool shot, string expected)
    {
        rig.gameState.playerStates[1].IsBallLost = lost;
        rig.gameState.shotMade = shot;
        rig.gameState.moveTimeInSeconds = timeLeft;
        job.HandleTerrainCallout(new TerrainCalloutReplicationSnapshot { clubType = (int)EGearType.SandWedge });
        // Assert.Single also fails if the handler shows a second callout.
        Assert.Equal(expected, Assert.Single(hud.shownCallouts));
    }
}
