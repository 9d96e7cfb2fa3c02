/*
 * Drives three scrolling components on a test stage: a list that reuses a few element copies for
 * many items, a scroll view that glides to pages, and a layout that centres children in pages.
 * VerticalList and Pages build the object trees, call Init and step one frame, so tests start from
 * a settled state. The tests then move the content or call the drag methods directly, step frames
 * and read positions and public state. The list's elements come from a template registered in the
 * constructor, whose ShownItem component records what the list told it to show.
 */
using System.Numerics;
using Golf.Platform;

namespace Golf.Tests;

/// <summary>The recycling list, the paged scroll view and the page-centring layout.</summary>
[Collection(SceneRuntimeCollection.Name)]
public sealed class ScrollListTests : IDisposable
{
    private const string ElementPath = "Tests/UI/BarrelElement";
    private readonly UiStage stage = new();

    /// <summary>
    /// Runs before each test case, so the template is registered by the time VerticalList loads it
    /// by the same path.
    /// </summary>
    public ScrollListTests() =>
        Resources.RegisterTemplate(ElementPath, root =>
        {
            RectTransform rect = RectTransform.Ensure(root);
            // The element hangs from the top edge of its parent and stretches across it, so
            // SizeDelta gives no extra width and a height of 50.
            rect.AnchorMin = new Vector2(0f, 1f);
            rect.AnchorMax = new Vector2(1f, 1f);
            rect.Pivot = new Vector2(0.5f, 1f);
            rect.SizeDelta = new Vector2(0f, 50f);
            root.AddComponent<ShownItem>();
        });

    public void Dispose() => stage.Dispose();

    /// <summary>A list element that remembers the item it was last told to show.</summary>
    public sealed class ShownItem : Behaviour, IBarrelChanged
    {
        /// <summary>
        /// Starts at -1, which is no item's index, so a copy that was never told what to show
        /// stands out.
        /// </summary>
        public int item = -1;
        /// <summary>
        /// Counts the notifications, so that a test can tell a refill from no refill even where the
        /// items come out the same.
        /// </summary>
        public int calls;

        public void OnPositionChanged(int i)
        {
            item = i;
            calls++;
        }
    }

    /// <summary>A 200 x 250 vertical list with 50-unit elements and a padding of 10: five copies at most.</summary>
    private (BarrelScrollVertical List, ScrollRect Scroll) VerticalList(int items)
    {
        var obj = new SceneObject("list", stage.Root);
        RectTransform.Ensure(obj).SizeDelta = new Vector2(200f, 250f);
        obj.AddComponent<Image>();
        ScrollRect scroll = obj.AddComponent<ScrollRect>();
        RectTransform content = RectTransform.Ensure(new SceneObject("content", obj.Transform));
        content.AnchorMin = new Vector2(0f, 1f);
        content.AnchorMax = new Vector2(1f, 1f);
        content.Pivot = new Vector2(0.5f, 1f);
        // The content starts with no height; Init gives it one from the number of items.
        content.SizeDelta = Vector2.Zero;
        content.AnchoredPosition = Vector2.Zero;
        scroll.content = content;
        // The container, template and padding are set before Init, which makes the copies and
        // sizes the content from them.
        BarrelScrollVertical list = obj.AddComponent<BarrelScrollVertical>();
        list.screensContainerParent = obj;
        list.elementTemplate = Resources.Load<Template>(ElementPath);
        list.padding = 10f;
        list.Init(items);
        stage.Step();
        return (list, scroll);
    }

    private static List<ShownItem> Copies(BarrelScroll list)
    {
        var copies = new List<ShownItem>();
        // Inactive copies are included, so a hidden leftover would be found too.
        list.screensContainer!.SceneObject.GetComponentsInChildren(copies, includeInactive: true);
        return copies;
    }

