/*
 * Runs the opening and closing steps of a turn directly as jobs, without the whole match flow. Run
 * wraps the steps in a ComposedGameJob and advances host and job together until the job ends or
 * the frame limit is reached. The constructor builds a HUD, two players and a replication state
 * with full ownership, so a test can compare what this client shows, from the HUD's records, with
 * what it tells the other client, from the queued snapshots that Sent filters. Tests set the
 * players' flags and currentPlayerIndex before running any steps, because the steps act on the
 * player on turn.
 */
using System.Numerics;
using Golf.Platform;

namespace Golf.Tests;

/// <summary>
/// A turn's opening and closing on the client that plays it: the turn callout and its mirror, the
/// bot's ball choice on the fake clock, the end-of-turn callout, lost balls and the turn's report.
/// </summary>
[Collection(SceneRuntimeCollection.Name)]
public sealed class TurnStartEndTests : IDisposable
{
    private readonly MatchRig rig = new();
    private readonly MinigameWindow hud;
    private GameState Game => rig.game;

    public TurnStartEndTests()
    {
        hud = new SceneObject("hud").AddComponent<MinigameWindow>();
        // Replication is on because most checks here read the snapshots this client queues for the
        // other one.
        Replication.IsReplicationEnabled = true;
        Replication.HasFullOwnership = true;
        Replication.sequenceId = 0;
        Game.playerStates.Add(new PlayerState(0) { displayName = "Ann", PlayerId = MatchRig.LocalId });
        Game.playerStates.Add(new PlayerState(1) { displayName = "Bot", PlayerId = -2 });
        Game.startLocation = new SceneObject("start").AddComponent<StartLocation>();
        rig.host.Step();
    }

    public void Dispose() => rig.Dispose();

    /// <summary>
    /// Returns a copy in queue order, so a list taken earlier does not grow; call it again after
    /// more frames.
    /// </summary>
    private List<T> Sent<T>() where T : BaseReplicationSnapshot => rig.replication.snapshotsToSend.OfType<T>().ToList();

    /// <summary>Runs the steps as a job, a frame of 1/60 s at a time, calling watch after each frame; false when they did not end.</summary>
    private bool Run(IEnumerable<GameJob> steps, int maxFrames = 2000, Action? watch = null)
    {
        var job = new ComposedGameJob(() => steps);
        job.BeginJob();
        // A job that is already finished after BeginJob runs no frame. The default limit of 2000
        // frames is about 33 s of game time.
        for (int frame = 0; frame < maxFrames && !job.IsFinished; frame++)
        {
            // The host steps first so that the job updates on the new frame's time, and watch then
            // sees the result of both.
            rig.host.Step(1d / 60d);
            job.Update();
            watch?.Invoke();
        }
        return job.IsFinished;
    }

    private BallMovementControl Ball(PlayerState player)
    {
        SceneObject ball = Resources.Load<Template>("Balls/Classic").Instantiate();
        // Ties the ball to its player by index; the tests rely on this link when they set the
        // player's ball flags.
        ball.GetComponent<BallPlayerState>()!.Init(player.Index);
        return ball.GetComponent<BallMovementControl>()!;
    }

