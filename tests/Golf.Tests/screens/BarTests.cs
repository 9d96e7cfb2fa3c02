/*
 * Tests the top and bottom bars of the main screen inside a UI stage. The constructor pushes the
 * main window, and the tests then fetch a bar through its static Get, press its buttons or change
 * the player, and read the connector's parts. Animated results need ui.Step to run enough frames
 * first. The bars, the gear manager and the player live in static fields, so Dispose clears them
 * before the stage goes, to keep one test's state out of the next.
 */
using Com.Quillmoor.Convene.Messages;
using Golf.Platform;

namespace Golf.Tests;

/// <summary>The main screen's bars from their templates: the wallet's figures, the sliding highlight, the badge.</summary>
[Collection(SceneRuntimeCollection.Name)]
public sealed class BarTests : IDisposable
{
    private readonly UiStage ui = new();
    private readonly MainScreenWindow main;

    public BarTests()
    {
        main = ui.Windows.Push<MainScreenWindow>();
    }

    public void Dispose()
    {
        AllSingletons.DisposeAll();
        GearManager.instance?.Dispose();
        Player.instance = null;
        ui.Dispose();
    }

    private static float X(Component c) => c.Transform.LocalPosition.X;

    [Theory]
    [InlineData(1234.0, "1234")]
    [InlineData(12.5, "12.5")]
    [InlineData(7.0, "7")]
    [InlineData(0.25, "0.3")]
    public void Trophies_show_at_most_one_decimal(double trophies, string shown)
    {
        Player.Get().trophies = trophies;
        TopBarView bar = TopBarView.Get();
        // Writing the field directly tells nobody, so the bar must be refreshed by hand;
        // Player.Refresh, used in the next test, reaches it by itself.
        bar.Refresh();
        Assert.Equal(shown, bar.connector!.trophies!.Value);
    }

    [Fact]
    public void The_top_bar_follows_the_wallet_until_it_is_disposed()
    {
        TopBarView bar = TopBarView.Get();
        Text gold = bar.connector!.gold!;
        Player.Get().Refresh(new PlayerMessage { Gold = 250, HardCurrency = 7, Trophies = 3 });
        Assert.Equal(("250", "7"), (gold.Value, bar.connector.gems!.Value));

        bar.Dispose();
        Player.Get().Refresh(new PlayerMessage { Gold = 999, HardCurrency = 7, Trophies = 3 });
        // The text object outlives the bar here and keeps 250, which shows that the disposed bar
        // no longer listens to the player.
        Assert.Equal("250", gold.Value);
        Assert.Null(TopBarView.instance);
        Assert.NotSame(bar, TopBarView.Get());
    }

    [Fact]
    public void Moving_right_ends_the_highlight_33_75_left_of_the_new_buttons_old_place()
    {
        BottomBarView bar = BottomBarView.Get()!;
        BottomBarConnector parts = bar.connector!;
        Assert.Equal(X(parts.homeButton!), X(parts.selected!), 3);
        // Read before the click, since the widths change with the selection and the buttons then
        // move.
        float shopX = X(parts.shopButton!);

        parts.shopButton!.button!.onClick.Invoke();
        // Forty frames are enough for the slide to finish, which the cleared animate flag
        // confirms.
        ui.Step(40);

        Assert.Equal(VIEW_TYPE.Shop, main.currentView);
        Assert.False(parts.selectionAnimation!.animate);
        Assert.Equal(shopX - 33.75f, X(parts.selected!), 3);
        Assert.Equal(BottomBarButton.SelectedWidth, parts.shopButton.layoutElement!.preferredWidth);
        Assert.Equal(BottomBarButton.NormalWidth, parts.homeButton!.layoutElement!.preferredWidth);

        float gearX = X(parts.gearButton!);
        parts.gearButton!.button!.onClick.Invoke();
        ui.Step(40);
        // Going the other way, the highlight ends on the opposite side of the old place, so the
        // sign is turned.
        Assert.Equal(gearX + 33.75f, X(parts.selected!), 3);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Promo_and_clan_move_only_the_highlight(bool promo)
    {
        BottomBarView bar = BottomBarView.Get()!;
        BottomBarButton button = promo ? bar.connector!.promoButton! : bar.connector!.clanButton!;
        button.button!.onClick.Invoke();
        Assert.Same(button, bar.currentButton);
        // No frame has run since the click, so the highlight is still on its way.
        Assert.True(bar.connector.selectionAnimation!.animate);
        Assert.Equal(VIEW_TYPE.Home, main.currentView);
    }

    [Fact]
    public void The_shown_views_button_changes_nothing()
    {
        BottomBarView bar = BottomBarView.Get()!;
        main.OnChangeScreenButton(VIEW_TYPE.Shop);
        bar.OnClickShopButton();
        bar.OnClickHomeButton();
        bar.OnClickHomeButton();
        Assert.Same(bar.connector!.homeButton, bar.currentButton);
        Assert.Equal(VIEW_TYPE.Home, main.currentView);
        bar.connector.homeButton!.button!.onClick.Invoke();
        // The home button may still be widening from its normal width. An animation that starts at
        // the selected width would mean that the repeated press had started it anew.
        Assert.False(bar.connector.homeButton.animate && bar.connector.homeButton.startWidth == BottomBarButton.SelectedWidth);
    }

    [Theory]
    [InlineData(false, 3)]
    [InlineData(true, 12)]
    public void The_gear_badge_text_is_the_count_even_while_hidden(bool shown, int count)
    {
        BottomBarView bar = BottomBarView.Get()!;
        BottomBarButton gear = bar.connector!.gearButton!;
        gear.SetUpgradeNotification(shown, count);
        Assert.Equal(shown, gear.notification!.ActiveSelf);
        // The text is written even when the badge is hidden: with false and 3 it still reads 3.
        Assert.Equal(count.ToString(), gear.notificationText!.Value);
    }

    [Fact]
    public void A_restart_disposes_the_bottom_bar()
    {
        BottomBarView bar = BottomBarView.Get()!;
        AllSingletons.DisposeAll();
        // After the restart Get returns null instead of building a new bar, unlike TopBarView.Get
        // after a plain Dispose.
        Assert.Null(BottomBarView.Get());
        Assert.Null(bar.view);
    }

    [Theory]
    [InlineData(TopBarView.TemplatePath)]
    [InlineData(BottomBarView.TemplatePath)]
    public void The_bars_hide_and_block_through_their_animators(string path)
    {
        // The template is built without its view class, so only the animator's two flags can move
        // the bar and switch the blocker on.
        Animator animator = Resources.Load<Template>(path).Instantiate(ui.Root).GetComponent<Animator>()!;
        animator.SetBool("Hide", true);
        animator.SetBool("BlockRC", true);
        ui.Step(30);
        SceneObject bar = animator.Transform.GetChild(0).SceneObject;
        Assert.NotEqual(0f, bar.Transform.LocalPosition.Y);
        Assert.True(bar.Transform.Find("Blocker")!.SceneObject.ActiveSelf);
    }
}
