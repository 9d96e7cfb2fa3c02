using System.Globalization;
using System.Reflection;
using BenchmarkDotNet.Attributes;

namespace Golf.Benchmarks;

/// <summary>
/// Runs one benchmark method a given number of times outside BenchmarkDotNet, for counting its
/// instructions on a loaded machine: run it under cachegrind once with N and once with 1 and divide
/// the difference by N - 1, which cancels the start-up and the set-up. Run:
/// <c>DOTNET_TieredCompilation=0 valgrind --tool=cachegrind --cache-sim=no dotnet bin/Release/net10.0/Golf.Benchmarks.dll
/// repeat Class.Method N [Property=value ...]</c>.
/// </summary>
public static class BenchmarkRepeater
{
    public static int Run(string[] args)
    {
        if (args.Length < 3 || args[1].Split('.') is not [string className, string methodName] ||
            !int.TryParse(args[2], out int times) || times < 1)
        {
            Console.Error.WriteLine("usage: repeat Class.Method N [Property=value ...]");
            return 2;
        }
        Type? type = typeof(Program).Assembly.GetTypes().FirstOrDefault(t => t.Name == className);
        MethodInfo? method = type?.GetMethod(methodName, BindingFlags.Public | BindingFlags.Instance, Type.EmptyTypes);
        if (type is null || method is null)
        {
            Console.Error.WriteLine($"no benchmark {args[1]}");
            return 2;
        }
        object bench = Activator.CreateInstance(type)!;
        foreach (string setting in args[3..])
        {
            string[] pair = setting.Split('=', 2);
            PropertyInfo property = type.GetProperty(pair[0]) ?? throw new ArgumentException($"no property {pair[0]}");
            property.SetValue(bench, Convert.ChangeType(pair[1], property.PropertyType, CultureInfo.InvariantCulture));
        }
        Invoke<GlobalSetupAttribute>(type, bench);
        // A delegate called in a typed loop rather than reflection's Invoke, so each call costs what a direct call does.
        MethodInfo loop = typeof(BenchmarkRepeater).GetMethod(nameof(Loop), BindingFlags.NonPublic | BindingFlags.Static)!
            .MakeGenericMethod(method.ReturnType == typeof(void) ? typeof(object) : method.ReturnType);
        var watch = System.Diagnostics.Stopwatch.StartNew();
        object? last = loop.Invoke(null, [method, bench, times]);
        watch.Stop();
        Console.WriteLine($"{args[1]} x{times}: {last}, {watch.Elapsed.TotalNanoseconds / times:0} ns per call (wall clock)");
        Invoke<GlobalCleanupAttribute>(type, bench);
        return 0;
    }

    private static object? Loop<T>(MethodInfo method, object bench, int times)
    {
        if (method.ReturnType == typeof(void))
        {
            Action action = method.CreateDelegate<Action>(bench);
            for (int i = 0; i < times; i++) action();
            return null;
        }
        Func<T> call = method.CreateDelegate<Func<T>>(bench);
        T last = default!;
        for (int i = 0; i < times; i++) last = call();
        return last;
    }

    private static void Invoke<T>(Type type, object bench) where T : Attribute
    {
        foreach (MethodInfo m in type.GetMethods().Where(m => m.GetCustomAttribute<T>() is not null)) m.Invoke(bench, null);
    }
}
