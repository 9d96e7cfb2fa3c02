using System.Numerics;
using Golf.Platform;

namespace Golf;

/// <summary>
/// Livens up the first bounces of a turn: the incoming velocity of a contact is multiplied and held
/// between the output bounds before the solver bounces it, for at most <see cref="numBouncesAmplified"/>
/// contacts per turn (counted in the live or the predicted user state).
/// </summary>
public class BallBounceAmplifier : Behaviour
{
    /// <summary>Amplified bounces allowed per turn.</summary>
    public int numBouncesAmplified = 1;

    public float amplification = 2f;
    public float minOutputVelocity = 3f;
    public float minInputVelocity;

    /// <summary>0 or less: no upper bound.</summary>
    public float maxOutputVelocity;

    private BallMovementControl? controller;
    private BallCustomPhysics? body;

    protected override void Start()
    {
        controller = GetComponent<BallMovementControl>();
        body = GetComponent<BallCustomPhysics>();
        if (controller is not null) controller.ballTurnStart += OnTurnStart;
        if (body is not null) body.ballHit += OnHit;
    }

    protected override void OnDestroy()
    {
        if (controller is not null) controller.ballTurnStart -= OnTurnStart;
        if (body is not null) body.ballHit -= OnHit;
    }

    private void OnTurnStart(SceneObject ball)
    {
        if (body?.state.userSettings is BallSimulationUserState user) user.numBouncesAmplified = 0;
    }

    private void OnHit(ref Contact contact, BallCustomPhysics ball)
    {
        SceneObject other = contact.collider.SceneObject;
        if (other.GetComponent<BounceAmplifierIgnore>() is not null) return;
        if (!ball.IsPredicting && controller is { DidInitialHit: false }) return;
        if (other.GetComponent<DestroyOnHit>() is { } destroyable && destroyable.CanBeDestroyedBy(ball)) return;
        if (ball.state.userSettings is not BallSimulationUserState user || user.numBouncesAmplified >= numBouncesAmplified) return;

        Vector3 velocity = ball.LinearVelocity;
        float approach = -Vector3.Dot(velocity, contact.normal);
        if (!(approach > minInputVelocity)) return;
        Vector3 amplified = velocity * amplification;
        float limit = maxOutputVelocity > 0f ? maxOutputVelocity : float.MaxValue;
        ball.LinearVelocity = VectorMath.Normalized(amplified) * MathF.Min(limit, MathF.Max(minOutputVelocity, amplified.Length()));
        user.numBouncesAmplified++;
    }
}
