using System.Collections.Concurrent;
using System.Reflection;

namespace Golf.Platform;

/// <summary>
/// Reflection queries the serializers and registries share. Results are computed once per type and
/// cached; every method is safe to call from any thread.
/// </summary>
public static class Reflect
{
    private const BindingFlags DeclaredInstancePublic =
        BindingFlags.Instance | BindingFlags.Public | BindingFlags.DeclaredOnly;

    private const BindingFlags DeclaredAll =
        BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic |
        BindingFlags.DeclaredOnly;

    private static readonly ConcurrentDictionary<Type, FieldInfo[]> PublicFieldsCache = new();

    /// <summary>
    /// The public instance fields of type: the ones the type declares first, in declaration order,
    /// then those of its base, then of that base's base, and so on.
    /// </summary>
    public static IReadOnlyList<FieldInfo> PublicInstanceFields(Type type) =>
        PublicFieldsCache.GetOrAdd(type, static t =>
        {
            var fields = new List<FieldInfo>();
            for (Type? current = t; current != null && current != typeof(object); current = current.BaseType)
                fields.AddRange(DeclarationOrder(current.GetFields(DeclaredInstancePublic)));
            return fields.ToArray();
        });

    /// <summary>
    /// Every class in the given assemblies that derives from baseType, directly or through other
    /// classes (baseType itself excluded), abstract ones included, in the assemblies' type order.
    /// </summary>
    public static List<Type> SubclassesOf(Type baseType, params Assembly[] assemblies)
    {
        var result = new List<Type>();
        foreach (Assembly assembly in assemblies)
            foreach (Type type in LoadableTypes(assembly))
                if (type.IsClass && type != baseType && baseType.IsAssignableFrom(type))
                    result.Add(type);
        return result;
    }

    /// <summary>
    /// The methods of type and of its bases that carry attribute TAttribute: public and non-public,
    /// instance and static, the type's own before its bases', each in declaration order.
    /// </summary>
    public static List<(MethodInfo Method, TAttribute Attribute)> MethodsWith<TAttribute>(Type type)
        where TAttribute : Attribute
    {
        var result = new List<(MethodInfo, TAttribute)>();
        for (Type? current = type; current != null && current != typeof(object); current = current.BaseType)
            foreach (MethodInfo method in DeclarationOrder(current.GetMethods(DeclaredAll)))
                if (method.GetCustomAttribute<TAttribute>(inherit: false) is { } attribute)
                    result.Add((method, attribute));
        return result;
    }

    /// <summary>The types of assembly that could be loaded (a partly broken assembly yields the rest).</summary>
    public static IEnumerable<Type> LoadableTypes(Assembly assembly)
    {
        try
        {
            return assembly.GetTypes();
        }
        catch (ReflectionTypeLoadException e)
        {
            return e.Types.Where(t => t != null)!;
        }
    }

    // Metadata tokens grow in declaration order within a type; the runtime's own order is unspecified.
    private static IEnumerable<T> DeclarationOrder<T>(T[] members) where T : MemberInfo =>
        members.OrderBy(m => m.MetadataToken);
}
