using Golf.Platform;

namespace Golf;

/// <summary>A surface on which live balls slide without friction; predicted balls keep theirs.</summary>
public class NoFrictionSurface : Simulated
{
    private BallDetector? detector;

    protected override void Start()
    {
        detector = GetComponent<BallDetector>();
        if (detector is not null) detector.ballHit += OnBallHit;
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (detector is not null) detector.ballHit -= OnBallHit;
    }

    private static void OnBallHit(ref Contact contact, BallCustomPhysics ball) => contact.frictionMult = 0f;
}
