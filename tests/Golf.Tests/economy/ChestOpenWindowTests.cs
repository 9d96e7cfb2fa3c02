using System.Numerics;
using Com.Quillmoor.Plume.Golf.Messages;
using Golf.Platform;

namespace Golf.Tests;

/// <summary>
/// The chest opening window from its template, tapped through as a player does: the chest appears,
/// opens, gives one card per tap (the first by itself), fast-forwards a card still animating without
/// the coin flight, then shows the summary and closes. Cards add the chest's items locally while the
/// server's answers are missing; a club's card shows the unlocked banner, the upgrade marker and a
/// bar that ends at the duplicate price on the last level.
/// </summary>
[Collection(SceneRuntimeCollection.Name)]
public sealed class ChestOpenWindowTests : IDisposable
{
    private const int Silver = 11;
    private const int CommonIron = 302; // level 0 needs 10 duplicates, level 7 is the last
    private const int Feather = 2;
    private static readonly Vector2 Centre = new(UiStage.Width / 2f, UiStage.Height / 2f);
    private readonly UiStage ui = new();
    private readonly CurrencyParticles coins;

    public ChestOpenWindowTests()
    {
        Model.instance = Model.ParseJson(ContentFolder.ReadAllText("config/model.json"));
        Player.Get().softCurrency = 100;
        var global = new SceneObject("Global").AddComponent<GlobalManager>();
        var particles = new SceneObject("Particles").AddComponent<ParticlesController>();
        coins = new SceneObject("Coins").AddComponent<CurrencyParticles>();
        particles.coinParticles1 = coins;
        global.particleController = particles;
        ui.Step();
    }

    public void Dispose()
    {
        AllSingletons.DisposeAll();
        Model.instance = null;
        ui.Dispose();
    }

    private static Chest Chest(params Item[] items)
    {
        var chest = new Chest { Id = Silver, IsOpened = true };
        chest.Items.AddRange(items);
        return chest;
    }

    private static Item Coins(int quantity) => new() { Type = ChestItemType.SOFT_CURRENCY, Quantity = quantity };

    private static Item Club(int id, int quantity) => new() { Type = ChestItemType.GEAR, ModelId = id, Quantity = quantity };

    private static Item Balls(int id, int quantity) => new() { Type = ChestItemType.BALL, ModelId = id, Quantity = quantity };

    private ChestOpenWindow Open(Chest chest)
    {
        ChestOpenWindow window = ui.Windows.Push<ChestOpenWindow>();
        window.Start(chest, false, false, 0f);
        ui.Step();
        return window;
    }

    private string CardsLeft(ChestOpenWindow window) => window.connector!.cardsNumber!.Value;

    /// <summary>Steps until the condition holds, at most seconds of game time.</summary>
    private void Until(Func<bool> condition, string what, float seconds = 5f)
    {
        for (int frame = 0; frame < seconds * 60f; frame++)
        {
            if (condition()) return;
            ui.Step();
        }
        Assert.True(condition(), what);
    }

    /// <summary>Taps the chest open and waits for the first card, which comes by itself.</summary>
    private void OpenToFirstCard(ChestOpenWindow window)
    {
        Until(() => window.TapHandler == window.OpeningTap, "the chest stood ready to open");
        ui.Tap(Centre);
        Until(() => window.currentItem is not null, "the first card came by itself");
    }

    [Fact]
    public void Three_items_come_one_card_per_tap_then_the_summary_and_a_last_tap_closes()
    {
        ChestOpenWindow window = Open(Chest(Coins(25), Club(CommonIron, 3), Balls(Feather, 2)));
        Assert.Equal("3", CardsLeft(window));

        Until(() => window.TapHandler == window.OpeningTap, "the chest stood ready to open");
        ui.Tap(Centre);
        Assert.Null(window.currentItem);
        ui.Step(29);
        Assert.Null(window.currentItem); // the first card waits half a second after the opening's end
        Until(() => window.currentItem is CurrencyChestItemInfo, "the coin card came by itself");
        Until(() => CardsLeft(window) == "2", "the coin card's event counted it");
        Assert.Equal(125, Player.Get().softCurrency);
        Assert.Equal(coins.Transform.Position, window.connector!.coinsStart!.Position); // the coins flew
        Until(() => !window.secondTap, "the coin card finished animating");
        Assert.Equal("125", window.currentItem!.chestOpeningBar!.progressText!.Value);

        ui.Tap(Centre);
        Until(() => CardsLeft(window) == "1", "the club card's event counted it");
        Assert.IsType<GearChestItemInfo>(window.currentItem);
        Until(() => !window.secondTap, "the club card finished animating");

        ui.Tap(Centre);
        Assert.IsType<BallChestItemInfo>(window.currentItem);
        Until(() => CardsLeft(window) == "0", "the ball card's event counted it");
        Until(() => !window.secondTap, "the ball card finished animating");

        ui.Tap(Centre);
        Until(() => window.TapHandler == window.OnClose, "the summary was shown");
        Assert.Equal([ChestItemType.SOFT_CURRENCY, ChestItemType.GEAR, ChestItemType.BALL], window.summaryCards.Select(card => card.item!.Type));
        ui.Tap(Centre);
        Assert.False(ui.Windows.Contains<ChestOpenWindow>());
    }

