using System.Numerics;
using Golf.Platform;

namespace Golf;

/// <summary>
/// Turns the platform's touches into one long-lived <see cref="TouchState"/> per finger and tells
/// the game when fingers start, move and end. Whether a finger is on the UI is decided once, when it
/// lands: without the full-screen catcher (which exists only while the match window is open) every
/// touch is a UI touch; with it, a touch is on the course unless the UI raycast finds an element
/// other than the catcher on a UI layer.
/// <para>
/// Each frame, in the platform's order, a new finger's record is created and announced
/// (<see cref="touchStarted"/>) before its first <c>updated</c>, so a listener subscribed from
/// there hears the landing frame; every <c>updated</c> of the frame runs before any
/// <see cref="touchEnded"/> or <c>ended</c>, and an ending record is still listed while its last
/// <c>updated</c> runs. On the desktop the mouse is finger 1000 + button through the platform's
/// mouse touches, which <see cref="Init"/> turns on; <see cref="UpdateMouseButton"/> is the
/// alternative for a host without them, never to be used beside them.
/// </para>
/// </summary>
[UpdateOrder(-800)]
public partial class TouchManager : SceneSingleton<TouchManager>
{
    /// <summary>The name of the full-screen catcher.</summary>
    public const string RaycastTargetName = "TouchManager_RaycastTarget";

    private const int InitialRemovalSlots = 10;

    /// <summary>The layers whose UI elements count as "on the UI" (layer 5 only).</summary>
    public uint uiLayerMask = 32;

    /// <summary>Debug flags; bit 0 logs every touch every frame.</summary>
    public int debugLevel;

    /// <summary>Live records in creation order.</summary>
    public readonly List<TouchState> touches = new();

    /// <summary>
    /// The records ending in the current frame. Ten slots cover every real device; it doubles when
    /// more end at once, so every ending record still leaves the list.
    /// </summary>
    private TouchState?[] touchesToRemove = new TouchState?[InitialRemovalSlots];
    private readonly List<RaycastResult> raycastResults = new();
    private SceneObject? raycastTarget;
    private EventSystem? eventSystem;
    private GraphicRaycaster? raycaster;
    private bool initialized;

    /// <summary>Raised when a record is created, before its first update.</summary>
    public event Action<TouchState>? touchStarted;

    /// <summary>Raised when a record leaves the list.</summary>
    public event Action<TouchState>? touchEnded;

    /// <summary>The catcher while it exists.</summary>
    public SceneObject? RaycastTarget => raycastTarget;

    public bool Initialized => initialized;

    public static int NumTouches => Instance is { } manager ? manager.touches.Count : 0;

    public static int NumNonUITouches
    {
        get
        {
            if (Instance is not { } manager) return 0;
            int count = 0;
            foreach (TouchState touch in manager.touches)
                if (touch.isNotUI) count++;
            return count;
        }
    }

    public static TouchState GetTouch(int index) => Instance!.touches[index];

    /// <summary>The index-th record on the course, in list order; null when there are fewer.</summary>
    public static TouchState? GetNonUITouch(int index)
    {
        if (Instance is not { } manager || index < 0) return null;
        foreach (TouchState touch in manager.touches)
        {
            if (!touch.isNotUI) continue;
            if (index-- == 0) return touch;
        }
        return null;
    }

    public TouchState? GetTouchByFingerId(int fingerId)
    {
        foreach (TouchState touch in touches)
            if (touch.touchId == fingerId) return touch;
        return null;
    }

    /// <summary>Once: turns multi-touch and the mouse's fingers on and finds the UI event system and the root canvas's raycaster.</summary>
    public void Init()
    {
        if (initialized) return;
        initialized = true;
        Input.MultiTouchEnabled = true;
        Input.MouseAsTouch = true;
        eventSystem = EventSystem.Current;
        raycaster = FindRaycaster();
    }

    /// <summary>Creates the catcher: first child of the root canvas's raycaster object, stretched over the canvas.</summary>
    public void CreateRaycastTarget()
    {
        if (EngineObject.IsPresent(raycastTarget)) return;
        if (Raycaster() is not { } owner)
        {
            Log.Error("TouchManager: no root canvas with a UI raycaster to put the touch catcher on");
            return;
        }
        var target = new SceneObject(RaycastTargetName) { Layer = owner.SceneObject.Layer };
        target.AddComponent<UIRaycastTarget>();
        RectTransform rect = (RectTransform)target.Transform;
        rect.SetParent(owner.Transform, worldPositionStays: false);
        rect.SetAsFirstSibling();
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.OffsetMin = Vector2.Zero;
        rect.OffsetMax = Vector2.Zero;
        raycastTarget = target;
    }

    public void DestroyRaycastTarget()
    {
        if (raycastTarget is { } target) EngineObject.Destroy(target);
        raycastTarget = null;
    }

    /// <summary>True when the point is on the course: the catcher exists and no UI element but it is hit on a UI layer.</summary>
    public bool CheckRaycast(Vector2 screenPoint)
    {
        if (!RaycastAt(screenPoint)) return false;
        foreach (RaycastResult hit in raycastResults)
        {
            if (hit.sceneObject is not { } obj || ReferenceEquals(obj, raycastTarget)) continue;
            if (IsOnUILayer(obj)) return false;
        }
        return true;
    }

