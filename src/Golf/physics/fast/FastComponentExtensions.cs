/*
 * Forwards each call on a scene object to the current manager Instance, looked up anew every time,
 * so nothing is cached here. Members with Static in their name address the manager's static set,
 * the one body lookups search; the others address its non-static components.
 */
using Golf.Platform;

namespace Golf;

/// <summary>
/// The fast-component operations of <see cref="FastComponentManager"/>, called on the owner object.
/// Without a manager in the loaded scenes the lookup logs its error, adds do nothing (the component
/// made is still returned) and lookups find nothing.
/// </summary>
public static class FastComponentExtensions
{
    public static void AddFastComponent(this SceneObject owner, FastComponent c) =>
        FastComponentManager.Instance?.AddFastComponent(owner, c);

    public static T AddFastComponent<T>(this SceneObject owner) where T : FastComponent, new()
    {
        // Without a manager, c comes back with its owner still null, because only adding to a set
        // assigns it; a returned component is no proof of attachment.
        var c = new T();
        owner.AddFastComponent(c);
        return c;
    }

    public static void RemoveFastComponent(this SceneObject owner, FastComponent c) =>
        FastComponentManager.Instance?.RemoveFastComponent(owner, c);

    public static T? GetFastComponent<T>(this SceneObject owner) where T : class =>
        FastComponentManager.Instance?.GetFastComponent<T>(owner);

    public static void GetAllFastComponents(this SceneObject owner, FastArray<FastComponent> result)
    {
        // Cleared here because a null Instance skips the forwarded call, which would leave a
        // reused list holding the previous owner's components.
        result.Clear();
        FastComponentManager.Instance?.GetAllFastComponents(owner, result);
    }

    public static void AddStaticFastComponent(this SceneObject owner, FastComponent c) =>
        FastComponentManager.Instance?.AddStaticFastComponent(owner, c);

    public static T AddStaticFastComponent<T>(this SceneObject owner) where T : FastComponent, new()
    {
        // A new instance per call: calling twice registers two, and a single lookup keeps
        // returning the first.
        var c = new T();
        owner.AddStaticFastComponent(c);
        return c;
    }

    public static void RemoveStaticFastComponent(this SceneObject owner, FastComponent c) =>
        FastComponentManager.Instance?.RemoveStaticFastComponent(owner, c);

    public static T? GetStaticFastComponent<T>(this SceneObject owner) where T : class =>
        FastComponentManager.Instance?.GetStaticFastComponent<T>(owner);

    public static void GetStaticFastComponents<T>(this SceneObject owner, FastArray<T> result) where T : class
    {
        // GetFastComponentBehaviours loops over its shared list right after this call, so without
        // a manager it must see a count of 0, not old links.
        result.Clear();
        FastComponentManager.Instance?.GetStaticFastComponents(owner, result);
    }

    public static void GetAllStaticFastComponents(this SceneObject owner, FastArray<FastComponent> result)
    {
        result.Clear();
        FastComponentManager.Instance?.GetAllStaticFastComponents(owner, result);
    }
}