    [Fact]
    public void A_tap_on_an_animating_card_shows_its_end_at_once_without_the_coin_flight()
    {
        ChestOpenWindow window = Open(Chest(Coins(40), Coins(5)));
        coins.Transform.Position = new Vector3(-999f, 0f, 0f);
        OpenToFirstCard(window);
        Assert.Equal("2", CardsLeft(window));

        ui.Tap(Centre);
        Assert.Equal("1", CardsLeft(window));
        Assert.False(window.secondTap);
        ChestOpeningBar bar = window.currentItem!.chestOpeningBar!;
        Assert.Equal(1f, bar.progress);
        Assert.Equal("140", bar.progressText!.Value);
        // The card's own clip event, coming after the fast-forward, changes nothing.
        window.currentItem.SceneObject.GetComponent<AnimationEventWrapper>()!.OnAnimationEvent();
        ui.Step(90);
        Assert.Equal(new Vector3(-999f, 0f, 0f), coins.Transform.Position);
        Assert.Equal("1", CardsLeft(window));

        ui.Tap(Centre);
        Assert.Equal(145, Player.Get().softCurrency);
    }

    [Theory]
    [InlineData(0, 0, 3, true, false, 3, 10)] // a first copy: the unlocked banner, the club marked new
    [InlineData(0, 8, 3, false, true, 11, 10)] // the duplicates reach the price: the upgrade marker
    [InlineData(7, 5, 2, false, false, 0, 0)] // the last level: the bar ends at the level's duplicate price
    public void A_club_card_shows_what_the_new_cards_bring(int level, int owned, int won, bool unlocked, bool upgrade, int barEnd, int barMax)
    {
        if (owned > 0 || level > 0) GearManager.Get().ownedPieces[CommonIron] = new GearPiece(CommonIron, level, owned);
        ChestOpenWindow window = Open(Chest(Club(CommonIron, won)));
        OpenToFirstCard(window);
        Until(() => CardsLeft(window) == "0", "the club card's event counted it");

        var card = Assert.IsType<GearChestItemInfo>(window.currentItem);
        Assert.Equal(unlocked, window.unlocked);
        Assert.Equal(unlocked, window.connector!.unlockedAnimator!.GetBool("Show"));
        Assert.Equal(unlocked, GearManager.Get().newGears.Contains(CommonIron));
        Assert.Equal(upgrade, card.upgradeAvailableMarker!.ActiveSelf);
        Assert.Equal((owned, barEnd, barMax), (card.chestOpeningBar!.start, card.chestOpeningBar.end, card.chestOpeningBar.maxCards));
        Assert.Equal(owned + won, GearManager.Get().ownedPieces[CommonIron].Quantity);
    }

    [Fact]
    public void An_item_of_an_unknown_type_gets_no_card_and_a_starter_club_takes_the_common_card()
    {
        using var log = new LogCapture();
        ChestOpenWindow window = Open(Chest(new Item { Type = "chest", ModelId = 3, Quantity = 1 }, Club(301, 1)));
        Assert.Equal("1", CardsLeft(window));
        Assert.Contains(log.Entries, entry => entry.Type == LogType.Error && entry.Message.Contains("type 'chest'", StringComparison.Ordinal));
        OpenToFirstCard(window);
        Assert.Equal("CommonGearCard", window.currentItem!.SceneObject.Name);
    }
}
