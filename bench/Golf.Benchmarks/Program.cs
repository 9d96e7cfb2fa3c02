using BenchmarkDotNet.Running;

namespace Golf.Benchmarks;

/// <summary>Runs the benchmarks named on the command line (BenchmarkDotNet's switcher), or with
/// "server-memory" the <see cref="ServerMemoryProbe"/>, with "prediction-frames" the <see cref="PredictionFrameProbe"/>,
/// with "bot-frames [course] [frames]" the <see cref="BotThinkingFrameProbe"/>,
/// with "repeat Class.Method N" one benchmark run N times (<see cref="BenchmarkRepeater"/>),
/// with "bake-graphs [course...]" the courses' distance graphs baked into their scene files, with
/// "bake-clouds [course...]" the bot's starting knowledge of each course (content/bots/&lt;scene&gt;.cloud) from bot duels.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args is ["server-memory", ..])
            return ServerMemoryProbe.Run(args).GetAwaiter().GetResult();
        if (args is ["repeat", ..])
            return BenchmarkRepeater.Run(args);
        if (args is ["prediction-frames", ..])
            return PredictionFrameProbe.Run(args);
        if (args is ["bot-frames", ..])
            return BotThinkingFrameProbe.Run(args);
        if (args is ["bake-clouds", ..])
        {
            foreach (string course in args.Length > 1 ? args[1..] : Golf.TestSupport.CourseCloudBaker.Courses)
            {
                var result = Golf.TestSupport.CourseCloudBaker.Bake(course, Golf.Platform.ContentFolder.Resolve("bots"), log: Console.WriteLine);
                Console.WriteLine($"{course}: {result.Records} records from {result.Holed} holed balls in {result.Duels} duels ({result.Turns} turns) -> {result.File}");
            }
            return 0;
        }
        if (args is ["bake-graphs", ..])
        {
            foreach (string course in args.Length > 1 ? args[1..] : Golf.TestSupport.CourseGraphBaker.Courses)
                Console.WriteLine($"{course}: {Golf.TestSupport.CourseGraphBaker.Bake(course)} nodes");
            return 0;
        }
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }
}
