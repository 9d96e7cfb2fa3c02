/*
 * Drives popups on a UiStage's window stack and checks their texts, their buttons and what the
 * stack holds afterwards. A test pushes a window, fills it with Start, then invokes a button's
 * onClick or taps the stage, and reads ui.Windows.Current or stateStack for the outcome. Where the
 * order of closing and acting matters, the action itself pushes a window, so the final stack tells
 * which came first. Each test has its own stage, which Dispose tears down.
 */
using System.Numerics;
using Golf.Platform;

namespace Golf.Tests;

/// <summary>The shared popups from their templates: captions, the close button and the blend, the order of pop and action.</summary>
[Collection(SceneRuntimeCollection.Name)]
public sealed class GeneralPopupTests : IDisposable
{
    /// <summary>
    /// The tap test needs this point to miss the popup, so that only the closing by a tap outside
    /// can remove it.
    /// </summary>
    private static readonly Vector2 Beside = new(10f, 10f);
    private readonly UiStage ui = new(withBlend: true);

    public void Dispose() => ui.Dispose();

    private static string Caption(SimplePopupWindow popup) => popup.connector!.buttonText!.Value;

    [Theory]
    [InlineData("", "button_ok")]
    [InlineData("Retry", null)]
    public void An_empty_caption_reads_the_localised_ok(string caption, string? localised)
    {
        var popup = ui.Windows.Push<SimplePopupWindow>();
        popup.Start("Title", "Text", caption, null, true);
        // A null key means the caption is expected as given: "Retry" stays "Retry", while "" must
        // become the text of button_ok.
        Assert.Equal(localised is null ? caption : L.Loc(localised), Caption(popup));
        Assert.Equal(("Title", "Text"), (popup.connector!.titleText!.Value, popup.connector.descText!.Value));
    }

    [Theory]
    [InlineData(true, 0)]
    [InlineData(false, 1)]
    public void A_tap_beside_closes_the_popup_only_when_its_close_button_is_shown(bool closeShown, int popupsLeft)
    {
        // The screen below keeps the stack from running empty when the popup closes; the count
        // further down looks at popups only.
        ui.Windows.Push<ScreenWindow>();
        var popup = ui.Windows.Push<SimplePopupWindow>();
        popup.Start("Title", "Text", "", null, closeShown);
        ui.Step();
        Assert.Equal(closeShown, popup.connector!.closeButton!.SceneObject.ActiveSelf);

        ui.Tap(Beside);

        Assert.Equal(popupsLeft, ui.Windows.stateStack.Count(w => w is SimplePopupWindow));
    }

    [Fact]
    public void A_given_action_replaces_the_buttons_own_pop()
    {
        var popup = ui.Windows.Push<SimplePopupWindow>();
        int clicks = 0;
        // The action only counts and pops nothing, so the popup must still be on top after the
        // click: closing is then up to the action.
        popup.Start("Title", "Text", "Go", () => clicks++, false);
        popup.connector!.button!.onClick.Invoke();
        Assert.Equal(1, clicks);
        Assert.Same(popup, ui.Windows.Current);

        // With a null action the button pops its own window, which brings the first popup back to
        // the top.
        var plain = ui.Windows.Push<SimplePopupWindow>();
        plain.Start("Title", "Text", "", null, false);
        plain.connector!.button!.onClick.Invoke();
        Assert.Same(popup, ui.Windows.Current);
    }

    [Theory]
    [InlineData(ERersourcePack.SoftCurrency, "store_insuficient_sc_header")]
    [InlineData(ERersourcePack.HardCurrency, "store_insuficient_hc_header")]
    [InlineData(ERersourcePack.Powerplays, null)]
    public void The_store_button_ends_on_the_shop_view_with_nothing_above_the_main_screen(ERersourcePack type, string? title)
    {
        MainScreenWindow main = ui.Windows.Push<MainScreenWindow>();
        // An unrelated popup lies between the main screen and the currency popup, so the test also
        // shows that the shop button clears popups other than its own.
        ui.Windows.Push<SimplePopupWindow>().Start("Other", "", "", null, false);
        NoCurrencyWindow popup = NoCurrencyWindow.Open(type)!;
        // Powerplays has no title key and expects an empty title, while the description is the
        // same for the three types tested.
        Assert.Equal(title is null ? "" : L.Loc(title), popup.connector!.titleText!.Value);
        Assert.Equal(L.Loc("store_insuficient_hc_desc"), popup.connector.descText!.Value);
        Assert.True(popup.connector.closeButton!.SceneObject.ActiveSelf);

        popup.connector.button!.onClick.Invoke();
        // The click locks the button and switches the view at once; only the removal of the popups
        // is delayed.
        Assert.False(popup.connector.button.Interactable);
        Assert.Equal(VIEW_TYPE.Shop, main.currentView);
        ui.Step(2);
        Assert.Same(popup, ui.Windows.Current); // the popups leave after three frames
        // Two more frames make four in all, past the delay of three, so both popups are gone.
        ui.Step(2);

        Assert.Same(main, Assert.Single(ui.Windows.stateStack));
    }

