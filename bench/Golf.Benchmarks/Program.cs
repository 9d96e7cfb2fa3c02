using BenchmarkDotNet.Running;

namespace Golf.Benchmarks;

/// <summary>Runs the benchmarks named on the command line (BenchmarkDotNet's switcher), or with
/// "server-memory" the <see cref="ServerMemoryProbe"/>, with "prediction-frames" the <see cref="PredictionFrameProbe"/>,
/// with "bot-frames [course] [frames]" the <see cref="BotThinkingFrameProbe"/>,
/// with "repeat Class.Method N" one benchmark run N times (<see cref="BenchmarkRepeater"/>),
/// with "bake-graphs [course...]" the courses' distance graphs baked into their scene files, with
/// "bake-clouds [--holes N] [--think SECONDS] [--duels N] [course...]" the bot's starting knowledge of each course (content/bots/&lt;scene&gt;.cloud) from bot duels.</summary>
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
            // Options before the courses: --holes N (holed balls per ball level), --think SECONDS, --duels N (per ball level).
            int holes = 8, duels = 40;
            float think = 6f;
            var courses = new List<string>();
            for (int i = 1; i < args.Length; i++)
            {
                if (args[i] == "--holes" && i + 1 < args.Length) holes = int.Parse(args[++i], System.Globalization.CultureInfo.InvariantCulture);
                else if (args[i] == "--think" && i + 1 < args.Length) think = float.Parse(args[++i], System.Globalization.CultureInfo.InvariantCulture);
                else if (args[i] == "--duels" && i + 1 < args.Length) duels = int.Parse(args[++i], System.Globalization.CultureInfo.InvariantCulture);
                else courses.Add(args[i]);
            }
            foreach (string course in courses.Count > 0 ? [.. courses] : Golf.TestSupport.CourseCloudBaker.Courses)
            {
                var result = Golf.TestSupport.CourseCloudBaker.Bake(course, Golf.Platform.ContentFolder.Resolve("bots"), holes, think, duels, log: Console.WriteLine);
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
