/*
 * Exercises the window stack's own logic with fake windows and a fake blend, so no views,
 * animations or frames are involved. The fakes record hook calls in a static journal and expose
 * visibility, depth and thickness, while a log capture collects what the stack logs. Each test
 * pushes a small arrangement, often clears the journal so that the pushes do not count, performs
 * one operation and checks the outcome. The stack is a singleton, so the constructor replaces it
 * and Dispose removes it.
 */
using Golf.Platform;

namespace Golf.Tests;

/// <summary>The window stack over recording elements: visibility, the blend's place, freezing, typed lookups, depths.</summary>
[Collection(SceneRuntimeCollection.Name)]
public sealed class WindowStackTests : IDisposable
{
    private readonly WindowManager stack;
    private readonly FakeBlend blend = new();
    private readonly LogCapture log = new();

    public WindowStackTests()
    {
        // Get would otherwise hand back a stack that another test left behind. Init has to follow,
        // because a new stack starts without a blend.
        WindowManager.instance?.Dispose();
        stack = WindowManager.Get();
        stack.Init(blend);
        FakeWindow.Journal.Clear();
    }

    public void Dispose()
    {
        log.Dispose();
        stack.Dispose();
        // Cleared after the stack is disposed, so that any entries written during disposal do not
        // reach the next test.
        FakeWindow.Journal.Clear();
    }

    [Fact]
    public void A_popup_with_blend_gets_the_blend_under_it_and_popping_it_hides_the_blend()
    {
        stack.Push<FakeMain>();
        Assert.False(blend.visible);
        FakePopup popup = stack.Push<FakePopup>();

        Assert.True(blend.visible);
        Assert.Same(popup, stack.blendPopup);
        Assert.Equal(1, blend.rectCalls);

        // The blend disappears because the window left on top, FakeMain, does not ask for one.
        stack.Pop();
        Assert.False(blend.visible);
        Assert.True(blend.activePop);
    }

    [Fact]
    public void The_blend_moves_to_the_lower_popup_and_past_a_popup_without_blend_to_the_highest_with_one()
    {
        stack.Push<FakeMain>();
        FakePopup lower = stack.Push<FakePopup>();
        stack.Push<FakeOtherPopup>();
        stack.Pop();
        Assert.Same(lower, stack.blendPopup);
        Assert.True(blend.visible);

        // From the bottom the stack is now main, lower, plain, other. Popping the last leaves a
        // popup without blend on top, so the search has to step past it to reach the lower one.
        stack.Push<FakePlainPopup>();
        stack.Push<FakeOtherPopup>();
        stack.Pop();
        Assert.Same(lower, stack.blendPopup);
        Assert.True(blend.visible);
    }

    [Fact]
    public void The_bottom_element_counts_when_the_blend_looks_for_a_popup()
    {
        // The only remaining popup with a blend stands at index 0; a downward search that stopped
        // at index 1 would miss it and leave the blend hidden.
        FakePopup bottom = stack.Push<FakePopup>();
        stack.Push<FakePlainPopup>();
        stack.Push<FakeOtherPopup>();
        stack.Pop();

        Assert.Same(bottom, stack.blendPopup);
        Assert.True(blend.visible);
    }

    [Fact]
    public void A_full_screen_push_hides_popup_main_and_blend_and_its_pop_restores_all_three()
    {
        FakeMain main = stack.Push<FakeMain>();
        FakePopup popup = stack.Push<FakePopup>();
        FakeFull full = stack.Push<FakeFull>();

        Assert.False(popup.visible);
        Assert.False(main.visible);
        Assert.False(blend.visible);
        Assert.True(full.visible);

        // The pop has to walk down past the popup to the next full-screen window, the main one,
        // and also give the blend back to the popup. Restoring just the new top would leave the
        // main window hidden.
        stack.Pop();
        Assert.True(popup.visible);
        Assert.True(main.visible);
        Assert.True(blend.visible);
        Assert.Same(popup, stack.blendPopup);
    }

