using Golf.Platform;

namespace Golf;

/// <summary>
/// The ball's thud on landing: a fast enough landing off sand shows the struck effect on both
/// clients and plays the ball-ground-hit sound, at most once per cooldown of game time.
/// </summary>
public class HitGround : Behaviour
{
    public Template? struck;
    /// <summary>The least downward speed of a landing that shows.</summary>
    public float minSpeed = 2f;
    public float cooldown = 0.5f;
    public float time;
    public bool canHitAgain = true;

    private BallGroundDetector? detector;

    protected override void Start()
    {
        detector = GetComponent<BallGroundDetector>();
        if (detector is not null) detector.landedOnGround += OnLanded;
    }

    protected override void OnDestroy()
    {
        if (detector is not null) detector.landedOnGround -= OnLanded;
    }

    public void OnLanded(TerrainParams? terrain, System.Numerics.Vector3 airVelocity)
    {
        if (terrain?.clubType == EGearType.SandWedge || airVelocity.Y > -minSpeed || !canHitAgain) return;
        time = Time.GameTime;
        canHitAgain = false;
        if (struck is not null) FxReplication.ReplicateBallMotionFx(struck, Transform.Position, System.Numerics.Quaternion.Identity);
        SoundManager.PlayEffect(sounds => sounds.ballGroundHit);
    }

    protected override void Update()
    {
        if (!canHitAgain && Time.GameTime >= time + cooldown) canHitAgain = true;
    }
}
