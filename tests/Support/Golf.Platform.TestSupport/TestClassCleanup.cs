using System.Reflection;

namespace Golf.Platform;

/// <summary>
/// xunit 2 ends a test class through <see cref="IDisposable"/> or its own IAsyncLifetime only: the
/// DisposeAsync of a class that is just <see cref="IAsyncDisposable"/> is never called, so whatever it
/// would have cleaned up (a server and its port, the start-up's connection, a data folder, process-wide
/// state it set) outlives it and changes the tests that run after it.
/// </summary>
public static class TestClassCleanup
{
    /// <summary>The names of the assembly's test classes whose asynchronous clean-up xunit never calls.</summary>
    public static string[] Unreached(Assembly tests) =>
        tests.GetTypes()
            .Where(type => type is { IsClass: true, IsAbstract: false } && HasTests(type)
                           && typeof(IAsyncDisposable).IsAssignableFrom(type) && !Implements(type, "Xunit.IAsyncLifetime"))
            .Select(type => type.FullName ?? type.Name)
            .Order(StringComparer.Ordinal)
            .ToArray();

    private static bool HasTests(Type type) =>
        type.GetMethods(BindingFlags.Public | BindingFlags.Instance | BindingFlags.Static)
            .Any(method => method.GetCustomAttributes(inherit: true).Any(attribute => IsOrDerives(attribute.GetType(), "Xunit.FactAttribute")));

    private static bool Implements(Type type, string interfaceName) =>
        type.GetInterfaces().Any(face => face.FullName == interfaceName);

    private static bool IsOrDerives(Type? type, string name)
    {
        for (; type is not null; type = type.BaseType)
            if (type.FullName == name) return true;
        return false;
    }
}
