using System.Numerics;
using Golf.Platform;

namespace Golf;

/// <summary>
/// A trigger that swallows a ball and sends it out at one of its exits, drawn at random by weight:
/// along the exit's forward axis at the exit's launch speed (or the ball's own), windproof for the
/// rest of its player's turn. An animation component on the same object may hold the ball for a
/// while first; that case is mirrored to the other client. The draw is only made by the client that
/// simulates the ball.
/// </summary>
public class Phasing : Behaviour
{
    /// <summary>Keep the ball's speed instead of launching it at the exit's power.</summary>
    public bool preserveVelocity;

    /// <summary>Carry the ball's entry direction over into the exit's frame.</summary>
    public bool preserveAngle;

    /// <summary>The ball leaves windproof for the rest of its player's turn.</summary>
    public bool addWindProof = true;

    /// <summary>The animation on the same object, taken at start; null plays none.</summary>
    public BasePhasingAnimation? phasingAnimation;

    /// <summary>Unit direction of the last entering ball's velocity.</summary>
    public Vector3 enterDirection;

    private BallDetector? detector;
    private readonly List<PhasingExit> exits = new();

    protected override void Start()
    {
        phasingAnimation = GetComponent<BasePhasingAnimation>();
        detector = GetComponent<BallDetector>();
        if (detector is null) return;
        detector.beginTriggerOverlap += OnBallEnter;
        detector.beginPredictedTriggerOverlap += OnPredictedBallEnter;
    }

    protected override void OnDestroy()
    {
        if (detector is null) return;
        detector.beginTriggerOverlap -= OnBallEnter;
        detector.beginPredictedTriggerOverlap -= OnPredictedBallEnter;
    }

    public void OnBallEnter(BallCustomPhysics ball)
    {
        if (FindRandomExit() is not { } exit) return;
        enterDirection = VectorMath.Normalized(ball.LinearVelocity);
        if (ball.IsPredicting || !IsPresent(phasingAnimation)) ExitBall(ball, exit);
        else phasingAnimation!.ReplicatedAnimate(ball, exit);
    }

    /// <summary>A predicted ball goes through only when its prediction lets hazards act.</summary>
    public void OnPredictedBallEnter(BallCustomPhysics ball)
    {
        if (ball.state.userSettings is BallSimulationUserState { hazardsEnabled: true }) OnBallEnter(ball);
    }

    /// <summary>An exit drawn by weight among the active exits at or below this object; null (logged) when there is none.</summary>
    public PhasingExit? FindRandomExit()
    {
        exits.Clear();
        SceneObject.GetComponentsInChildren(exits);
        if (exits.Count == 0)
        {
            Log.Error("No Phasing Exit found");
            return null;
        }
        return ChooseExit(exits, LocalRandom.Value);
    }

    /// <summary>
    /// The exit a draw in [0, 1] picks: the total weight times the draw, walked down the exits in
    /// order; a draw the walk does not spend (exactly 1) picks the first exit.
    /// </summary>
    public static PhasingExit ChooseExit(IReadOnlyList<PhasingExit> candidates, float draw)
    {
        float total = 0f;
        for (int i = 0; i < candidates.Count; i++) total += candidates[i].weight;
        float r = total * draw;
        for (int i = 0; i < candidates.Count; i++)
        {
            if (r < candidates[i].weight) return candidates[i];
            r -= candidates[i].weight;
        }
        return candidates[0];
    }

    /// <summary>Sends the ball out of the exit: its new velocity, the turn's windproof, then the teleport.</summary>
    public void ExitBall(BallCustomPhysics ball, PhasingExit exit)
    {
        Vector3 forward = exit.Transform.Forward;
        Vector3 direction = forward;
        if (preserveAngle) direction = VectorMath.Normalized(Quat.Rotate(Quat.LookRotation(forward, Vector3.UnitY), enterDirection));
        if (preserveVelocity)
        {
            ball.LinearVelocity = direction * ball.LinearVelocity.Length();
        }
        else
        {
            ball.LinearVelocity = direction * exit.hitPower;
            ball.AngularVelocity = Vector3.Zero;
        }
        // The component would belong to the live ball and outlast the prediction: a predicted pass adds none.
        if (addWindProof && !ball.IsPredicting)
        {
            WindResistance windproof = ball.SceneObject.AddComponent<WindResistance>();
            windproof.resistance = 1f;
            windproof.Init(ball.SceneObject, 1);
        }
        ball.Teleport(exit.Transform.Position);
    }
}
