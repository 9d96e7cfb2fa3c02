/*
 * Drives the HUD's buff panels through game events and item clicks, and checks the items, the
 * player's active buff and the snapshots sent. The constructor builds one game with two players on
 * the same ball level, and a home and an away panel. Panel items are built on events such as
 * newTurnEvent and ballSelected, so most tests call OwnTurn or raise an event before they look an
 * item up. Clicks then go from the item to the player's active consumable and out as replication
 * snapshots, and host steps let counts and animators catch up.
 */
using Com.Quillmoor.Plume.Golf.Messages;
using Golf.Platform;

namespace Golf.Tests;

/// <summary>
/// The HUD's buff panel with the content's item template: which items exist, their counts, their
/// animations and tooltips, clicks that pick, drop and switch buffs, and the turn's end.
/// </summary>
[Collection(SceneRuntimeCollection.Name)]
public sealed class BuffPanelTests : IDisposable
{
    /// <summary>
    /// The one ball level in the model. It grants no walker, so no panel may show a walker item
    /// whatever the inventory holds.
    /// </summary>
    private const int BallLevel = 3;
    private readonly HeadlessHost host = new();
    private readonly BuffRig buffs;
    private readonly UIConsumablesPanel home;
    private readonly UIConsumablesPanel away;

    /// <summary>
    /// The model has to be in place before FindBallLevel looks up the row, and the inventories are
    /// filled before the panels are made. The last step lets the new components start before a test
    /// raises events.
    /// </summary>
    public BuffPanelTests()
    {
        Model.instance = new Model
        {
            ballLevels = new OrderedDictionary<int, BallLevelModel>
            {
                [BallLevel] = new() { id = BallLevel, walkerNum = 0, windproofNum = 1, destroyerNum = 2, jumpNum = 1, guidelineNum = 1 },
            },
            langToLockit = new OrderedDictionary<string, OrderedDictionary<string, string>>
            {
                ["en"] = new() { ["buff_wreckingball"] = "Wrecking ball", ["buff_jump"] = "Jump", ["buff_windproof"] = "Windproof", ["buff_guildeline"] = "Guideline", ["buff_walker"] = "Walker" },
            },
        };
        buffs = new BuffRig();
        foreach (PlayerState player in buffs.Game.playerStates)
        {
            player.ballLvlId = BallLevel;
            player.ConsumablesInventory.Init(BallsManager.FindBallLevel(BallLevel)!);
        }
        home = Panel("home", UIConsumablesPanel.Side.Home, buffs.Player(0));
        away = Panel("away", UIConsumablesPanel.Side.Away, buffs.Player(1));
        host.Step();
    }

    public void Dispose()
    {
        Model.instance = null;
        host.Dispose();
    }

    /// <summary>
    /// Side and template are set before the host steps. The owner only gets a link to the panel:
    /// the items are built for the player on turn, not for the owner.
    /// </summary>
    private static UIConsumablesPanel Panel(string name, UIConsumablesPanel.Side side, PlayerState owner)
    {
        UIConsumablesPanel panel = new SceneObject(name).AddComponent<UIConsumablesPanel>();
        panel.side = side;
        panel.itemTemplate = Resources.Load<Template>("GUI/Buffs/BuffItem");
        owner.playerInfo.consumablePanel = panel;
        return panel;
    }

    private static string Ids(UIConsumablesPanel panel) => string.Join(" ", panel.icons.Select(i => i.ItemId));

    private static string Shown(UIConsumablePanelItem item) => item.countText!.Value;

    /// <summary>
    /// Expects the home panel to have an item for the id. Look it up after the panel was built, as
    /// a missing item gives null.
    /// </summary>
    private UIConsumablePanelItem Item(string id) => home.FindBuff(id)!;

    /// <summary>Player 0's turn on this client, items built as at a new turn.</summary>
    private void OwnTurn()
    {
        buffs.OwnTurn(0);
        buffs.Events.newTurnEvent.Raise();
        host.Step();
    }