    /// <summary>
    /// With 3 items the item count is the limit; with 1000 the view is, since 250 units at 60 per
    /// element take in parts of five.
    /// </summary>
    [Theory]
    [InlineData(3, 3)]
    [InlineData(5, 5)]
    [InlineData(1000, 5)]
    public void A_list_makes_no_more_copies_than_the_view_asks_for_and_no_more_than_its_items(int items, int copies)
    {
        (BarrelScrollVertical list, ScrollRect scroll) = VerticalList(items);
        Assert.Equal(copies, list.screensContainer!.ChildCount);
        Assert.Equal(copies, list.screens);
        // One padding at the top and 50 + 10 for each item: 190 units for 3 items and 60,010 for
        // 1000.
        Assert.Equal(10f + 60f * items, list.screensContainer.SizeDelta.Y);
        // The items are sorted first because the order of copies in the hierarchy need not match
        // the order of items.
        Assert.Equal(Enumerable.Range(0, copies), Copies(list).Select(c => c.item).Order());
        Assert.False(scroll.horizontal);
        Assert.True(scroll.vertical);

        // Item 2 stands 130 to 180 units below the top.
        var second = (RectTransform)Copies(list).Single(c => c.item == 2).Transform;
        // Item 2 starts at 10 + 2 x 60 = 130 and is 50 tall. Offsets are negative because y runs
        // upward from the content's top, and OffsetMin is the lower edge.
        Assert.Equal(-180f, second.OffsetMin.Y, 3);
        Assert.Equal(-130f, second.OffsetMax.Y, 3);
    }

    [Fact]
    public void Scrolling_refills_only_when_the_first_item_changes_and_holds_the_window_at_the_end()
    {
        // The first item is the offset's share of the content (60,010 units for 1,000 items), so item
        // k starts at k x 60.01 units.
        (BarrelScrollVertical list, ScrollRect scroll) = VerticalList(1000);
        // The components are fetched once and reused after each scroll, so the later checks also
        // show that the same copies were given new items.
        List<ShownItem> copies = Copies(list);
        int calls = copies.Sum(c => c.calls);
        list.screensContainer!.AnchoredPosition = new Vector2(0f, 30f); // half an item: still item 0 first
        stage.Step();
        Assert.Equal(calls, copies.Sum(c => c.calls));

        // The extra 0.5 puts the offset just inside item 500, so float rounding cannot turn it
        // into 499.
        list.screensContainer.AnchoredPosition = new Vector2(0f, 60.01f * 500f + 0.5f);
        stage.Step();
        Assert.Equal(500, list.currentScreen);
        Assert.Equal(Enumerable.Range(500, 5), copies.Select(c => c.item).Order());
        Assert.Equal(5, list.screensContainer.ChildCount);

        // The offset is now 60,010 - 250 = 59,760, and 59,760 / 60.01 is about 995.8. The first
        // item is 995 and five copies reach exactly to item 999.
        scroll.VerticalNormalizedPosition = 0f; // the very end
        stage.Step();
        Assert.Equal(Enumerable.Range(995, 5), copies.Select(c => c.item).Order());
        ShownItem lowest = copies.MinBy(c => ((RectTransform)c.Transform).OffsetMin.Y)!;
        Assert.Equal(999, lowest.item);
        // Item 999 starts at 10 + 999 x 60 = 59,950 and ends at 60,000, with 10 units of content
        // left beneath it.
        Assert.Equal(-60000f, ((RectTransform)lowest.Transform).OffsetMin.Y, 2); // the bottom padding below it
    }

    [Fact]
    public void Past_an_end_by_more_than_the_epsilon_the_slots_stay_as_they_are()
    {
        (BarrelScrollVertical list, ScrollRect scroll) = VerticalList(1000);
        // Unrestricted movement lets the content stay beyond its end during the step instead of
        // being pulled back into range.
        scroll.movementType = ScrollMovementType.Unrestricted;
        list.screensContainer!.AnchoredPosition = new Vector2(0f, 60f * 990f);
        stage.Step();
        int frozen = list.currentScreen;
        // The scrollable range is 60,010 - 250 = 59,760 units, so going a fifth of that past the
        // end gives a normalised position of -0.2.
        list.screensContainer.AnchoredPosition = new Vector2(0f, 60010f - 250f + 0.2f * 59760f); // normalised -0.2
        stage.Step();
        Assert.True(scroll.VerticalNormalizedPosition < -list.draggingEpsilon);
        Assert.Equal(frozen, list.currentScreen);
        // Back inside the range the list must follow again: 6,001.5 / 60.01 is just over 100.
        list.screensContainer.AnchoredPosition = new Vector2(0f, 60.01f * 100f + 0.5f);
        stage.Step();
        Assert.Equal(100, list.currentScreen);
    }

