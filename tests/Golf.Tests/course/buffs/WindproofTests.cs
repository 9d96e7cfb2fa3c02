/*
 * Checks how wind resistance adds up on a ball while the windproof buff is picked, cancelled,
 * spent by a shot and removed at the turn's end. Duel sets a wind of 2 along x and a club share of
 * 0.25, and the tests compare the ball's clamped sum with the wind the window shows. Where a share
 * is removed locally, its value is checked at once and its component after a frame. The last test
 * plays the acting client's serialized snapshots into a second runtime.
 */
using System.Numerics;
using Golf.Platform;

namespace Golf.Tests;

/// <summary>
/// The windproof buff and the wind resistances it shares with the club and the phasing exits: the
/// sum on the ball, the indicator, the turn-end count-down and the mirror on the watching client.
/// </summary>
[Collection(SceneRuntimeCollection.Name)]
public sealed class WindproofTests : IDisposable
{
    private readonly HeadlessHost host = new();

    /// <summary>
    /// The mirror test has already disposed the host when this runs, so disposing it twice must be
    /// harmless.
    /// </summary>
    public void Dispose() => host.Dispose();

    private static int Count(PlayerState player, string id) => player.ConsumablesInventory.GetConsumable(id)!.quantity;

    private static (BuffRig buffs, MinigameWindow window) Duel(HeadlessHost host)
    {
        var buffs = new BuffRig();
        MinigameWindow window = new SceneObject("hud").AddComponent<MinigameWindow>();
        buffs.Game.totalWind = new Vector3(2f, 0f, 0f);
        host.Step();
        // Written after the frame, when the ball's club share is present; alone it leaves 2 × (1 -
        // 0.25) = 1.5 of the wind.
        buffs.first.clubWindResistance!.resistance = 0.25f;
        buffs.OwnTurn(0);
        return (buffs, window);
    }

    [Fact]
    public void While_active_no_wind_counts_and_a_cancel_gives_the_full_wind_back_in_the_same_frame()
    {
        (BuffRig buffs, MinigameWindow window) = Duel(host);
        ActivateConsumablePlayerAction action = buffs.Pick(0, ConsumablesAtlas.WINDPROOF);

        var buff = action.consumableInstance!.GetComponent<WindproofConsumable>()!;
        Assert.Same(buff.windResistance, buffs.first.windproofResistance);
        Assert.Equal(1f, buffs.first.WindResistance(true));
        Assert.Equal(Vector3.Zero, window.shownWind);
        Assert.True(Assert.Single(buffs.rig.balls.Sent<WindproofConsumable.WindproofReplication>()).activation);

        action.Interrupt();
        Assert.Equal(0.25f, buffs.first.WindResistance(true)); // before the frame ends, the club's share alone
        Assert.Equal(new Vector3(1.5f, 0f, 0f), window.shownWind);
        Assert.Equal(1, Count(buffs.Player(0), ConsumablesAtlas.WINDPROOF)); // nothing spent
        host.Step();
        Assert.Same(buffs.first.clubWindResistance, Assert.Single(buffs.first.SceneObject.GetComponents<WindResistance>()));
    }

    [Fact]
    public void The_shot_spends_it_and_the_turns_end_removes_it_leaving_the_others_in_place()
    {
        (BuffRig buffs, _) = Duel(host);
        var exitShare = buffs.first.SceneObject.AddComponent<WindResistance>();
        exitShare.resistance = 0.5f;
        // Owned by player 0's ball for one turn, so this share must vanish at the same turn end as
        // the buff's.
        exitShare.Init(buffs.first.SceneObject, 1);
        buffs.Pick(0, ConsumablesAtlas.WINDPROOF);
        Assert.Equal(1f, buffs.first.WindResistance(true)); // 0.25 + 0.5 + 1, clamped

        buffs.Events.pullSuccessEvent.Raise();
        Assert.Equal(0, Count(buffs.Player(0), ConsumablesAtlas.WINDPROOF));
        Assert.Equal(1f, buffs.first.WindResistance(true)); // it lasts the whole flight

        buffs.Game.EndPlayerTurn();
        Assert.Equal(0.25f, buffs.first.WindResistance(true), 4); // the buff's and the one-turn exit share are gone
        host.Step();
        Assert.Same(buffs.first.clubWindResistance, Assert.Single(buffs.first.SceneObject.GetComponents<WindResistance>()));
    }

