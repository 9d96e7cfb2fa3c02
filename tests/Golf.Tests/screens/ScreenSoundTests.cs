using Golf.Platform;

namespace Golf.Tests;

/// <summary>
/// The hub's and the duel's screens click: every button of their templates carries the click sound
/// (a close button the closing one), except those whose handler plays a sound of its own.
/// </summary>
[Collection(SceneRuntimeCollection.Name)]
public sealed class ScreenSoundTests : IDisposable
{
    private readonly FirstSceneRuntime scene = new();

    public void Dispose() => scene.Dispose();

    [Theory]
    [InlineData("GUI/MainScreen/TopBar")]
    [InlineData("GUI/MainScreen/BottomBar")]
    [InlineData("GUI/MainScreen/HomeScreen", "Play", "FreeSlot", "Slot", "RoundSlot")] // the duel's own sound; the slots open their popup
    [InlineData("GUI/RoomSelection/GolfRoomSelection", "Play")] // the card's play sounds the click itself
    [InlineData("GUI/Common/SimplePopupWindow")]
    [InlineData("GUI/Common/TwoButtonPopup")]
    [InlineData("GUI/ChoiceWindow/ChoiceWindow")]
    [InlineData("GUI/Shop/Reward")]
    [InlineData("GUI/Duel/MatchmakingWindow", "Back")] // the cancel sound
    [InlineData("GUI/Duel/DuelSummaryWindow")]
    [InlineData("GUI/GameHUD/PauseMenu")]
    [InlineData("GUI/Emoji/EmojiPanel")]
    [InlineData("GUI/Emoji/EmojiEntry")]
    public void Every_button_of_the_template_clicks_unless_its_handler_sounds_itself(string path, params string[] ownSound)
    {
        SceneObject root = Resources.Load<Template>(path).Instantiate();
        var buttons = new List<Button>();
        root.GetComponentsInChildren(buttons, includeInactive: true);
        Assert.NotEmpty(buttons);

        string[] silent = buttons.Where(button => button.GetComponent<ButtonSound>() is null && !ownSound.Contains(button.SceneObject.Name))
            .Select(button => button.SceneObject.Name).ToArray();
        Assert.True(silent.Length == 0, $"buttons without a click sound: {string.Join(", ", silent)}");
    }

    [Theory]
    [InlineData("Button", "buttonClick")]
    [InlineData("Close", "closeButtonClick")]
    public void A_popup_s_button_plays_the_click_and_its_close_button_the_closing_click(string button, string clip)
    {
        SceneObject root = Resources.Load<Template>("GUI/Common/SimplePopupWindow").Instantiate();
        scene.Host.Step();
        var buttons = new List<Button>();
        root.GetComponentsInChildren(buttons, includeInactive: true);

        buttons.Single(b => b.SceneObject.Name == button).onClick.Invoke();

        Assert.Equal(clip, SoundManager.instance!.lastPlayed?.clip);
    }
}