    [Fact]
    public void A_list_filled_again_after_uninitialising_has_only_its_new_copies()
    {
        (BarrelScrollVertical list, _) = VerticalList(1000);
        list.Uninitialize();
        Assert.False(list.initialized);
        list.Init(2);
        // Counted before a frame has run, so the five earlier copies must already be gone from the
        // container and not merely due for removal.
        Assert.Equal(2, list.screensContainer!.ChildCount);
        stage.Step();
        Assert.Equal([0, 1], Copies(list).Select(c => c.item).Order());
    }

    /// <summary>A 200-wide view over content of five 200-wide pages (normalised step 0.25 per page).</summary>
    private (SnappingScroll Snap, ScrollRect Scroll) Pages(int pages = 5, int start = 0)
    {
        var obj = new SceneObject("pages", stage.Root);
        RectTransform.Ensure(obj).SizeDelta = new Vector2(200f, 100f);
        obj.AddComponent<Image>();
        ScrollRect scroll = obj.AddComponent<ScrollRect>();
        scroll.vertical = false;
        // Without inertia the scroll view does not drift by itself, so movement after a release
        // comes from the snapping.
        scroll.inertia = false;
        RectTransform content = RectTransform.Ensure(new SceneObject("content", obj.Transform));
        content.AnchorMin = Vector2.Zero;
        content.AnchorMax = new Vector2(0f, 1f);
        content.Pivot = new Vector2(0f, 0.5f);
        content.SizeDelta = new Vector2(200f * pages, 0f);
        content.AnchoredPosition = Vector2.Zero;
        scroll.content = content;
        SnappingScroll snap = obj.AddComponent<SnappingScroll>();
        snap.snapSpeed = 4f;
        snap.inertiaCutoffMagnitude = 500f;
        // The frame stepped after Init matters: tests read the scroll position only once the start
        // page has been applied.
        snap.Init(start, pages);
        stage.Step();
        return (snap, scroll);
    }

    private static PointerEventData Event() => new(EventSystem.Current!);

    /// <summary>
    /// Page i sits at i / (pages - 1). A single page has no such step and gets the lone point 0.
    /// </summary>
    [Theory]
    [InlineData(5, new[] { 0f, 0.25f, 0.5f, 0.75f, 1f })]
    [InlineData(2, new[] { 0f, 1f })]
    [InlineData(1, new[] { 0f })]
    public void Pages_are_spread_evenly_over_the_normalised_position(int pages, float[] points)
    {
        (SnappingScroll snap, ScrollRect scroll) = Pages(pages, start: pages - 1);
        Assert.Equal(points, snap.points);
        Assert.Equal(points[^1], scroll.HorizontalNormalizedPosition, 4);
        Assert.False(snap.init);
    }

