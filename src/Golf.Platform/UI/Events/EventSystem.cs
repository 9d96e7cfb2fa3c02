using System.Numerics;

namespace Golf.Platform;

/// <summary>
/// Turns the platform's pointers into UI events, early in every frame: the mouse (pointer id -1,
/// its left button; unless the mouse already reaches the game as touches) and every touch (its
/// finger id). For each pointer it raycasts the UI and sends, each to the nearest handler at or
/// above the object hit: enter and exit as the pointer moves over objects (to every object entered
/// or left, ancestors included), down on a press, up on the release to the object pressed, click
/// when the release is over the pressed object and the pointer has not moved past
/// <see cref="pixelDragThreshold"/>, begin drag once it has, drag while it moves, end drag on the
/// release, scroll for the wheel. The selected object gets an update every frame.
/// </summary>
[UpdateOrder(-1000)]
public sealed class EventSystem : Behaviour
{
    private static readonly List<EventSystem> enabledSystems = new();
    private readonly List<PointerEventData> pointers = new();
    private readonly List<RaycastResult> hits = new();
    private readonly List<int> seen = new();
    private SceneObject? selected;
    private BaseEventData? baseEventData;

    /// <summary>Pixels a pressed pointer moves before a drag begins (and a click is off).</summary>
    public int pixelDragThreshold = 10;

    /// <summary>The most recently enabled event system, or null.</summary>
    public static EventSystem? Current => enabledSystems.Count > 0 ? enabledSystems[^1] : null;

    public SceneObject? CurrentSelectedObject => EngineObject.IsPresent(selected) ? selected : null;

    /// <summary>Selects obj (null selects nothing): the old selection gets a deselect event, obj a select event.</summary>
    public void SetSelectedObject(SceneObject? obj)
    {
        SceneObject? old = CurrentSelectedObject;
        if (ReferenceEquals(old, obj)) return;
        selected = obj;
        BaseEventData data = BaseData();
        if (old is not null) ExecuteEvents.Execute(old, data, ExecuteEvents.DeselectHandler);
        if (ReferenceEquals(selected, obj) && obj is not null) ExecuteEvents.Execute(obj, data, ExecuteEvents.SelectHandler);
    }

    /// <summary>Every UI hit at the pointer's position, top-most first, over all enabled raycasters.</summary>
    public void RaycastAll(PointerEventData eventData, List<RaycastResult> results) => RaycastAll(eventData.position, results);