    [Fact]
    public void Items_exist_only_for_buffs_the_ball_level_grants_whatever_the_inventory_holds()
    {
        // An item needs both a grant and an inventory entry. Walker is held but not granted,
        // windproof and guideline are granted but not held, so only jump and wreckingball remain,
        // in inventory order. The wrecking ball's count of 0 keeps its item but disables the
        // button.
        buffs.Player(0).ConsumablesInventory.Init([new Buff { Id = EBuff.Walker, Quantity = 3 }, new Buff { Id = EBuff.Jump, Quantity = 2 }, new Buff { Id = EBuff.Destroyer, Quantity = 0 }]);
        OwnTurn();
        Assert.Equal("jump wreckingball", Ids(home));
        Assert.Equal("jump wreckingball", Ids(away)); // every panel builds for the player on turn
        Assert.False(Item(ConsumablesAtlas.WRECKING_BALL).button!.Interactable); // none left
        Assert.True(Item(ConsumablesAtlas.JUMP).button!.Interactable);
        // The model's text is "Jump"; the tooltip shows it in capitals.
        Assert.Equal("JUMP", Item(ConsumablesAtlas.JUMP).buffTooltipText!.Value);

        buffs.Player(0).ballLvlId = 0; // no ball yet: no items
        buffs.Events.newTurnEvent.Raise();
        Assert.Empty(home.icons);
    }

    [Fact]
    public void A_watched_ball_builds_the_panels_for_the_other_player()
    {
        buffs.Game.currentPlayerIndex = 1;
        // Emptied first, so the four items can only come from HandleInit filling the inventory
        // again from the ball level. No newTurnEvent is raised: the watched ball's start alone
        // must rebuild the panels.
        buffs.Player(1).ConsumablesInventory.Init([]);
        buffs.second.GetComponent<BallPlayerState>()!.HandleInit(new BallPlayerState.InitCmd { playerIndex = 1, ballLvlId = BallLevel });
        Assert.Equal("windproof wreckingball jump guildeline", Ids(away));
        Assert.Equal("2", Shown(away.FindBuff(ConsumablesAtlas.WRECKING_BALL)!));
    }

    [Fact]
    public void The_count_shows_the_pick_as_spent_until_it_is_used_and_then_the_inventorys()
    {
        OwnTurn();
        UIConsumablePanelItem wrecking = Item(ConsumablesAtlas.WRECKING_BALL);
        UIConsumablePanelItem jump = Item(ConsumablesAtlas.JUMP);
        Assert.Equal(("2", "1"), (Shown(wrecking), Shown(jump)));

        // Picking spends nothing yet: the inventory still holds 1 jump and the item shows 1 - 1 =
        // 0. After the shot the inventory itself is 0 and the item is no longer selected, so
        // nothing more is subtracted and it still shows 0.
        jump.OnClick();
        host.Step();
        Assert.True(jump.isSelected);
        Assert.Equal(("2", "0"), (Shown(wrecking), Shown(jump)));
        buffs.Events.pullSuccessEvent.Raise();
        host.Step();
        Assert.False(jump.isSelected);
        Assert.Equal(0, buffs.Player(0).ConsumablesInventory.GetConsumable(ConsumablesAtlas.JUMP)!.quantity);
        Assert.Equal("0", Shown(jump));
        // One buff per turn: after the use, items that still have a count are locked as well.
        Assert.All(home.icons, item => Assert.False(item.button!.Interactable));
        // Take(1) keeps the first snapshot only, so this asks for at least one and not for exactly
        // one.
        Assert.Single(buffs.rig.balls.Sent<GameState.UseBuffReplicationSnapshot>().Take(1));
    }

    [Fact]
    public void After_a_ball_choice_the_items_start_one_after_another_and_at_a_new_turn_all_show()
    {
        buffs.Events.ballSelected.Raise();
        // Only the first item gets a trigger. The others stay hidden with an empty one until the
        // item before them calls its onNextAnimation.
        Assert.Equal("Start", home.icons[0].startTrigger);
        Assert.All(home.icons.Skip(1), item => Assert.Equal("", item.startTrigger));
        Assert.All(home.icons.SkipLast(1), item => Assert.NotNull(item.onNextAnimation));
        host.Step();
        Assert.True(home.icons[0].animator!.GetCurrentAnimatorStateInfo(0).IsName("Starting"));
        Assert.True(home.icons[1].animator!.GetCurrentAnimatorStateInfo(0).IsName("Hidden"));
        // Twelve frames are 0.2 seconds, long enough for the first pop-in to finish.
        host.StepFrames(12, 1 / 60.0); // the first pop-in ends and starts the second
        Assert.True(home.icons[1].animator!.GetCurrentAnimatorStateInfo(0).IsName("Starting"));

        // A new turn skips the chain: each item gets "Show" at once.
        buffs.Events.newTurnEvent.Raise();
        Assert.All(home.icons, item => Assert.Equal("Show", item.startTrigger));
        host.Step();
        Assert.All(home.icons, item => Assert.True(item.animator!.GetCurrentAnimatorStateInfo(0).IsName("Showing")));
    }

