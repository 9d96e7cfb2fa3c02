using System.Reflection;

namespace Golf.Platform;

/// <summary>
/// Sets the update order of a behaviour type: lower orders run their Start, FixedUpdate, Update and
/// LateUpdate before higher ones; the default is 0. <see cref="Behaviour.SetUpdateOrder"/> overrides
/// it at run time for exactly the type it names.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true, AllowMultiple = false)]
public sealed class UpdateOrderAttribute(int order) : Attribute
{
    public int Order { get; } = order;
}

/// <summary>What the runtime knows of one behaviour type: its order and which callbacks it overrides.</summary>
internal sealed class BehaviourType
{
    private static readonly Dictionary<Type, BehaviourType> cache = new();

    private BehaviourType(Type type)
    {
        Type = type;
        Order = type.GetCustomAttribute<UpdateOrderAttribute>(inherit: true)?.Order ?? 0;
        HasUpdate = Overrides(type, "Update");
        HasLateUpdate = Overrides(type, "LateUpdate");
        HasFixedUpdate = Overrides(type, "FixedUpdate");
    }

    public Type Type { get; }

    public int Order { get; set; }

    public bool HasUpdate { get; }

    public bool HasLateUpdate { get; }

    public bool HasFixedUpdate { get; }

    public static BehaviourType Of(Type type)
    {
        lock (cache)
        {
            if (!cache.TryGetValue(type, out var info)) cache[type] = info = new BehaviourType(type);
            return info;
        }
    }

    /// <summary>Sets the order of type and of its subtypes that have no order of their own.</summary>
    public static void SetOrder(Type type, int order)
    {
        lock (cache) Of(type).Order = order;
    }

    private static bool Overrides(Type type, string name)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        foreach (MethodInfo method in type.GetMethods(flags))
            if (method.Name == name && method.GetParameters().Length == 0 &&
                method.GetBaseDefinition().DeclaringType == typeof(Behaviour) && method.DeclaringType != typeof(Behaviour))
                return true;
        return false;
    }
}
