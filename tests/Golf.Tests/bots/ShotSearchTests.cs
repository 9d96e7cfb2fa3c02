/*
 * Pins down how the robot chooses candidate shots, scores landings and runs a timed search, with
 * ball physics replaced by a scripted prediction that reports the landing a test hands it. The
 * constructor builds the scene, Job describes one search on it, and Shot seeds the point cloud
 * that the knowledge rules read. Choosing and scoring tests call the robot directly on a job and
 * read the result from the job's fields. Search tests start FindImpulse and then alternate host
 * steps with prediction.Finish, because a prediction stays pending until the test answers it.
 * Choices are partly random, so tests of how often a rule fires expect a band of counts.
 */
using System.Numerics;
using Golf.Platform;

namespace Golf.Tests;

/// <summary>
/// The bot's shot search against a scripted prediction on a straight course: a path from z 0 to
/// z 10 with the hole at its end, the ball starting at the path's start.
/// </summary>
[Collection(SceneRuntimeCollection.Name)]
public sealed class ShotSearchTests : IDisposable
{
    private static readonly Vector3 Hole = new(0f, 0f, 10f);
    /// <summary>
    /// Created by its initializer, so the host exists before the constructor body adds scene
    /// objects. xUnit makes a new instance of the class for every test case, which gives each case
    /// its own host, cloud and robot.
    /// </summary>
    private readonly HeadlessHost host = new();
    private readonly ScriptedShotPrediction prediction = new();
    private readonly Robot robot;
    private readonly PointCloud cloud;
    private readonly RobotPath path;