    [Fact]
    public void A_picks_tooltip_shows_on_its_sides_animator_and_goes_after_five_seconds()
    {
        OwnTurn();
        UIConsumablePanelItem jump = Item(ConsumablesAtlas.JUMP);
        jump.OnClick();
        Assert.True(jump.buffTooltipAnimator!.GetBool("Show"));
        // The tooltip has one animator for each side. An item on the away panel must use the
        // opponent's and leave the other one alone.
        UIConsumablePanelItem opponentSide = away.FindBuff(ConsumablesAtlas.JUMP)!;
        opponentSide.SetSelected(true);
        Assert.True(opponentSide.buffTooltipAnimatorOpponent!.GetBool("Show"));
        Assert.False(opponentSide.buffTooltipAnimator!.GetBool("Show"));
        // 290 frames are about 4.83 seconds and 20 more make about 5.17, so the two checks lie on
        // either side of the five-second limit. The pick itself outlasts its tooltip.
        host.StepFrames(290, 1 / 60.0);
        Assert.True(jump.buffTooltipAnimator.GetBool("Show"));
        host.StepFrames(20, 1 / 60.0);
        Assert.False(jump.buffTooltipAnimator.GetBool("Show"));
        Assert.True(jump.isSelected);
    }

    [Fact]
    public void The_guidelines_item_shows_its_count_and_takes_no_click()
    {
        var errors = new List<string>();
        // Attached only around OwnTurn, because the missing template is reported while the items
        // are built.
        LogCallback onLog = (message, _, type) => { if (type == LogType.Error) errors.Add(message); };
        Log.MessageReceived += onLog;
        try
        {
            OwnTurn();
        }
        finally
        {
            Log.MessageReceived -= onLog;
        }
        UIConsumablePanelItem guideline = Item(ConsumablesAtlas.GUIDELINE);
        Assert.Contains(errors, e => e.Contains("missing consumable template") && e.Contains("guildeline"));
        Assert.Equal("1", Shown(guideline));
        Assert.False(guideline.button!.Interactable);
        guideline.OnClick();
        // An update after a cancel can enable a button again; the guideline's has to stay disabled
        // through it.
        guideline.UpdateItemAfterCancel();
        Assert.False(guideline.button.Interactable);
        Assert.False(guideline.isSelected);
        Assert.Equal("", buffs.Player(0).activeConsumableId);
    }

    [Fact]
    public void Clicking_the_picked_item_drops_it_with_cancel_and_another_switches_with_disappear()
    {
        OwnTurn();
        UIConsumablePanelItem wrecking = Item(ConsumablesAtlas.WRECKING_BALL);
        UIConsumablePanelItem jump = Item(ConsumablesAtlas.JUMP);

        wrecking.OnClick();
        // Kept before the switch, since the next click puts another object in activeConsumable
        // while this one is still playing its exit.
        BaseConsumable first = buffs.Player(0).activeConsumable!;
        jump.OnClick();
        host.Step();
        Assert.True(first.GetComponent<Animator>()!.GetCurrentAnimatorStateInfo(0).IsName("Disappearing"));
        Assert.False(wrecking.isSelected);
        Assert.True(jump.isSelected);
        Assert.IsType<JumpConsumable>(buffs.Player(0).activeConsumable);
        Assert.Equal(ConsumablesAtlas.JUMP, buffs.Player(0).activeConsumableId);

        BaseConsumable second = buffs.Player(0).activeConsumable!;
        // A second click on the picked item drops it, which plays "Cancelling"; being replaced by
        // another buff plays "Disappearing".
        jump.OnClick();
        host.Step();
        Assert.True(second.GetComponent<Animator>()!.GetCurrentAnimatorStateInfo(0).IsName("Cancelling"));
        Assert.False(jump.isSelected);
        Assert.Equal("1", Shown(jump));
        Assert.Null(buffs.Player(0).activeConsumable);
        Assert.Equal("", buffs.Player(0).activeConsumableId);
        List<GameState.ClickBufReplicationSnapshot> clicks = buffs.rig.balls.Sent<GameState.ClickBufReplicationSnapshot>();
        // One snapshot is sent for each click, with the clicked buff and the one active before it.
        // A switch names two different buffs, a drop names the same one twice, and a first pick
        // has an empty previous id.
        Assert.Equal([("wreckingball", ""), ("jump", "wreckingball"), ("jump", "jump")], clicks.Select(c => (c.buffId, c.prevConsumable)));
        host.StepFrames(30, 1 / 60.0);
        Assert.Empty(BuffRig.All<BaseConsumable>());
        Assert.Equal(1, buffs.Player(0).ConsumablesInventory.GetConsumable(ConsumablesAtlas.JUMP)!.quantity);
    }