    [Theory]
    [InlineData(0, 0.4f, -10f, 0f, 0.5f)]       // slow drag nearer page 2: to page 2
    [InlineData(1, 0.3f, -1000f, 0f, 0.5f)]     // fling left, still nearest page 1: next page
    [InlineData(1, 0.2f, 1000f, 0f, 0f)]        // fling right: previous page
    [InlineData(3, 0.95f, -1000f, 0f, 1f)]      // a fling never passes the last page
    [InlineData(1, 0.3f, 0.5f, 1000f, 0.25f)]   // fast, but the horizontal velocity is 0.5: stays
    public void A_drag_end_glides_to_the_page_its_speed_and_place_choose(int startPage, float releasedAt, float vx, float vy, float expected)
    {
        (SnappingScroll snap, ScrollRect scroll) = Pages();
        // The position is set before the first OnDrag because that call records the page the drag
        // began on.
        scroll.HorizontalNormalizedPosition = snap.points[startPage];
        snap.OnDrag(Event());
        scroll.HorizontalNormalizedPosition = releasedAt;
        snap.OnDrag(Event());
        // The second OnDrag must not record again: in the first case 0.4 is nearest to page 2, yet
        // the drag still counts as begun on page 0.
        Assert.Equal(startPage, snap.dragStartNearest);
        // Set just before DragEnd, which picks the page at once from this velocity and the
        // position, before a frame can change either.
        scroll.Velocity = new Vector2(vx, vy);
        snap.DragEnd();
        Assert.True(snap.lerpH);
        // Thirty frames are enough at this snap speed for the glide to arrive and clear lerpH.
        stage.Step(30);
        Assert.False(snap.lerpH);
        Assert.Equal(expected, scroll.HorizontalNormalizedPosition, 4);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(1f)]
    public void A_release_exactly_at_an_end_does_not_glide(float end)
    {
        (SnappingScroll snap, ScrollRect scroll) = Pages();
        snap.OnDrag(Event());
        scroll.HorizontalNormalizedPosition = end;
        snap.DragEnd();
        Assert.False(snap.lerpH);
        // Even with no glide to make, the drag has to be closed so that dragInit is set again.
        Assert.True(snap.dragInit);
    }

    [Fact]
    public void A_new_glide_drops_the_earlier_callback_and_a_drag_end_runs_a_pending_one()
    {
        (SnappingScroll snap, ScrollRect scroll) = Pages();
        var calls = new List<string>();
        snap.goToTargetH(4, () => calls.Add("first"));
        // Two frames leave the first glide under way, so the next call replaces its target and its
        // callback before it arrives.
        stage.Step(2);
        snap.goToTargetH(2, () => calls.Add("second"));
        stage.Step(30);
        Assert.Equal(["second"], calls);
        Assert.Equal(0.5f, scroll.HorizontalNormalizedPosition, 4);

        snap.goToTargetH(3, () => calls.Add("third"));
        snap.OnDrag(Event()); // the user's drag stops the glide
        Assert.False(snap.lerpH);
        // No frame runs between the request and this call, so "third" is run by DragEnd itself and
        // not by reaching the page. The callback is then cleared, which keeps it from running
        // twice.
        snap.DragEnd();
        Assert.Equal(["second", "third"], calls);
        Assert.Null(snap.onTargetReached);
    }

    /// <summary>
    /// 1.5 is 0.5 away from both points and the earlier index wins. An empty array also gives 0,
    /// which is not a valid index into it.
    /// </summary>
    [Theory]
    [InlineData(1f, new[] { 1f, 2f }, 0)]
    [InlineData(1.5f, new[] { 1f, 2f }, 0)]
    [InlineData(1.6f, new[] { 1f, 2f }, 1)]
    [InlineData(7f, new float[0], 0)]
    public void The_nearest_point_is_the_first_of_equally_near_ones(float f, float[] points, int expected) =>
        Assert.Equal(expected, SnappingScroll.FindNearest(f, points));

    [Fact]
    public void Each_child_is_centred_in_a_page_of_the_reference_width_and_follows_it()
    {
        var obj = new SceneObject("row", stage.Root);
        HorizontalLayoutGroup group = obj.AddComponent<HorizontalLayoutGroup>();
        HorizontalScrollLayout layout = obj.AddComponent<HorizontalScrollLayout>();
        layout.horizontalLayoutGroup = group;
        RectTransform screen = RectTransform.Ensure(new SceneObject("screen", stage.Root));
        screen.SizeDelta = new Vector2(1080f, 100f);
        layout.Init(700f, screen);
        // Checked straight after Init, without a frame: (1080 - 700) / 2 = 190 on each side. The
        // spacing is twice that, so neighbouring children stand 700 + 380 = 1080 apart, one page.
        Assert.Equal(190, group.padding.left);
        Assert.Equal(190, group.padding.right);
        Assert.Equal(380f, group.spacing);

        screen.SizeDelta = new Vector2(901f, 100f);
        stage.Step();
        // Half of 901 - 700 is 100.5, but padding holds whole numbers and keeps 100, while the
        // spacing is a float and stays at the full 201.
        Assert.Equal(100, group.padding.left);
        Assert.Equal(201f, group.spacing);
    }
}
