/*
 * Tests the emoji panel with the shipped configuration and a recorded outbox. The constructor
 * loads the model, gives the player a known id and swaps the static EmojiManager.send for a list,
 * so sending can be checked without a connection; Dispose puts the static state back. Tests open a
 * panel with Panel, then press its buttons, hand it received messages or raise pull events.
 * Bubbles and the button's rest run on time, so ui.Step decides what has already ended.
 */
using Com.Quillmoor.Plume.Golf.Messages;
using Golf.Platform;
using Google.Protobuf;

namespace Golf.Tests;

/// <summary>
/// The emoji panel from its template: one entry per emoji of the configuration, the own bubble and the
/// button's rest, what is shown of the relay's emoji (not the own echo, not another window's, not an
/// unknown one), two in a row, the pull's rest; and every picture the configuration names loads.
/// </summary>
[Collection(SceneRuntimeCollection.Name)]
public sealed class EmojiManagerTests : IDisposable
{
    /// <summary>
    /// A constant because the InlineData attributes below need it at compile time.
    /// </summary>
    private const long Me = 5;
    private readonly UiStage ui = new();
    private readonly List<IMessage> sent = [];

    public EmojiManagerTests()
    {
        Model.ParseJson(ContentFolder.ReadAllText("config/model.json"));
        Player.Get().playerID = Me;
        EmojiManager.send = sent.Add;
    }

    public void Dispose()
    {
        // The delegate is static and would otherwise go on filling this test's list in later
        // tests.
        EmojiManager.send = static message => ConnectionHandler.Get().SendNotification(message);
        Player.Get().playerID = 0;
        ui.Dispose();
    }

    private EmojiManager Panel(EEmojiWindow type = EEmojiWindow.GameHUD, bool visible = true)
    {
        EmojiManager manager = EmojiManager.Create(ui.Root, type)!;
        manager.Init(visible);
        // One frame runs after Init, so tests start from a panel that has been updated once.
        ui.Step();
        return manager;
    }

    private static bool Shows(Animator? bubble) => bubble!.GetBool("Show");

    public static TheoryData<string> Pictures()
    {
        // xUnit gathers this data without running the constructor, so the model is read here
        // directly instead of through Model.Get.
        Model model = Model.FromJson(ContentFolder.ReadAllText("config/model.json"));
        var paths = new TheoryData<string>();
        foreach (EmojiModel emoji in model.emojis!.Values) paths.Add(emoji.icon);
        // A tip may come without a picture; its empty path is left out, as there is nothing to
        // load.
        foreach (ProtipModel tip in model.protips!.Values)
            if (tip.image.Length > 0) paths.Add(tip.image);
        return paths;
    }

    [Theory]
    [MemberData(nameof(Pictures))]
    public void Every_emoji_icon_and_tip_picture_the_configuration_names_loads(string path) =>
        Assert.NotNull(Resources.Load<Sprite>(path).texture);

    [Fact]
    public void The_picker_has_one_entry_per_emoji_in_the_configuration_s_order_and_the_button_shows_as_asked()
    {
        EmojiManager hud = Panel();
        // Sequence equality checks the number of entries and their order together.
        Assert.Equal(Model.Get().emojis!.Keys.Select(EmojiManager.GetEmojiSprite), hud.entries.Select(entry => entry.image!.Sprite));
        Assert.True(hud.emojiButton!.SceneObject.ActiveSelf);
        Assert.False(Panel(EEmojiWindow.DuelSummary, visible: false).emojiButton!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Sending_closes_the_picker_shows_the_own_bubble_and_rests_the_button_for_the_emoji_time()
    {
        EmojiManager panel = Panel(EEmojiWindow.DuelSummary);
        panel.emojiButton!.onClick.Invoke();
        Assert.True(panel.IsPickerShown);

        panel.entries[2].button!.onClick.Invoke();

        EmojiSent message = Assert.IsType<EmojiSent>(Assert.Single(sent));
        // The third entry, index 2, sends id 3: the message carries the configuration's id and not
        // the position in the picker.
        Assert.Equal((Me, 3, (int)EEmojiWindow.DuelSummary), (message.PlayerId, message.EmojiId, message.Window));
        Assert.False(panel.IsPickerShown);
        Assert.True(Shows(panel.playerEmoji));
        Assert.Same(EmojiManager.GetEmojiSprite(3), panel.playerEmojiIcon!.Sprite);
        Assert.False(panel.emojiButton.Interactable);
        // 120 frames outlast the emoji time, after which the button is usable and the bubble
        // closed again.
        ui.Step(120);
        Assert.True(panel.emojiButton.Interactable);
        Assert.False(Shows(panel.playerEmoji));
    }

    [Theory]
    [InlineData(9L, EEmojiWindow.GameHUD, 2, true)]
    [InlineData(Me, EEmojiWindow.GameHUD, 2, false)]         // the own echo
    [InlineData(9L, EEmojiWindow.DuelSummary, 2, false)]     // sent from the other window
    [InlineData(9L, EEmojiWindow.GameHUD, 99, false)]        // not in the configuration
    public void The_relay_s_emoji_shows_in_the_opponent_s_bubble_only_from_the_opponent_the_same_window_and_the_configuration(
        long from, EEmojiWindow window, int emojiId, bool shown)
    {
        EmojiManager hud = Panel();
        // Each refused case differs from the accepted first one in a single value, so each
        // condition is tested on its own.
        hud.OnEmojiReceived(new EmojiReceived { PlayerId = from, EmojiId = emojiId, Window = (int)window });
        Assert.Equal(shown, Shows(hud.opponentEmoji));
        Assert.False(Shows(hud.playerEmoji));
    }

    [Fact]
    public void A_second_emoji_within_the_emoji_time_shows_the_newer_icon_and_the_first_one_s_time_closes_the_bubble()
    {
        EmojiManager hud = Panel();
        // Window is left unset and reads as 0, which the HUD panel accepts as its own.
        hud.OnEmojiReceived(new EmojiReceived { PlayerId = 9, EmojiId = 1 });
        ui.Step(60);
        hud.OnEmojiReceived(new EmojiReceived { PlayerId = 9, EmojiId = 4 });
        Assert.Same(EmojiManager.GetEmojiSprite(4), hud.opponentEmojiIcon!.Sprite);
        // This is frame 110 after the first emoji but only 50 after the second. The bubble is
        // closed already, so the second one changed the icon without extending the time.
        ui.Step(50);
        Assert.False(Shows(hud.opponentEmoji));
    }

    [Fact]
    public void A_pull_rests_the_button_until_it_ends_or_is_given_up()
    {
        // The events object is created before the panel, which has to find it in order to react to
        // the pulls.
        GlobalEvents events = new SceneObject("Managers").AddComponent<GlobalEvents>();
        EmojiManager hud = Panel();
        events.pullBeginEvent.Raise();
        Assert.False(hud.emojiButton!.Interactable);
        events.pullAbortEvent.Raise();
        Assert.True(hud.emojiButton.Interactable);
        // A second pull checks the other way out: success frees the button just as giving up does.
        events.pullBeginEvent.Raise();
        events.pullSuccessEvent.Raise();
        Assert.True(hud.emojiButton.Interactable);
    }
}
