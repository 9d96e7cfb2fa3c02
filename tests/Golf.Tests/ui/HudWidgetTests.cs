/*
 * Tests the wind widget, the drag tween and the notification banner with objects wired in code, so
 * the results do not depend on shipped templates. The animators have one state and no transitions,
 * which turns their parameters into a record of what the component asked for. The time-based tests
 * count frames of 1/60 s on the stage, so step counts translate directly into seconds. A tween
 * advances only when it is read, whereas a banner runs on by itself as the stage steps.
 */
using System.Globalization;
using System.Numerics;
using Golf.Platform;

namespace Golf.Tests;

/// <summary>The wind widget, the drag tween and the notification banner.</summary>
[Collection(SceneRuntimeCollection.Name)]
public sealed class HudWidgetTests : IDisposable
{
    private readonly UiStage stage = new();

    public void Dispose() => stage.Dispose();

    /// <summary>
    /// Nothing consumes the triggers, since the only state has no transitions. A raised trigger
    /// stays readable through GetBool until the widget resets it.
    /// </summary>
    private static AnimatorController WindController()
    {
        var controller = new AnimatorController();
        foreach (string name in (string[])[WindWidget.BackToWind, WindWidget.SkipWind, WindWidget.Windproof, WindWidget.SkipWindproof])
            controller.parameters.Add(new AnimatorParameter { name = name, type = AnimatorParameterType.Trigger });
        controller.layers.Add(new AnimatorLayer { name = "Base", defaultState = "Wind", states = [new AnimatorState { name = "Wind" }] });
        return controller;
    }

    /// <summary>
    /// The calm mark is left unset, so Fill has to work without one.
    /// </summary>
    private WindWidget Widget()
    {
        var obj = new SceneObject("wind", stage.Root);
        WindWidget widget = obj.AddComponent<WindWidget>();
        widget.animator = obj.AddComponent<Animator>();
        widget.animator.controller = WindController();
        widget.windDirectionImage = RectTransform.Ensure(new SceneObject("arrow", obj.Transform));
        widget.windPowerText = new SceneObject("power", obj.Transform).AddComponent<Text>();
        widget.windBonusText = new SceneObject("bonus", obj.Transform).AddComponent<Text>();
        widget.windText = new SceneObject("label", obj.Transform);
        widget.windBonusObj = new SceneObject("bonusObj", obj.Transform);
        return widget;
    }

    /// <summary>
    /// German and French write 1.5 with a comma, so formatting by the current culture would fail in
    /// those rows.
    /// </summary>
    [Theory]
    [InlineData("en-US")]
    [InlineData("de-DE")]
    [InlineData("fr-FR")]
    public void The_texts_read_alike_whatever_the_culture(string culture)
    {
        // The culture is restored in the finally block; otherwise it could leak into whatever runs
        // next on this thread.
        CultureInfo saved = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = new CultureInfo(culture);
        try
        {
            WindWidget widget = Widget();
            // A power of 0 means no wind, and without the bonus flag the bonus reads as a dash
            // even though 25 was passed. Animated and calm selects the Windproof trigger.
            widget.Fill(new WindWidget.DisplayWindDesc(Quaternion.Identity, 0f, 25f, false), fireAnimation: true);
            Assert.Equal("0.0", widget.windPowerText!.Value);
            Assert.Equal("-", widget.windBonusText!.Value);
            Assert.False(widget.isWindActive);
            Assert.True(widget.animator!.GetBool(WindWidget.Windproof));
            Assert.True(widget.windText!.ActiveSelf);
            Assert.False(widget.windBonusObj!.ActiveSelf);

            // Wind without animation selects SkipWind. A leftover Windproof trigger would compete
            // with it in a real controller, hence the check that it is gone.
            widget.Fill(new WindWidget.DisplayWindDesc(Quaternion.Identity, 1.5f, 25f, true), fireAnimation: false);
            Assert.Equal("1.5", widget.windPowerText.Value);
            Assert.Equal("-25%", widget.windBonusText.Value);
            Assert.True(widget.isWindActive);
            Assert.True(widget.animator.GetBool(WindWidget.SkipWind));
            Assert.False(widget.animator.GetBool(WindWidget.Windproof)); // the earlier trigger was reset
            Assert.True(widget.windBonusObj.ActiveSelf);
            Assert.False(widget.windText.ActiveSelf);
        }
        finally
        {
            CultureInfo.CurrentCulture = saved;
        }
    }

