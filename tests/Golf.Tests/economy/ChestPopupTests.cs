/*
 * Drives the chest popup through its real template and the real configuration, with the chest
 * state written straight into ChestsManager. A test sets duelChests and duelChestOpenTime, opens
 * the popup on the silver chest, and reads the parts that the popup's connector exposes. Later
 * changes to the manager reach the open popup only when Frame runs the window stack's update, so a
 * test must call it before checking again. The last tests cover ChestInfo, which turns a chest's
 * drop rows into the ranges the popup prints.
 */
using Com.Quillmoor.Plume.Golf.Messages;
using Golf.Platform;

namespace Golf.Tests;

/// <summary>
/// The chest popup from its template: each mode shows its own parts; the finish at once counts down
/// live (the free marker at price 0 while the timer still runs), an unlock offered while another
/// chest unlocks shows the full price and becomes the unlock once that one ends, a finish at once
/// keeps the buttons off until the answer opens the chest, the lost chest's buy needs its price; and
/// the contents summary of a chest's drop rows.
/// </summary>
[Collection(SceneRuntimeCollection.Name)]
public sealed class ChestPopupTests : IDisposable
{
    private const int Silver = 11; // 3 h to unlock, 18 pearls to finish at once, 30 in the shop
    private readonly UiStage ui = new(withBlend: true);
    /// <summary>
    /// Field initialisers run in order, so the UI stage exists before the manager singleton is
    /// first fetched here.
    /// </summary>
    private readonly ChestsManager chests = ChestsManager.Get();

    public ChestPopupTests()
    {
        Model.instance = Model.ParseJson(ContentFolder.ReadAllText("config/model.json"));
        Player.Get().hardCurrency = 25;
    }

    public void Dispose()
    {
        AllSingletons.DisposeAll();
        Model.instance = null;
        ui.Dispose();
    }

    /// <summary>
    /// Looked up on each use because the constructor loads a new model for each test.
    /// </summary>
    private static ChestModel SilverRow => Model.Get().chests![Silver];

    private static Chest Chest(bool opening = false, bool opened = false)
    {
        var chest = new Chest { Id = Silver, IsOpening = opening, IsOpened = opened };
        chest.Items.Add(new Item { Type = ChestItemType.SOFT_CURRENCY, Quantity = 10 });
        return chest;
    }

    /// <summary>
    /// Slot is the index into duelChests, or -1 for the modes that concern no chest in a slot. The
    /// step runs one frame before the parts are read.
    /// </summary>
    private ChestPopup Open(int slot, EChestPopupType type)
    {
        ChestPopup popup = ChestPopup.Open(SilverRow, slot, type)!;
        ui.Step();
        return popup;
    }

    /// <summary>One frame of the main loop's part: the window stack's update, then the frame.</summary>
    private void Frame()
    {
        ui.Windows.Update();
        ui.Step();
    }

    /// <summary>
    /// A missing part counts as hidden, so a template without it fails only the checks that expect
    /// it to show.
    /// </summary>
    private static bool Shown(SceneObject? part) => part is { ActiveSelf: true };

    /// <summary>
    /// The flags follow the parameters: unlock button, skip panel, buy button, shorter background.
    /// League and OfferPack offer no action button and take the shorter background in place of the
    /// normal one, so exactly one background shows in each mode.
    /// </summary>
    [Theory]
    [InlineData(EChestPopupType.Unlock, true, false, false, false)]
    [InlineData(EChestPopupType.SkipOpen, false, true, false, false)]
    [InlineData(EChestPopupType.Buy, false, false, true, false)]
    [InlineData(EChestPopupType.LostChest, false, false, true, false)]
    [InlineData(EChestPopupType.League, false, false, false, true)]
    [InlineData(EChestPopupType.OfferPack, false, false, false, true)]
    public void Each_mode_shows_its_own_parts(EChestPopupType type, bool unlock, bool skipOpen, bool buy, bool shorter)
    {
        chests.duelChests = [Chest()];
        ChestPopupConnector parts = Open(type is EChestPopupType.Unlock or EChestPopupType.SkipOpen ? 0 : -1, type).connector!;
        Assert.Equal(unlock, Shown(parts.unlockButton!.SceneObject));
        Assert.Equal(skipOpen, Shown(parts.skipOpenPanel));
        Assert.Equal(buy, Shown(parts.buyButton!.SceneObject));
        Assert.Equal(shorter, Shown(parts.backgroundShorter));
        Assert.Equal(!shorter, Shown(parts.background));
        Assert.Equal("SILVER CHEST", parts.chestInfo!.chestName!.Value);
        if (type == EChestPopupType.Buy) Assert.Equal("30", parts.shopPriceText!.Value);
    }

