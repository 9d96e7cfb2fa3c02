using Golf.Platform;

namespace Golf;

/// <summary>
/// A recycling list on a scroll view: a handful of copies of one element template (as many as the
/// view can show, rounded up, plus one, and never more than there are items) show any number of
/// items. As the content scrolls, the copies move to the item places in view and are told which item
/// they now show; only when the first visible item changes, and not while the list is dragged past
/// an end. Items run along the axis of the variant, each <see cref="screenSize"/> long with
/// <see cref="padding"/> before it. Scrolling allocates nothing.
/// </summary>
public abstract class BarrelScroll : Behaviour
{
    public const float EPSILON = 0.01f;

    /// <summary>The content rectangle of the scroll view on this object, taken at initialisation.</summary>
    public RectTransform? screensContainer;

    /// <summary>The object whose rectangle is the viewport (the vertical variant's view size).</summary>
    public SceneObject? screensContainerParent;

    public int containerSize;
    public int screens;
    public float screenSize;
    public int currentScreen;
    public int screenCount;
    public List<IBarrelChanged> elements = new();
    public Template? elementTemplate;
    public float padding;
    public bool setBackToBeginingAferRefresh = true;
    public bool initialized;
    public float draggingEpsilon = 0.1f;

    protected ScrollRect? Scroll => GetComponent<ScrollRect>();

    /// <summary>Sets the list up for dataCount items (additionalScreens is not used); nothing for 0 items.</summary>
    public void Init(int dataCount, int additionalScreens = 0)
    {
        if (dataCount == 0) return;
        ScrollRect? scroll = Scroll;
        if (scroll?.content is null || elementTemplate is null)
        {
            DebugDraw.LogError($"{SceneObject.Name}: a recycling list needs a scroll view with content and an element template", 0, 5f);
            return;
        }
        screenCount = dataCount;
        screensContainer = scroll.content;
        int copies = Math.Max(1, (int)MathF.Ceiling((GetScrollViewSize() - padding) / (GetChildTemplateSize() + padding)) + 1);
        int made = Math.Min(dataCount, copies);
        for (int i = 0; i < made; i++) elementTemplate.Instantiate(screensContainer).Transform.SetAsFirstSibling();
        elements.Clear();
        SceneObject.GetComponentsInChildren(elements, includeInactive: true);
        scroll.vertical = !IsHorizontal;
        scroll.horizontal = IsHorizontal;
        screens = Math.Min(screenCount, copies);
        screenSize = GetScreenSize();
        screensContainer.SizeDelta = GetScreensContainerSizeVector();
        containerSize = GetContainerSize();
        UpdateSlots(currentScreen);
        initialized = true;
    }

    /// <summary>Destroys every copy; the list can then be set up again.</summary>
    public void Uninitialize()
    {
        if (!initialized) return;
        currentScreen = 0;
        initialized = false;
        elements.Clear();
        if (screensContainer is null) return;
        // Detached at once, so that a list set up again in this frame counts only its new copies.
        for (int i = screensContainer.ChildCount - 1; i >= 0; i--)
        {
            SceneObject child = screensContainer.GetChild(i).SceneObject;
            child.Transform.SetParent(null, false);
            Destroy(child);
        }
    }

    /// <summary>Refits the content to dataCount items (after an element resized, or new data).</summary>
    public void Refresh(int dataCount)
    {
        if (screensContainer is null) return;
        screenCount = dataCount;
        screenSize = GetScreenSize();
        screensContainer.SizeDelta = GetScreensContainerSizeVector();
        containerSize = GetContainerSize();
        if (setBackToBeginingAferRefresh) SetScrollRectTop();
        UpdateSlots((int)MathF.Floor(CurrentScreen() + EPSILON));
    }

    /// <summary>Scrolls so that the item is centred in the view and lays the slots out.</summary>
    public void SetMiddleScreen(float screen)
    {
        SetContainerOffset((screen + 0.5f) * (GetScreenSize() + padding) - GetScrollViewSize() * 0.5f);
        UpdateSlots((int)MathF.Floor(CurrentScreen() + EPSILON));
    }

    public void SetMiddleScreen(int screen) => SetMiddleScreen((float)screen);

    /// <summary>Moves the content to the item's place; the slots follow on the next frame.</summary>
    public void SetCurrentScreen(int screen) => SetContainerOffset(screen * (GetScreenSize() + padding));

    /// <summary>The item index at the view's start edge, as a fraction.</summary>
    public float CurrentScreen() =>
        containerSize <= 0 ? 0f : Math.Clamp(MathF.Abs(GetContainerOffset()), 1f, MathF.Max(1f, containerSize - 1)) / containerSize * screenCount;

    /// <summary>Places the copies for the window of items that starts at current and tells each its item.</summary>
    public void UpdateSlots(int current)
    {
        if (screensContainer is null) return;
        currentScreen = current;
        int n = screenCount, s = screens;
        if (n <= s)
        {
            for (int k = 0; k < n && k < screensContainer.ChildCount; k++) Place(k, k);
            for (int k = n; k < s && k < screensContainer.ChildCount; k++) screensContainer.GetChild(k).SceneObject.SetActive(false);
            return;
        }
        int first = current;
        int start = current == 0 ? 0 : current % s - 1;
        if (start == -1) start = s - 1;
        if (current + s > n)
        {
            // Held at the end: the last copy shows the last item.
            first = n - s;
            start = current % s - (current + s - n);
            if (start < 0) start += s;
        }
        for (int i = 0; i < s; i++) Place((start + i) % s, first + i);
    }

    private void Place(int slot, int item)
    {
        if (slot >= screensContainer!.ChildCount) return;
        var rect = (RectTransform)screensContainer.GetChild(slot);
        rect.SceneObject.SetActive(true);
        rect.OffsetMin = GetScreenOffsetMin(item, rect);
        rect.OffsetMax = GetScreenOffsetMax(item, rect);
        if (slot < elements.Count) elements[slot].OnPositionChanged(item);
    }

    protected override void Update()
    {
        if (!initialized || IsDraggedAtTheEdge()) return;
        if (screenSize != GetScreenSize())
        {
            Refresh(screenCount);
            return;
        }
        int current = (int)MathF.Floor(CurrentScreen() + EPSILON);
        if (current != currentScreen) UpdateSlots(current);
    }

    public abstract bool IsHorizontal { get; }

    public abstract bool IsDraggedAtTheEdge();

    public abstract float GetContainerOffset();

    public abstract void SetContainerOffset(float offset);

    public abstract float GetScreenSize();

    public abstract System.Numerics.Vector2 GetScreensContainerSizeVector();

    public abstract int GetContainerSize();

    public abstract System.Numerics.Vector2 GetScreenOffsetMin(int index, RectTransform rect);

    public abstract System.Numerics.Vector2 GetScreenOffsetMax(int index, RectTransform rect);

    public abstract void SetScrollRectTop();

    public abstract float GetScrollViewSize();

    public abstract float GetChildTemplateSize();

    /// <summary>The rectangle of the content's first child, or null when it has none.</summary>
    protected RectTransform? FirstChild() =>
        screensContainer is { ChildCount: > 0 } c ? c.GetChild(0) as RectTransform : null;

    /// <summary>The rectangle of the element template's root.</summary>
    protected RectTransform? TemplateRect() => elementTemplate?.Prototype.Transform as RectTransform;
}
