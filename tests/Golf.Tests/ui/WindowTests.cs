/*
 * Runs real windows, views and injected templates on a UiStage and checks what becomes of their
 * scene objects over frames. Views are placed among sort-layer siblings, windows are pushed and
 * popped through the stage's stack, and popups run through their opening and closing animations.
 * Destroyed objects vanish with a later frame, so tests keep a reference to the view and step the
 * host before checking that it is gone. The last tests cover blueprint creation, template
 * injection and the resource cache, for which the stage supplies the runtime.
 */
using System.Numerics;
using Golf.Platform;

namespace Golf.Tests;

/// <summary>Windows with views under a root canvas: sort layers, opening and closing animations, flags, blueprints.</summary>
[Collection(SceneRuntimeCollection.Name)]
public sealed class WindowTests : IDisposable
{
    private readonly UiStage ui = new();

    public void Dispose() => ui.Dispose();

    private SceneObject Sibling(string name, int layer)
    {
        // New objects are appended as the last child, so the order of these calls is the starting
        // order that views are sorted into.
        var obj = new SceneObject(name, ui.Root);
        obj.AddComponent<SortLayerComponent>().sortLayer = layer;
        return obj;
    }

    private static string[] Names(Transform parent) =>
        Enumerable.Range(0, parent.ChildCount).Select(i => parent.GetChild(i).SceneObject.Name).ToArray();

    [Fact]
    public void A_view_made_at_popup_layer_goes_after_the_60_and_before_the_100()
    {
        Sibling("20", 20);
        Sibling("40", 40);
        Sibling("60", 60);
        Sibling("100", 100);
        var view = new ViewBase<TestConnector>(TestWindows.Screen, ESortLayer.POPUP);

        // The view is created last yet lands before the 100: it goes behind the last sibling whose
        // layer is not above its own, and ties count as lower.
        Assert.Equal(["20", "40", "60", "Screen", "100"], Names(ui.Root));
        Assert.Equal(60, view.view!.GetComponent<SortLayerComponent>()!.sortLayer);
    }

    [Fact]
    public void A_view_re_sorted_from_40_to_60_goes_after_the_60_and_before_the_100()
    {
        Sibling("20", 20);
        var view = new ViewBase<TestConnector>(TestWindows.Screen, ESortLayer.TOP_BAR);
        Sibling("50", 50);
        Sibling("60", 60);
        Sibling("100", 100);
        Assert.Equal(["20", "Screen", "50", "60", "100"], Names(ui.Root));

        view.SetSortLayer(ESortLayer.POPUP);

        Assert.Equal(["20", "50", "60", "Screen", "100"], Names(ui.Root));
        // Sorting again has to reuse the layer component; a second one would leave two conflicting
        // layers on the same object.
        Assert.Single(view.view!.GetComponents<SortLayerComponent>());
    }

    [Fact]
    public void A_view_re_sorted_to_a_lower_layer_goes_after_the_lower_siblings_not_before_them()
    {
        Sibling("20", 20);
        var view = new ViewBase<TestConnector>(TestWindows.Screen, ESortLayer.POPUP);
        Sibling("100", 100);

        view.SetSortLayer(ESortLayer.TOP_BAR);

        // The view already stands in the right place for its new layer. Inserting it in front of
        // the lower sibling would give Screen, 20, 100.
        Assert.Equal(["20", "Screen", "100"], Names(ui.Root));
    }

