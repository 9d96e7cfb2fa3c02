using Golf.Platform;

namespace Golf;

/// <summary>
/// The wrecking-ball buff: the ball gets destruction power from the pick to the turn's end or a
/// cancel; the match is in destroyer mode (breakable obstacles glow) as long as the object exists.
/// </summary>
public class WreckingBallConsumable : ShotEffectConsumable
{
    /// <summary>The participant whose ball takes the power on the other client.</summary>
    public class RepInit : ReplicatedObjectSnapshot
    {
        public int playerIndex;
    }

    /// <summary>The power is taken away.</summary>
    public class RepCleanUp : ReplicatedObjectSnapshot;

    public float destructionPower = 1f;

    /// <summary>The power on the ball, null before the activation and after the clean-up.</summary>
    public ObstacleDestruction? obstacleDestruction;

    protected override void Start()
    {
        base.Start();
        SceneLookup.Find<GlobalEvents>()?.destroyerModeEnabled.Raise();
    }

    protected override void OnDestroy()
    {
        if (!QuitManager.IsQuitting) SceneLookup.Find<GlobalEvents>()?.destroyerModeDisabled.Raise();
        base.OnDestroy();
    }

    public override IEnumerable<GameJob> Activate(PlayerState player)
    {
        foreach (GameJob job in base.Activate(player)) yield return job;
        AddPower(player);
        Replicator?.Replicate(new RepInit { playerIndex = player.Index });
        EndActivation();
    }

    protected override void RecordUse(BallMovementControl ball) => ball.UseDestroyer();

    /// <summary>Takes the power off the ball, here and on the other client.</summary>
    public override void CleanUp()
    {
        Replicator?.Replicate(new RepCleanUp());
        if (IsPresent(obstacleDestruction)) Destroy(obstacleDestruction!);
        obstacleDestruction = null;
    }

    [ReplicationSnapshotHandler]
    public void HandleRepInit(RepInit snapshot)
    {
        if (PlayerFromSnapshot(snapshot.playerIndex, nameof(RepInit)) is not { } owner) return;
        player = owner;
        AddPower(owner);
    }

    [ReplicationSnapshotHandler]
    public void HandleRepCleanUp(RepCleanUp snapshot) => CleanUp();

    private void AddPower(PlayerState owner)
    {
        if (owner.Ball is not { } ball || !IsPresent(ball)) return;
        obstacleDestruction = ball.AddComponent<ObstacleDestruction>();
        obstacleDestruction.power = destructionPower;
    }
}