    [Fact]
    public void The_arrow_turns_with_the_fill_and_follows_updates_only_while_there_is_wind()
    {
        WindWidget widget = Widget();
        Quaternion quarter = Quat.AngleAxis(90f, Vector3.UnitZ), half = Quat.AngleAxis(180f, Vector3.UnitZ);
        widget.Fill(new WindWidget.DisplayWindDesc(quarter, 0f, 0f, false), fireAnimation: false);
        // The dot product of two unit quaternions is 1 when they are equal, so a value above
        // 0.9999 means the same rotation within rounding.
        Assert.True(Quaternion.Dot(quarter, widget.windDirectionImage!.Rotation) > 0.9999f);
        // Without wind the update is ignored and the arrow keeps the quarter turn that Fill gave
        // it.
        widget.UpdateArrowRotation(half);
        Assert.True(Quaternion.Dot(quarter, widget.windDirectionImage.Rotation) > 0.9999f);
        Assert.True(widget.animator!.GetBool(WindWidget.SkipWindproof));

        widget.Fill(new WindWidget.DisplayWindDesc(quarter, 2f, 0f, false), fireAnimation: true);
        widget.UpdateArrowRotation(half);
        // A quaternion and its negative describe the same rotation, so the sign of the dot product
        // is dropped.
        Assert.True(MathF.Abs(Quaternion.Dot(half, widget.windDirectionImage.Rotation)) > 0.9999f);
        Assert.True(widget.animator.GetBool(WindWidget.BackToWind));
    }

    /// <summary>
    /// The share closed is drag times elapsed time, 15 / 60 = 0.25, taken from what is left each
    /// time: 0.25, then 0.25 + 0.75 x 0.25 = 0.4375, then 0.578125.
    /// </summary>
    [Fact]
    public void At_sixty_frames_a_drag_of_fifteen_closes_a_quarter_of_the_gap_per_step()
    {
        var tween = new FloatDragTween(0f, 15f, 0.001f);
        float[] expected = [0.25f, 0.4375f, 0.578125f];
        foreach (float value in expected)
        {
            stage.Step();
            Assert.Equal(value, tween.GetValue(1f, 1f), 4);
        }
    }

    [Fact]
    public void After_a_long_pause_one_step_jumps_to_the_target_and_a_close_value_snaps()
    {
        var tween = new FloatDragTween(0f, 15f, 0.001f);
        // The tween is not read for 30 frames, so the next read sees 0.5 s. The share would be 15
        // x 0.5 = 7.5, and it must stop at the target instead of overshooting.
        stage.Step(30);
        Assert.Equal(5f, tween.GetValue(5f, 1f));
        stage.Step();
        // The gap of 0.0005 is below the 0.001 given to the constructor, so the value lands on the
        // target exactly.
        Assert.Equal(5.0005f, tween.GetValue(5.0005f, 1f));
    }

    [Fact]
    public void A_hold_freezes_the_value_keeps_the_longer_hold_and_the_step_after_it_jumps()
    {
        var tween = new FloatDragTween(0f, 15f, 0.001f);
        tween.Delay(1.5f);
        stage.Step(30); // 0.5 s in: 1 s left
        // A hold of 0.5 s would end before the 1 s still left, so the longer one stands.
        tween.Delay(0.5f);
        Assert.Equal(1f, tween.delayDuration, 3);
        stage.Step(54); // 0.9 s later: still held
        Assert.Equal(0f, tween.GetValue(1f, 1f));
        // 54 + 12 = 66 frames are 1.1 s, just beyond the 1 s that was left.
        stage.Step(12); // past the hold; the step clock stood still since the start
        Assert.Equal(1f, tween.GetValue(1f, 1f));
    }

    [Fact]
    public void An_unscaled_tween_runs_on_while_the_game_is_paused()
    {
        var scaled = new FloatDragTween(0f, 15f, 0.001f);
        var unscaled = new FloatDragTween { unscaledTime = true };
        // This tween was made without a start value, so it is set here. Its expected step of 0.25
        // also shows that it closes the gap at the same rate as the one built with 15.
        unscaled.SetInstantly(0f);
        // A time scale of 0 makes scaled time stand still, so the first tween sees no elapsed time
        // and does not move.
        Time.TimeScale = 0f;
        stage.Step();
        Assert.Equal(0f, scaled.GetValue(1f, 1f));
        Assert.Equal(0.25f, unscaled.GetValue(1f, 1f), 4);
    }