    [Fact]
    public void The_two_button_popup_pops_before_its_action_and_the_choice_window_after()
    {
        ui.Windows.Push<ScreenWindow>();
        var twoButtons = ui.Windows.Push<TwoButtonPopup>();
        // The right action pushes a window. If the popup popped after running it, that pop would
        // hit the new window instead, so finding the new one on top and this popup gone proves the
        // order.
        twoButtons.Start("T", "D", "No", "Yes", null, () => ui.Windows.Push<PlainPopupWindow>());
        Assert.Equal(("No", "Yes"), (twoButtons.connector!.leftBtnText!.Value, twoButtons.connector.rightBtnText!.Value));
        twoButtons.connector.rightBtn!.onClick.Invoke();
        Assert.IsType<PlainPopupWindow>(ui.Windows.Current);
        Assert.DoesNotContain(ui.Windows.stateStack, w => w is TwoButtonPopup);

        var choice = ui.Windows.Push<ChoiceWindow>();
        // Here the action runs while the choice window is still on the stack, so the pushed popup
        // ends up directly above it, at [^1] over [^2].
        choice.Start("T", "I", () => ui.Windows.Push<PlainPopupWindow>(), "Left", null, "Right");
        choice.connector!.leftButton!.onClick.Invoke();
        Assert.IsType<PlainPopupWindow>(ui.Windows.Current);
        Assert.Same(choice, ui.Windows.stateStack[^2]);

        // Taking the pushed popup away puts the choice window back on top; its right button has a
        // null action and must still close it.
        ui.Windows.Pop();
        choice.connector.rightButton!.onClick.Invoke();
        Assert.DoesNotContain(ui.Windows.stateStack, w => w is ChoiceWindow);
    }

    /// <summary>Overwrite and switch run only once confirmed (a cancelled confirmation comes back to the conflict); cancel runs at once; each choice closes the popup.</summary>
    [Theory]
    [InlineData("overwrite", true)]
    [InlineData("overwrite", false)]
    [InlineData("switch", true)]
    [InlineData("switch", false)]
    [InlineData("cancel", true)]
    public void The_account_conflict_runs_a_choice_once_confirmed_and_closes(string choice, bool confirm)
    {
        ui.Windows.Push<ScreenWindow>();
        // Each callback writes its name, so the list shows which choice ran and that it ran once.
        var ran = new List<string>();
        var conflict = ui.Windows.Push<AccountConflictPopup>();
        conflict.Start("Ann", () => ran.Add("overwrite"), () => ran.Add("switch"), () => ran.Add("cancel"));
        AccountConflictPopupConnector parts = conflict.connector!;
        Assert.Equal(L.Loc("account_conflict_text", "player", "Ann"), parts.textInfo!.Value);

        (choice switch { "overwrite" => parts.overwriteButton, "switch" => parts.switchButton, _ => parts.cancelButton })!.onClick.Invoke();
        if (choice != "cancel")
        {
            // In this confirmation the left button confirms and the right one cancels.
            var confirmation = Assert.IsType<TwoButtonPopup>(ui.Windows.Current);
            Assert.Equal(L.Loc("social_confirm_title"), confirmation.connector!.title!.Value);
            (confirm ? confirmation.connector.leftBtn : confirmation.connector.rightBtn)!.onClick.Invoke();
        }

        // For "switch", confirming gives ["switch"] and no conflict on top; cancelling gives an
        // empty list and the conflict back on top. The "cancel" case passes true because it runs
        // without being asked.
        Assert.Equal(confirm ? [choice] : [], ran);
        Assert.Equal(!confirm, ui.Windows.Current is AccountConflictPopup);
        Assert.DoesNotContain(ui.Windows.stateStack, w => w is TwoButtonPopup);
    }

    [Theory]
    [InlineData(AccountConflictPopup.TemplatePath)]
    [InlineData(SimplePopupWindow.TemplatePath)]
    [InlineData(TwoButtonPopup.TemplatePath)]
    [InlineData(ChoiceWindow.TemplatePath)]
    [InlineData(CoinRewardPopup.TemplatePath)]
    public void Each_popup_template_loads(string path) => Assert.NotNull(Resources.Load<Template>(path));
}
