namespace Golf.Platform;

/// <summary>
/// The T of the object looked at last, found again only when another object is looked at or the
/// object's components changed: for code that asks the same object for the same component many
/// times over, as a body's step asks the surface it rolls on.
/// </summary>
public struct ComponentMemo<T> where T : class
{
    private SceneObject? owner;
    private int version;
    private T? found;

    /// <summary>The first component of obj that is a T, or null; the same answer as <see cref="SceneObject.GetComponent{T}"/>.</summary>
    public T? Get(SceneObject obj)
    {
        if (!ReferenceEquals(obj, owner) || obj.ComponentsVersion != version)
        {
            owner = obj;
            version = obj.ComponentsVersion;
            found = obj.GetComponent<T>();
        }
        return found;
    }
}