    public ShotSearchTests()
    {
        // A fixed seed makes the draws taken from LocalRandom repeat from run to run, which keeps
        // the counted bands further down stable.
        LocalRandom.InitState(53);
        // The scripted prediction records FreeTimeUsers from this component's Instance, or -1 when
        // there is none, and the search tests dereference Instance directly.
        new SceneObject("budget").AddComponent<FreeTimeManager>();
        robot = new SceneObject("robot").AddComponent<Robot>();
        robot.Prediction = prediction;
        cloud = new SceneObject("cloud").AddComponent<PointCloud>();
        path = new SceneObject("path").AddComponent<RobotPath>();
        path.splines.Add(Straight());
        host.Step();
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Builds the spline from two child nodes at z 0 and z 10. BuildData comes last because the
    /// nodes must already be parented and placed. The 90 degree yaw points their forward axis along
    /// +x, across the course.
    /// </summary>
    private static CatmullRomTransformSpline Straight()
    {
        var root = new SceneObject("spline");
        var spline = root.AddComponent<CatmullRomTransformSpline>();
        foreach (float z in new[] { 0f, 10f })
        {
            var node = new SceneObject("node", root.Transform);
            node.Transform.Position = new Vector3(0f, 0f, z);
            node.Transform.Rotation = Quat.Euler(0f, 90f, 0f);
            node.Transform.LocalScale = new Vector3(10f, 1f, 1f);
        }
        spline.BuildData();
        return spline;
    }

    /// <summary>
    /// Both start positions are the origin, and anything not set here keeps the job's default, so a
    /// test overrides what it needs before calling the robot. The maximum power of 10 is the limit
    /// that the power tests below expect.
    /// </summary>
    private Robot.FindImpulseJob Job(bool knowledge = false, float thinkTime = 0.5f) => new()
    {
        startLocation = Vector3.Zero,
        modifiedStartingPosition = Vector3.Zero,
        useKnowledge = knowledge,
        personality = new RobotPersonality { thinkTime = thinkTime },
        maxPower = 10f,
        holeLocation = Hole,
        cloud = cloud,
        path = path,
    };

    /// <summary>
    /// Adds a record to the cloud and returns it, so a test can check later that replaying left it
    /// untouched. The turns left go into distanceToGoal, which a replay copies to the job's
    /// startDistanceToGoal.
    /// </summary>
    private HitPointData Shot(Vector3 location, Vector3 impulse, float turnsLeft = 1f, int ballLevel = 0)
    {
        var record = new HitPointData { location = location, impulse = impulse, distanceToGoal = turnsLeft, weight = 1f, ballLevelId = ballLevel };
        cloud.AddPoint(record);
        return record;
    }

    /// <summary>
    /// The limit is strict: 0.29 earns the hole score and exactly 0.3 does not. The offset is
    /// sideways, so the farther landing is still level with the path's end and its ordinary score
    /// is just below zero.
    /// </summary>
    [Theory]
    [InlineData(0.29f, true)]
    [InlineData(0.3f, false)]
    public void A_landing_nearer_than_0_3_to_the_hole_earns_the_hole_score(float fromHole, bool earns)
    {
        Robot.FindImpulseJob job = Job();
        float score = robot.LandingScore(job, Hole - new Vector3(fromHole, 0f, 0f), Vector3.Zero);
        Assert.Equal(earns, score > 9000f);
        Assert.True(score > 9000f || score is < 0f and > -1f, $"score {score}");
    }

    /// <summary>
    /// The last argument of LandingScore is where the shot started. The near landing travelled 1
    /// unit (z 4 to 5) and the far one 2.5, and both end at the same point, so any difference
    /// between the scores comes from the distance travelled.
    /// </summary>
    [Theory]
    [InlineData(true, 1000f)]
    [InlineData(false, 0f)]
    public void A_landing_that_barely_travelled_loses_1000_in_the_knowledge_score_only(bool knowledge, float penalty)
    {
        Robot.FindImpulseJob job = Job(knowledge);
        // The deviation feeds the knowledge score. At 0 the two calls are comparable to three
        // decimals.
        job.personality.targetScoreDeviation = 0f;
        var landing = new Vector3(0f, 0f, 5f);
        // A record half a unit from the landing gives the knowledge score something to work from.
        // Without knowledge the path score is used and the difference must be 0.
        Shot(landing + new Vector3(0.5f, 0f, 0f), Vector3.UnitZ, turnsLeft: 2f);
        float near = robot.LandingScore(job, landing, new Vector3(0f, 0f, 4f));
        float far = robot.LandingScore(job, landing, new Vector3(0f, 0f, 2.5f));
        Assert.Equal(knowledge, job.lastScoreUsedKnowledge);
        Assert.Equal(penalty, far - near, 3);
    }

    [Fact]
    public void The_knowledge_score_weighs_turns_left_stars_ground_and_opponent_hits()
    {
        Robot.FindImpulseJob job = Job(knowledge: true);
        var landing = new Vector3(0f, 0f, 5f);
        var record = new PointData { location = landing, distanceToGoal = 2f };
        float plain = robot.KnowledgeScore(job, landing, Vector3.Zero, record);
        // Half the path left: 4 x 0.5 taken off, and 2 turns at cost 2.
        Assert.Equal(-2f - 4f, plain, 2);
        job.userState.shortTermGoalPoints = 2;
        job.userState.opponentBallHits = 1;
        job.userState.clubType = EGearType.SandWedge;
        // Starting from -6, two goal points add 0.6, one opponent hit adds 0.5 and the sand wedge
        // takes 1 off, giving -5.9. Rough costs half as much, giving -5.4.
        Assert.Equal(plain + 0.6f + 0.5f - 1f, robot.KnowledgeScore(job, landing, Vector3.Zero, record), 3);
        job.userState.clubType = EGearType.Rough;
        Assert.Equal(plain + 0.6f + 0.5f - 0.5f, robot.KnowledgeScore(job, landing, Vector3.Zero, record), 3);
    }

    /// <summary>
    /// With six predictions counted the recorded impulse comes back unchanged and without spread.
    /// With seven its length varies by up to 15 percent and the job takes the personality's
    /// baseSigma. Twenty draws are checked because the choice is random.
    /// </summary>
    [Theory]
    [InlineData(6, false)]
    [InlineData(7, true)]
    public void A_record_is_replayed_exactly_until_the_seventh_prediction_and_the_record_stays_as_it_was(int predictions, bool varied)
    {
        Robot.FindImpulseJob job = Job(knowledge: true);
        job.holeLocation = new Vector3(0f, 0f, 50f); // out of the hole rule's reach
        var impulse = new Vector3(1f, 0f, 6f);
        HitPointData record = Shot(new Vector3(0.5f, 0f, 0.5f), impulse);
        robot.numPredictions = predictions;
        for (int i = 0; i < 20; i++)
        {
            robot.ChooseCandidate(job);
            // A replay copies the record's distanceToGoal, here 1, while a choice made without a
            // record leaves positive infinity. The tests below use this field to tell whether a
            // record was replayed.
            Assert.Equal(1f, job.startDistanceToGoal);
            Assert.Equal(varied ? job.personality.baseSigma : 0f, job.horizontalSigma);
            if (!varied) Assert.Equal(impulse, job.initialImpulse);
            else Assert.InRange(job.initialImpulse.Length() / impulse.Length(), 0.85f - 1e-4f, 1.15f + 1e-4f);
            Assert.Equal(impulse, record.impulse);
        }
    }

    [Fact]
    public void A_replayed_record_is_limited_to_the_maximum_power()
    {
        Robot.FindImpulseJob job = Job(knowledge: true);
        job.holeLocation = new Vector3(0f, 0f, 50f);
        Shot(new Vector3(0.5f, 0f, 0.5f), new Vector3(0f, 0f, 30f));
        // With no predictions counted the replay is exact, so the power limit is the one thing
        // that can change the impulse: length 30 becomes 10 in the same direction.
        robot.numPredictions = 0;
        robot.ChooseCandidate(job);
        Assert.Equal(new Vector3(0f, 0f, 10f), job.initialImpulse);
    }

    /// <summary>
    /// A record counts as a jump by the upward part of its impulse, here 2 against 0. The buff and
    /// the record must agree: either mismatch leaves the record unused.
    /// </summary>
    [Theory]
    [InlineData(false, 0f, true)]
    [InlineData(false, 2f, false)]
    [InlineData(true, 2f, true)]
    [InlineData(true, 0f, false)]
    public void A_jump_record_is_replayed_only_with_the_jump_buff_and_a_flat_one_only_without(bool jumpBuff, float recordUp, bool replayed)
    {
        Robot.FindImpulseJob job = Job(knowledge: true);
        job.holeLocation = new Vector3(0f, 0f, 50f);
        job.useJumpBuff = jumpBuff;
        Shot(new Vector3(0.5f, 0f, 0.5f), new Vector3(0f, recordUp, 5f));
        robot.ChooseCandidate(job);
        Assert.Equal(replayed, job.startDistanceToGoal == 1f);
    }

    [Fact]
    public void A_record_of_another_ball_level_or_behind_a_wall_is_not_replayed()
    {
        Robot.FindImpulseJob job = Job(knowledge: true);
        job.holeLocation = new Vector3(0f, 0f, 50f);
        // This record is as close to the ball as the ones replayed in other tests, so its ball
        // level of 4 is what rules it out.
        Shot(new Vector3(0.5f, 0f, 0.5f), Vector3.UnitZ * 5f, ballLevel: 4);
        Shot(new Vector3(0f, 0f, 1.5f), Vector3.UnitZ * 5f);
        var wall = new SceneObject("wall");
        // The wall covers z 0.9 to 1.1, between the ball at 0 and the second record at 1.5. The
        // step after placing it comes before the choice that has to notice it.
        wall.AddComponent<BoxCollider>().Size = new Vector3(4f, 2f, 0.2f);
        wall.Transform.Position = new Vector3(0f, 0f, 1f);
        host.Step();
        robot.ChooseCandidate(job);
        Assert.Equal(float.PositiveInfinity, job.startDistanceToGoal);
    }

    [Fact]
    public void In_the_tutorial_the_hole_rule_reaches_10_units_and_knowledge_is_never_used()
    {
        Shot(new Vector3(0.5f, 0f, 0.5f), Vector3.UnitZ * 5f);
        // Counts how many of 400 choices aim at the hole, recognised by the hole rule's own spread
        // of 0.05. A tutorial job asks for knowledge and has a record nearby, yet its
        // startDistanceToGoal must stay infinite.
        int AtHole(bool tutorial, float holeDistance)
        {
            Robot.FindImpulseJob job = Job(knowledge: true);
            job.isTutorial = tutorial;
            job.holeLocation = new Vector3(0f, 0f, holeDistance);
            int atHole = 0;
            for (int i = 0; i < 400; i++)
            {
                robot.ChooseCandidate(job);
                if (job.horizontalSigma == 0.05f) atHole++;
                if (tutorial) Assert.Equal(float.PositiveInfinity, job.startDistanceToGoal);
            }
            return atHole;
        }
        // The band of 20 to 70 in 400 allows a rate between 5 and 17.5 percent. At 15 units a
        // normal match still uses the rule while the tutorial does not, and at 9 units the
        // tutorial does.
        Assert.InRange(AtHole(tutorial: false, 15f), 20, 70);
        Assert.Equal(0, AtHole(tutorial: true, 15f));
        Assert.InRange(AtHole(tutorial: true, 9f), 20, 70);
    }

    [Fact]
    public void In_the_tutorial_the_path_score_counts_stars_and_the_outrival_penalty()
    {
        Robot.FindImpulseJob job = Job(knowledge: true);
        Shot(new Vector3(0f, 0f, 6f), Vector3.UnitZ);
        var landing = new Vector3(0f, 0f, 6f);
        float normal = robot.LandingScore(job, landing, Vector3.Zero);
        Assert.True(job.lastScoreUsedKnowledge);

        job.isTutorial = true;
        job.personality.opponentOutrivalPenalty = 2f;
        job.opponentPathDistanceToHole = 7f; // the landing is 3 ahead of the opponent's 7
        job.userState.shortTermGoalPoints = 3;
        float tutorial = robot.LandingScore(job, landing, Vector3.Zero);
        Assert.False(job.lastScoreUsedKnowledge);
        // The landing at z 6 leaves 4 units of path: -0.6 for those, +3 for three goal points and
        // -6 for being 3 ahead at a penalty of 2, which makes -3.6. Here a goal point is worth 1,
        // against 0.3 in the knowledge score.
        Assert.Equal(-0.15f * 4f + 3f - 2f * 3f, tutorial, 2);
        Assert.NotEqual(normal, tutorial);
    }

    [Fact]
    public void The_opponent_rule_never_fires_without_an_opponent_ball()
    {
        Robot.FindImpulseJob job = Job();
        job.holeLocation = new Vector3(0f, 0f, 50f);
        for (int i = 0; i < 300; i++)
        {
            robot.ChooseCandidate(job);
            // A spread of 0.1 marks a shot aimed at the opponent's ball. The hole is out of reach
            // at 50, so it cannot supply the choice instead, and opponentPosition is still unset
            // in this first loop.
            Assert.NotEqual(0.1f, job.horizontalSigma);
        }
        job.opponentPosition = new Vector3(0f, 0f, 3f);
        int atOpponent = 0;
        for (int i = 0; i < 300; i++)
        {
            robot.ChooseCandidate(job);
            if (job.horizontalSigma == 0.1f) atOpponent++;
        }
        Assert.InRange(atOpponent, 10, 60);
    }

    [Fact]
    public void A_random_candidate_follows_the_path_within_the_power_range_and_tilts_by_the_jump_angle()
    {
        Robot.FindImpulseJob job = Job();
        job.holeLocation = new Vector3(0f, 0f, 50f);
        // A constant zero deviation removes the sideways part, so x must be 0, and a 45 degree
        // tilt makes the upward and forward parts equal. What remains random is the length, from 1
        // up to the maximum power of 10.
        job.personality.randomForwardDeviation = AnimationCurve.Constant(0f, 1f, 0f);
        job.randomTilt = 45f;
        for (int i = 0; i < 50; i++)
        {
            robot.ChooseCandidate(job);
            Vector3 impulse = job.initialImpulse;
            Assert.InRange(impulse.Length(), 1f - 1e-4f, 10f + 1e-4f);
            Assert.Equal(0f, impulse.X, 3);
            Assert.Equal(impulse.Z, impulse.Y, 3);
            Assert.Equal(0f, job.horizontalSigma);
        }
    }

    [Fact]
    public void Of_two_equal_scores_the_earlier_stays_and_a_NaN_score_is_never_kept()
    {
        Robot.FindImpulseJob job = Job();
        var landing = new Vector3(0f, 0f, 4f);
        // Both calls land on the same point and so score the same. The second must not replace the
        // first, which means an equal score is no improvement.
        robot.ConsiderLanding(job, Vector3.UnitZ, landing, Vector3.Zero);
        robot.ConsiderLanding(job, Vector3.UnitX, landing, Vector3.Zero);
        Assert.Equal(Vector3.UnitZ, job.bestImpulse);

        Robot.FindImpulseJob noisy = Job(knowledge: true);
        // The NaN deviation makes the whole score NaN. The job must then look as if nothing was
        // considered: zero impulse and a best score of negative infinity.
        noisy.personality.targetScoreDeviation = float.NaN;
        Shot(landing, Vector3.UnitZ);
        robot.ConsiderLanding(noisy, Vector3.UnitX, landing, Vector3.Zero);
        Assert.Equal(Vector3.Zero, noisy.bestImpulse);
        Assert.Equal(float.NegativeInfinity, noisy.bestImpulseScore);
    }

    [Fact]
    public void Without_path_and_graph_every_landing_scores_negative_infinity_and_the_first_stays()
    {
        Robot.FindImpulseJob job = Job();
        job.path = null;
        // The first landing is kept although its score equals the initial best of negative
        // infinity. A plain greater-than comparison would reject it and leave the impulse zero, so
        // the first candidate needs its own acceptance, one that still turns NaN away.
        robot.ConsiderLanding(job, Vector3.UnitZ, new Vector3(0f, 0f, 4f), Vector3.Zero);
        robot.ConsiderLanding(job, Vector3.UnitX, new Vector3(0f, 0f, 8f), Vector3.Zero);
        Assert.Equal(Vector3.UnitZ, job.bestImpulse);
        Assert.Equal(float.NegativeInfinity, job.bestImpulseScore);
    }

    [Fact]
    public void The_search_chains_candidates_for_the_think_time_pairs_its_free_time_and_calls_back_once()
    {
        Robot.FindImpulseJob job = Job(thinkTime: 0.5f);
        int calls = 0;
        job.callback = _ => calls++;
        robot.FindImpulse(job);
        robot.FindImpulse(Job()); // ignored while one runs
        Assert.Same(job, robot.findImpulseJob);
        int frames = 0;
        // The cap of 100 frames stops the loop if the search fails to end. The counter is already
        // raised inside the body, so the first landing is at z 1.1.
        while (robot.findImpulseJob is not null && frames++ < 100)
        {
            host.Step();
            // The robot's use of free time must be closed again by the end of the step, whatever
            // was sent during it.
            Assert.Equal(0, FreeTimeManager.Instance!.FreeTimeUsers);
            // Two predictions end in this frame: the second candidate starts from the first one's callback.
            if (prediction.HasPending) prediction.Finish(true, new Vector3(0f, 0f, 1f + frames * 0.1f));
            if (prediction.HasPending) prediction.Finish(false, Vector3.Zero);
        }
        // Half a second of thinking takes about 30 host steps, so one step is worth roughly a
        // sixtieth of a second.
        Assert.InRange(frames, 30, 32);
        Assert.Equal(1, calls);
        Assert.True(job.isFinished);
        Assert.Null(job.ballPredictionJob);
        // Every candidate sent was counted, except the one in flight when the think time ran out (cancelled).
        Assert.Equal(prediction.sent.Count - 1, robot.numPredictions);
        // Sent from the robot's update, each inside its bracket.
        Assert.Contains(prediction.sent, s => s.FreeTimeUsers == 1);
        // Successful landings advance 0.1 per frame and reach about z 4 by frame 30, so a best
        // beyond z 3 shows that later candidates replaced earlier ones.
        Assert.True(job.bestLandingLocation.Z > 3f, "the later landings are nearer the hole");
    }

    [Fact]
    public void A_search_without_a_successful_prediction_leaves_a_zero_impulse()
    {
        Robot.FindImpulseJob job = Job(thinkTime: 0.2f);
        robot.FindImpulse(job);
        for (int i = 0; i < 30; i++)
        {
            host.Step();
            // The failed answer still carries a landing at z 3, which must not be scored. Thirty
            // steps are more than the 0.2 seconds of thinking need.
            if (prediction.HasPending) prediction.Finish(false, new Vector3(0f, 0f, 3f));
        }
        Assert.True(job.isFinished);
        Assert.Equal(Vector3.Zero, job.bestImpulse);
        Assert.Equal(float.NegativeInfinity, job.bestImpulseScore);
        Assert.Null(job.bestAnimationsTimeSnapshot);
    }

    [Fact]
    public void A_cancelled_search_leaves_no_bracket_open_and_no_prediction_running()
    {
        // Five seconds of thinking cannot run out within two steps, so the search ends through
        // CancelSearch alone and the callback must stay silent.
        Robot.FindImpulseJob job = Job(thinkTime: 5f);
        int calls = 0;
        job.callback = _ => calls++;
        robot.FindImpulse(job);
        host.Step();
        Assert.True(prediction.HasPending);
        robot.CancelSearch();
        host.Step();
        // The scripted prediction keeps its callback until Finish, so HasPending can turn false
        // here only because the cancel marked the job as ended.
        Assert.False(prediction.HasPending);
        Assert.Null(robot.findImpulseJob);
        Assert.Equal(0, FreeTimeManager.Instance!.FreeTimeUsers);
        Assert.Equal(0, calls);
    }

    [Fact]
    public void With_the_walker_the_best_impulse_is_played_from_the_spot_it_was_found_for()
    {
        var ground = new SceneObject("ground");
        ground.AddComponent<BoxCollider>().Size = new Vector3(40f, 1f, 40f);
        // The box is 1 high and centred at -0.5, which puts the ground's surface at y 0. The spot
        // is then expected one ball radius, 0.1, above it.
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        cloud.AddPoint(new WalkerPointData { location = new Vector3(0.2f, 0f, 0f), moveLocation = new Vector3(2f, 0f, 0f), distanceToGoal = 1f });
        host.Step();
        Robot.FindImpulseJob job = Job(thinkTime: 0.3f);
        job.useWalker = true;
        job.walkerRadius = 3f;
        job.ballRadius = 0.1f;
        robot.FindImpulse(job);
        int landed = 0;
        for (int i = 0; i < 40 && !job.isFinished; i++)
        {
            host.Step();
            // The second candidate lands in the hole; every other one short of it.
            if (prediction.HasPending) prediction.Finish(true, landed++ == 1 ? Hole : new Vector3(0f, 0f, 2f));
        }
        Assert.True(job.isFinished);
        Vector3 bestSpot = prediction.sent[1].Spot;
        Assert.Equal(1f, XZ.Dist(bestSpot, Vector3.Zero), 2);
        Assert.Equal(0.1f, bestSpot.Y, 3);
        // Later candidates may start from other spots, but an impulse fits only the spot it was
        // predicted from. The finished job must therefore hold the second candidate's spot
        // together with its impulse.
        Assert.Equal(bestSpot, job.modifiedStartingPosition);
        Assert.Equal(bestSpot, Robot.GetStartingLocation(job));
        Assert.Equal(prediction.sent[1].Impulse, job.bestImpulse);
    }

    [Theory]
    [InlineData(0, 0, 3, false)] // no records near the ball: probability 0
    [InlineData(6, 0, 0, false)] // records, but none in stock
    [InlineData(6, 0, 3, true)] // p = 1 - 2 / (e^72 + 1): used
    public void A_buff_is_used_only_from_stock_and_as_often_as_winners_used_it_here(int walkerRecords, int shotRecords, int stock, bool used)
    {
        var manager = new SceneObject("cloud manager").AddComponent<PointCloudManager>();
        manager.Cloud = cloud;
        for (int i = 0; i < walkerRecords; i++) cloud.AddPoint(new WalkerPointData { location = new Vector3(0.1f * i, 0f, 0f), moveLocation = Vector3.UnitX });
        for (int i = 0; i < shotRecords; i++) Shot(new Vector3(0f, 0f, 0.1f * i), Vector3.UnitZ);
        var player = new PlayerState(1);
        if (stock > 0) player.ConsumablesInventory.Add(ConsumablesAtlas.WALKER, stock);
        Assert.Equal(used, robot.MaybeUseBuff<WalkerPointData>(player, Vector3.Zero, 3f));
        // A used buff takes exactly one from the stock and a refused one takes none. With no stock
        // added there is no inventory entry, hence the fallback to 0.
        Assert.Equal(used ? stock - 1 : stock, player.ConsumablesInventory.GetConsumable(ConsumablesAtlas.WALKER)?.quantity ?? 0);
        // The cloud has no jump records and the player no jump buff, so this is refused whatever
        // happened with the walker.
        Assert.False(robot.MaybeUseBuff<JumpPointData>(player, Vector3.Zero, 1f));
    }

    [Theory]
    [InlineData(false, false, 0f)]
    [InlineData(true, false, 45f)]
    [InlineData(false, true, 45f)]
    public void A_sand_wedge_or_the_jump_buff_tilts_random_candidates_by_the_jump_angle(bool jumpClub, bool jumpBuff, float tilt)
    {
        // The model is loaded first because the bag and the jump angle come from it. Checking the
        // 45 here separates a change in the content from a fault in NewSearch.
        Model.ParseJson(ContentFolder.ReadAllText("config/model.json"));
        Assert.Equal(45f, Model.Get().jumpAngle);
        robot.useJumpClub = jumpClub;
        robot.useJumpBuff = jumpBuff;
        Robot.FindImpulseJob job = robot.NewSearch(new PlayerState(1) { Deck = MatchDecks.FromPreset(Model.Get().initialBag) });
        Assert.Equal(tilt, job.randomTilt);
        // The club and the buff give the same tilt, but the job's buff flag follows the buff
        // alone.
        Assert.Equal(jumpBuff, job.useJumpBuff);
    }
}
