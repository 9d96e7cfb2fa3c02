using System.Numerics;
using Golf.Platform;

namespace Golf;

/// <summary>
/// A developer aid: keys 1 and 2 kick the current player's ball sideways with a force and a torque
/// that fade over <see cref="activationLength"/> seconds. The keys act only in developer mode.
/// </summary>
public class BallKickSpin : Simulated
{
    public float linearStrength = 50f;
    public AnimationCurve linearSpeedScaleByTime = AnimationCurve.Constant(0f, 3f, 1f);
    public float angularStrength = 5f;
    public AnimationCurve angularSpeedScaleByTime = AnimationCurve.Constant(0f, 3f, 1f);
    public AnimationCurve scaleBySpeed = AnimationCurve.Constant(0f, 20f, 1f);
    public float activationLength = 3f;

    public float activationTime;
    public float activationScale;
    public Vector3 activationDirection;

    /// <summary>Set by every shot, cleared by an activation.</summary>
    public bool canKick = true;

    private BaseCustomPhysics? body;
    private BallMovementControl? controller;

    protected override void Start()
    {
        body = GetComponent<BaseCustomPhysics>();
        controller = GetComponent<BallMovementControl>();
        if (controller is not null) controller.ballHit += OnBallHit;
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (controller is not null) controller.ballHit -= OnBallHit;
    }

    protected override void Update()
    {
        if (!DeveloperMode.Enabled || !ReferenceEquals(GameState.CurrentBall, SceneObject)) return;
        if (Input.GetKeyDown(Key.Digit1)) Activate(-1f);
        else if (Input.GetKeyDown(Key.Digit2)) Activate(1f);
    }

    /// <summary>Restarts the kick along the ball's current direction of travel with the given scale.</summary>
    public void Activate(float scale)
    {
        activationTime = 0f;
        activationScale = scale;
        activationDirection = VectorMath.Normalized(body?.LinearVelocity ?? Vector3.Zero);
        canKick = false;
    }

    public override void Simulate(BaseCustomPhysics physics, BaseCustomPhysics.State state, float deltaTime)
    {
        activationTime += deltaTime;
        if (activationTime >= activationLength || activationScale == 0f) return;
        float speedScale = scaleBySpeed.Evaluate(physics.Speed);
        physics.ApplyForce(activationDirection * activationScale * linearStrength * linearSpeedScaleByTime.Evaluate(activationTime) * speedScale);
        physics.ApplyTorque(TurnAboutVertical(activationDirection) * angularStrength * activationScale
                            * angularSpeedScaleByTime.Evaluate(activationTime) * speedScale);
    }

    /// <summary>v turned by 90 degrees about the vertical axis (+z toward +x).</summary>
    internal static Vector3 TurnAboutVertical(Vector3 v) => new(v.Z, v.Y, -v.X);

    private void OnBallHit(SceneObject ball, HitParams hit) => canKick = true;
}
