using System.Numerics;
using Com.Quillmoor.Plume.Golf.Messages;
using Golf.Platform;

namespace Golf;

/// <summary>
/// On a ball: striking the opponent's ball fast enough steals one of the opponent's stars, shown by a
/// star flying across on both clients. Predicted strikes only count for the bot.
/// </summary>
public class HitOpponentBall : Behaviour
{
    /// <summary>The effect at the point of a steal.</summary>
    public Template? struck;

    public float minSpeed = 3f;

    /// <summary>Game seconds after a strike before another counts.</summary>
    public float cooldown = 0.5f;

    public Template? shortTermGoalAnimationTemplate;

    public float time;
    public bool canHitAgain = true;

    private BallCustomPhysics? body;

    protected override void Start()
    {
        body = GetComponent<BallCustomPhysics>();
        if (body is not null) body.ballHit += OnBallHit;
    }

    protected override void OnDestroy()
    {
        if (body is not null) body.ballHit -= OnBallHit;
    }

    protected override void Update()
    {
        if (!canHitAgain && Time.GameTime >= time + cooldown) canHitAgain = true;
    }

    private void OnBallHit(ref Contact contact, BallCustomPhysics ball)
    {
        BallMovementControl? other = contact.collider.SceneObject.GetComponent<BallMovementControl>();
        bool fastEnough = ball.Speed >= minSpeed;
        if (ball.IsPredicting)
        {
            if (other is not null && fastEnough && ball.state.userSettings is BallSimulationUserState user) user.opponentBallHits++;
            return;
        }
        if (other is null || !fastEnough || !canHitAgain || GameState.CurrentPlayer is { isReplicant: true }) return;

        SoundManager.PlayEffect(static sounds => sounds.ballHitBall);
        time = Time.GameTime;
        canHitAgain = false;

        PlayerState? hitter = GetComponent<BallMovementControl>()?.Player;
        PlayerState? victim = other.Player;
        if (hitter is null || victim is null || victim.shortTermGoalsPoints <= 0) return;

        if (struck is not null) FxReplication.ReplicateBallMotionFx(struck, contact.worldLocation, Quaternion.Identity);
        ShortTermGoal.UpdateShortTermGoalPoints(
            [new ShortTermGoal.ShortTermGoalPointChange(hitter, 1), new ShortTermGoal.ShortTermGoalPointChange(victim, -1)],
            SmallPointsUpdate.Types.Source.BallHit);
        Replication.Replicate(new ShortTermGoalReplication.ShortTermGoalStealAnimReplicationSnapshot
        {
            hittingPlayerId = hitter.Index,
            hitPlayerId = victim.Index,
        }, Replication.OwnershipRequirement.Full);
        Animate(other.SceneObject);
    }

    /// <summary>The steal effect: a star rises from the struck ball and flies to this one.</summary>
    public void Animate(SceneObject hitBall)
    {
        if (shortTermGoalAnimationTemplate is null) return;
        Vector3 at = hitBall.Transform.Position;
        SceneObject effect = shortTermGoalAnimationTemplate.Instantiate(at, Quaternion.Identity);
        if (effect.GetComponent<ShortTermGoalAnimation>() is not { } animation) return;
        Quaternion rotation = Quat.Euler(-90f, 360f * LocalRandom.Value, 0f);
        animation.Play(ShortTermGoalAnimation.AnimType.Steal, SceneObject, at, rotation);
    }
}