    /// <summary>True when the UI raycast at the point hits exactly that object on a layer inside layerMask.</summary>
    public bool RaycastForObject(Vector2 screenPoint, SceneObject obj, uint layerMask)
    {
        if (!RaycastAt(screenPoint)) return false;
        foreach (RaycastResult hit in raycastResults)
        {
            if (hit.sceneObject is { } found && InMask(found, layerMask) && ReferenceEquals(found, obj)) return true;
        }
        return false;
    }

    public bool IsOnUILayer(SceneObject obj) => InMask(obj, uiLayerMask);

    /// <summary>
    /// The mouse button as finger 1000 + button, for a host whose platform does not report the mouse
    /// as touches; call it once per button before the removal pass. An ended record goes into slot
    /// numTouchesToRemove of the removal buffer for that pass.
    /// </summary>
    public void UpdateMouseButton(int button, bool trackMovement, ref int numTouchesToRemove, ref int numNewTouches)
    {
        int fingerId = Input.MouseFingerBase + button;
        Vector2 mouse = Input.MousePosition;
        TouchState? touch = GetTouchByFingerId(fingerId);
        if (touch is not null && trackMovement)
        {
            touch.delta = mouse - touch.currentLocation;
            touch.UpdateCurrentLocation(mouse);
            touch.phase = touch.delta != Vector2.Zero ? TouchPhase.Moved : TouchPhase.Stationary;
        }
        if (Input.GetMouseButton(button))
        {
            if (touch is null)
            {
                touch = StartTouch(fingerId, mouse);
                touch.phase = TouchPhase.Began;
                touch.delta = Vector2.Zero;
                numNewTouches++;
            }
            touch.Update();
        }
        else if (touch is not null)
        {
            touch.phase = TouchPhase.Ended;
            QueueRemoval(ref numTouchesToRemove, touch);
            touch.Update();
        }
    }

    protected override void Start() => Init();

    protected override void Update()
    {
        bool debug = (debugLevel & 1) != 0;
        int numToRemove = 0;
        for (int i = 0; i < Input.TouchCount; i++)
        {
            Touch platform = Input.GetTouch(i);
            TouchState touch = GetTouchByFingerId(platform.FingerId) ?? StartTouch(platform.FingerId, platform.Position);
            touch.phase = platform.Phase;
            touch.UpdateCurrentLocation(platform.Position);
            touch.delta = platform.DeltaPosition;
            if (debug) DebugDraw.LogOk("Touch " + platform.FingerId + " : " + platform.Phase, 0, 5f);
            if (platform.Phase is TouchPhase.Ended or TouchPhase.Canceled) QueueRemoval(ref numToRemove, touch);
            touch.Update();
        }
        RemoveTouches(numToRemove);
        if (debug) DebugDraw.LogOk("Num Touches " + touches.Count, 0, 5f);
    }

    protected override void OnDestroy()
    {
        DestroyRaycastTarget();
        base.OnDestroy();
    }

    /// <summary>
    /// The removal pass over the first count records collected this frame (by the per-frame update or
    /// <see cref="UpdateMouseButton"/>): each leaves the list, then touchEnded and its ended fire.
    /// </summary>
    public void RemoveTouches(int count)
    {
        for (int i = 0; i < count && i < touchesToRemove.Length; i++)
        {
            if (touchesToRemove[i] is not { } touch) continue;
            touches.Remove(touch);
            touchEnded?.Invoke(touch);
            touch.End();
            touchesToRemove[i] = null;
        }
    }

    private TouchState StartTouch(int fingerId, Vector2 position)
    {
        var touch = new TouchState { startTime = Time.GameTime, touchId = fingerId, isNotUI = CheckRaycast(position) };
        touch.SetStartLocation(position);
        touches.Add(touch);
        touchStarted?.Invoke(touch);
        return touch;
    }

    private void QueueRemoval(ref int count, TouchState touch)
    {
        if (count == touchesToRemove.Length) Array.Resize(ref touchesToRemove, touchesToRemove.Length * 2);
        touchesToRemove[count++] = touch;
    }

    /// <summary>Fills the result list with the UI raycast at the point; false without a catcher or a raycaster.</summary>
    private bool RaycastAt(Vector2 screenPoint)
    {
        raycastResults.Clear();
        if (!EngineObject.IsPresent(raycastTarget) || Raycaster() is not { } caster) return false;
        var pointer = new PointerEventData(eventSystem) { position = screenPoint };
        caster.Raycast(pointer, raycastResults);
        return true;
    }

    /// <summary>The root canvas's raycaster, found again when the one found before is gone.</summary>
    private GraphicRaycaster? Raycaster()
    {
        if (!EngineObject.IsPresent(raycaster)) raycaster = FindRaycaster();
        return raycaster;
    }

    private static GraphicRaycaster? FindRaycaster() => Canvas.Root?.GetComponent<GraphicRaycaster>();

    private static bool InMask(SceneObject obj, uint mask) => (mask & (1u << obj.Layer)) != 0;
}
