using Golf.Platform;

namespace Golf;

/// <summary>
/// The windproof buff: from the pick to the turn's end or a cancel the ball carries a wind
/// resistance of its own (1 by default), so neither the ball nor its predicted path feels the wind.
/// The count is spent at the shot.
/// </summary>
public class WindproofConsumable : ShotEffectConsumable
{
    /// <summary>The resistance starts (with its value) or ends on the other client.</summary>
    public class WindproofReplication : ReplicatedObjectSnapshot
    {
        public int playerIndex;
        public bool activation;
        public float resistance;
    }

    /// <summary>The resistance the buff gives.</summary>
    public float resistance = 1f;

    /// <summary>The component the buff put on the ball, null before the activation.</summary>
    public WindResistance? windResistance;

    public override IEnumerable<GameJob> Activate(PlayerState player)
    {
        foreach (GameJob job in base.Activate(player)) yield return job;
        windResistance = AddResistance(player, resistance);
        MinigameWindow.RefreshWindIndicator();
        Replicator?.Replicate(new WindproofReplication { playerIndex = player.Index, activation = true, resistance = resistance });
        EndActivation();
    }

    protected override void RecordUse(BallMovementControl ball) => ball.UseWindproof();

    /// <summary>The wind counts in full again, here and on the other client.</summary>
    public override void CleanUp() => DestroyWindResistance();

    /// <summary>
    /// Zeroes the resistance before destroying it: the component only goes at the end of the frame,
    /// and the indicator and any step still in this frame must feel the full wind at once.
    /// </summary>
    public void DestroyWindResistance()
    {
        if (windResistance is { } component)
        {
            component.resistance = 0f;
            if (IsPresent(component)) Destroy(component);
        }
        MinigameWindow.RefreshWindIndicator();
        Replicator?.Replicate(new WindproofReplication { activation = false, resistance = 0f });
    }

    [ReplicationSnapshotHandler]
    public void HandleWindproof(WindproofReplication snapshot)
    {
        if (snapshot.activation)
        {
            if (PlayerFromSnapshot(snapshot.playerIndex, nameof(WindproofReplication)) is not { } owner) return;
            player = owner;
            windResistance = AddResistance(owner, snapshot.resistance);
        }
        else if (player?.BallMovement is { windproofResistance: { } mirrored } && IsPresent(mirrored))
        {
            mirrored.resistance = 0f;
            Destroy(mirrored);
        }
        MinigameWindow.RefreshWindIndicator();
    }

    private static WindResistance? AddResistance(PlayerState owner, float value)
    {
        if (owner.Ball is not { } ball || !IsPresent(ball)) return null;
        WindResistance added = ball.AddComponent<WindResistance>();
        added.resistance = value;
        if (owner.BallMovement is { } control) control.windproofResistance = added;
        return added;
    }
}