    [Theory]
    [InlineData(0, 1, true)]   // the owner's first turn end
    [InlineData(1, 1, false)]  // the other participant's turn end
    [InlineData(0, 2, false)]  // one of two turns gone
    [InlineData(-1, 1, false)] // no owner (the windproof buff's): never counted down
    [InlineData(0, 0, false)]  // no count: stays until removed
    public void A_turn_end_counts_down_only_the_owners_resistance(int owner, int turns, bool removed)
    {
        var buffs = new BuffRig();
        host.Step();
        var share = buffs.first.SceneObject.AddComponent<WindResistance>();
        share.resistance = 1f;
        // Without an owner Init is not called and only the count is set, which shows that a count
        // alone does not start the count-down.
        if (owner >= 0) share.Init(buffs.Player(owner).Ball!, turns);
        else share.numTurnsActive = turns;

        // The share sits on player 0's ball in each row; the owner column picks both the ball
        // given to Init and the player whose turn ends, with player 0 ending it when there is no
        // owner.
        buffs.Game.currentPlayerIndex = owner >= 0 ? owner : 0;
        buffs.Game.EndPlayerTurn();
        // Read before the next frame: a removed share already gives 0 here, while its component is
        // checked as gone only once the frame has passed.
        Assert.Equal(removed ? 0f : 1f, share.resistance);
        host.Step();
        Assert.Equal(!removed, EngineObject.IsPresent(share));
        if (!removed && owner == 0 && turns == 2) Assert.Equal(1, share.numTurnsActive);
    }

    [Fact]
    public void The_watching_client_mirrors_the_resistance_from_the_sent_bytes_and_drops_an_unknown_player()
    {
        host.Dispose(); // each client below has a runtime of its own
        ReplicationSerialization.Register();
        byte[] pick, cancel;
        using (var acting = new HeadlessHost())
        {
            (BuffRig buffs, _) = Duel(acting);
            ActivateConsumablePlayerAction action = buffs.Pick(0, ConsumablesAtlas.WINDPROOF);
            List<BaseReplicationSnapshot> sent = buffs.rig.balls.replication.snapshotsToSend;
            pick = ReplicationPayload.SerializeToBytes(sent.ToArray());
            // Cleared after the pick is saved, so cancel holds only what the interrupt sends.
            sent.Clear();
            action.Interrupt();
            cancel = ReplicationPayload.SerializeToBytes(sent.ToArray());
        }

        using var watching = new HeadlessHost();
        var watcher = new BuffRig(localPlayerId: 6);
        MinigameWindow window = new SceneObject("hud").AddComponent<MinigameWindow>();
        watching.Step();
        watcher.WatchTurn(0);
        watcher.rig.balls.replication.snapshotsToSend.Clear();
        Play(watching, pick);
        Assert.Equal(1f, watcher.first.windproofResistance!.resistance);
        // The test sets no club share on this client, so the 1 comes from the mirrored buff alone
        // and falls to 0 after the cancel.
        Assert.Equal(1f, watcher.first.WindResistance(false));
        int refreshes = window.windIndicatorUpdates;

        var copy = Assert.Single(BuffRig.All<WindproofConsumable>());
        using (var errors = new LogCapture())
        {
            // Index 7 names neither of the two players, so the message is logged and player 0's
            // share stays attached.
            copy.HandleWindproof(new WindproofConsumable.WindproofReplication { playerIndex = 7, activation = true, resistance = 1f });
            Assert.Contains(errors.Entries, e => e.Type == LogType.Error && e.Message.Contains("names no player 7"));
        }
        Assert.Equal(1, watcher.first.SceneObject.GetComponents<WindResistance>().Count(r => ReferenceEquals(r, watcher.first.windproofResistance)));

        Play(watching, cancel);
        Assert.Equal(0f, watcher.first.WindResistance(false));
        Assert.True(window.windIndicatorUpdates > refreshes);
        Assert.Empty(watcher.rig.balls.replication.snapshotsToSend);
    }

    /// <summary>
    /// Accepts the bytes as player 5's, plays them all whatever their time, then steps the runtime
    /// passed in, not the field's, which is already disposed.
    /// </summary>
    private static void Play(HeadlessHost host, byte[] payload)
    {
        Assert.True(Replication.Receive(payload, senderPlayerId: 5));
        Replication.PlayDue(float.MaxValue);
        host.Step();
    }
}