    public static void RaycastAll(Vector2 screenPoint, List<RaycastResult> results)
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        IReadOnlyList<GraphicRaycaster> raycasters = GraphicRaycaster.All;
        for (int i = 0; i < raycasters.Count; i++) raycasters[i].Raycast(screenPoint, results);
    }

    /// <summary>Whether the pointer (the mouse by default) was over a UI object at the last event pass.</summary>
    public bool IsPointerOverGameObject(int pointerId = PointerEventData.MousePointerId) =>
        Find(pointerId) is { pointerEnter: { } over } && EngineObject.IsPresent(over);

    /// <summary>The tracked state of a pointer, or null when it is not down or known.</summary>
    public PointerEventData? GetPointer(int pointerId) => Find(pointerId);

    protected override void OnEnable() => enabledSystems.Add(this);

    protected override void OnDisable()
    {
        enabledSystems.Remove(this);
        foreach (PointerEventData pointer in pointers) Release(pointer, null, leaving: true);
        pointers.Clear();
    }

    protected override void Update()
    {
        seen.Clear();
        if (Input.MousePresent && !Input.MouseAsTouch)
        {
            seen.Add(PointerEventData.MousePointerId);
            Process(PointerEventData.MousePointerId, Input.MousePosition, Input.GetMouseButtonDown(0), Input.GetMouseButtonUp(0),
                Input.GetMouseButton(0), Input.MouseScrollDelta, isTouch: false);
        }
        for (int i = 0; i < Input.TouchCount; i++)
        {
            Touch touch = Input.GetTouch(i);
            seen.Add(touch.FingerId);
            bool ended = touch.Phase is TouchPhase.Ended or TouchPhase.Canceled;
            Process(touch.FingerId, touch.Position, touch.Phase == TouchPhase.Began, ended, !ended, Vector2.Zero, isTouch: true);
        }
        // A pointer the platform no longer reports is released where it was.
        for (int i = pointers.Count - 1; i >= 0; i--)
        {
            PointerEventData pointer = pointers[i];
            if (seen.Contains(pointer.pointerId)) continue;
            Release(pointer, pointer.pointerEnter, leaving: true);
            pointers.RemoveAt(i);
        }
        if (CurrentSelectedObject is { } current) ExecuteEvents.Execute(current, BaseData(), ExecuteEvents.UpdateSelectedHandler);
    }

    private void Process(int id, Vector2 position, bool pressed, bool released, bool held, Vector2 scroll, bool isTouch)
    {
        PointerEventData pointer = Find(id) ?? Add(id, position);
        pointer.Reset();
        pointer.delta = position - pointer.position;
        pointer.position = position;
        pointer.scrollDelta = scroll;
        RaycastAll(position, hits);
        pointer.pointerCurrentRaycast = hits.Count > 0 ? hits[0] : default;
        SceneObject? over = pointer.pointerCurrentRaycast.sceneObject;
        hits.Clear();

        if (pressed) Press(pointer, over);
        pointer.IsPressed = held || (pressed && !released);
        if (released)
        {
            Release(pointer, over, leaving: isTouch);
            if (isTouch)
            {
                pointers.Remove(pointer);
                return;
            }
        }
        if (!isTouch || pointer.IsPressed) MoveOver(pointer, over);
        if (pointer.IsPressed) Drag(pointer);
        if (scroll != Vector2.Zero && over is not null) ExecuteEvents.ExecuteHierarchy(over, pointer, ExecuteEvents.ScrollHandler);
    }

    private void Press(PointerEventData pointer, SceneObject? over)
    {
        pointer.eligibleForClick = true;
        pointer.delta = Vector2.Zero;
        pointer.dragging = false;
        pointer.useDragThreshold = true;
        pointer.pressPosition = pointer.position;
        pointer.pointerPressRaycast = pointer.pointerCurrentRaycast;

        // A press elsewhere than the selection's handler ends the selection.
        if (!ReferenceEquals(ExecuteEvents.GetEventHandler<ISelectHandler>(over), CurrentSelectedObject)) SetSelectedObject(null);
        MoveOver(pointer, over);

        SceneObject? pressTarget = ExecuteEvents.ExecuteHierarchy(over, pointer, ExecuteEvents.PointerDownHandler)
            ?? ExecuteEvents.GetEventHandler<IPointerClickHandler>(over);
        float now = (float)Time.UnscaledTime;
        pointer.clickCount = ReferenceEquals(pressTarget, pointer.pointerPress ?? pointer.rawPointerPress) && now - pointer.clickTime < 0.3f
            ? pointer.clickCount + 1 : 1;
        pointer.clickTime = now;
        pointer.pointerPress = pressTarget;
        pointer.pointerClick = ExecuteEvents.GetEventHandler<IPointerClickHandler>(over);
        pointer.rawPointerPress = over;
        pointer.pointerDrag = ExecuteEvents.GetEventHandler<IDragHandler>(over);
        if (pointer.pointerDrag is not null) ExecuteEvents.Execute(pointer.pointerDrag, pointer, ExecuteEvents.InitializePotentialDragHandler);
    }

    private void Release(PointerEventData pointer, SceneObject? over, bool leaving)
    {
        if (pointer.pointerPress is { } pressed) ExecuteEvents.Execute(pressed, pointer, ExecuteEvents.PointerUpHandler);
        if (pointer.pointerClick is { } clicked && pointer.eligibleForClick
            && ReferenceEquals(clicked, ExecuteEvents.GetEventHandler<IPointerClickHandler>(over)))
            ExecuteEvents.Execute(clicked, pointer, ExecuteEvents.PointerClickHandler);
        if (pointer.pointerDrag is { } dragged && pointer.dragging) ExecuteEvents.Execute(dragged, pointer, ExecuteEvents.EndDragHandler);
        pointer.eligibleForClick = false;
        pointer.pointerPress = null;
        pointer.pointerClick = null;
        pointer.rawPointerPress = null;
        pointer.pointerDrag = null;
        pointer.dragging = false;
        pointer.IsPressed = false;
        if (leaving) MoveOver(pointer, null);
    }

    private void Drag(PointerEventData pointer)
    {
        if (!pointer.dragging && (!pointer.useDragThreshold
            || Vector2.DistanceSquared(pointer.position, pointer.pressPosition) >= (float)pixelDragThreshold * pixelDragThreshold))
        {
            // Past the threshold the press is a drag: no click any more.
            if (pointer.eligibleForClick && pointer.useDragThreshold) pointer.eligibleForClick = false;
            if (pointer.pointerDrag is { } target)
            {
                ExecuteEvents.Execute(target, pointer, ExecuteEvents.BeginDragHandler);
                pointer.dragging = true;
                if (!ReferenceEquals(pointer.pointerPress, target) && pointer.pointerPress is { } pressed)
                {
                    ExecuteEvents.Execute(pressed, pointer, ExecuteEvents.PointerUpHandler);
                    pointer.pointerPress = null;
                    pointer.rawPointerPress = null;
                }
            }
        }
        if (pointer.dragging && pointer.delta != Vector2.Zero && pointer.pointerDrag is { } dragged)
            ExecuteEvents.Execute(dragged, pointer, ExecuteEvents.DragHandler);
    }

    /// <summary>Exit events to the objects left, enter events to the objects entered (ancestors included).</summary>
    private static void MoveOver(PointerEventData pointer, SceneObject? over)
    {
        SceneObject? old = pointer.pointerEnter;
        if (old is not null && !EngineObject.IsPresent(old)) old = null;
        if (over is null || old is null)
        {
            for (int i = pointer.hovered.Count - 1; i >= 0; i--)
                ExecuteEvents.Execute(pointer.hovered[i], pointer, ExecuteEvents.PointerExitHandler);
            pointer.hovered.Clear();
            pointer.pointerEnter = null;
            if (over is null) return;
        }
        else if (ReferenceEquals(old, over))
        {
            return;
        }

        Transform? common = CommonAncestor(old?.Transform, over.Transform);
        for (Transform? t = old?.Transform; t is not null && !ReferenceEquals(t, common); t = t.Parent)
        {
            ExecuteEvents.Execute(t.SceneObject, pointer, ExecuteEvents.PointerExitHandler);
            pointer.hovered.Remove(t.SceneObject);
        }
        pointer.pointerEnter = over;
        for (Transform? t = over.Transform; t is not null && !ReferenceEquals(t, common); t = t.Parent)
        {
            ExecuteEvents.Execute(t.SceneObject, pointer, ExecuteEvents.PointerEnterHandler);
            pointer.hovered.Add(t.SceneObject);
        }
    }

    private static Transform? CommonAncestor(Transform? a, Transform? b)
    {
        for (Transform? x = a; x is not null; x = x.Parent)
            for (Transform? y = b; y is not null; y = y.Parent)
                if (ReferenceEquals(x, y)) return x;
        return null;
    }

    private PointerEventData? Find(int id)
    {
        foreach (PointerEventData pointer in pointers)
            if (pointer.pointerId == id) return pointer;
        return null;
    }

    private PointerEventData Add(int id, Vector2 position)
    {
        var pointer = new PointerEventData(this) { pointerId = id, position = position };
        pointers.Add(pointer);
        return pointer;
    }

    private BaseEventData BaseData()
    {
        baseEventData ??= new BaseEventData(this);
        baseEventData.Reset();
        return baseEventData;
    }

    internal static void ResetRegistry() => enabledSystems.Clear();
}
