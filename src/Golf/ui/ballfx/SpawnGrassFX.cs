using System.Numerics;
using Golf.Platform;

namespace Golf;

/// <summary>
/// Grass thrown up while the ball runs through rough at <see cref="minSpeed"/> or faster: the
/// rough's landing effect at the ball, at most once per <see cref="cooldown"/> seconds of game time.
/// Reads the inferred velocity, so a replayed ball throws grass too.
/// </summary>
public class SpawnGrassFX : Behaviour
{
    public float minSpeed = 1f;
    public float cooldown = 0.15f;
    /// <summary>Game time of the last burst.</summary>
    public float time;
    public bool canHitAgain = true;
    public BallGroundDetector? ballDetector;

    private BallMovementControl? control;

    protected override void Start()
    {
        ballDetector = GetComponent<BallGroundDetector>();
        control = GetComponent<BallMovementControl>();
    }

    protected override void Update()
    {
        if (canHitAgain && ballDetector is { IsOnGround: true } && ballDetector.Terrain is { } terrain
            && terrain.terrainParams?.clubType == EGearType.Rough
            && control is not null && control.InferredVelocity.Length() >= minSpeed)
        {
            time = Time.GameTime;
            canHitAgain = false;
            terrain.landingFx?.Instantiate(Transform.Position, Quaternion.Identity);
        }
        if (!canHitAgain && Time.GameTime >= time + cooldown) canHitAgain = true;
    }
}
