using Com.Quillmoor.Plume.Golf.Messages;
using Golf.Platform;

namespace Golf;

/// <summary>
/// A star on the course: each player may collect it once, with the ball on turn passing through it,
/// for one star point. The same trigger counts passes of predicted balls for the bot's scoring.
/// </summary>
public class ShortTermGoal : Behaviour
{
    /// <summary>A change of one player's star points.</summary>
    public readonly record struct ShortTermGoalPointChange(PlayerState player, int delta);

    /// <summary>The star was collected on the client that plays the turn.</summary>
    public class ShortTermGoalCollectedReplicationSnapshot : GuidCallReplicationSnapshot
    {
        /// <summary>The collecting player's index.</summary>
        public int playerId;
    }

    public bool playerGoneThrough0;
    public bool playerGoneThrough1;

    /// <summary>The effect flown from the star to the ball when it is collected; none for no effect.</summary>
    public Template? animationTemplate;

    public BallDetector? ballDetector;

    /// <summary>The part of the star shown while the player on turn can still collect it (its trigger included).</summary>
    public SceneObject? objectToSet;

    public MeshRenderer? starMesh;

    private GlobalEvents? events;

    /// <summary>Whether the player on turn has not collected this star yet.</summary>
    public bool IsActiveForCurrentPlayer => GameState.CurrentPlayer switch
    {
        { Index: 0 } => !playerGoneThrough0,
        { Index: 1 } => !playerGoneThrough1,
        _ => false,
    };

    /// <summary>The star colours of the player on turn: the local player's, or the opponent's.</summary>
    public Material? CurrentMaterial
    {
        get
        {
            SpriteController? sprites = SceneLookup.Find<SpriteController>();
            if (sprites is null) return null;
            PlayerState? current = GameState.CurrentPlayer;
            return current is not null && ReferenceEquals(current, GameState.LocalPlayer) ? sprites.playerStarMaterial : sprites.opponentStarMaterial;
        }
    }

    protected override void Awake()
    {
        if (ballDetector is not null && SceneLookup.Find<CollisionLayerManager>() is { } layers)
            ballDetector.SceneObject.Layer = layers.collectibles;
    }

    protected override void Start()
    {
        if (ballDetector is not null)
        {
            ballDetector.beginTriggerOverlap += OnBallBeginOverlap;
            ballDetector.beginPredictedTriggerOverlap += OnPredictedBallBeginOverlap;
        }
        events = SceneLookup.Find<GlobalEvents>();
        events?.newTurnEvent.AddListener(OnPlayerChange);
    }

    protected override void OnDestroy()
    {
        if (QuitManager.IsQuitting || LevelManager.IsUnloading) return;
        if (ballDetector is not null)
        {
            ballDetector.beginTriggerOverlap -= OnBallBeginOverlap;
            ballDetector.beginPredictedTriggerOverlap -= OnPredictedBallBeginOverlap;
        }
        events?.newTurnEvent.RemoveListener(OnPlayerChange);
    }

    /// <summary>A turn began: the star takes the colours of the player on turn and shows whether that player may still collect it.</summary>
    public void OnPlayerChange()
    {
        // Without shared star materials (a course opened on its own) the star keeps the look its scene gave it.
        if (starMesh is not null && CurrentMaterial is { } material) starMesh.sharedMaterial = material;
        UpdateActive();
    }

    private void UpdateActive() => objectToSet?.SetActive(IsActiveForCurrentPlayer);

    private void OnBallBeginOverlap(BallCustomPhysics ball)
    {
        PlayerState? current = GameState.CurrentPlayer;
        if (current is null || !ReferenceEquals(ball.SceneObject, current.Ball)) return;

        Guid id = PersistentId.GetId(SceneObject);
        if (id != Guid.Empty)
        {
            CourseManager.AddDestroyed(id);
            SceneObject.ReplicateByGuid(new ShortTermGoalCollectedReplicationSnapshot { playerId = current.Index });
        }
        Animate(ball.SceneObject);
        MarkCollected(current.Index);
        if (!current.isReplicant)
            UpdateShortTermGoalPoints([new ShortTermGoalPointChange(current, 1)], SmallPointsUpdate.Types.Source.GoalAchieved);
        UpdateActive();
    }

    private static void OnPredictedBallBeginOverlap(BallCustomPhysics ball)
    {
        if (ball.state.userSettings is BallSimulationUserState user) user.shortTermGoalPoints++;
    }

    private void MarkCollected(int playerIndex)
    {
        if (playerIndex == 1) playerGoneThrough1 = true;
        else playerGoneThrough0 = true;
    }

    /// <summary>
    /// The other client collected the star: recorded for a rejoin, the effect flies to that player's
    /// ball and the player's flag is set; the points come with the match's points snapshot. A player
    /// index other than 0 or 1 is refused.
    /// </summary>
    [ReplicationSnapshotHandler]
    public void OnReplicated(ShortTermGoalCollectedReplicationSnapshot snapshot)
    {
        if (snapshot.playerId is not (0 or 1))
        {
            Log.Error("Star collected by an unknown player " + snapshot.playerId + "; dropped");
            return;
        }
        CourseManager.AddDestroyed(snapshot.guid);
        if (GameState.GetPlayerByIndex(snapshot.playerId)?.Ball is { } ball) Animate(ball);
        MarkCollected(snapshot.playerId);
        UpdateActive();
    }

    /// <summary>The collect effect, made here only, with its sound; it flies from the star's mesh to the ball.</summary>
    public void Animate(SceneObject ball)
    {
        if (animationTemplate is null) return;
        SceneObject effect = animationTemplate.Instantiate(Transform.Position, Transform.Rotation);
        SoundManager.PlayEffect(static sounds => sounds.starCollected);
        if (effect.GetComponent<ShortTermGoalAnimation>() is not { } animation) return;
        if (animation.meshObject?.GetComponent<MeshRenderer>() is { } renderer && CurrentMaterial is { } material) renderer.sharedMaterials = [material];
        Transform from = starMesh is not null ? starMesh.Transform : Transform;
        animation.Play(ShortTermGoalAnimation.AnimType.Collect, ball, from.Position, from.Rotation);
    }

    /// <summary>
    /// Applies star changes in order and reports them: each moves its player's points and restarts
    /// that player's HUD star; both totals go to the other client; the server hears the local
    /// human's change and the other player's (or the bot's), the last of each in the list.
    /// </summary>
    public static void UpdateShortTermGoalPoints(IReadOnlyList<ShortTermGoalPointChange> changes, SmallPointsUpdate.Types.Source source)
    {
        var message = new SmallPointsUpdate { PlayerPtsDelta = 0, OpponentPtsDelta = 0 };
        PlayerState? local = GameState.LocalPlayer;
        foreach (ShortTermGoalPointChange change in changes)
        {
            if (!ReferenceEquals(change.player, local) || change.player.IsRobot) message.OpponentPtsDelta = change.delta;
            else message.PlayerPtsDelta = change.delta;
            change.player.playerInfo.CollectStar();
            change.player.shortTermGoalsPoints += change.delta;
        }
        GameState.ReplicatePoints();
        message.Source = source;
        ConnectionHandler.Get().SendNotification(message);
    }
}
