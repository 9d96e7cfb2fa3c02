using Golf.Platform;

namespace Golf;

public static partial class U
{
    /// <summary>A box from the object's position grown by the bounds of its own mesh renderers.</summary>
    public static Bounds GetBounds(this SceneObject obj)
    {
        var bounds = new Bounds(obj.Transform.Position, default);
        foreach (MeshRenderer renderer in obj.GetComponents<MeshRenderer>()) bounds.Encapsulate(renderer.Bounds);
        return bounds;
    }

    /// <summary>As <see cref="GetBounds(SceneObject)"/>, grown also by the mesh renderers of every descendant, inactive ones included.</summary>
    public static Bounds GetBoundsWithChildren(this SceneObject obj)
    {
        var bounds = new Bounds(obj.Transform.Position, default);
        var renderers = new List<MeshRenderer>();
        obj.GetComponentsInChildren(renderers, includeInactive: true);
        foreach (MeshRenderer renderer in renderers) bounds.Encapsulate(renderer.Bounds);
        return bounds;
    }

    /// <summary>The box around <see cref="GetBoundsWithChildren"/> of each object, from the first one's position; an empty list gives an empty box at the origin.</summary>
    public static Bounds GetBoundsWithChildren(IReadOnlyList<SceneObject> objects)
    {
        if (objects.Count == 0) return default;
        var bounds = new Bounds(objects[0].Transform.Position, default);
        foreach (SceneObject obj in objects) bounds.Encapsulate(obj.GetBoundsWithChildren());
        return bounds;
    }
}
