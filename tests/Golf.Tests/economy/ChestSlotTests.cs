/*
 * Puts duel, free and round chest slots on a UI stage and checks what they show and do as the
 * chests manager's fields change. A test writes chests, deadlines or star counts straight into the
 * manager, builds a slot with Slot, then lets frames pass with ui.Step or calls Refresh or OnClick
 * itself, and reads the labels, button and animator. Manager, player and model are shared static
 * state, so the class belongs to a collection whose tests xUnit does not run in parallel, and
 * Dispose clears that state after each test.
 */
using System.Numerics;
using Com.Quillmoor.Plume.Golf.Messages;
using Golf.Platform;

namespace Golf.Tests;

/// <summary>
/// The home view's chest slots redrawn from the chests manager: the countdowns (a duel slot cuts the
/// seconds down, the free and round slots round them up), the duel slot's state triggers (a chest
/// that arrives "gets" in once), an opened chest's slot that takes one tap only, and a round chest
/// not yet earned that tells how many rounds are missing.
/// </summary>
[Collection(SceneRuntimeCollection.Name)]
public sealed class ChestSlotTests : IDisposable
{
    private const int Silver = 11;
    private const int Free = 14;
    private const int Round = 15;
    private readonly UiStage ui = new(withBlend: true);
    private readonly ChestsManager chests = ChestsManager.Get();

    public ChestSlotTests()
    {
        Model.instance = Model.ParseJson(ContentFolder.ReadAllText("config/model.json"));
        Player.Get().playerID = 7;
    }

    public void Dispose()
    {
        // The singletons are disposed while the model and the stage still exist, so one that
        // reaches for either during its shutdown still finds it; the stage goes last.
        AllSingletons.DisposeAll();
        Settings.DeleteAll();
        Model.instance = null;
        ui.Dispose();
    }

    /// <summary>
    /// Puts one item in the chest, since a chest without items stands for an empty slot in the
    /// server's answers.
    /// </summary>
    private static Chest Chest(int id, bool opening = false, bool opened = false)
    {
        var chest = new Chest { Id = id, IsOpening = opening, IsOpened = opened };
        chest.Items.Add(new Item { Type = ChestItemType.SOFT_CURRENCY, Quantity = 10 });
        return chest;
    }

    /// <summary>A slot of type T with a tappable button and a time text, under a holder at its place in a row of slots.</summary>
    private T Slot<T>(int index = 0) where T : ChestSlot, new()
    {
        var row = new SceneObject("Row", ui.Root);
        RectTransform.Ensure(row).SizeDelta = new Vector2(UiStage.Width, UiStage.Height);
        SceneObject holder = null!;
        // Leaves the last holder made as the slot's parent, so its position in the row equals the
        // index: for index 1, Holder 0 and Holder 1 are made and the slot goes under Holder 1. The
        // duel slot's chestIndex comes out as that position.
        for (int i = 0; i <= index; i++) holder = new SceneObject("Holder " + i, row.Transform);
        RectTransform.Ensure(holder).SizeDelta = new Vector2(200f, 200f);
        var obj = new SceneObject(typeof(T).Name, holder.Transform);
        RectTransform.Ensure(obj).SizeDelta = new Vector2(200f, 200f);
        obj.AddComponent<Image>().RaycastTarget = true;
        // The object stays inactive until button, label and animator are wired below, so whatever
        // runs on activation finds them set.
        obj.SetActive(false);
        T slot = obj.AddComponent<T>();
        slot.button = obj.AddComponent<Button>();
        var label = new SceneObject("Time", obj.Transform).AddComponent<Text>();
        switch (slot)
        {
            case DuelChestSlot duel:
                duel.timerLabel = label;
                var animator = obj.AddComponent<Animator>();
                animator.controller = Resources.Load<AnimatorController>("Anim/Chest/DuelSlot");
                duel.chestAnimator = animator;
                break;
            case TwoLookChestSlot twoLook:
                twoLook.timeLabel = label;
                break;
        }
        obj.SetActive(true);
        // One frame passes before the slot is handed over, so a test can read its first drawing
        // without stepping again.
        ui.Step();
        return slot;
    }

