using Golf.Platform;
using SharpFuzz;

namespace Golf.Fuzz;

/// <summary>
/// The fuzzing harness. "TARGET" serves afl-fuzz (an input on standard input per run, the process
/// kept alive between runs); "replay TARGET FILE..." runs saved inputs once each and says which are
/// findings; "seeds TARGET DIR" writes the target's generated seeds; "list" names the targets.
/// </summary>
public static class Program
{
    private const int MaxInputBytes = 1 << 20;

    public static int Main(string[] args)
    {
        if (args is ["list"])
        {
            foreach (var each in FuzzTargets.All)
                Console.WriteLine($"{each.Name}\t{string.Join(' ', each.SeedFiles())}");
            return 0;
        }
        if (args.Length < 1 || FuzzTargets.Find(args.Length > 1 && args[0] is "replay" or "seeds" ? args[1] : args[0]) is not { } target)
        {
            Console.Error.WriteLine("usage: Golf.Fuzz list | TARGET | replay TARGET FILE... | seeds TARGET DIR");
            return 2;
        }
        if (args[0] is not ("seeds" or "replay"))
        {
            // Instrumented code may run only once the fuzzer's coverage map is attached, inside Run.
            bool prepared = false;
            Fuzzer.OutOfProcess.Run(stream =>
            {
                if (!prepared)
                {
                    Prepare(target);
                    prepared = true;
                }
                FuzzLimits.Execute(target, ReadInput(stream));
            });
            return 0;
        }
        Prepare(target);
        switch (args[0])
        {
            case "seeds" when args.Length == 3:
                Directory.CreateDirectory(args[2]);
                foreach (var (name, bytes) in target.GeneratedSeeds())
                    File.WriteAllBytes(Path.Combine(args[2], name), bytes);
                return 0;
            case "replay" when args.Length > 2:
                int findings = 0;
                foreach (string file in args.Skip(2))
                {
                    try
                    {
                        FuzzLimits.Execute(target, File.ReadAllBytes(file));
                    }
                    catch (Exception e)
                    {
                        findings++;
                        Console.WriteLine($"{file}: {e.GetType().Name}: {e.Message}\n{e.StackTrace}");
                    }
                }
                return findings == 0 ? 0 : 1;
            default:
                return 2;
        }
    }

    private static void Prepare(FuzzTarget target)
    {
        Log.Enabled = false;
        Log.ConsoleEnabled = false;
        target.Prepare();
    }

    private static byte[] ReadInput(Stream stream)
    {
        using var memory = new MemoryStream();
        var buffer = new byte[64 << 10];
        int n;
        while (memory.Length < MaxInputBytes && (n = stream.Read(buffer, 0, buffer.Length)) > 0)
            memory.Write(buffer, 0, n);
        return memory.ToArray();
    }
}
