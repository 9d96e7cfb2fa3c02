using Golf.Platform;

namespace Golf.Tests;

/// <summary>
/// The end of the opponent's turn on the watching client of a duel between two humans, when the
/// acting client's last snapshots of the turn come late, in one batch with its end of turn.
/// </summary>
[Collection(SceneRuntimeCollection.Name)]
public sealed class WatchedTurnEndTests : IDisposable
{
    private const long OpponentId = 9;
    private readonly MatchRig rig = new();

    public void Dispose() => rig.Dispose();

    // Stamped on the sender's clock so that its play-back time passed a second ago.
    private static T Late<T>(T snapshot) where T : BaseReplicationSnapshot
    {
        snapshot.time = Time.RealtimeSinceStartup - 1f - Replication.LocalTimeOffset + Replication.RemoteTimeOffset - Replication.ReplicationBuffer;
        return snapshot;
    }

    [Fact]
    public void The_opponents_star_arriving_late_with_its_turns_end_is_counted_when_this_clients_turn_begins()
    {
        MatchRig.InRoom(1);
        GameState.StartGame(MatchRig.Start(5, (OpponentId, "Bob", false), (MatchRig.LocalId, "Ann", false)));
        // Who is on turn, the opponent's stars and what is left unplayed, as each turn begins.
        var turnsBegun = new List<(int Player, int OpponentStars, int Unplayed)>();
        rig.events.newTurnEvent.AddListener(() => turnsBegun.Add((rig.game.currentPlayerIndex, rig.game.playerStates[0].shortTermGoalsPoints, Replication.PendingCount)));
        for (int frames = 0; turnsBegun.Count == 0 && frames < 600; frames++) rig.host.Step(1d / 60d);
        Assert.True(turnsBegun.Count == 1, "the opponent's turn did not begin within 600 frames");
        rig.Frames(10);

        Replication.Enqueue(Late(new GameState.UpdatePointsReplicationSnapshot { playerPoints0 = 1 }), OpponentId);
        Replication.Enqueue(Late(new EndTurnReplicationSnapshot()), OpponentId);
        rig.host.Step(1d / 60d);

        Assert.Equal([(0, 0, 0), (1, 1, 0)], turnsBegun);
    }
}
