/*
 * Drives the real matchmaking window, pushed onto a headless window stack, by calling its message
 * handlers directly in place of a server. The constructor fixes the shared singletons (model,
 * local player, room state, tutorial step), and Open pushes the window and starts it for room 1,
 * whose fee is set to 100. Tests then feed responses in, advance frames with ui.Step where time
 * matters, and read the stage and the connector's texts. Two static helpers, the opponent search
 * and the rounding of load seconds, are checked without a window.
 */
using Com.Quillmoor.Convene.Messages;
using Com.Quillmoor.Plume.Golf.Messages;
using Golf.Platform;

namespace Golf.Tests;

/// <summary>
/// The matchmaking window from its template: the opponent found wherever it stands in the room, the
/// entry fees flowing into the pot through the window's animations up to the loading screen, the
/// load's seconds, back that waits for the server's word, the tutorial without back, a refused join.
/// </summary>
[Collection(SceneRuntimeCollection.Name)]
public sealed class MatchmakingWindowTests : IDisposable
{
    private const long Me = 5;
    private readonly UiStage ui = new();

    public MatchmakingWindowTests()
    {
        Model.ParseJson(ContentFolder.ReadAllText("config/model.json"));
        // A round fee keeps the expected numbers easy to follow: 100 on each side at the start,
        // 200 in the pot at the end.
        Model.Get().GetRoomModel(1).entryFee = 100;
        Player.Get().playerID = Me;
        // A join left pending by an earlier window would refuse this one's.
        RoomState.Get().Dispose();
        // Assigned after Dispose, so that it sits on the state the window will use; requests are
        // swallowed and every reply comes from the test itself.
        RoomState.Get().send = static _ => { };
        FtueManager.step = FtueManager.Step.None;
    }

    public void Dispose()
    {
        // The player is a singleton shared with the other tests of the collection, so the local id
        // must not outlive this one.
        Player.Get().playerID = 0;
        RoomState.Get().Dispose();
        ui.Dispose();
    }

    private MatchmakingWindow Open(bool ftue = false)
    {
        MatchmakingWindow window = ui.Windows.Push<MatchmakingWindow>();
        window.Start(1, ftue);
        return window;
    }

    private static RoomInfoResponse Room(params long[] ids)
    {
        var info = new RoomInfoResponse { RoomId = 1 };
        foreach (long id in ids) info.Players.Add(new RoomPlayerMessage { Id = id, Name = "p" + id, Trophies = 12.5 });
        return info;
    }

    /// <summary>
    /// Room order decides: with Me, 7, 9 the answer is 7. A room holding just the local player
    /// yields null, which the ?.Id carries into the comparison.
    /// </summary>
    [Theory]
    [InlineData(new long[] { Me, 9 }, 9L)]
    [InlineData(new long[] { 9, Me }, 9L)]
    [InlineData(new long[] { Me, 7, 9 }, 7L)]
    [InlineData(new long[] { Me }, null)]
    public void The_opponent_is_the_first_player_of_the_room_that_is_not_the_local_one(long[] ids, long? opponent) =>
        Assert.Equal(opponent, MatchmakingWindow.FindOpponent(Room(ids))?.Id);

    /// <summary>
    /// At 0.5 s of 2 s a quarter of each fee has moved: 25 from both sides, leaving 75 and 75 and
    /// making a pot of 50.
    /// </summary>
    [Theory]
    [InlineData(0f, 100, 0)]
    [InlineData(0.5f, 75, 50)]
    [InlineData(1f, 50, 100)]
    [InlineData(1.99f, 0, 200)]  // 99.5 rounds to even
    [InlineData(2f, 0, 200)]
    public void The_fee_flows_from_both_sides_into_the_pot_over_the_transfer_time(float elapsed, int each, int pot)
    {
        MatchmakingWindow window = Open();
        window.ShowTransfer(elapsed, 2f);
        Assert.Equal((each, pot), (window.coinsShown, window.potShown));
        Assert.Equal((each.ToString(), each.ToString(), pot.ToString()),
            (window.connector!.playerCoinsText!.Value, window.connector.opponentCoinsText!.Value, window.connector.coinsSumText!.Value));
    }

