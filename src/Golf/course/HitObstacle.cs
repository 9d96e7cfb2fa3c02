/*
 * Listens to its ball's hit event from start to destruction and filters each contact; one that
 * passes shuts the canHitAgain gate, which Update reopens once cooldown seconds of game time have
 * gone by.
 */
using System.Numerics;
using Golf.Platform;

namespace Golf;

/// <summary>On a ball: a hard knock against an obstacle (not the ground, not a ball) shows an effect and plays a sound.</summary>
public class HitObstacle : Behaviour
{
    public Template? struck;
    public float minSpeed = 3f;
    public float cooldown = 0.5f;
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
        // Only the ball's speed is tested, not the contact's direction, so a fast graze counts;
        // exactly minSpeed passes.
        if (ball.IsPredicting || ball.Speed < minSpeed || !canHitAgain) return;
        SceneObject other = contact.collider.SceneObject;
        if (other.GetComponent<BallMovementControl>() is not null || other.GetComponent<Terrain>() is not null) return;
        // Shut only after the tests above, so touching terrain or another ball does not use up the
        // cooldown.
        canHitAgain = false;
        time = Time.GameTime;
        // Without a template the sound still plays.
        if (struck is not null) FxReplication.ReplicateBallMotionFx(struck, contact.worldLocation, Quaternion.Identity);
        SoundManager.PlayEffect(static sounds => sounds.ballHitObject);
    }
}