    [Fact]
    public void A_window_without_animator_is_open_at_once_and_disposed_when_popped()
    {
        ui.Windows.Push<ScreenWindow>();
        PlainPopupWindow popup = ui.Windows.Push<PlainPopupWindow>();
        Assert.True(popup.IsOpenAnimationFinished);
        SceneObject view = popup.view!;

        ui.Windows.Pop();

        // With no closing animation the window finishes inside Pop and lets go of its view at
        // once, but the scene object itself is gone only after the next frame.
        Assert.Null(popup.view);
        Assert.Contains("finish PlainPopupWindow", TestWindows.Journal);
        ui.Step();
        Assert.False(EngineObject.IsPresent(view));
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0f)]
    public void An_animated_popup_opens_a_frame_after_its_first_state_exit_and_closes_at_its_clip_event(float timeScale)
    {
        // At 0 the animation has to run on unscaled time, or the waits below would use up their
        // 120 frames.
        Time.TimeScale = timeScale;
        ui.Windows.Push<ScreenWindow>();
        AnimatedPopupWindow popup = ui.Windows.Push<AnimatedPopupWindow>();
        Assert.False(popup.IsOpenAnimationFinished);
        // -1 means the exit has not happened yet. The callback unsubscribes itself, so the frame
        // of the first exit is kept.
        int exitedAt = -1;
        U.OnStateExit(popup.Animator!, "Opening", unsubscribe =>
        {
            exitedAt = Time.FrameCount;
            unsubscribe();
        });

        Assert.True(ui.Host.RunUntil(() => exitedAt >= 0, maxFrames: 120));
        // The window is still not open in the frame of the state exit itself; it counts as open
        // exactly one frame later.
        Assert.False(popup.IsOpenAnimationFinished);
        ui.Step();
        Assert.True(popup.IsOpenAnimationFinished);
        Assert.Equal(exitedAt + 1, Time.FrameCount);

        // Kept in a local because popup.view becomes null once the window is finished.
        SceneObject view = popup.view!;
        ui.Windows.Pop();
        // The popup leaves the stack at once, while its view and its finish hook wait for the
        // closing clip. Code that runs after Pop cannot take the window as finished.
        Assert.IsType<ScreenWindow>(ui.Windows.Peek());
        Assert.DoesNotContain("finish AnimatedPopupWindow", TestWindows.Journal);
        ui.Step(3);
        Assert.True(EngineObject.IsPresent(view) && view.ActiveInHierarchy, "the view shows while it closes");

        Assert.True(ui.Host.RunUntil(() => !EngineObject.IsPresent(view), maxFrames: 120), "the closing clip's event never disposed the view");
        Assert.Contains("finish AnimatedPopupWindow", TestWindows.Journal);
        Assert.Null(popup.view);
    }

    [Fact]
    public void A_silent_close_skips_the_closing_animation()
    {
        ui.Windows.Push<ScreenWindow>();
        AnimatedPopupWindow popup = ui.Windows.Push<AnimatedPopupWindow>();
        Assert.True(popup.HasCloseAnimation);
        // Has to come before Pop, which then finishes the window immediately, as if it had no
        // animator.
        popup.SetSilentClose();

        ui.Windows.Pop();

        Assert.Null(popup.view);
        Assert.Contains("finish AnimatedPopupWindow", TestWindows.Journal);
    }

    [Fact]
    public void A_full_screen_window_has_neither_blend_nor_closing_animation_whatever_its_flags()
    {
        AnimatedScreenWindow screen = ui.Windows.Push<AnimatedScreenWindow>();

        // The animator does exist, so it is being full screen that turns the animation off, not a
        // missing component.
        Assert.NotNull(screen.Animator);
        Assert.False(screen.HasBlend);
        Assert.False(screen.HasCloseAnimation);
        Assert.False(screen.HasAnimation);
        Assert.True(screen.IsOpenAnimationFinished);
        ui.Windows.Pop();
        Assert.Null(screen.view);
    }

    [Fact]
    public void A_popup_reports_its_body_and_the_rectangle_named_Popup()
    {
        PlainPopupWindow popup = ui.Windows.Push<PlainPopupWindow>();

        // The first child is the object that the template helper names "Popup"; both properties
        // have to lead to it and not to the stretched root.
        Assert.Same(popup.view!.Transform.GetChild(0), popup.AnimatedPopupRect);
        Assert.Same(popup.view.Transform.GetChild(0).SceneObject, popup.PopupBlend!.SceneObject);
        Assert.True(popup.HasBlend);
    }

    [Fact]
    public void A_detached_window_logs_that_it_is_not_attached_and_counts_no_thickness()
    {
        ScreenWindow screen = ui.Windows.Push<ScreenWindow>();
        // Takes the view out from under the canvas, which leaves GetThickness nothing to measure
        // against; it logs an error and returns 0 rather than throwing.
        screen.view!.Transform.SetParent(null);
        using var log = new LogCapture();

        Assert.Equal(0f, screen.GetThickness());
        // The message carries the view's name, Screen, and not the class name ScreenWindow.
        Assert.Contains(log.Entries, e => e.Type == LogType.Error && e.Message == "Window Screen not attached.");
    }

    [Fact]
    public void Thickness_is_how_far_the_deepest_active_descendant_reaches_behind_the_view()
    {
        ScreenWindow screen = ui.Windows.Push<ScreenWindow>();
        var deep = new SceneObject("Deep", screen.view!.Transform);
        deep.Transform.LocalPosition = new Vector3(0f, 0f, -7f);
        var hidden = new SceneObject("Hidden", screen.view.Transform);
        hidden.Transform.LocalPosition = new Vector3(0f, 0f, -30f);
        hidden.SetActive(false);

        // Thickness counts towards negative z, so -7 gives 7. The inactive object at -30 is
        // skipped; counting it would give 30. The last argument is the number of decimal places
        // compared.
        Assert.Equal(7f, screen.GetThickness(), 3);
    }

    /// <summary>
    /// This path has to equal the one registered in the test below, since it is how the template is
    /// found from the class.
    /// </summary>
    [Blueprint("Tests/UI/Badge")]
    private sealed class Badge : Behaviour;

    private sealed class Unmarked : Behaviour;

    [Fact]
    public void CreateBlueprint_makes_the_named_template_and_refuses_a_class_without_the_attribute()
    {
        Resources.RegisterTemplate("Tests/UI/Badge", root => root.AddComponent<Badge>());
        Badge badge = BlueprintManager.Get().CreateBlueprint<Badge>();
        // The new object is not attached to anything, so the caller has to parent it.
        Assert.Null(badge.Transform.Parent);

        var e = Assert.Throws<InvalidOperationException>(() => BlueprintManager.Get().CreateBlueprint<Unmarked>());
        Assert.Equal("Class Unmarked has no BlueprintAttribute", e.Message);
    }

    [Fact]
    public void InjectBlueprint_replaces_its_copy_when_its_template_changes()
    {
        Template first = Template.FromBuilder("First", root => RectTransform.Ensure(root));
        Template second = Template.FromBuilder("Second", root => RectTransform.Ensure(root));
        var holder = new SceneObject("Holder", ui.Root);
        RectTransform.Ensure(holder).SizeDelta = new Vector2(300f, 200f);
        InjectBlueprint inject = holder.AddComponent<InjectBlueprint>();
        inject.injectTemplate = first;
        inject.stretchAnchors = true;
        ui.Step();
        // Reads the field, not the property, to show that the frame alone made the copy.
        SceneObject copy = inject.m_injectedInstance!;
        Assert.Equal("First", copy.Name);
        UiStage.Near(new Vector2(300f, 200f), ((RectTransform)copy.Transform).Rect.Size);

        inject.injectTemplate = second;
        // No frame runs after the change of template, so reading the property is what makes the
        // replacement. The old copy is still pending and goes with the next step.
        SceneObject replaced = inject.InjectedInstance!;
        Assert.Equal("Second", replaced.Name);
        Assert.Same(holder.Transform, replaced.Transform.Parent);
        ui.Step();
        Assert.False(EngineObject.IsPresent(copy));
        // The frame must not inject once more, or references taken from the property would go
        // stale.
        Assert.Same(replaced, inject.InjectedInstance);
    }

    [Fact]
    public void The_resource_cache_gives_none_for_a_missing_path_twice_after_one_load()
    {
        // The cache is static; an entry left by an earlier load would suppress the one error that
        // is expected here.
        ResourceCache.objectCache.Remove("Tests/UI/Missing");
        using var log = new LogCapture();

        Assert.Null(ResourceCache.Load<Template>("Tests/UI/Missing"));
        Assert.Null(ResourceCache.Load<Template>("Tests/UI/Missing"));

        // The failed load is stored under its path as well, so the second call is answered from
        // the cache and logs nothing. A template registered after such a miss would not be found
        // while that entry stays.
        Assert.Single(log.Entries, e => e.Type == LogType.Error);
        Assert.True(ResourceCache.objectCache.ContainsKey("Tests/UI/Missing"));
        Assert.NotNull(ResourceCache.Load<Template>(TestWindows.Screen));
    }
}