    /// <summary>
    /// Both halves are needed: 2.5 to 2 rules out rounding halves up, and 3.5 to 4 rules out plain
    /// truncation.
    /// </summary>
    [Theory]
    [InlineData(2.5, 2)]
    [InlineData(3.5, 4)]
    [InlineData(2.49, 2)]
    [InlineData(0, 0)]
    public void A_load_time_is_reported_in_whole_seconds_halves_to_even(double seconds, int reported) =>
        Assert.Equal(reported, MatchmakingWindow.LoadSeconds(seconds));

    [Fact]
    public void Found_the_opponent_shows_with_its_trophies_and_the_coins_run_through_the_animations_to_the_loading_screen()
    {
        MatchmakingWindow window = Open();
        MatchmakingConnector view = window.connector!;
        Assert.Equal(("100", "100", "0"), (view.playerCoinsText!.Value, view.opponentCoinsText!.Value, view.coinsSumText!.Value));
        Assert.True(view.findingOpponentText!.ActiveSelf);

        window.OnOpponentFound(new RoomPlayerMessage { Id = 9, Name = "Birdie Bot", Trophies = 312 });
        Assert.Equal(("Birdie Bot", "312"), (view.opponentName!.Value, view.opponentTrophies!.Value));
        Assert.False(view.findingOpponentText.ActiveSelf);
        Assert.False(view.backButton!.Interactable);
        Assert.Equal(MatchmakingWindow.Stage.Presenting, window.stage);

        // 0.8 s before the coins, their pop-in, 2 s of transfer, 1 s after, the loading screen's pop-in.
        int frames = 0;
        // The cap of 600 frames, ten seconds, turns a presentation that never ends into a failed
        // assertion instead of a hang.
        for (; frames < 600 && window.stage == MatchmakingWindow.Stage.Presenting; frames++)
        {
            ui.Step();
            // No coin may appear or vanish on the way: with 75 left on each side the pot must read
            // 200 - 150 = 50.
            if (window.potShown is > 0 and < 200) Assert.Equal(200 - 2 * window.coinsShown, window.potShown);
        }
        Assert.Equal(MatchmakingWindow.Stage.Loading, window.stage);
        // The fixed waits add up to 0.8 + 2 + 1 = 3.8 s, so the range leaves 0.2 to 1 s for the
        // two pop-ins together.
        Assert.InRange(frames / 60f, 4f, 4.8f);
        Assert.Equal(("0", "0", "200"), (view.playerCoinsText.Value, view.opponentCoinsText.Value, view.coinsSumText.Value));
    }

    [Fact]
    public void Back_leaves_the_room_and_the_window_closes_only_once_the_server_confirms()
    {
        // A window underneath gives the stack something to return to once matchmaking closes.
        ui.Windows.Push<ScreenWindow>();
        MatchRig.InRoom(1);
        MatchmakingWindow window = Open();
        window.OnJoinArena(new JoinArena { RoomLevelId = 1 });
        Assert.True(window.connector!.backPanelAnimator!.SceneObject.ActiveSelf);

        window.connector.backButton!.onClick.Invoke();
        // A full second passes without a reply, which shows that the stage waits for the server
        // and not for a timer.
        ui.Step(60);
        Assert.Equal(MatchmakingWindow.Stage.Leaving, window.stage);
        Assert.Same(window, ui.Windows.Current);

        window.OnLeaveRoomResponse(new LeaveRoomResponse { Result = true });
        ui.Step();
        Assert.IsType<ScreenWindow>(ui.Windows.Current);
    }

    [Fact]
    public void The_tutorial_never_shows_back()
    {
        MatchmakingWindow window = Open(ftue: true);
        // The same message brings the back panel up in the ordinary flow; here the ftue flag
        // passed to Start keeps it hidden.
        window.OnJoinArena(new JoinArena { RoomLevelId = 1 });
        Assert.False(window.connector!.backPanelAnimator!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_refused_join_tells_the_player_and_leaves_the_road()
    {
        ui.Windows.Push<ScreenWindow>();
        MatchmakingWindow window = Open();
        window.OnJoinRoomResponse(new JoinRoomResponse { Result = false });
        Assert.Equal(MatchmakingWindow.Stage.Closed, window.stage);
        // Checked without a frame in between: the refusal must take the window off the stack and
        // put the popup on top within the same call.
        Assert.DoesNotContain(window, ui.Windows.stateStack);
        Assert.Equal(MatchmakingWindow.JoinRefusedText, Assert.IsType<SimplePopupWindow>(ui.Windows.Current).connector!.descText!.Value);
    }
}