    /// <summary>
    /// Tries the known state names against animator layer 0; First throws if the animator is in
    /// none of them, so an unexpected state fails the test instead of returning a wrong name.
    /// </summary>
    private static string State(DuelChestSlot slot) =>
        new[] { "Empty", "Getting", "Closed", "Progress", "Active" }.First(name => slot.chestAnimator!.GetCurrentAnimatorStateInfo(0).IsName(name));

    [Fact]
    public void With_59_7_seconds_left_a_duel_slot_shows_59_and_the_free_and_round_slots_60()
    {
        chests.duelChests = [Chest(Silver, opening: true)];
        chests.duelChestOpenTime = ChestsManager.Now + 59.7f;
        chests.nextFreeChestTime = ChestsManager.Now + 59.7f;
        chests.nextRoundChestTime = ChestsManager.Now + 59.7f;
        DuelChestSlot duel = Slot<DuelChestSlot>();
        FreeChestSlot free = Slot<FreeChestSlot>();
        RoundChestSlot round = Slot<RoundChestSlot>();
        // The deadlines are set again because each Slot call above steps a frame, which may use up
        // part of the 59.7 seconds. The direct Refresh calls then redraw without another frame:
        // 59.7 is cut to 59 for the duel slot and raised to 60, shown as "1m 0s", for the other
        // two.
        chests.duelChestOpenTime = ChestsManager.Now + 59.7f;
        chests.nextFreeChestTime = ChestsManager.Now + 59.7f;
        chests.nextRoundChestTime = ChestsManager.Now + 59.7f;
        duel.Refresh();
        free.Refresh();
        round.Refresh();
        Assert.Equal("59s", duel.timerLabel!.Value);
        Assert.Equal("1m 0s", free.timeLabel!.Value);
        Assert.Equal("1m 0s", round.timeLabel!.Value);
        Assert.False(free.button!.Interactable);
        Assert.False(round.button!.Interactable);
    }

    [Fact]
    public void A_chest_that_arrives_in_a_shown_empty_slot_gets_in_once_and_a_chest_already_there_is_ready()
    {
        chests.duelChests = [null, Chest(Silver)];
        DuelChestSlot empty = Slot<DuelChestSlot>(0);
        DuelChestSlot filled = Slot<DuelChestSlot>(1);
        ui.Step(2);
        Assert.Equal((0, 1), (empty.chestIndex, filled.chestIndex));
        Assert.Equal(ChestSlotState.EMPTY, empty.currentState);
        Assert.False(empty.button!.Interactable);
        Assert.Equal("Closed", State(filled)); // first seen: "Ready", no arrival

        chests.duelChests = [Chest(Silver), Chest(Silver)];
        // The slot's state and its animation are checked a frame apart: after this step
        // currentState is CLOSED, and after the next the animator has entered "Getting".
        ui.Step();
        Assert.Equal(ChestSlotState.CLOSED, empty.currentState);
        ui.Step();
        Assert.Equal("Getting", State(empty));
        Assert.True(empty.button.Interactable);
        ui.Step(40);
        Assert.Equal("Closed", State(empty)); // the arrival played once and settled

        // From here the same chest object is changed in place, so the slot has to notice the flags
        // on its own; no new list and no Refresh call tells it.
        chests.duelChests[0]!.IsOpening = true;
        chests.duelChestOpenTime = ChestsManager.Now + 100f;
        ui.Step(2);
        Assert.Equal("Progress", State(empty));
        chests.duelChests[0]!.IsOpening = false;
        chests.duelChests[0]!.IsOpened = true;
        ui.Step(2);
        Assert.Equal("Active", State(empty));
        chests.duelChests = [null, Chest(Silver)];
        ui.Step(2);
        Assert.Equal("Empty", State(empty));
    }

