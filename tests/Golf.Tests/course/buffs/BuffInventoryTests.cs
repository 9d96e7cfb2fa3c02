/*
 * Checks how a player's buff counts are filled, spent, translated and reported. The inventory
 * cases form a table of functions, each given a new empty ConsumablesInventory and returning one
 * value to compare, while the atlas tests call its translations between ids, EBuff values and
 * point record types. The later tests build a BallRig and go through BallsManager,
 * BallPlayerState, CourseManager and GameState, to see that play fills and reads the same
 * inventories. Model.instance and the log event are static and outlast a test, so whoever sets
 * them must clear them again.
 */
using Com.Quillmoor.Plume.Golf.Messages;
using Messages = Com.Quillmoor.Plume.Golf.Messages;
using Golf.Platform;

namespace Golf.Tests;

/// <summary>The buff inventory and the translations of the atlas: ball-level rows, the server's list, ids and their cases.</summary>
[Collection(SceneRuntimeCollection.Name)]
public sealed class BuffInventoryTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test and theory row, so each one gets its
    /// own host.
    /// </summary>
    private readonly HeadlessHost host = new();

    /// <summary>
    /// Runs after each test, also a failed one, so a Model set by one test is not still there for
    /// the next.
    /// </summary>
    public void Dispose()
    {
        Model.instance = null;
        host.Dispose();
    }

    /// <summary>
    /// Counts default to zero so that a case names just the buffs it is about. The default id 7 is
    /// also the key and the ballLvlId in the watched-ball test, so changing it breaks that lookup.
    /// </summary>
    private static BallLevelModel Row(int walker = 0, int windproof = 0, int destroyer = 0, int jump = 0, int guideline = 0, int id = 7) =>
        new() { id = id, walkerNum = walker, windproofNum = windproof, destroyerNum = destroyer, jumpNum = jump, guidelineNum = guideline };

    private static Buff Entry(EBuff id, int quantity) => new() { Id = id, Quantity = quantity };

    /// <summary>
    /// Keeps the order of Items, so comparing the text checks order as well as counts.
    /// </summary>
    private static string Listing(ConsumablesInventory inventory) =>
        string.Join(" ", inventory.Items.Select(item => item.id + "=" + item.quantity));

    /// <summary>
    /// Results are compared as boxed objects. A nullable count boxes to a plain int, or to null
    /// when the item is missing, so an expected 0 passes only if the item exists with a count of
    /// zero. The guideline's id is spelled "guildeline", and lookups must use that spelling.
    /// </summary>
    public static TheoryData<string, Func<ConsumablesInventory, object?>, object?> Cases => new()
    {
        { "all-zero row: five items in the fixed order", inv => { inv.Init(Row()); return Listing(inv); }, "walker=0 windproof=0 wreckingball=0 jump=0 guildeline=0" },
        { "all-zero row: nothing is held", inv => { inv.Init(Row()); return inv.Items.Any(i => inv.HasConsumable(i.id)); }, false },
        { "row counts land on their buffs", inv => { inv.Init(Row(1, 2, 3, 4, 5)); return Listing(inv); }, "walker=1 windproof=2 wreckingball=3 jump=4 guildeline=5" },
        { "row always holds the guideline", inv => { inv.Init(Row(walker: 2)); return inv.GetConsumable("guildeline")?.quantity; }, 0 },
        { "server list without a guideline has none", inv => { inv.Init([Entry(EBuff.Walker, 2)]); return inv.GetConsumable("guildeline") is null; }, true },
        { "server list keeps its order", inv => { inv.Init([Entry(EBuff.Jump, 1), Entry(EBuff.Walker, 3)]); return Listing(inv); }, "jump=1 walker=3" },
        { "a buff listed twice: the first is found", inv => { inv.Init([Entry(EBuff.Jump, 1), Entry(EBuff.Jump, 9)]); return inv.GetConsumable("jump")!.quantity; }, 1 },
        { "an unknown buff value is skipped, the rest kept", inv => { inv.Init([Entry(EBuff.Walker, 1), Entry((EBuff)9, 4), Entry(EBuff.Jump, 2)]); return Listing(inv); }, "walker=1 jump=2" },
        { "GetConsumable is case-sensitive", inv => { inv.Init(Row(walker: 1)); return inv.GetConsumable("Walker") is null; }, true },
        { "two uses of a single one leave -1", inv => { inv.Init(Row(jump: 1)); inv.Use("jump"); inv.Use("jump"); return inv.GetConsumable("jump")!.quantity; }, -1 },
        { "a cancelled use gives it back", inv => { inv.Init(Row(jump: 1)); inv.Use("jump"); inv.CancelUse("jump"); return inv.HasConsumable("jump"); }, true },
        { "use of an id not held changes nothing", inv => { inv.Init(Row(1, 1, 1, 1, 1)); inv.Use("Jump"); inv.CancelUse("boots"); return Listing(inv); }, "walker=1 windproof=1 wreckingball=1 jump=1 guildeline=1" },
        { "Add appends beside an existing id", inv => { inv.Init(Row(walker: 1)); inv.Add("walker", 5); return inv.Items.Count(i => i.id == "walker") + ":" + inv.GetConsumable("walker")!.quantity; }, "2:1" },
        { "an item kept from before an Init no longer changes", inv =>
            {
                // The second Init puts new item objects in place of the first ones. Use then
                // lowers the new windproof item from 2 to 1, while the kept one stays at 2 and is
                // no longer among Items, which gives "2/1/False".
                inv.Init(Row(windproof: 2));
                ConsumableInventoryItem old = inv.GetConsumable("windproof")!;
                inv.Init(Row(windproof: 2));
                inv.Use("windproof");
                return old.quantity + "/" + inv.GetConsumable("windproof")!.quantity + "/" + inv.Items.Contains(old);
            }, "2/1/False" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_inventory_follows_its_source(string name, Func<ConsumablesInventory, object?> act, object? expected)
    {
        // The name only labels the case in the test results; the discard counts as a use of the
        // parameter.
        _ = name;
        Assert.Equal(expected, act(new ConsumablesInventory()));
    }

    [Fact]
    public void An_unknown_server_value_is_logged_with_its_number()
    {
        var errors = new List<string>();
        // Only errors are collected, so a warning with the same text would not satisfy the test.
        LogCallback onLog = (message, _, type) => { if (type == LogType.Error) errors.Add(message); };
        Log.MessageReceived += onLog;
        try
        {
            new ConsumablesInventory().Init([Entry((EBuff)9, 1)]);
        }
        finally
        {
            // The event is static, so without this a failing Init would leave the handler attached
            // for later tests.
            Log.MessageReceived -= onLog;
        }
        Assert.Contains(errors, e => e.Contains("No buff message for 9"));
    }

    /// <summary>
    /// Two ids differ from their enum names beyond case: "wreckingball" stands for Destroyer and
    /// "guildeline" for Guideline. Parsing the enum by name could therefore not replace the atlas.
    /// </summary>
    [Theory]
    [InlineData("walker", EBuff.Walker)]
    [InlineData("wreckingball", EBuff.Destroyer)]
    [InlineData("windproof", EBuff.Windproof)]
    [InlineData("jump", EBuff.Jump)]
    [InlineData("guildeline", EBuff.Guideline)]
    public void Ids_and_protocol_values_translate_both_ways(string id, EBuff value)
    {
        Assert.Equal(value, ConsumablesAtlas.toMsg(id));
        Assert.Equal(id, ConsumablesAtlas.fromMsg(value));
    }

    /// <summary>
    /// Case and spelling both count here, so "guideline" is refused. Null must give a plain
    /// ArgumentException too, because Assert.Throws accepts the exact type and no subclass such as
    /// ArgumentNullException.
    /// </summary>
    [Theory]
    [InlineData("Walker", "No buff with name Walker")]
    [InlineData("guideline", "No buff with name guideline")]
    [InlineData(null, "No buff with name ")]
    public void An_unknown_id_does_not_translate(string? id, string message) =>
        Assert.StartsWith(message, Assert.Throws<ArgumentException>(() => ConsumablesAtlas.toMsg(id)).Message);

    /// <summary>
    /// Only the start of the message is compared, since ArgumentOutOfRangeException can append the
    /// parameter name and the actual value.
    /// </summary>
    [Fact]
    public void An_unknown_protocol_value_does_not_translate() =>
        Assert.StartsWith("No buff message for 5", Assert.Throws<ArgumentOutOfRangeException>(() => ConsumablesAtlas.fromMsg((EBuff)5)).Message);

    /// <summary>
    /// Walker, destroyer and jump records exist under the same short name in two namespaces, the
    /// protocol messages and the game itself. Both types must lead to the same id, which is why the
    /// rows spell out the namespace.
    /// </summary>
    [Theory]
    [InlineData(typeof(Messages.WalkerPointData), "walker")]
    [InlineData(typeof(global::Golf.WalkerPointData), "walker")]
    [InlineData(typeof(Messages.DestroyerPointData), "wreckingball")]
    [InlineData(typeof(global::Golf.DestroyerPointData), "wreckingball")]
    [InlineData(typeof(Messages.WindproofPointData), "windproof")]
    [InlineData(typeof(global::Golf.JumpPointData), "jump")]
    [InlineData(typeof(Messages.JumpPointData), "jump")]
    public void Point_records_name_their_buff(Type type, string id) => Assert.Equal(id, ConsumablesAtlas.GetConsumableByCloudPoint(type));

    /// <summary>
    /// ArgumentException may append " (Parameter '...')" to its message; the split cuts that off,
    /// so that the rest can be compared exactly.
    /// </summary>
    [Fact]
    public void Other_point_record_types_fail_with_their_name() =>
        Assert.Equal("Unknown type: HitPointData", Assert.Throws<ArgumentException>(() => ConsumablesAtlas.GetConsumableByCloudPoint(typeof(HitPointData))).Message.Split(" (")[0]);

    /// <summary>
    /// Unlike the inventory's GetConsumable, this lookup ignores case. The guideline is a valid
    /// buff without a template and gives null, just as the unknown "boots" does.
    /// </summary>
    [Theory]
    [InlineData("walker", "walker")]
    [InlineData("Walker", "walker")]
    [InlineData("WRECKINGBALL", "wreckingBall")]
    [InlineData("windproof", "windproof")]
    [InlineData("jump", "jump")]
    [InlineData("guildeline", null)]
    [InlineData("boots", null)]
    public void Templates_are_found_by_id_in_any_case(string id, string? slot)
    {
        // Each template is named after the field it is put in, so the returned Name tells which
        // slot was chosen. That is why the wrecking ball is expected as "wreckingBall" and not as
        // its id.
        ConsumablesAtlas atlas = new SceneObject("atlas").AddComponent<ConsumablesAtlas>();
        atlas.walker = Template.FromBuilder("walker", _ => { });
        atlas.windproof = Template.FromBuilder("windproof", _ => { });
        atlas.wreckingBall = Template.FromBuilder("wreckingBall", _ => { });
        atlas.jump = Template.FromBuilder("jump", _ => { });
        Assert.Equal(slot, atlas.GetConsumableById(id)?.Name);
    }

    [Fact]
    public void Choosing_a_ball_fills_the_buffs_of_the_participant_on_turn()
    {
        var rig = new BallRig(players: 2);
        rig.gameState.currentPlayerIndex = 1;
        // The row's id 12 and its ballId 4 differ, so the check on ballLvlId tells whether the
        // level row or the ball was stored.
        BallLevelModel row = Row(jump: 3, id: 12);
        row.ballId = 4;
        row.level = 1;
        Model.instance = new Model
        {
            balls = new OrderedDictionary<int, BallModel> { [4] = new BallModel { id = 4, unlimited = true } },
            ballLevels = new OrderedDictionary<int, BallLevelModel> { [12] = row },
        };
        var balls = new BallsManager();
        balls.Select(4);
        PlayerState player = rig.gameState.playerStates[1];
        Assert.Equal(12, player.ballLvlId);
        Assert.Equal(3, player.ConsumablesInventory.GetConsumable("jump")!.quantity);
        // Player 0 is not on turn, so the choice must leave that inventory without items.
        Assert.Empty(rig.gameState.playerStates[0].ConsumablesInventory.Items);
    }

    [Fact]
    public void A_watched_ball_fills_the_buffs_of_the_participant_on_turn_before_the_ball_selected_event()
    {
        Model.instance = new Model { ballLevels = new OrderedDictionary<int, BallLevelModel> { [7] = Row(destroyer: 2) } };
        var rig = new BallRig(players: 2);
        rig.gameState.currentPlayerIndex = 1;
        // Stays null if the event is not raised, or if the inventory has no wrecking ball yet when
        // it is. Reading 2 therefore proves that the inventory is filled before the event.
        int? seen = null;
        GlobalEvents events = rig.gameState.GetComponent<GlobalEvents>()!;
        events.ballSelected.AddListener(() => seen = rig.gameState.playerStates[1].ConsumablesInventory.GetConsumable("wreckingball")?.quantity);
        BallMovementControl ball = rig.Ball(new System.Numerics.Vector3(0f, BallRig.Radius, 0f), player: 5);
        ball.GetComponent<BallPlayerState>()!.HandleInit(new BallPlayerState.InitCmd { playerIndex = 1, ballLvlId = 7 });
        Assert.Equal(2, seen);
    }

    [Theory]
    [InlineData(false, "")]
    [InlineData(true, "Walker=0 Jump=4")]
    public void The_course_update_reports_the_local_players_buffs_and_a_bot_opponents(bool bot, string botBuffs)
    {
        var rig = new BallRig(players: 2);
        rig.gameState.localPlayerIndex = 0;
        rig.gameState.playerStates[1].isRobot = bot;
        // The wrecking ball starts at 2 and one use leaves 1, which the report must show as
        // Destroyer=1. Buffs with a count of zero are reported too.
        rig.gameState.playerStates[0].ConsumablesInventory.Init(Row(walker: 1, destroyer: 2));
        rig.gameState.playerStates[0].ConsumablesInventory.Use("wreckingball");
        // Filled in both cases, so the empty report for a human opponent comes from isRobot and
        // not from an empty inventory.
        rig.gameState.playerStates[1].ConsumablesInventory.Init([Entry(EBuff.Walker, 0), Entry(EBuff.Jump, 4)]);
        UpdateCourseState update = CourseManager.CourseUpdate();
        Assert.Equal("Walker=1 Windproof=0 Destroyer=1 Jump=0 Guideline=0", string.Join(" ", update.AvailableBuffs.Select(b => b.Id + "=" + b.Quantity)));
        Assert.Equal(botBuffs, string.Join(" ", update.BotAvailableBuffs.Select(b => b.Id + "=" + b.Quantity)));
    }

    [Theory]
    [InlineData(false, "walker=5")]
    [InlineData(true, "jump=2")]
    public void A_rejoin_gives_back_the_local_players_buffs_and_a_bots(bool bot, string opponentBuffs)
    {
        var rig = new BallRig(players: 2);
        rig.gameState.localPlayerIndex = 0;
        // A marker from before the rejoin: a human opponent keeps walker=5 although the message
        // carries bot buffs, while for a bot it is replaced by jump=2.
        rig.gameState.playerStates[1].ConsumablesInventory.Add("walker", 5);
        var rejoin = new RejoinMatch { IsBot = bot };
        // The value 7 matches no known buff and is dropped, while the entries on either side of it
        // are kept in order.
        rejoin.AvailableBuffs.Add([Entry(EBuff.Destroyer, 1), Entry((EBuff)7, 1), Entry(EBuff.Windproof, 3)]);
        rejoin.BotAvailableBuffs.Add(Entry(EBuff.Jump, 2));
        GameState.InitRejoinState(rejoin);
        Assert.Equal("wreckingball=1 windproof=3", Listing(rig.gameState.playerStates[0].ConsumablesInventory));
        Assert.Equal(opponentBuffs, Listing(rig.gameState.playerStates[1].ConsumablesInventory));
    }
}
