/*
 * Follows a player's ball through spawning, re-making under a given id and destruction, and checks
 * what is announced and which handlers stay connected. The constructor builds a rig with two
 * players, a green floor, a double-size ball template and a turned start marker, then counts spawn
 * events and collects logged errors. Tests call SpawnBall or DestroyBall on player 0 and read the
 * snapshots sent, the replication registry and the player's own state. The player id, model and
 * log handler live outside the host, so Dispose resets them before the host goes.
 */
using System.Numerics;
using Golf.Platform;

namespace Golf.Tests;

/// <summary>A participant's ball made, re-made under a known id and destroyed; the club's wind resistance; a bot's set-up.</summary>
[Collection(SceneRuntimeCollection.Name)]
public sealed class PlayerStateBallTests : IDisposable
{
    private const long LocalId = 7;

    private readonly HeadlessHost host = new();
    private readonly BallRig rig = new(players: 2);
    /// <summary>
    /// The scale of 2 makes the ball's real radius differ from its collider's, so a spawn height
    /// that ignored the scale would show up as wrong.
    /// </summary>
    private readonly Template template = Template.FromBuilder("TestBall", ball =>
    {
        BallRig.AddBallParts(ball);
        ball.Transform.LocalScale = new Vector3(2f);
    });
    private readonly StartLocation start;
    private readonly PlayerState player;
    private readonly List<string> errors = [];
    /// <summary>
    /// Kept in a field so that Dispose removes the same delegate the constructor added.
    /// </summary>
    private readonly LogCallback onLog;
    private int spawned;