    private NotificationDisplayer Banner(bool withAnimator)
    {
        var obj = new SceneObject("banner", stage.Root);
        NotificationDisplayer banner = obj.AddComponent<NotificationDisplayer>();
        banner.text = obj.AddComponent<Text>();
        // A later sibling keeps the banner from being the last child at the start, so the check
        // that showing it brings it to the top means something.
        new SceneObject("sibling", stage.Root);
        if (withAnimator)
        {
            banner.animator = obj.AddComponent<Animator>();
            banner.animator.controller = new AnimatorController
            {
                parameters = [new AnimatorParameter { name = NotificationDisplayer.VisibleParameter, type = AnimatorParameterType.Bool }],
                layers = [new AnimatorLayer { name = "Base", defaultState = "Idle", states = [new AnimatorState { name = "Idle" }] }],
            };
        }
        else
        {
            // Without an animator, the banner is hidden by being inactive, so it has to start that
            // way.
            obj.SetActive(false);
        }
        return banner;
    }

    /// <summary>
    /// Visibility is read from the means the banner uses: the animator's parameter if it has one,
    /// otherwise the object's active flag.
    /// </summary>
    private static bool Visible(NotificationDisplayer banner) =>
        banner.animator is { } a ? a.GetBool(NotificationDisplayer.VisibleParameter) : banner.SceneObject.ActiveSelf;

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Without_delay_the_label_shows_one_frame_later_on_top_and_hides_after_its_time(bool withAnimator)
    {
        NotificationDisplayer banner = Banner(withAnimator);
        banner.ShowNotification("Nice shot", 0.5f, 0f, new Color(1f, 0f, 0f, 1f), 2f);
        // Even with no delay, nothing shows within the call itself; the first frame after it does
        // the work.
        Assert.False(Visible(banner));
        stage.Step();
        Assert.True(Visible(banner));
        Assert.Equal("Nice shot", banner.text!.Value);
        Assert.Equal(new Color(1f, 0f, 0f, 1f), banner.text.Color);
        Assert.Equal(stage.Root.ChildCount - 1, banner.Transform.GetSiblingIndex());
        if (withAnimator) Assert.Equal(2f, banner.animator!.speed);
        // Frame 30 is the last one checked as visible for a time of 0.5 s, and by frame 32 the
        // banner must be gone.
        stage.Step(29);
        Assert.True(Visible(banner));
        stage.Step(2);
        Assert.False(Visible(banner));

        // Hidden by deactivation, a banner without an animator still shows the next one.
        banner.ShowNotification("Again", 0.5f, 0.1f);
        // The delay of 0.1 s is 6 frames, so 8 leave room for the start. The run must go on
        // although the banner's own object is inactive.
        stage.Step(8);
        Assert.True(Visible(banner));
        Assert.Equal("Again", banner.text.Value);
    }

    /// <summary>
    /// Runs are independent and a later one does not cancel an earlier one. The second label
    /// appears about 30 frames after its call, but the first run's hide falls due after about 60
    /// frames in all and takes the banner away, though the second asked for 2 s.
    /// </summary>
    [Fact]
    public void Two_overlapping_runs_change_the_label_when_the_second_delay_ends_and_the_first_hide_still_ends_it()
    {
        NotificationDisplayer banner = Banner(withAnimator: false);
        banner.ShowNotification("first", 1f, 0f);
        stage.Step(2);
        banner.ShowNotification("second", 2f, 0.5f);
        stage.Step(31);
        Assert.Equal("second", banner.text!.Value);
        Assert.True(Visible(banner));
        stage.Step(30); // the first run's second is up
        Assert.False(Visible(banner));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Forcing_the_banner_away_during_the_delay_shows_nothing_afterwards(bool delayedOnly)
    {
        NotificationDisplayer banner = Banner(withAnimator: true);
        if (delayedOnly) banner.ShowDelayedNotification("later", 0.5f);
        else banner.ShowNotification("later", 1f, 0.5f);
        stage.Step(10);
        // Ten frames are well inside the 30 of the delay, so the pending run has to be cancelled
        // and not merely hidden. The 120 frames that follow would expose a run that was still
        // alive.
        banner.ForceHide();
        stage.Step(120);
        Assert.False(Visible(banner));
        // The label is written when the delay ends and not when the call is made, so a cancelled
        // run leaves the old text in place.
        Assert.NotEqual("later", banner.text!.Value);
    }
}