    [Theory]
    // bot, turns finished -> callout shown here, callout the other client shows, the room's music started
    [InlineData(false, 0, ETurnInfoType.youGoFirst, ETurnInfoType.opponentGoesFirst, true)]
    [InlineData(true, 0, ETurnInfoType.opponentGoesFirst, ETurnInfoType.opponentGoesFirst, true)]
    [InlineData(false, 3, ETurnInfoType.yourTurn, ETurnInfoType.opponentTurn, false)]
    [InlineData(true, 1, ETurnInfoType.opponentTurn, ETurnInfoType.opponentTurn, false)]
    public void The_turn_callout_says_who_goes_first_then_whose_turn_it_is_and_the_other_client_sees_the_opponent_s(
        bool bot, int turn, ETurnInfoType shown, ETurnInfoType mirrored, bool music)
    {
        // A duel on level 2, in the canyon's room, whose ambience is the west world's.
        Game.isMultiplayer = true;
        RoomState.Get().roomLevelId = 2;
        SoundManager sounds = SoundManagerTests.Pool(1);
        sounds.westworldAmbient = new SoundManager.PlumeSound { clip = "ballHitBall" };
        PlayerState player = Game.playerStates[bot ? 1 : 0];
        player.isRobot = bot;
        Game.currentPlayerIndex = player.Index;
        // Zero finished turns gives the "goes first" wording and starts the music; 1 and 3 give
        // the plain turn wording and leave the music alone.
        Game.turn = turn;
        Assert.True(Run(Game.TurnCallout(player)));

        Assert.Equal([shown], hud.shownTurnInfos);
        // The kind is translated for the receiver: youGoFirst here becomes opponentGoesFirst
        // there. A bot's turn is the opponent's on both sides, so its kind is sent unchanged.
        Assert.Equal((int)mirrored, Assert.Single(Sent<GameState.TurnInfoReplicationSnapshot>()).turnInfo);
        // The clip is short and may have ended by now: the one the music source was given tells.
        Assert.Equal(music, ReferenceEquals(sounds.westworldAmbient.Clip, sounds.musicSource!.clip));
    }

    [Fact]
    public void The_bot_s_picker_shows_a_moment_then_its_choice_a_while_and_closes_within_1_3_s_of_confirming_with_level_1_without_cloud_records()
    {
        PlayerState bot = Game.playerStates[1];
        bot.isRobot = true;
        Game.currentPlayerIndex = 1;
        // A value of -1 means not seen yet, so each moment is recorded once, at the first frame
        // that shows it, in seconds from this start.
        float start = Time.GameTime, marked = -1f, confirmed = -1f, closed = -1f;
        bool Run2() => Run(Game.PickAndSpawnBall(), watch: () =>
        {
            // The first mark is the picker's own at opening; the second is the bot's choice.
            if (marked < 0f && Sent<SelectBallInPickerSnapshot>().Count > 1) marked = Time.GameTime - start;
            if (confirmed < 0f && Sent<CloseBallPickerWindowSnapshot>().Count > 0) confirmed = Time.GameTime - start;
            // The picker is also absent before it opens, so its absence counts as closing only
            // once the confirmation has been seen.
            if (closed < 0f && confirmed >= 0f && !WindowManager.Get().Contains<GameBallPickerWindow>()) closed = Time.GameTime - start;
        });
        Assert.True(Run2());

        const float frame = 1f / 60f;
        // The upper bounds allow two frames of slack, since an event is noticed only after the
        // frame in which it happened.
        Assert.InRange(marked, 0.3f, 0.7f + 2 * frame);
        Assert.InRange(confirmed - marked, 1f - frame, 1.3f + 2 * frame);
        // The confirmed ball flies into the panel, which closes the picker; the bot waits 1.3 s at most.
        Assert.InRange(closed - confirmed, frame, 1.3f + 2 * frame);
        Assert.Equal(11, bot.ballLvlId);
        Assert.Equal("Ball Classic", bot.ballPrefab?.Name);
        Assert.True(bot.HasBall);
    }

    [Fact]
    public void A_bot_that_chose_a_ball_before_but_has_none_closes_the_picker_it_opened_so_the_next_choice_does_not_wait_for_ever()
    {
        PlayerState bot = Game.playerStates[1];
        bot.isRobot = true;
        // The bot has a chosen prefab but no ball in play, so the steps open a picker although
        // there is nothing left to choose.
        bot.ballPrefab = Resources.Load<Template>("Balls/Feather");
        Game.currentPlayerIndex = 1;

        // The limit of two seconds turns an endless wait into a failed assertion.
        Assert.True(Run(Game.PickAndSpawnBall(), maxFrames: 120));
        Assert.False(WindowManager.Get().Contains<GameBallPickerWindow>());
        Assert.True(bot.HasBall);
        // A picker left open by the first run would block this one.
        Assert.True(Run(Game.PickAndSpawnBall(), maxFrames: 120));
    }