    [Fact]
    public void Finishing_at_once_counts_down_live_and_shows_the_free_marker_at_price_0_while_the_timer_still_runs()
    {
        chests.duelChests = [Chest(opening: true)];
        chests.duelChestOpenTime = ChestsManager.Now + 1800f; // 30 min of 3 h: 18 x 1/6 = 3 pearls
        ChestPopupConnector parts = Open(0, EChestPopupType.SkipOpen).connector!;
        Assert.Equal("3", parts.skipOpenPriceText!.Value);
        // The clock runs on between setting the open time and drawing the text, so a second may
        // already have passed.
        Assert.Matches(@"^(29m 59s|30m 0s)$", parts.unlockingTimeText!.Value);
        Assert.True(Shown(parts.timerObj) && Shown(parts.buttonHCObject) && !Shown(parts.freeObject!.SceneObject));

        chests.duelChestOpenTime = ChestsManager.Now + 0.5f;
        chests.Update(); // its last second: opened locally, so nothing unlocks and the price is 0
        Frame();
        Assert.True(Shown(parts.freeObject.SceneObject));
        Assert.Equal(L.Loc("chest_popup_free"), parts.freeObject.Value);
        Assert.False(Shown(parts.skipOpenPriceText.SceneObject) || Shown(parts.buttonHCObject) || Shown(parts.buttonUnlockObject));
        Assert.True(Shown(parts.timerObj));
        Assert.Equal("0s", parts.unlockingTimeText.Value);

        // Without an open time the timer gives way to the ready marker, and the same label changes
        // from the free text to the open text.
        chests.duelChestOpenTime = null;
        Frame();
        Assert.True(Shown(parts.readyToOpenObj) && !Shown(parts.timerObj));
        Assert.Equal(L.Loc("main_chest_open"), parts.freeObject.Value);
    }

    /// <summary>
    /// The popup is for slot 1 while slot 0 is unlocking. Slot 1's own timer has not started, so
    /// nothing is taken off its price of 18. Emptying slot 0 and clearing the open time turns the
    /// same popup back into a plain unlock of 10800 s, which is 3 h.
    /// </summary>
    [Fact]
    public void An_unlock_while_another_chest_unlocks_offers_the_full_price_until_that_unlock_ends()
    {
        chests.duelChests = [Chest(opening: true), Chest()];
        chests.duelChestOpenTime = ChestsManager.Now + 600f;
        ChestPopupConnector parts = Open(1, EChestPopupType.Unlock).connector!;
        Assert.True(Shown(parts.anotherUnlockInProgressPanel));
        Assert.False(Shown(parts.unlockButton!.SceneObject));
        Assert.Equal("18", parts.instantOpenPriceText!.Value);

        chests.duelChests = [null, Chest()];
        chests.duelChestOpenTime = null;
        Frame();
        Assert.False(Shown(parts.anotherUnlockInProgressPanel));
        Assert.True(Shown(parts.unlockButton.SceneObject));
        Assert.Equal(GuiUtils.timeDiffToStr(10800), parts.unlockTimeText!.Value);
    }

    /// <summary>
    /// The 25 pearls cover the price of 3, so the click sets instantOpened and the popup stays on
    /// top, locked, through the five frames. OnChestsResponse then replaces it with the opening
    /// window, which must hold the very chest object stored in slot 0.
    /// </summary>
    [Fact]
    public void A_finish_at_once_keeps_the_buttons_off_until_the_answer_opens_the_chest_from_its_slot()
    {
        chests.duelChests = [Chest(opening: true)];
        chests.duelChestOpenTime = ChestsManager.Now + 1800f;
        ChestPopup popup = Open(0, EChestPopupType.SkipOpen);
        ChestPopupConnector parts = popup.connector!;
        parts.instantOpenButton!.onClick.Invoke();
        ui.Step(5);
        Assert.False(parts.closeBtn!.Interactable);
        Assert.False(parts.instantOpenButton.Interactable);
        Assert.True(ui.Windows.IsCurrentWindow<ChestPopup>());
        Assert.True(chests.instantOpened);

        var answer = new ChestsResponse();
        answer.DuelChests.Add(Chest(opened: true));
        chests.OnChestsResponse(answer);
        Assert.False(ui.Windows.Contains<ChestPopup>());
        Assert.True(ui.Windows.IsCurrentWindow<ChestOpenWindow>());
        Assert.Same(chests.duelChests[0], ui.Windows.GetWindow<ChestOpenWindow>()!.chest);
    }

