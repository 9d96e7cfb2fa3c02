/*
 * Records one client's buff actions as replication bytes and plays them in a second world, to
 * check that the watching client sees the same buff. Record runs a whole turn in its own host and
 * returns two payloads, the pick and what follows it; Watcher then builds the other client, and
 * Play feeds it one payload at a time. Each test registers the serialization first, then records,
 * and only then opens the watcher's host, so the two worlds are not alive together and share
 * nothing but the bytes.
 */
using Golf.Platform;

namespace Golf.Tests;

/// <summary>What the acting client's buffs send, as bytes, played in a fresh world that stands for the watching client.</summary>
[Collection(SceneRuntimeCollection.Name)]
public sealed class BuffMirroringTests
{
    private static int Count(PlayerState player, string id) => player.ConsumablesInventory.GetConsumable(id)!.quantity;

    /// <summary>The acting client: player 0 picks a buff (first payload), then either shoots and ends the turn or cancels it (second payload).</summary>
    private static (byte[] pick, byte[] rest) Record(string id, bool cancel)
    {
        // Disposed when the method returns, before the caller builds the watcher's world.
        using var host = new HeadlessHost();
        var buffs = new BuffRig(localPlayerId: 5);
        host.Step();
        buffs.OwnTurn(0);
        ActivateConsumablePlayerAction action = buffs.Pick(0, id);
        // This is the list the snapshots are queued in, so clearing it after the pick makes the
        // second payload hold just what comes later.
        List<BaseReplicationSnapshot> sent = buffs.rig.balls.replication.snapshotsToSend;
        byte[] pick = ReplicationPayload.SerializeToBytes(sent.ToArray());
        sent.Clear();
        if (cancel)
        {
            // The trigger is set before the interrupt because it picks the exit animation; the
            // watcher is later expected to be in "Cancelling".
            action.consumableInstance!.GetComponent<BaseConsumable>()!.triggerName = "Cancel";
            action.Interrupt();
        }
        else
        {
            // The shot spends the buff, so it must come before the turn ends.
            buffs.Events.pullSuccessEvent.Raise();
            buffs.Game.EndPlayerTurn();
        }
        return (pick, ReplicationPayload.SerializeToBytes(sent.ToArray()));
    }

    /// <summary>
    /// The local player id 6 differs from the recorder's 5, which makes this client a watcher of
    /// player 0's turn.
    /// </summary>
    private static BuffRig Watcher(HeadlessHost host)
    {
        var buffs = new BuffRig(localPlayerId: 6);
        host.Step();
        buffs.WatchTurn(0);
        buffs.rig.balls.replication.snapshotsToSend.Clear(); // what the balls sent while the watcher still owned the turn
        return buffs;
    }

    private static void Play(HeadlessHost host, byte[] payload)
    {
        // Receiving only accepts the payload. PlayDue with the largest time treats all of it as
        // due, and the step lets the scene and its animators react.
        Assert.True(Replication.Receive(payload, senderPlayerId: 5));
        Replication.PlayDue(float.MaxValue);
        host.Step();
    }

    [Fact]
    public void A_wrecking_ball_used_and_ended_is_mirrored_from_the_recorded_bytes()
    {
        ReplicationSerialization.Register();
        (byte[] pick, byte[] rest) = Record(ConsumablesAtlas.WRECKING_BALL, cancel: false);

        using var host = new HeadlessHost();
        BuffRig buffs = Watcher(host);
        Play(host, pick);
        WreckingBallConsumable copy = Assert.Single(BuffRig.All<WreckingBallConsumable>());
        // The copy must hang on the watcher's own ball and belong to its own player object, since
        // only bytes crossed over.
        Assert.Same(buffs.first.Transform, copy.Transform.Parent);
        Assert.Same(buffs.Player(0), copy.player);
        Assert.Equal(1f, ObstacleDestruction.SumOn(buffs.first.SceneObject));

        Play(host, rest);
        Assert.Equal(1, Count(buffs.Player(0), ConsumablesAtlas.WRECKING_BALL));
        Assert.True(buffs.Player(0).BuffUsed);
        Assert.Equal(0f, ObstacleDestruction.SumOn(buffs.first.SceneObject));
        // Half a second of frames, enough for the exit animation to end and the object to be
        // removed.
        host.StepFrames(30, 1 / 60.0);
        Assert.Empty(BuffRig.All<WreckingBallConsumable>());
        Assert.Empty(buffs.rig.balls.replication.snapshotsToSend); // the watcher sends nothing back
    }

    [Fact]
    public void A_jump_picked_and_cancelled_is_mirrored_from_the_recorded_bytes()
    {
        ReplicationSerialization.Register();
        (byte[] pick, byte[] rest) = Record(ConsumablesAtlas.JUMP, cancel: true);

        using var host = new HeadlessHost();
        BuffRig buffs = Watcher(host);
        Play(host, pick);
        // The pick alone gives the jump power; cancelling must take it back to 0.
        Assert.Equal(70f, buffs.Player(0).JumpBuffPower);
        Assert.True(buffs.first.GetComponent<Animator>()!.GetCurrentAnimatorStateInfo(0).IsName("Jump"));
        JumpConsumable copy = Assert.Single(BuffRig.All<JumpConsumable>());

        Play(host, rest);
        Assert.True(copy.GetComponent<Animator>()!.GetCurrentAnimatorStateInfo(0).IsName("Cancelling"));
        Assert.Equal(0f, buffs.Player(0).JumpBuffPower);
        Assert.Equal(1, Count(buffs.Player(0), ConsumablesAtlas.JUMP));
        host.StepFrames(30, 1 / 60.0);
        Assert.Empty(BuffRig.All<JumpConsumable>());
    }
}
