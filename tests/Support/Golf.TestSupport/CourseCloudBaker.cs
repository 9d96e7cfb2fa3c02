using Com.Quillmoor.Plume.Golf.Messages;
using Golf.Platform;
using Google.Protobuf;
using PointData = Golf.PointData;

namespace Golf.TestSupport;

/// <summary>
/// Writes a course's starting knowledge for the bot, content/bots/&lt;scene&gt;.cloud (a
/// <see cref="CloudPointsResponse"/> in its wire form, which the local server seeds its cloud
/// from): headless duels of two bots with bot learning on, each searching with a long think time
/// and without knowledge, their hits reported. The ball controller records hits, buff uses and
/// ground samples as it does for a player; each bot that holes out hands its records in, labelled
/// with the turns it still needed from there and the ball level it played.
/// </summary>
public static class CourseCloudBaker
{
    /// <summary>Our courses with a bot cloud.</summary>
    public static readonly string[] Courses = ["Course01", "Course02", "Course04", "Course05", "Course06"];

    /// <summary>What one bake did.</summary>
    public sealed record Result(string Scene, int Duels, int Holed, int Turns, int Records, string File);

    /// <summary>
    /// Plays duels on the course until holes balls have been holed (or maxDuels were played) and
    /// writes their records to folder/&lt;scene&gt;.cloud. No other headless host may be alive.
    /// </summary>
    public static Result Bake(string scene, string folder, int holes = 8, float thinkTime = 6f, int maxDuels = 40, Action<string>? log = null)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(folder);
        Model.ParseJson(ContentFolder.ReadAllText("config/model.json"));
        Model.Get().botLearning = true;
        FtueManager.step = FtueManager.Step.None;
        bool consoleLog = Log.ConsoleEnabled;
        Log.ConsoleEnabled = false;
        var records = new List<PointData>();
        int duels = 0, holed = 0, turns = 0;
        using (var host = new HeadlessHost(new SceneFileSource()))
        {
            try
            {
                while (holed < holes && duels < maxDuels)
                {
                    // Each duel on a freshly opened course: a match's end may unload it for the result.
                    MatchCourse.Open(host, scene);
                    WindowManager.instance?.Dispose(); // no HUD: the bots' ball pickers close at once
                    Robot robot = SceneLookup.Find<Robot>() ?? throw new InvalidOperationException("Managers has no Robot");
                    robot.doReportRobotHits = true;
                    // Knowledge off: the records come from the search's own judgement along the path and the graph.
                    robot.personalities = [new RobotPersonality { name = "Generator", thinkTime = thinkTime, dataTrust = 0f }];
                    PointCloud cloud = PointCloudManager.Instance?.Cloud ?? throw new InvalidOperationException(scene + " has no PointCloud");
                    GameState game = SceneManager.FindObjectOfType<GameState>() ?? throw new InvalidOperationException("Managers has no GameState");
                    game.numRobots = 2;
                    GameState.localGamePresetId = Model.Get().initialBag; // the bots' decks: the bot preset's clubs
                    GameState.StartGame(null);
                    duels++;
                    bool collected = false;
                    bool ended = host.RunUntil(() =>
                    {
                        if (!EngineObject.IsPresent(game)) return true;
                        // Once the result is decided every turn is counted: the holed balls hand in their records.
                        if (!collected && game.matchResult.IsDecided)
                        {
                            collected = true;
                            foreach (PlayerState bot in game.playerStates)
                            {
                                turns += bot.NumPlayedTurns;
                                if (!bot.IsInTheHole || bot.BallMovement is not { } ball) continue;
                                holed++;
                                int before = cloud.newPoints.Count;
                                ball.AddPointsToCloud();
                                for (int i = before; i < cloud.newPoints.Count; i++) cloud.newPoints[i].ballLevelId = bot.ballLvlId;
                            }
                            records.AddRange(cloud.newPoints);
                            cloud.newPoints.Clear();
                        }
                        return game.job.IsFinished;
                    }, 60 * 60 * 15);
                    if (!ended || !collected)
                        throw new InvalidOperationException($"duel {duels} on {scene} did not end (ended {ended}, decided {collected}, match {(EngineObject.IsPresent(game) ? "present" : "gone")})");
                    log?.Invoke($"{scene}: duel {duels}, {holed} holed, {records.Count} records");
                }
            }
            finally
            {
                Log.ConsoleEnabled = consoleLog;
                Model.Get().botLearning = false;
                GameState.localGamePresetId = -1;
            }
        }
        QuitManager.isQuitting = false;
        AllSingletons.DisposeAll();
        Directory.CreateDirectory(folder);
        var response = new CloudPointsResponse { SceneName = scene };
        foreach (PointData record in records) response.Points.Add(record.Pack());
        string file = Path.Combine(folder, scene + ".cloud");
        File.WriteAllBytes(file, response.ToByteArray());
        return new Result(scene, duels, holed, turns, records.Count, file);
    }
}