    [Theory]
    // lost, time left, shot made, holed, club -> callout shown (none: "")
    [InlineData(true, 0f, false, false, EGearType.SandWedge, "OutOfBounds")]
    [InlineData(false, 0f, false, false, EGearType.SandWedge, "TimesUp")]
    [InlineData(false, 0f, true, false, EGearType.SandWedge, "Terrain:SandWedge")]
    [InlineData(false, 10f, false, false, EGearType.Rough, "Terrain:Rough")]
    [InlineData(false, 10f, false, false, EGearType.Putter, "")]
    [InlineData(true, 0f, false, true, EGearType.SandWedge, "")]
    public void The_end_of_turn_shows_at_most_one_callout_lost_before_time_up_before_terrain_and_none_when_holed(
        bool lost, float timeLeft, bool shotMade, bool holed, EGearType club, string callout)
    {
        PlayerState player = Game.playerStates[0];
        BallMovementControl ball = Ball(player);
        // Stands for the ground under the ball; the following step lets the detector take it up
        // before the player's club is read.
        ball.GetComponent<BallGroundDetector>()!.defaultTerrainParams = new TerrainParams { clubType = club };
        rig.host.Step();
        Game.turnStartClubType = player.ClubType;
        Game.currentPlayerIndex = 0;
        // Back-dates the start so that exactly timeLeft remains: with 10 s left of a 30 s move,
        // the move began 20 s ago.
        Game.moveStartedTime = Time.UnscaledTime - (Game.moveTimeInSeconds - timeLeft);
        // With no time left, this flag decides between the two words: a shot made in time gets its
        // terrain callout, a missing shot gets "TimesUp".
        Game.shotMade = shotMade;
        player.IsBallLost = lost;
        player.IsInTheHole = holed;

        Assert.True(Run(Game.EndCurrentPlayerTurn()));

        // The first row is both lost and out of time and shows only "OutOfBounds"; the last adds
        // the holed flag to the same state and shows nothing.
        Assert.Equal(callout == "" ? [] : [callout], hud.shownCallouts);
        Assert.Equal(callout == "" ? 0 : 1, Sent<TerrainCalloutReplicationSnapshot>().Count);
        // The turn is counted in each of these cases, with or without a callout.
        Assert.Equal(1, player.NumPlayedTurns);
    }

    [Fact]
    public void A_ball_lost_on_a_first_turn_stays_lost_at_its_end_and_comes_back_at_the_next_turn_start()
    {
        PlayerState player = Game.playerStates[0];
        Ball(player);
        rig.host.Step();
        Game.currentPlayerIndex = 0;
        player.IsBallLost = true;

        Assert.True(Run(Game.EndCurrentPlayerTurn()));
        Assert.True(player.IsBallLost);
        // No revival may be sent yet, or the other client would bring the ball back while the turn
        // is still closing.
        Assert.Empty(Sent<BallRevivedReplicationSnapshot>());

        // The same player starts again; the revival happens here and is told to the other client
        // exactly once.
        Assert.True(Run(Game.StartPlayerTurn()));
        Assert.False(player.IsBallLost);
        Assert.Single(Sent<BallRevivedReplicationSnapshot>());
    }

    [Theory]
    [InlineData(30f, true, 30)]
    [InlineData(29.99f, false, 30)]
    [InlineData(12.5f, false, 12)]
    [InlineData(13.5f, false, 14)]
    public void The_turn_s_report_times_out_only_with_exactly_no_time_left_and_rounds_the_move_s_seconds_to_even(float elapsed, bool timeout, int seconds)
    {
        PlayerState player = Game.playerStates[0];
        Game.currentPlayerIndex = 0;
        Game.moveTimeInSeconds = 30f;
        Game.moveStartedTime = Time.UnscaledTime - elapsed;
        Com.Quillmoor.Plume.Golf.Messages.TurnEnd report = player.TurnEndReport();
        // The two values are derived separately: 29.99 s rounds to 30 yet is no time-out, so the
        // seconds cannot be used to detect one. Halves go to the even neighbour, 12.5 to 12 and
        // 13.5 to 14.
        Assert.Equal((timeout, seconds), (report.Timeout, report.TurnTime));
    }
}
