using System.Numerics;

namespace Golf.Platform;

/// <summary>What every UI event carries: the event system and whether a handler used it up.</summary>
public class BaseEventData
{
    public BaseEventData(EventSystem? eventSystem) => EventSystem = eventSystem;

    public EventSystem? EventSystem { get; }

    public bool Used { get; private set; }

    public void Use() => Used = true;

    public void Reset() => Used = false;

    /// <summary>The selected object of the event system, if any.</summary>
    public SceneObject? SelectedObject => EventSystem?.CurrentSelectedObject;
}

/// <summary>
/// One pointer (the mouse, id -1, or a touch, its finger id) as the event system tracks it from
/// frame to frame: where it is, where it was pressed, and the objects that received its events.
/// </summary>
public sealed class PointerEventData : BaseEventData
{
    public const int MousePointerId = -1;

    public PointerEventData(EventSystem? eventSystem) : base(eventSystem) { }

    public int pointerId;

    /// <summary>Screen pixels, origin bottom-left.</summary>
    public Vector2 position;

    /// <summary>Movement since the last frame.</summary>
    public Vector2 delta;

    public Vector2 pressPosition;

    public Vector2 scrollDelta;

    /// <summary>The top-most hit under the pointer this frame (invalid when none).</summary>
    public RaycastResult pointerCurrentRaycast;

    public RaycastResult pointerPressRaycast;

    /// <summary>The object the pointer is over (the raycast's hit), or null.</summary>
    public SceneObject? pointerEnter;

    /// <summary>The object that received the press (down handler, else click handler), or null.</summary>
    public SceneObject? pointerPress;

    /// <summary>The object that receives the click of this press (the nearest click handler at or above the hit), or null.</summary>
    public SceneObject? pointerClick;

    /// <summary>The object hit when the press began, whether or not it handled it.</summary>
    public SceneObject? rawPointerPress;

    /// <summary>The object that receives the drag events of this press, or null.</summary>
    public SceneObject? pointerDrag;

    /// <summary>Every object that got an enter event and no exit yet: the hit and its ancestors.</summary>
    public readonly List<SceneObject> hovered = new();

    /// <summary>A release over the pressed object clicks while this holds; it ends once the pointer moves past the drag threshold.</summary>
    public bool eligibleForClick;

    public bool dragging;

    public bool useDragThreshold = true;

    public int clickCount;

    public float clickTime;

    /// <summary>Held this frame.</summary>
    public bool IsPressed { get; internal set; }

    public bool IsPointerMoving => delta != Vector2.Zero;

    public override string ToString() => $"pointer {pointerId} at {position}, over {pointerEnter?.Name ?? "nothing"}";
}

/// <summary>One graphic under a screen point, as the UI raycast lists them (top-most first).</summary>
public struct RaycastResult
{
    public SceneObject? sceneObject;
    public Graphic? graphic;

    /// <summary>Position in drawing order: higher is drawn later, on top.</summary>
    public int depth;

    public Vector2 screenPosition;

    public readonly bool IsValid => sceneObject is not null;

    /// <summary>The layer of the object hit.</summary>
    public readonly int Layer => sceneObject?.Layer ?? 0;

    public override readonly string ToString() => IsValid ? $"{sceneObject!.Name} (layer {Layer}, depth {depth})" : "no hit";
}
