using System.Reflection;

namespace Golf.Platform;

/// <summary>
/// The types scene, template and data-asset files may name: components (for "type"), data assets
/// (for "asset") and records (for "$type"). A name is a type's simple name ("BallDetector", or for a
/// nested type its own name) or its full name ("Golf.LevelManager+ScenesList"); a simple name that
/// two types share must be given in full. The platform's assembly and every loaded assembly that
/// references it are searched, so the game's types are found once its assembly is loaded;
/// <see cref="RegisterAssembly"/> adds one explicitly (before its first type is used, for instance).
/// Thread-safe.
/// </summary>
public static class SceneTypes
{
    private static readonly object Gate = new();
    private static readonly HashSet<Assembly> Scanned = [];
    private static readonly Dictionary<string, Type> ByFullName = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, List<Type>> BySimpleName = new(StringComparer.Ordinal);

    /// <summary>Makes the types of assembly nameable in files.</summary>
    public static void RegisterAssembly(Assembly assembly)
    {
        ArgumentNullException.ThrowIfNull(assembly);
        lock (Gate) Scan(assembly);
    }

    /// <summary>
    /// The type named name, or null with problem set to why: unknown, or a simple name two types share.
    /// </summary>
    public static Type? Find(string name, out string? problem)
    {
        lock (Gate)
        {
            // The platform's own types are always nameable, whatever was registered before.
            Scan(typeof(SceneTypes).Assembly);
            Type? found = Lookup(name, out problem);
            if (found != null || problem != null && problem.StartsWith("ambiguous", StringComparison.Ordinal)) return found;

            // Assemblies load lazily: look at the ones that have appeared since the last search.
            bool scannedMore = false;
            foreach (Assembly assembly in AppDomain.CurrentDomain.GetAssemblies())
                if (!Scanned.Contains(assembly) && ReferencesPlatform(assembly))
                {
                    Scan(assembly);
                    scannedMore = true;
                }
            return scannedMore ? Lookup(name, out problem) : found;
        }
    }

    private static Type? Lookup(string name, out string? problem)
    {
        problem = null;
        if (ByFullName.TryGetValue(name, out Type? type)) return type;
        if (BySimpleName.TryGetValue(name, out List<Type>? types))
        {
            if (types.Count == 1) return types[0];
            problem = $"ambiguous type name '{name}': give one of {string.Join(", ", types.Select(t => t.FullName))}";
            return null;
        }
        problem = $"unknown type '{name}'";
        return null;
    }

    private static void Scan(Assembly assembly)
    {
        if (!Scanned.Add(assembly)) return;
        foreach (Type type in Reflect.LoadableTypes(assembly))
        {
            if (type.IsGenericTypeDefinition || type.FullName is null || !(type.IsClass || type.IsValueType)) continue;
            if (type.IsDefined(typeof(System.Runtime.CompilerServices.CompilerGeneratedAttribute), false)) continue;
            ByFullName.TryAdd(type.FullName, type);
            if (!BySimpleName.TryGetValue(type.Name, out List<Type>? list))
                BySimpleName[type.Name] = list = [];
            list.Add(type);
        }
    }

    private static bool ReferencesPlatform(Assembly assembly)
    {
        if (assembly.IsDynamic) return false;
        string platform = typeof(SceneTypes).Assembly.GetName().Name!;
        foreach (AssemblyName reference in assembly.GetReferencedAssemblies())
            if (reference.Name == platform) return true;
        return false;
    }
}
