using Golf.Platform;

namespace Golf;

/// <summary>
/// Out of bounds: a ball that hits it is lost. One that may be flown through loses only a ball that
/// comes to rest inside it (the ball controller's rest test); predicted balls are always marked.
/// </summary>
public class Killzone : Behaviour
{
    public bool canFlyThrough;

    private BallDetector? detector;

    protected override void Start()
    {
        detector = GetComponent<BallDetector>();
        if (detector is null) return;
        detector.ballHit += OnBallHit;
        detector.ballPredictedHit += OnPredictedBallHit;
    }

    protected override void OnDestroy()
    {
        if (detector is null) return;
        detector.ballHit -= OnBallHit;
        detector.ballPredictedHit -= OnPredictedBallHit;
    }

    private void OnBallHit(ref Contact contact, BallCustomPhysics ball)
    {
        if (GameState.CurrentPlayer is { IsReplicant: true } || canFlyThrough) return;
        if (ball.SceneObject.GetComponent<BallMovementControl>() is not { } control) return;
        if (ball.IsPredicting)
        {
            Log.Error("OH BOI KILLED WHEN PREDICTING? ");
            return;
        }
        control.BallLost();
    }

    private static void OnPredictedBallHit(ref Contact contact, BallCustomPhysics ball)
    {
        if (ball.state.userSettings is BallSimulationUserState user) user.didHitKillzone = true;
    }
}