    /// <summary>
    /// Half an hour left costs 3 pearls and the player has 2, so instantOpened stays false and the
    /// popup does not wait for an answer.
    /// </summary>
    [Fact]
    public void Finishing_at_once_without_the_pearls_closes_the_popup_for_the_not_enough_currency_popup()
    {
        Player.Get().hardCurrency = 2;
        chests.duelChests = [Chest(opening: true)];
        chests.duelChestOpenTime = ChestsManager.Now + 1800f;
        Open(0, EChestPopupType.SkipOpen).connector!.instantOpenButton!.onClick.Invoke();
        Assert.False(chests.instantOpened);
        Assert.True(ui.Windows.IsCurrentWindow<NoCurrencyWindow>());
        Assert.False(ui.Windows.Contains<ChestPopup>());
    }

    /// <summary>
    /// The price is the full 18 for finishing at once, not the shop's 30, and having exactly 18 is
    /// enough. Unlike finishing at once, a lack of pearls disables the button beforehand.
    /// </summary>
    [Theory]
    [InlineData(18, true)]
    [InlineData(17, false)]
    public void The_lost_chest_can_be_bought_only_with_its_price_in_pearls(int pearls, bool enabled)
    {
        Player.Get().hardCurrency = pearls;
        ChestPopupConnector parts = Open(-1, EChestPopupType.LostChest).connector!;
        Assert.Equal(enabled, parts.buyButton!.Interactable);
        Assert.Equal("18", parts.shopPriceText!.Value);
    }

    private static ChestItemModel Row(string type, double weight, int min, int max, EGearRarity? rarity = null) =>
        new() { type = type, probabilityWeight = weight, minQuantity = min, maxQuantity = max, gearRarity = (int?)rarity };

    /// <summary>
    /// A row of weight 1 is guaranteed and adds to both ends; a coin or ball row below 1 can raise
    /// only the upper end. In the gear case the sure rows give 2 + 1 = 3 to 3 + 1 = 4, and the 2
    /// non-guaranteed cards make it 5 - 6; the 0.2 row's 9 is not added. Rare and epic take the
    /// sure rows' minimums, 2 and 1. In the ball case 7 is the sure 3 plus 4 from one chance row,
    /// not the 9 that adding all three maximums would give.
    /// </summary>
    public static TheoryData<ChestItemModel[], int, string, string, string, int, int> Contents() => new()
    {
        { [Row("sc", 0.5, 10, 20)], 0, "0 - 20", "0", "0", 0, 0 },
        { [Row("sc", 1, 30, 30), Row("sc", 0.4, 5, 10)], 0, "30 - 40", "0", "0", 0, 0 },
        { [Row("gear", 1, 2, 3, EGearRarity.Rare), Row("gear", 1, 1, 1, EGearRarity.Epic), Row("gear", 0.2, 9, 9)], 2, "0", "5 - 6", "0", 2, 1 },
        { [Row("ball", 0.5, 1, 2), Row("ball", 1, 1, 3), Row("ball", 0.3, 1, 4)], 0, "0", "0", "1 - 7", 0, 0 },
    };

    /// <summary>
    /// Range prints a single number when both ends are equal, hence "0" for a kind the chest cannot
    /// hold.
    /// </summary>
    [Theory]
    [MemberData(nameof(Contents))]
    public void The_contents_summary_counts_guaranteed_rows_towards_the_least(ChestItemModel[] rows, int nonGuaranteedCards,
        string coins, string cards, string balls, int rare, int epic)
    {
        var chest = new ChestModel { id = 99, nonGuaranteedGearNumber = nonGuaranteedCards };
        ChestInfo.Contents contents = ChestInfo.Summarise(chest, rows);
        Assert.Equal(coins, ChestInfo.Range(contents.CoinsMin, contents.CoinsMax));
        Assert.Equal(cards, ChestInfo.Range(contents.CardsMin, contents.CardsMax));
        Assert.Equal(balls, ChestInfo.Range(contents.BallsMin, contents.BallsMax));
        Assert.Equal((rare, epic), (contents.Rare, contents.Epic));
    }

    /// <summary>
    /// Coins at weight 0.5 may not drop, yet the line shows with a lower end of 0, because being
    /// possible is enough. Fill is called again on the open popup, so it must also turn back on a
    /// line it hid before.
    /// </summary>
    [Fact]
    public void The_coins_line_shows_only_for_a_chest_that_can_hold_coins()
    {
        Model.Get().chestToItems![Silver] = [Row("gear", 1, 1, 2)];
        ChestPopupConnector parts = Open(-1, EChestPopupType.League).connector!;
        Assert.False(Shown(parts.chestInfo!.coinsObj));
        Model.Get().chestToItems![Silver] = [Row("sc", 0.5, 10, 20)];
        parts.chestInfo.Fill(SilverRow);
        Assert.True(Shown(parts.chestInfo.coinsObj));
        Assert.Equal("0 - 20", parts.chestInfo.coinsRange!.Value);
    }
}
