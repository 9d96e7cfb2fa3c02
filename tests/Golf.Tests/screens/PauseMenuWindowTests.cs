/*
 * Runs the pause menu over a live match built by MatchRig and checks what its buttons do to the
 * match, the window stack, the stored settings and the room. Requests to the server are collected
 * in a list instead of being sent, so a test can tell leaving the room from merely closing the
 * menu. Button clicks are raised through onClick, and rig.Frames lets the match move on where a
 * result needs it.
 */
using Com.Quillmoor.Convene.Messages;
using Golf.Platform;
using Google.Protobuf;

namespace Golf.Tests;

/// <summary>The match's pause menu from its template: forfeit and its order of closing, the tutorial's lock, the sound switches.</summary>
[Collection(SceneRuntimeCollection.Name)]
public sealed class PauseMenuWindowTests : IDisposable
{
    private readonly MatchRig rig = new(profileId: 0);
    private readonly List<IMessage> sent = [];

    public PauseMenuWindowTests()
    {
        MatchRig.InRoom(1);
        // Every outgoing request lands in the list, so both a missing and a surplus message are
        // noticed.
        RoomState.Get().send = sent.Add;
        rig.game.numRobots = 0;
    }

    public void Dispose()
    {
        // Stored switches and the static visibility flag would outlive the test; a leftover sound
        // choice would break the case that expects sounds on when nothing is stored.
        Settings.DeleteKey(SoundManager.musicEnabledSettingsKey);
        Settings.DeleteKey(SoundManager.sfxEnabledSettingsKey);
        RoomState.Get().CurrentRoomId = null;
        PauseMenuWindow.isVisible = false;
        rig.Dispose();
    }

    private static WindowManager Windows => WindowManager.Get();

    [Fact]
    public void Forfeit_stops_the_match_as_lost_by_the_local_player_leaves_the_room_and_closes_the_menu_the_picker_and_the_hud_for_the_result()
    {
        Windows.Push<MatchHudWindow>();
        GameState.StartGame(null);
        rig.Frames(2);
        PauseMenuWindow menu = Windows.Push<PauseMenuWindow>();
        Assert.True(PauseMenuWindow.isVisible);

        menu.connector!.forfeitButton!.onClick.Invoke();
        rig.Frames(1);

        MatchResult result = rig.game.matchResult;
        Assert.True(result.isForfeited);
        // The local player is entry 0, so a forfeit makes entry 1 the winner.
        Assert.Same(rig.game.playerStates[1], result.winnerPlayer);
        Assert.True(rig.game.job.IsFinished);
        Assert.IsType<LeaveRoomRequest>(Assert.Single(sent));
        // Single also proves that menu, picker and HUD are gone, not just covered by the result.
        Assert.IsType<MatchResultWindow>(Assert.Single(Windows.stateStack));
        Assert.False(PauseMenuWindow.isVisible);
    }

    [Theory]
    [InlineData(FtueManager.Step.None, true)]
    [InlineData(FtueManager.Step.DummyGame, false)] // the tutorial's scripted bot match
    [InlineData(FtueManager.Step.BallAndBuffSelection, true)]
    public void Forfeit_is_offered_except_in_the_tutorial_s_bot_match(FtueManager.Step step, bool offered)
    {
        // Set before the push, because the button's state is read straight after the window opens.
        FtueManager.step = step;
        Assert.Equal(offered, Windows.Push<PauseMenuWindow>().connector!.forfeitButton!.Interactable);
    }

    [Fact]
    public void Resume_closes_the_topmost_menu_wherever_it_stands_and_the_match_goes_on()
    {
        GameState.StartGame(null);
        Windows.Push<MatchHudWindow>();
        PauseMenuWindow menu = Windows.Push<PauseMenuWindow>();
        // With a popup on top, a plain pop would close the wrong window; resume has to find the
        // menu below it and leave the popup standing.
        Windows.Push<SimplePopupWindow>();

        menu.connector!.resumeButton!.onClick.Invoke();

        Assert.Equal([typeof(MatchHudWindow), typeof(SimplePopupWindow)], Windows.stateStack.Select(w => w.GetType()));
        Assert.False(PauseMenuWindow.isVisible);
        Assert.False(rig.game.matchResult.isForfeited);
        Assert.False(rig.game.job.IsFinished);
        Assert.Empty(sent);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_switches_start_from_the_stored_choice_and_a_tap_stores_the_other_and_mutes_or_unmutes(bool musicOn)
    {
        var sounds = new SceneObject("Sound").AddComponent<SoundManager>();
        Settings.SetInt(SoundManager.musicEnabledSettingsKey, musicOn ? 1 : 0);
        PauseMenuConnector view = Windows.Push<PauseMenuWindow>().connector!;
        Assert.Equal(musicOn, view.musicButton!.currentState);
        Assert.True(view.sfxButton!.currentState); // nothing stored: on

        view.musicButton.GetComponent<Button>()!.onClick.Invoke();
        view.sfxButton.GetComponent<Button>()!.onClick.Invoke();

        // A tap inverts the stored value: music stored as 1 becomes 0 and its source is muted, so
        // the expected mute equals the choice before the tap.
        Assert.Equal(musicOn ? 0 : 1, Settings.GetInt(SoundManager.musicEnabledSettingsKey, 1));
        Assert.Equal(0, Settings.GetInt(SoundManager.sfxEnabledSettingsKey, 1));
        Assert.Equal(musicOn, sounds.musicSource!.mute);
        // In the row that starts with music off, the music source ends unmuted while all of these
        // are muted, so the two switches act on separate sources.
        Assert.All(sounds.Sources, source => Assert.True(source.mute));
    }
}