    public PlayerStateBallTests()
    {
        // Set before any spawn, because the ids given to new balls are built from the local
        // player's id.
        RoomState.Get().PlayerId = LocalId;
        BallRig.Floor("green", BallRig.Terrain(EGearType.Putter));
        rig.replication.replicatedPrefabs.Add(template);
        var marker = new SceneObject("start");
        // The marker sits 0.5 up and is turned about the vertical axis, so the spawn test can tell
        // a ball resting on the ground from one left at the marker, and can see that the rotation
        // is taken over.
        marker.Transform.SetPositionAndRotation(new Vector3(1f, 0.5f, 2f), Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.5f));
        start = marker.AddComponent<StartLocation>();
        player = rig.gameState.playerStates[0];
        player.ballPrefab = template;
        GlobalEvents.Instance!.ballSpawned.AddListener(() => spawned++);
        onLog = (message, _, type) => { if (type == LogType.Error) errors.Add(message); };
        Log.MessageReceived += onLog;
        host.Step();
    }

    public void Dispose()
    {
        // The log event and the room state are reached statically and would otherwise carry this
        // test's handler and player id into the next one. The same goes for the model that some
        // tests parse.
        Log.MessageReceived -= onLog;
        RoomState.Get().PlayerId = 0;
        Model.instance = null;
        host.Dispose();
    }

    [Fact]
    public void A_ball_spawned_at_the_start_rests_there_with_its_turn_announced_to_both_clients_and_bound_here()
    {
        player.SpawnBall(start);

        SceneObject ball = player.Ball!;
        float radius = BallRig.Radius * 2f; // the template's collider radius by its scale
        // The expected height is the scaled radius plus 0.01 and does not depend on the marker's
        // height. The small tolerance absorbs float rounding.
        Assert.True(Vector3.Distance(new Vector3(1f, radius + 0.01f, 2f), ball.Transform.Position) < 1e-4f, $"rests at {ball.Transform.Position}");
        Assert.Equal(start.Transform.Rotation, ball.Transform.Rotation);
        Assert.Equal("Ball_P0", ball.Name);
        long id = ball.GetComponent<ReplicatedObject>()!.replicatedObjectId;
        // Taking away the remainder leaves the owner's part of the id: 7,000,000,004 would leave
        // 7,000,000,000, which is 7 times the offset.
        Assert.Equal(LocalId * ReplicatedObject.IdOffset, id - id % ReplicatedObject.IdOffset);
        Assert.Same(ball.GetComponent<ReplicatedObject>(), Replication.Find(id));
        Assert.Single(rig.Sent<SpawnReplicatedObjectSnapshot>());
        BallPlayerState.InitCmd bind = Assert.Single(rig.Sent<BallPlayerState.InitCmd>());
        Assert.Equal((0, 0), (bind.playerIndex, bind.ballLvlId)); // no server match: no ball level told
        Assert.Same(ball.GetComponent<BallMovementControl>(), player.BallMovement);
        Assert.Equal(1, spawned);
    }

    /// <summary>
    /// The human's own level of 11 must lose to the 21 that comes from the selected ball and the
    /// arena, while the bot keeps its 31 whatever the human selected.
    /// </summary>
    [Theory]
    [InlineData(false, 2, 11, 21)] // the human: the stock's selected ball at the arena's level
    [InlineData(true, 0, 31, 31)] // a bot playing first: its own pick, before the human chose any
    [InlineData(true, 2, 31, 31)] // a bot after the human chose: still its own pick
    public void In_a_server_match_a_ball_is_bound_with_the_level_its_own_player_chose(bool bot, int humanSelected, int playerLevel, int boundLevel)
    {
        Model.ParseJson(ContentFolder.ReadAllText("config/model.json"));
        // A ball level is told only in a server match; without this flag the bind command carries
        // 0, as the plain spawn test shows.
        rig.gameState.isMultiplayer = true;
        UnlocksManager.Get().currentArenaId = 1;
        BallsManager.Get().selectedId = humanSelected;
        if (bot) player.InitAsRobot();
        // Set after InitAsRobot, so the row's level is the one the spawn sees for a bot as well as
        // for a human.
        player.ballLvlId = playerLevel;
        try
        {
            player.SpawnBall(start);
        }
        finally
        {
            // The managers are static instances holding this test's arena and selection. The
            // finally block drops them even when the spawn throws, so later tests do not inherit
            // them.
            BallsManager.instance?.Dispose();
            UnlocksManager.instance?.Dispose();
        }

        BallPlayerState.InitCmd bind = Assert.Single(rig.Sent<BallPlayerState.InitCmd>());
        Assert.Equal((0, boundLevel), (bind.playerIndex, bind.ballLvlId));
        Assert.Empty(errors);
    }

    [Fact]
    public void A_ball_made_again_under_a_known_id_is_registered_under_it_and_a_second_ball_replaces_the_first()
    {
        player.SpawnBall(start);
        SceneObject first = player.Ball!;
        BallMovementControl firstControl = player.BallMovement!;

        // This overload is given the id, here outside the local player's range of 7, and must keep
        // it instead of making a new one. It takes no rotation, so the ball stands unrotated.
        player.SpawnBall(new Vector3(3f, 1f, 4f), 8 * ReplicatedObject.IdOffset + 5, ballLevelId: 12);
        SceneObject again = player.Ball!;
        Assert.Equal((new Vector3(3f, 1f, 4f), Quaternion.Identity), (again.Transform.Position, again.Transform.Rotation));
        // A step passes before the first ball is checked as gone, so it need not vanish within the
        // spawn call itself.
        host.Step();
        Assert.False(EngineObject.IsPresent(first));
        Assert.Same(again.GetComponent<ReplicatedObject>(), Replication.Find(8 * ReplicatedObject.IdOffset + 5));
        Assert.Equal(12, player.ballLvlId);
        Assert.Single(rig.Sent<SpawnReplicatedObjectSnapshot>()); // the re-made ball is announced to nobody
        Assert.Equal(2, spawned);

        firstControl.BallLost(); // the old ball's outcome no longer reaches the player
        Assert.False(player.IsBallLost);
    }

    [Fact]
    public void Destroying_the_ball_forgets_it_and_its_outcomes_and_a_second_destroy_does_nothing()
    {
        player.SpawnBall(start);
        BallMovementControl control = player.BallMovement!;
        player.DestroyBall();
        host.Step();
        Assert.False(player.HasBall);
        Assert.Null(player.Ball);
        Assert.Null(player.BallMovement);
        // The control is kept from before the destroy. Raising its outcome now shows that the
        // player no longer listens to it.
        control.BallLost();
        Assert.False(player.IsBallLost);
        player.DestroyBall();
        Assert.Empty(errors);
    }

    [Fact]
    public void Without_a_chosen_ball_no_ball_is_made_and_the_error_is_logged()
    {
        player.ballPrefab = null;
        player.SpawnBall(start);
        player.SpawnBall(Vector3.Zero, 5, 1);
        Assert.Null(player.Ball);
        // Both overloads refuse without a template, and each logs the error once.
        Assert.Equal([PlayerState.NoBallTemplateError, PlayerState.NoBallTemplateError], errors);
        Assert.Equal(0, spawned);
    }

    [Fact]
    public void The_ball_takes_the_wind_resistance_of_the_club_for_its_ground()
    {
        Model.ParseJson(ContentFolder.ReadAllText("config/model.json"));
        player.SpawnBall(start);
        host.Step();
        // The floor is Putter terrain, so the current club comes from the Putter slot of the bag.
        // The slot is filled directly, so SetCurrentClub has to be called for the ball to take the
        // new piece's value.
        player.Deck.golfBag[(int)EGearType.Putter] = new GearPiece(201, 2, 1);
        player.SetCurrentClub();
        // The club's accuracy at its upgrade level is what the ball uses as wind resistance.
        Assert.Equal((float)new GearPiece(201, 2, 1).GetUpgradeModel().accuracy, player.BallMovement!.clubWindResistance!.resistance);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    public void A_bot_gets_one_of_the_bots_personalities_and_none_without_any(int personalities)
    {
        // The robot is placed in the scene before InitAsRobot, which takes its personalities from
        // there.
        var robot = new SceneObject("robot").AddComponent<Robot>();
        for (int i = 0; i < personalities; i++) robot.personalities.Add(new RobotPersonality { name = "p" + i });
        PlayerState bot = rig.gameState.playerStates[1];
        bot.InitAsRobot();
        Assert.True(bot.IsRobot);
        Assert.False(bot.IsBluePlayer);
        Assert.NotNull(bot.RobotParams);
        // An empty list leaves the personality null but still gives the bot its parameters. With
        // three to pick from, any of them passes, so the test does not fix the choice.
        if (personalities == 0) Assert.Null(bot.RobotParams!.personality);
        else Assert.Contains(bot.RobotParams!.personality!, robot.personalities);
    }
}
