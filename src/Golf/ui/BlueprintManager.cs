using System.Numerics;
using Golf.Platform;

namespace Golf;

/// <summary>Makes the small UI parts and effects whose class names its template through <see cref="BlueprintAttribute"/>.</summary>
public sealed class BlueprintManager : Singleton<BlueprintManager>
{
    /// <summary>
    /// A copy of T's template without a parent, as its T component; the caller parents and fills it.
    /// A class without the attribute (its bases' count) is a programming error and throws.
    /// </summary>
    public T CreateBlueprint<T>() where T : Component => Resources.Load<Template>(PathOf<T>()).Instantiate<T>();

    /// <summary>A copy of T's template made at a world position and rotation (an effect dropped into the course).</summary>
    public static T Instantiate<T>(Vector3 position, Quaternion rotation) where T : Component
    {
        SceneObject copy = Resources.Load<Template>(PathOf<T>()).Instantiate(position, rotation);
        return copy.GetComponent<T>() ?? throw new InvalidOperationException($"The blueprint {PathOf<T>()} has no {typeof(T).Name}");
    }

    private static string PathOf<T>()
    {
        object? attribute = typeof(T).GetCustomAttributes(typeof(BlueprintAttribute), inherit: true).FirstOrDefault();
        if (attribute is null)
            throw new InvalidOperationException($"Class {typeof(T).Name} has no {nameof(BlueprintAttribute)}");
        if (attribute is not BlueprintAttribute blueprint)
            throw new InvalidOperationException("Something went terribly wrong with attribute of class " + typeof(T).Name);
        return blueprint.path;
    }
}