    [Fact]
    public void A_click_on_the_opponents_items_selects_nothing_and_sends_nothing()
    {
        buffs.WatchTurn(1);
        // Setting up the turn may already have queued snapshots; without this the last check would
        // not be about the click alone.
        buffs.rig.balls.replication.snapshotsToSend.Clear();
        buffs.Events.newTurnEvent.Raise();
        UIConsumablePanelItem theirs = away.FindBuff(ConsumablesAtlas.WRECKING_BALL)!;
        theirs.OnClick();
        host.Step();
        Assert.False(theirs.isSelected);
        Assert.Empty(BuffRig.All<BaseConsumable>());
        Assert.Empty(buffs.rig.balls.replication.snapshotsToSend);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_turns_end_leaves_no_buff_object_and_no_destroyer_mode_even_for_a_panel_rebuilt_within_the_turn(bool rebuilt)
    {
        // The idle material and the mesh below the look are set up before the turn, so that the
        // glow has a material whose _DestroyerEnabled value can be read.
        SceneLookup.Find<DestroyableManager>()!.idleGlowMaterial = new Material(Color.White, "Glow");
        var look = new SceneObject("crate look");
        new SceneObject("mesh", look.Transform).AddComponent<MeshRenderer>();
        DestroyOnHitGlow glow = look.AddComponent<DestroyOnHitGlow>();
        OwnTurn();
        Item(ConsumablesAtlas.WRECKING_BALL).OnClick();
        host.Step();
        Assert.Equal(1f, glow.glowMaterial!.GetFloat("_DestroyerEnabled"));
        // Raising the event again replaces the items while the wrecking ball is still active, so
        // the clean-up must not depend on the item that was clicked.
        if (rebuilt) buffs.Events.newTurnEvent.Raise();

        buffs.Game.EndPlayerTurn();
        host.StepFrames(30, 1 / 60.0);
        Assert.Empty(BuffRig.All<BaseConsumable>());
        Assert.Empty(home.icons);
        Assert.Equal(0f, glow.glowMaterial.GetFloat("_DestroyerEnabled"));
        Assert.Equal(0f, ObstacleDestruction.SumOn(buffs.first.SceneObject));
        // The turn ended without a shot, so the picked wrecking ball is not spent and the count is
        // still 2.
        Assert.Equal(2, buffs.Player(0).ConsumablesInventory.GetConsumable(ConsumablesAtlas.WRECKING_BALL)!.quantity);
    }

    [Fact]
    public void The_watchers_panel_follows_mirrored_clicks_and_the_use()
    {
        buffs.WatchTurn(0);
        buffs.Events.newTurnEvent.Raise();
        UIConsumablePanelItem wrecking = Item(ConsumablesAtlas.WRECKING_BALL);
        UIConsumablePanelItem jump = Item(ConsumablesAtlas.JUMP);
        // The three snapshots carry the same id pairs a client sends for a pick, a switch and a
        // drop, so the watcher's selection must follow them without a click.
        buffs.Game.HandleClickBuffSnapshot(new GameState.ClickBufReplicationSnapshot { buffId = "wreckingball", prevConsumable = "" });
        Assert.True(wrecking.isSelected);
        buffs.Game.HandleClickBuffSnapshot(new GameState.ClickBufReplicationSnapshot { buffId = "jump", prevConsumable = "wreckingball" });
        Assert.False(wrecking.isSelected);
        Assert.True(jump.isSelected);
        buffs.Game.HandleClickBuffSnapshot(new GameState.ClickBufReplicationSnapshot { buffId = "jump", prevConsumable = "jump" });
        Assert.False(jump.isSelected);
        // The use snapshot is handled with no field set and no item selected, and it still locks
        // the whole panel.
        buffs.Game.HandleUseBuffSnapshot(new GameState.UseBuffReplicationSnapshot());
        Assert.All(home.icons, item => Assert.False(item.button!.Interactable));
    }
}
