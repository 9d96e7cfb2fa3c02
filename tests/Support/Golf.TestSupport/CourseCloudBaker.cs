using Com.Quillmoor.Plume.Golf.Messages;
using Golf.Platform;
using Google.Protobuf;
using PointData = Golf.PointData;

namespace Golf.TestSupport;

/// <summary>
/// Writes a course's starting knowledge for the bot, content/bots/&lt;scene&gt;.cloud (a
/// <see cref="CloudPointsResponse"/> in its wire form, which the local server seeds its cloud
/// from): headless duels of two bots with bot learning on, each searching with a long think time
/// and without knowledge, their hits reported, for each ball level in turn. The ball controller
/// records hits, buff uses and ground samples as it does for a player; a bot that holes out hands
/// its records in at the end of that turn, each labelled with the turns it still needed from there
/// and the ball level it played.
/// </summary>
public static class CourseCloudBaker
{
    /// <summary>Our courses with a bot cloud.</summary>
    public static readonly string[] Courses = ["Course01", "Course02", "Course04", "Course05", "Course06"];

    /// <summary>What one bake did.</summary>
    public sealed record Result(string Scene, int Duels, int Holed, int Turns, int Records, string File);

    /// <summary>The ball levels bots play: the first level of every ball of the configuration, as the bot's picker offers them.</summary>
    public static int[] BallLevelsInUse(Model model)
    {
        ArgumentNullException.ThrowIfNull(model);
        return (model.ballLevels?.Values ?? Enumerable.Empty<BallLevelModel>())
            .Where(static level => level.level == 1).Select(static level => level.id).Order().ToArray();
    }

    /// <summary>
    /// Plays duels on the course, for each ball level (by default <see cref="BallLevelsInUse"/>), until
    /// holes balls of that level have been holed (or maxDuels were played with it), and writes their
    /// records to folder/&lt;scene&gt;.cloud. The search's budget is budgetReads clock reads a frame
    /// (<see cref="TickingClock"/>, about one per simulated step), not wall-clock time, and the
    /// bots' draws start from seed, so a bake does the same on a loaded machine as on an idle one.
    /// No other headless host may be alive.
    /// </summary>
    public static Result Bake(string scene, string folder, int holes = 8, float thinkTime = 6f, int maxDuels = 40,
        IReadOnlyList<int>? ballLevels = null, Action<string>? log = null, int budgetReads = 300, int seed = 1)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(folder);
        Time.TimeScale = 1f;
        LocalRandom.InitState(seed);
        Model.ParseJson(ContentFolder.ReadAllText("config/model.json"));
        Model.Get().botLearning = true;
        FtueManager.step = FtueManager.Step.None;
        ballLevels ??= BallLevelsInUse(Model.Get());
        // The duels are local ones: a player left logged in (or a server's cloud answer left waiting)
        // would fill the course's cloud at its open and the bots would pick their balls from it.
        long playerId = Player.Get().playerID;
        Player.Get().playerID = 0;
        PointCloudManager.cloudPointsResponse = null;
        bool consoleLog = Log.ConsoleEnabled;
        Log.ConsoleEnabled = false;
        var records = new List<PointData>();
        int duels = 0, holed = 0, turns = 0;
        using (var host = new HeadlessHost(new SceneFileSource()))
        {
            try
            {
                foreach (int ballLevel in ballLevels)
                {
                    int holedWithLevel = 0;
                    for (int levelDuels = 0; holedWithLevel < holes && levelDuels < maxDuels; levelDuels++)
                    {
                        duels++;
                        int before = records.Count;
                        holedWithLevel += PlayDuel(host, scene, thinkTime, budgetReads, ballLevel, records, ref turns);
                        log?.Invoke($"{scene}: ball level {ballLevel}, duel {levelDuels + 1}, {holedWithLevel} holed, {records.Count - before} records");
                    }
                    holed += holedWithLevel;
                }
            }
            finally
            {
                Log.ConsoleEnabled = consoleLog;
                Model.Get().botLearning = false;
                GameState.localGamePresetId = -1;
                Player.Get().playerID = playerId;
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

    // One duel of two bots playing the ball level on a freshly opened course (a match's end may
    // unload it for the result); the records of each bot that holed are added. Returns how many holed.
    private static int PlayDuel(HeadlessHost host, string scene, float thinkTime, int budgetReads, int ballLevel, List<PointData> records, ref int turns)
    {
        MatchCourse.Open(host, scene);
        TickingClock.Budget(FreeTimeManager.Instance ?? throw new InvalidOperationException("Managers has no FreeTimeManager"), budgetReads);
        WindowManager.instance?.Dispose(); // no HUD: the bots' ball pickers close at once
        Robot robot = SceneLookup.Find<Robot>() ?? throw new InvalidOperationException("Managers has no Robot");
        robot.doReportRobotHits = true;
        // Knowledge off: the records come from the search's own judgement along the path and the graph.
        robot.personalities = [new RobotPersonality { name = "Generator", thinkTime = thinkTime, dataTrust = 0f }];
        PointCloud cloud = PointCloudManager.Instance?.Cloud ?? throw new InvalidOperationException(scene + " has no PointCloud");
        GameState game = SceneManager.FindObjectOfType<GameState>() ?? throw new InvalidOperationException("Managers has no GameState");
        GlobalEvents events = SceneLookup.Find<GlobalEvents>() ?? throw new InvalidOperationException("Managers has no GlobalEvents");
        Transform start = LevelManager.CurrentLevel?.StartLocation?.Transform ?? throw new InvalidOperationException(scene + " has no start location");
        if (cloud.PointTree.Count > 0) throw new InvalidOperationException($"{scene} opened with {cloud.PointTree.Count} cloud records: the bots would not play ball level {ballLevel}");
        // A bot plays the ball that the records at the start name: one such record, in the index
        // only (it is not written out), makes both bots play this level.
        cloud.AddPoint(new PointData { location = start.Position, weight = 1f, ballLevelId = ballLevel });

        var holed = new HashSet<PlayerState>();
        int played = 0;
        // A holed ball's records are handed in at the end of its turn, when that turn is counted
        // (the last hit needed one more turn); by the match's end the balls are gone.
        void OnTurnEnd()
        {
            played++;
            if (GameState.CurrentPlayer is not { IsInTheHole: true, BallMovement: { } ball } bot) return;
            if (!holed.Add(bot)) return;
            int first = cloud.newPoints.Count;
            ball.AddPointsToCloud();
            for (int i = first; i < cloud.newPoints.Count; i++) cloud.newPoints[i].ballLevelId = bot.ballLvlId;
        }
        events.endTurnEvent.AddListener(OnTurnEnd);
        try
        {
            game.numRobots = 2;
            GameState.localGamePresetId = Model.Get().initialBag; // the bots' decks: the bot preset's clubs
            GameState.StartGame(null);
            bool decided = false;
            bool ended = host.RunUntil(() =>
            {
                if (!EngineObject.IsPresent(game)) return true;
                decided |= game.matchResult.IsDecided;
                return game.job.IsFinished;
            }, 60 * 60 * 15);
            if (!ended || !decided)
                throw new InvalidOperationException($"a duel on {scene} with ball level {ballLevel} did not end (ended {ended}, decided {decided}, {played} turns)");
        }
        finally
        {
            if (EngineObject.IsPresent(events)) events.endTurnEvent.RemoveListener(OnTurnEnd);
        }
        records.AddRange(cloud.newPoints);
        cloud.newPoints.Clear();
        turns += played;
        return holed.Count;
    }
}