    [Fact]
    public void An_opened_chest_s_slot_takes_one_tap_while_the_home_view_hides()
    {
        ui.Windows.Push<MainScreenWindow>();
        chests.duelChests = [Chest(Silver, opened: true)];
        DuelChestSlot slot = Slot<DuelChestSlot>();
        // The slot's grandparent is the row made by Slot. As last sibling it lies over the window
        // pushed earlier, so the tap at the stage's centre reaches the slot.
        slot.Transform.Parent!.Parent!.SetAsLastSibling();
        ui.Step(2);
        Vector2 centre = new(UiStage.Width / 2f, UiStage.Height / 2f);
        ui.Tap(centre);
        Assert.False(slot.button!.Interactable);
        // The second tap comes before any further explicit step, while the first is still being
        // carried out. The 60 frames then give a second window time to appear if that tap had
        // counted.
        ui.Tap(centre);
        ui.Step(60);
        Assert.Equal(1, ui.Windows.stateStack.Count(window => window is ChestOpenWindow));
        Assert.Same(chests.duelChests[0], ui.Windows.GetWindow<ChestOpenWindow>()!.chest);
    }

    [Theory]
    [InlineData(3, 5, "Win 2 more rounds to earn the star chest")]
    [InlineData(0, 10, "Win 10 more rounds to earn the star chest")]
    public void A_round_chest_not_yet_earned_tells_how_many_more_rounds_to_win(int stars, int target, string text)
    {
        chests.roundChests = [Chest(Round)];
        chests.roundChestStars = stars;
        chests.roundChestStarsMax = target;
        // The button stays tappable although the chest is not earned, because the tap is what
        // brings up the popup. The number in it is target minus stars: 5 - 3 = 2, and 10 - 0 = 10.
        RoundChestSlot slot = Slot<RoundChestSlot>();
        Assert.True(slot.button!.Interactable);
        slot.OnClick();
        SimplePopupWindow popup = Assert.IsType<SimplePopupWindow>(ui.Windows.Current);
        Assert.Equal(text, popup.connector!.descText!.Value);
        Assert.False(ui.Windows.Contains<ChestOpenWindow>());
    }

    [Fact]
    public void An_earned_round_chest_and_a_waiting_free_chest_open_in_the_brown_look()
    {
        chests.roundChests = [Chest(Round)];
        chests.roundChestStars = 10;
        chests.roundChestStarsMax = 10;
        chests.freeChests = [Chest(Free)];
        RoundChestSlot round = Slot<RoundChestSlot>();
        FreeChestSlot free = Slot<FreeChestSlot>();
        Assert.Equal(L.Loc("main_chest_open_now"), round.timeLabel!.Value);
        Assert.Equal(L.Loc("main_chest_open_now"), free.timeLabel!.Value);
        Assert.True(round.button!.Interactable && free.button!.Interactable);
        free.OnClick();
        // The tap opens the last chest of the free list, and the window holds that very object,
        // not a copy.
        Assert.Same(chests.freeChests[^1], ui.Windows.GetWindow<ChestOpenWindow>()!.chest);
    }

    [Fact]
    public void During_the_star_flight_the_round_slot_counts_from_the_stars_shown_to_the_stars_won()
    {
        chests.roundChests = [Chest(Round)];
        chests.roundChestStars = 2;
        chests.roundChestStarsMax = 10;
        RoundChestSlot slot = Slot<RoundChestSlot>();
        slot.progressLabel = new SceneObject("Stars", slot.Transform).AddComponent<Text>();
        // Counts from 2 to 6 out of 10, so at progress 0.5 the label shows 2 + 0.5 x (6 - 2) = 4.
        // With the flag off, the slot falls back to the manager's own count of 2.
        slot.FillProgressBar(2, 6, 10);
        slot.fillProgressBar = true;
        slot.progress = 0.5f;
        ui.Step();
        Assert.Equal("4/10", slot.progressLabel.Value);
        slot.fillProgressBar = false;
        ui.Step();
        Assert.Equal("2/10", slot.progressLabel.Value);
    }
}