    [Fact]
    public void A_full_screen_push_hides_down_to_the_next_full_screen_window_only()
    {
        // From the bottom: main, full, plain popup, main. FakeMain is full screen too, so the last
        // push hides the popup and the middle window and stops there.
        FakeMain bottom = stack.Push<FakeMain>();
        FakeFull middle = stack.Push<FakeFull>();
        stack.Push<FakePlainPopup>();
        stack.Push<FakeMain>();

        Assert.False(middle.visible);
        Assert.True(bottom.visible == false, "the bottom was hidden by the first full-screen push");
        stack.Pop();
        Assert.True(middle.visible);
        // The middle window covers the whole screen again, so restoring ends at it and the bottom
        // one stays hidden.
        Assert.False(bottom.visible);
    }

    [Fact]
    public void The_typed_pop_of_another_class_changes_nothing()
    {
        stack.Push<FakeMain>();
        stack.Push<FakePlainPopup>();
        FakeWindow.Journal.Clear();

        // The top is a FakePlainPopup, so the type does not match and not even a freeze is
        // recorded.
        stack.Pop<FakePopup>();

        Assert.Equal(2, stack.stateStack.Count);
        Assert.Empty(FakeWindow.Journal);
        stack.Pop<FakePlainPopup>();
        Assert.Single(stack.stateStack);
    }

    [Fact]
    public void PopUntil_pops_every_window_above_with_its_own_freeze_finish_and_log_lines()
    {
        FakeMain main = stack.Push<FakeMain>();
        stack.Push<FakePopup>();
        stack.Push<FakePlainPopup>();
        stack.Push<FakeOtherPopup>();
        // Drops the entries from the four pushes, so the lists below hold just what PopUntil
        // causes.
        FakeWindow.Journal.Clear();
        log.Entries.Clear();

        Assert.Same(main, stack.PopUntil<FakeMain>());

        // Each pop freezes and finishes the top, then unfreezes the window beneath, before the
        // next pop starts. Three pops give nine entries, and windows in the middle are briefly
        // unfrozen on the way down.
        Assert.Equal(
        [
            "freeze FakeOtherPopup", "finish FakeOtherPopup", "unfreeze FakePlainPopup",
            "freeze FakePlainPopup", "finish FakePlainPopup", "unfreeze FakePopup",
            "freeze FakePopup", "finish FakePopup", "unfreeze FakeMain",
        ], FakeWindow.Journal);
        // Two lines per pop: the first colour names the window that leaves, the orange one the
        // window that becomes the top.
        Assert.Equal(
        [
            "<color=#C07D00>FakeOtherPopup</color>", "<color=orange>FakePlainPopup</color>",
            "<color=#C07D00>FakePlainPopup</color>", "<color=orange>FakePopup</color>",
            "<color=#C07D00>FakePopup</color>", "<color=orange>FakeMain</color>",
        ], log.Entries.Where(e => e.Type == LogType.Log).Select(e => e.Message));
        Assert.False(blend.visible);
    }

    [Fact]
    public void CloseLastOf_a_covered_window_removes_it_and_only_unfreezes_the_top()
    {
        stack.Push<FakeMain>();
        stack.Push<FakePopup>();
        FakePlainPopup top = stack.Push<FakePlainPopup>();
        FakeWindow.Journal.Clear();

        stack.CloseLastOf<FakePopup>();

        // The covered popup is frozen again on its way out, and the top gets an unfreeze although
        // it was the top all along.
        Assert.Equal(["freeze FakePopup", "finish FakePopup", "unfreeze FakePlainPopup"], FakeWindow.Journal);
        Assert.Same(top, stack.Peek());
        Assert.False(stack.Contains<FakePopup>());
        // The removed popup was the one with a blend; the plain one above it has none to keep
        // visible.
        Assert.False(blend.visible);
        FakeWindow.Journal.Clear();
        // No window of this class is on the stack, so the call leaves no trace in the journal.
        stack.CloseLastOf<FakeOtherPopup>();
        Assert.Empty(FakeWindow.Journal);
    }

