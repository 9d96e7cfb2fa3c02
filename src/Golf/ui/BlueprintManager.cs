using System.Numerics;
using System.Reflection;
using Golf.Platform;

namespace Golf;

/// <summary>Makes the object template registered for a component type and hands back that component of the copy.</summary>
public static class BlueprintManager
{
    /// <summary>
    /// A copy of T's template at the position and rotation. A type without <see cref="BlueprintAttribute"/>
    /// is a programming error and throws, as does a template whose root lacks a T.
    /// </summary>
    public static T Instantiate<T>(Vector3 position, Quaternion rotation) where T : Component
    {
        BlueprintAttribute blueprint = typeof(T).GetCustomAttribute<BlueprintAttribute>()
            ?? throw new InvalidOperationException(typeof(T).Name + " has no blueprint");
        SceneObject copy = Resources.Load<Template>(blueprint.Path).Instantiate(position, rotation);
        return copy.GetComponent<T>() ?? throw new InvalidOperationException("The blueprint " + blueprint.Path + " has no " + typeof(T).Name);
    }
}
