namespace Golf.Platform;

/// <summary>
/// The state changes of behaviours: waking, enabling, disabling and destruction callbacks, kept in
/// one place so that every path (adding, activation, re-parenting, scene loads, destruction) follows
/// the same rules. Each step re-reads the live state, because any callback may change it.
/// </summary>
internal static class Lifecycle
{
    /// <summary>Recomputes the active flags of obj's subtree, then brings every behaviour in it up to date.</summary>
    public static void RefreshHierarchy(SceneObject obj)
    {
        obj.SetActiveInHierarchyFlags();
        RefreshSubtree(obj);
    }

    private static void RefreshSubtree(SceneObject obj)
    {
        var components = obj.ComponentList;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is Behaviour behaviour) RefreshBehaviour(obj, behaviour);
        var children = obj.Transform.children;
        for (int i = 0; i < children.Count; i++) RefreshSubtree(children[i].SceneObject);
    }

    /// <summary>Wakes, enables or disables one behaviour to match its flags and its object's state.</summary>
    public static void RefreshBehaviour(SceneObject obj, Behaviour behaviour)
    {
        if (behaviour.tearingDown || behaviour.destroyState == DestroyState.Destroyed) return;
        if (!obj.IsLive)
        {
            if (behaviour.running) Disable(behaviour, objectGone: true);
            return;
        }
        if (!behaviour.awoken)
        {
            behaviour.awoken = true;
            Call(behaviour, CallbackKind.Awake);
            if (!obj.IsLive || behaviour.tearingDown) return;
        }
        if (behaviour.Enabled && !behaviour.running)
        {
            behaviour.running = true;
            Engine.Register(behaviour);
            Call(behaviour, CallbackKind.OnEnable);
        }
        else if (!behaviour.Enabled && behaviour.running)
        {
            Disable(behaviour, objectGone: false);
        }
    }

    /// <summary>
    /// Leaves the frame: unregisters, and when the object itself went inactive or away, ends the
    /// behaviour's routines (a merely disabled behaviour keeps them).
    /// </summary>
    private static void Disable(Behaviour behaviour, bool objectGone)
    {
        behaviour.running = false;
        Engine.Unregister(behaviour);
        if (objectGone) RoutineScheduler.StopAll(behaviour);
        Call(behaviour, CallbackKind.OnDisable);
    }

    /// <summary>Destruction of one behaviour on its own: OnDisable when running, OnDestroy when it woke.</summary>
    public static void TearDown(Behaviour behaviour)
    {
        behaviour.tearingDown = true;
        if (behaviour.running) Disable(behaviour, objectGone: true);
        RoutineScheduler.StopAll(behaviour);
        if (behaviour.awoken) Call(behaviour, CallbackKind.OnDestroy);
        RoutineScheduler.StopAll(behaviour);
    }

    /// <summary>First pass of a subtree's destruction: OnDisable of every running behaviour.</summary>
    public static void DisableSubtree(SceneObject obj)
    {
        var components = obj.ComponentList;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is Behaviour { running: true } behaviour) Disable(behaviour, objectGone: true);
        var children = obj.Transform.children;
        for (int i = 0; i < children.Count; i++) DisableSubtree(children[i].SceneObject);
    }

    /// <summary>Second pass: OnDestroy of every behaviour that woke, parents before children.</summary>
    public static void DestroySubtreeCallbacks(SceneObject obj)
    {
        var components = obj.ComponentList;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is Behaviour behaviour && behaviour.destroyState != DestroyState.Destroyed) TearDown(behaviour);
        var children = obj.Transform.children;
        for (int i = 0; i < children.Count; i++) DestroySubtreeCallbacks(children[i].SceneObject);
    }

    public static void Call(Behaviour behaviour, CallbackKind kind)
    {
        try
        {
            behaviour.Invoke(kind);
        }
        catch (Exception e)
        {
            Engine.ReportException(e, behaviour);
        }
    }
}

internal enum CallbackKind
{
    Awake,
    OnEnable,
    Start,
    OnDisable,
    OnDestroy,
}
