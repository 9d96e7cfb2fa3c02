using System.Diagnostics;
using System.Numerics;
using Golf.Platform;

namespace Golf.Benchmarks;

/// <summary>
/// A headless run of our first course in which the guideline's and the bot's predictions are renewed
/// as soon as they end, on the real frame budget: prints the frame times' median, 99th percentile and
/// maximum, and the predictions finished per second. Frames are 1/60 s of game time; their wall time
/// is measured. Run: <c>dotnet run -c Release --project bench/Golf.Benchmarks -- prediction-frames [frames]</c>.
/// </summary>
public static class PredictionFrameProbe
{
    public static int Run(string[] args)
    {
        int frames = args.Length > 1 && int.TryParse(args[1], out int n) && n > 0 ? n : 1800;
        var course = new PredictionCourse("Course01", realBudget: true);
        try
        {
            var random = new Random(5);
            BallCustomPhysics ball = course.Ball;
            Vector3 Impulse() => new Vector3((float)random.NextDouble() * 4f - 2f, 0f, 4f + (float)random.NextDouble() * 6f) * ball.mass;
            BallPredictionManager.Settings guideline = course.Guideline(Impulse(), 192);
            BallPredictionManager.Settings bot = course.Bot(Impulse(), 640);
            bot.minSpeedLimit = 0.1f;
            int finished = 0;
            BallPredictionManager.JobCallback done = (_, _) => finished++;
            BallPredictionManager.AsyncJob? guidelineJob = null, botJob = null;
            var times = new double[frames];
            var watch = new Stopwatch();
            for (int i = -120; i < frames; i++) // the first 120 frames warm up and pass the budget's start-up
            {
                if (guidelineJob is null || guidelineJob.HasEnded)
                {
                    guideline.impulse = Impulse();
                    guidelineJob = BallPredictionManager.GetAsync(guideline, done);
                }
                if (botJob is null || botJob.HasEnded)
                {
                    bot.impulse = Impulse();
                    botJob = BallPredictionManager.GetAsync(bot, done);
                }
                watch.Restart();
                course.Host.Step();
                watch.Stop();
                if (i == -1) finished = 0;
                if (i >= 0) times[i] = watch.Elapsed.TotalMilliseconds;
            }
            Array.Sort(times);
            double seconds = frames / 60d;
            Console.WriteLine($"prediction-frames: {frames} frames, median {times[frames / 2]:0.00} ms, p99 {times[(int)(frames * 0.99)]:0.00} ms, " +
                              $"max {times[^1]:0.00} ms; {finished / seconds:0} predictions finished per second of play");
            return times[(int)(frames * 0.99)] <= 1000d / 60d ? 0 : 1;
        }
        finally
        {
            course.Shutdown();
        }
    }
}
