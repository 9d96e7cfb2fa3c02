using System.Diagnostics;
using System.Numerics;
using Golf.Platform;

namespace Golf.Benchmarks;

/// <summary>
/// A headless 60 fps run of one of our courses in which the bot thinks (its shot search runs through
/// the robot's own frame update) while the aim guideline's prediction is renewed as soon as it
/// ends, on the real frame budget aimed at 60 fps: prints the frame times' median, 99th percentile
/// and maximum, and the bot's predictions per second reached inside the budget. Run:
/// <c>dotnet run -c Release --project bench/Golf.Benchmarks -- bot-frames [course] [frames]</c>.
/// </summary>
public static class BotThinkingFrameProbe
{
    public static int Run(string[] args)
    {
        string courseName = args.Length > 1 ? args[1] : "Course01";
        int frames = args.Length > 2 && int.TryParse(args[2], out int n) && n > 0 ? n : 1800;
        var course = new BotSearchCourse(courseName, realBudget: true);
        try
        {
            FreeTimeManager budget = FreeTimeManager.Instance!;
            budget.targetFrameRateCurve = AnimationCurve.Constant(0f, 1000f, 60f);
            budget.targetFrameRate = 60f;
            var random = new Random(5);
            BallCustomPhysics ball = course.Course.Ball;
            Vector3 Impulse() => new Vector3((float)random.NextDouble() * 4f - 2f, 0f, 4f + (float)random.NextDouble() * 6f) * ball.mass;
            BallPredictionManager.Settings guideline = course.Course.Guideline(Impulse(), 192);
            BallPredictionManager.AsyncJob? guidelineJob = null;
            course.Robot.FindImpulse(course.Job);
            var times = new double[frames];
            var watch = new Stopwatch();
            int startPredictions = 0;
            for (int i = -120; i < frames; i++) // the first 120 frames warm up and pass the budget's start-up
            {
                if (guidelineJob is null || guidelineJob.HasEnded)
                {
                    guideline.impulse = Impulse();
                    guidelineJob = BallPredictionManager.GetAsync(guideline, null);
                }
                watch.Restart();
                course.Course.Host.Step();
                watch.Stop();
                if (i == -1) startPredictions = course.Robot.numPredictions;
                if (i >= 0) times[i] = watch.Elapsed.TotalMilliseconds;
            }
            Array.Sort(times);
            double seconds = frames / 60d;
            int predictions = course.Robot.numPredictions - startPredictions;
            Console.WriteLine($"bot-frames {courseName}: {frames} frames, median {times[frames / 2]:0.00} ms, p99 {times[(int)(frames * 0.99)]:0.00} ms, " +
                              $"max {times[^1]:0.00} ms; the bot's search reached {predictions / seconds:0} predictions per second of play");
            return times[(int)(frames * 0.99)] <= 1000d / 60d ? 0 : 1;
        }
        finally
        {
            course.Course.Shutdown();
        }
    }
}