    [Fact]
    public void GetWindow_gives_the_lower_of_two_and_never_a_subclass()
    {
        FakeMain lower = stack.Push<FakeMain>();
        stack.Push<FakeMain>();
        // The search goes from the bottom up and compares exact classes, so a subclass does not
        // answer for its base class.
        Assert.Same(lower, stack.GetWindow<FakeMain>());

        stack.Clear();
        stack.Push<FakeMainSubclass>();
        Assert.Null(stack.GetWindow<FakeMain>());
        Assert.False(stack.Contains<FakeMain>());
        Assert.False(stack.IsCurrentWindow<FakeMain>());
        Assert.True(stack.IsCurrentWindow<FakeMainSubclass>());
    }

    [Fact]
    public void Three_thin_elements_stand_at_depths_5_10_15_with_the_blend_at_12_5()
    {
        FakeMain a = stack.Push<FakeMain>();
        FakePlainPopup b = stack.Push<FakePlainPopup>();
        FakePopup c = stack.Push<FakePopup>();

        // Each element without thickness stands 5 beyond the one below. The blend belongs to the
        // third and sits halfway between 10 and 15, behind its popup but in front of the second
        // element.
        Assert.Equal((5f, 10f, 15f), (a.z, b.z, c.z));
        Assert.Equal(12.5f, blend.z);
    }

    [Fact]
    public void A_thick_element_pushes_the_next_one_by_its_thickness()
    {
        FakeMain a = stack.Push<FakeMain>();
        // Set after the push, so it takes effect when the next element is placed: 5 + 5 - 20 =
        // -10.
        a.thickness = 20f;
        FakePlainPopup b = stack.Push<FakePlainPopup>();

        Assert.Equal(-10f, b.z);
    }

    [Fact]
    public void Update_runs_the_top_and_the_always_updated_as_the_stack_stood_when_it_began()
    {
        FakeMain main = stack.Push<FakeMain>();
        // Lets a covered window keep receiving updates. The journal shows the lower one updated
        // before the top.
        main.frozenUpdate = true;
        FakePlainPopup top = stack.Push<FakePlainPopup>();
        FakeWindow.Journal.Clear();

        stack.Update();
        Assert.Equal(["update FakeMain", "update FakePlainPopup"], FakeWindow.Journal);
        main.frozenUpdate = false;
        stack.Update();
        // The main window misses the second update because its flag was cleared in between; the
        // top gets both.
        Assert.Equal((1, 2), (main.updates, top.updates));
    }

    [Fact]
    public void Calls_on_an_empty_stack_log_clear_errors_and_change_nothing()
    {
        Assert.Null(stack.Peek());
        Assert.Null(stack.Current);
        stack.Pop();
        stack.Pop<FakeMain>();
        stack.Update();
        Assert.False(stack.IsCurrentWindow<FakeMain>());

        stack.Push<FakePopup>();
        // With no match, PopUntil empties the stack on its way down and returns null, so a wrong
        // type costs every open window.
        Assert.Null(stack.PopUntil<FakeMain>());
        Assert.Empty(stack.stateStack);

        Assert.Contains(log.Entries, e => e.Type == LogType.Warning && e.Message == "State stack is empty!");
        Assert.Contains(log.Entries, e => e.Type == LogType.Error && e.Message.Contains("Peek"));
        Assert.Contains(log.Entries, e => e.Type == LogType.Error && e.Message.Contains("Pop"));
        Assert.Contains(log.Entries, e => e.Type == LogType.Error && e.Message.Contains("no FakeMain"));
    }

    [Fact]
    public void Before_Init_the_stack_works_without_a_blend()
    {
        // Drops the stack that the constructor gave a blend, so that Get creates one without. The
        // class's own Dispose later calls Dispose on the old stack a second time.
        stack.Dispose();
        WindowManager fresh = WindowManager.Get();
        fresh.Push<FakeMain>();
        fresh.Push<FakePopup>();
        fresh.Pop();
        Assert.Single(fresh.stateStack);
        // The class's Dispose knows only the old stack, so the new one has to be disposed here.
        fresh.Dispose();
    }
}
