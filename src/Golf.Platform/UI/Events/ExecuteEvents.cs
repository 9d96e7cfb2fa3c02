using System.Collections.Concurrent;
using System.Reflection;

namespace Golf.Platform;

/// <summary>
/// Sends UI events to the components of objects that handle them. A component handles an event
/// when it implements its interface and is present, and enabled when it is a behaviour, on an
/// active object. A handler that throws is reported and the others still run.
/// </summary>
public static class ExecuteEvents
{
    public delegate void EventFunction<in T>(T handler, BaseEventData eventData);

    public static readonly EventFunction<IPointerEnterHandler> PointerEnterHandler = static (h, d) => h.OnPointerEnter(Pointer(d));
    public static readonly EventFunction<IPointerExitHandler> PointerExitHandler = static (h, d) => h.OnPointerExit(Pointer(d));
    public static readonly EventFunction<IPointerDownHandler> PointerDownHandler = static (h, d) => h.OnPointerDown(Pointer(d));
    public static readonly EventFunction<IPointerUpHandler> PointerUpHandler = static (h, d) => h.OnPointerUp(Pointer(d));
    public static readonly EventFunction<IPointerClickHandler> PointerClickHandler = static (h, d) => h.OnPointerClick(Pointer(d));
    public static readonly EventFunction<IInitializePotentialDragHandler> InitializePotentialDragHandler = static (h, d) => h.OnInitializePotentialDrag(Pointer(d));
    public static readonly EventFunction<IBeginDragHandler> BeginDragHandler = static (h, d) => h.OnBeginDrag(Pointer(d));
    public static readonly EventFunction<IDragHandler> DragHandler = static (h, d) => h.OnDrag(Pointer(d));
    public static readonly EventFunction<IEndDragHandler> EndDragHandler = static (h, d) => h.OnEndDrag(Pointer(d));
    public static readonly EventFunction<IScrollHandler> ScrollHandler = static (h, d) => h.OnScroll(Pointer(d));
    public static readonly EventFunction<ISelectHandler> SelectHandler = static (h, d) => h.OnSelect(d);
    public static readonly EventFunction<IDeselectHandler> DeselectHandler = static (h, d) => h.OnDeselect(d);
    public static readonly EventFunction<IUpdateSelectedHandler> UpdateSelectedHandler = static (h, d) => h.OnUpdateSelected(d);

    // Handlers may send events themselves: each depth of sending has its own list.
    private static readonly List<List<Component>> listPool = new();
    private static int depth;
    private static readonly ConcurrentDictionary<(Type, string, Type?), MethodInfo?> messageMethods = new();

    /// <summary>Sends the event to every handler of it on target; false when target has none.</summary>
    public static bool Execute<T>(SceneObject? target, BaseEventData eventData, EventFunction<T> function) where T : class, IEventSystemHandler
    {
        if (target is null || !EngineObject.IsPresent(target)) return false;
        if (depth == listPool.Count) listPool.Add(new List<Component>(4));
        List<Component> handlers = listPool[depth++];
        try
        {
            handlers.Clear();
            for (int i = 0; i < target.ComponentCount; i++)
            {
                Component component = target.GetComponentAt(i);
                if (component is T && IsLive(component)) handlers.Add(component);
            }
            for (int i = 0; i < handlers.Count; i++)
            {
                Component component = handlers[i];
                // An earlier handler may have disabled or destroyed this one.
                if (!IsLive(component)) continue;
                try
                {
                    function((T)(object)component, eventData);
                }
                catch (Exception e)
                {
                    Engine.ReportException(e, component);
                }
            }
            return handlers.Count > 0;
        }
        finally
        {
            handlers.Clear();
            depth--;
        }
    }

    /// <summary>Sends the event to the nearest object at or above root that handles it; returns that object or null.</summary>
    public static SceneObject? ExecuteHierarchy<T>(SceneObject? root, BaseEventData eventData, EventFunction<T> function) where T : class, IEventSystemHandler
    {
        for (Transform? t = root?.Transform; t is not null; t = t.Parent)
            if (Execute(t.SceneObject, eventData, function)) return t.SceneObject;
        return null;
    }

    /// <summary>The nearest object at or above root with a live handler of T, or null.</summary>
    public static SceneObject? GetEventHandler<T>(SceneObject? root) where T : class, IEventSystemHandler
    {
        for (Transform? t = root?.Transform; t is not null; t = t.Parent)
            if (CanHandleEvent<T>(t.SceneObject)) return t.SceneObject;
        return null;
    }

    public static bool CanHandleEvent<T>(SceneObject obj) where T : class, IEventSystemHandler
    {
        for (int i = 0; i < obj.ComponentCount; i++)
            if (obj.GetComponentAt(i) is T && IsLive(obj.GetComponentAt(i))) return true;
        return false;
    }

    /// <summary>
    /// Calls the method of that name on every live behaviour of target that has one taking the
    /// argument (or, failing that, no parameter). Returns whether any received it; with
    /// requireReceiver a message nobody receives is logged as an error.
    /// </summary>
    public static bool SendMessage(SceneObject target, string methodName, object? argument = null, bool requireReceiver = false)
    {
        ArgumentNullException.ThrowIfNull(target);
        ArgumentException.ThrowIfNullOrEmpty(methodName);
        bool received = false;
        for (int i = 0; i < target.ComponentCount; i++)
        {
            if (target.GetComponentAt(i) is not Behaviour behaviour || !IsLive(behaviour)) continue;
            MethodInfo? method = messageMethods.GetOrAdd((behaviour.GetType(), methodName, argument?.GetType()), static key => FindMethod(key.Item1, key.Item2, key.Item3));
            if (method is null) continue;
            received = true;
            try
            {
                method.Invoke(behaviour, method.GetParameters().Length == 0 ? null : [argument]);
            }
            catch (TargetInvocationException e) when (e.InnerException is not null)
            {
                Engine.ReportException(e.InnerException, behaviour);
            }
        }
        if (!received && requireReceiver) Log.Error($"SendMessage {methodName} has no receiver on '{target.Name}'");
        return received;
    }

    private static MethodInfo? FindMethod(Type type, string name, Type? argumentType)
    {
        const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        MethodInfo? withoutParameters = null;
        foreach (MethodInfo method in type.GetMethods(Flags))
        {
            if (method.Name != name || method.IsGenericMethodDefinition) continue;
            ParameterInfo[] parameters = method.GetParameters();
            if (parameters.Length == 1 && (argumentType is null ? !parameters[0].ParameterType.IsValueType : parameters[0].ParameterType.IsAssignableFrom(argumentType)))
                return method;
            if (parameters.Length == 0) withoutParameters ??= method;
        }
        return withoutParameters;
    }

    private static bool IsLive(Component component) =>
        component is Behaviour behaviour ? behaviour.IsActiveAndEnabled
            : EngineObject.IsPresent(component) && component.SceneObject.ActiveInHierarchy;

    private static PointerEventData Pointer(BaseEventData data) =>
        data as PointerEventData ?? throw new ArgumentException("a pointer event needs pointer event data", nameof(data));
}
