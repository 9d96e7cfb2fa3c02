/*
 * Loads the shipped GUI templates by resource path, instantiates them on a stage and runs them for
 * some frames. Unlike tests that wire widgets by hand, these also fail when a template lacks a
 * reference or an animation that its component relies on. Frames matter here, because scales and
 * visibility are reached by animation, so each test steps far enough for the motion to settle
 * before it reads them.
 */
using System.Numerics;
using Golf.Platform;

namespace Golf.Tests;

/// <summary>The shipped templates of the tooltip bubble, the banner and the wind widget, wired and at work.</summary>
[Collection(SceneRuntimeCollection.Name)]
public sealed class HudTemplateTests : IDisposable
{
    private readonly UiStage stage = new();

    public void Dispose() => stage.Dispose();

    [Fact]
    public void The_tooltip_bubble_has_its_body_text_and_two_tips_that_point_at_the_button_below()
    {
        var button = new SceneObject("button", stage.Root);
        RectTransform.Ensure(button).SizeDelta = new Vector2(120f, 50f);
        button.AddComponent<Image>();
        // The button is not interactable, yet the tap below must still open its tooltip.
        button.AddComponent<Button>().Interactable = false;
        ShowTooltip show = button.AddComponent<ShowTooltip>();
        show.tooltipTemplate = Resources.Load<Template>("GUI/Tooltip/Tooltip");
        show.isPermanent = true;
        show.SetText("Locked");
        stage.Step();
        // After one frame the tooltip already exists with its text filled in, but it stays
        // inactive until the tap.
        Tooltip tooltip = show.tooltip!;
        Assert.NotNull(tooltip.contentBg);
        Assert.NotNull(tooltip.tipBg);
        Assert.Equal("Locked", tooltip.tooltipText!.Value);
        Assert.False(tooltip.SceneObject.ActiveSelf);

        stage.Tap(new Vector2(UiStage.Width / 2f, UiStage.Height / 2f));
        stage.Step();
        Assert.True(tooltip.SceneObject.ActiveSelf);
        Assert.Equal(tooltip.bgColor, tooltip.contentBg!.Color);
        // Both tips must aim at the button's transform and lie between it and the bubble, centred
        // across to two decimals.
        foreach (TooltipTip tip in (TooltipTip[])[tooltip.tip!, tooltip.tip2!])
        {
            Assert.Same(button.Transform, tip.toObject);
            // Between the bubble (120 above) and the button, pointing down at it.
            Vector3 at = tip.target!.Position - button.Transform.Position;
            Assert.InRange(at.Y, 10f, 110f);
            Assert.Equal(0f, at.X, 2);
            Assert.True(tip.target.SizeDelta.Y > 60f);
        }
    }

    [Fact]
    public void The_banner_pops_in_with_its_label_and_shrinks_away()
    {
        NotificationDisplayer banner = Resources.Load<Template>("GUI/Notification/Banner").Instantiate(stage.Root).GetComponent<NotificationDisplayer>()!;
        stage.Step();
        // The banner rests at scale 0, which hides it without deactivating it.
        Assert.Equal(0f, banner.Transform.LocalScale.X, 3);
        banner.ShowNotification("Windy!", 1f, 0f);
        // Thirty frames are 0.5 s, enough for the pop-in and still within the 1 s of display.
        // Sixty more reach 1.5 s, by which time the display has ended and the shrinking is done.
        stage.Step(30);
        Assert.Equal("Windy!", banner.text!.Value);
        Assert.Equal(1f, banner.Transform.LocalScale.X, 3);
        stage.Step(60);
        Assert.Equal(0f, banner.Transform.LocalScale.X, 3);
    }

    [Fact]
    public void The_wind_widget_swaps_its_arrow_for_the_calm_mark_without_wind()
    {
        WindWidget widget = Resources.Load<Template>("GUI/GameHUD/WindWidget").Instantiate(stage.Root).GetComponent<WindWidget>()!;
        SceneObject calm = widget.inactiveWindArrow!.SceneObject;
        stage.Step();
        // With no wind the arrow is hidden by scaling it to 0, while the calm mark is a separate
        // object that is switched on.
        widget.Fill(new WindWidget.DisplayWindDesc(Quaternion.Identity, 0f, 0f, false), fireAnimation: false);
        stage.Step(3);
        Assert.True(calm.ActiveSelf);
        Assert.Equal(0f, widget.windDirectionImage!.LocalScale.X, 3);

        // A power of 1.5 and a bonus of 25 read as 1.5 and -25%. With the bonus flag set, the
        // bonus object takes the place of the plain label.
        widget.Fill(new WindWidget.DisplayWindDesc(Quat.AngleAxis(90f, Vector3.UnitZ), 1.5f, 25f, true), fireAnimation: true);
        stage.Step(30);
        Assert.False(calm.ActiveSelf);
        Assert.Equal(1f, widget.windDirectionImage.LocalScale.X, 3);
        Assert.Equal("1.5", widget.windPowerText!.Value);
        Assert.Equal("-25%", widget.windBonusText!.Value);
        Assert.True(widget.windBonusObj!.ActiveSelf);
        Assert.False(widget.windText!.ActiveSelf);
    }
}
