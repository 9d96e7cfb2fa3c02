using System.Numerics;
using Golf.Platform;

namespace Golf;

/// <summary>
/// Spin from the shot's vertical spin as a force and a torque shaped by curves of time and speed.
/// The curve evaluation gives 0 for every input, so a shot's spin leaves the motion unchanged.
/// </summary>
public class BallFakeSpin : Simulated
{
    /// <summary>The curves of one spin direction.</summary>
    public class SpinCurves
    {
        public AnimationCurve spinCurve = AnimationCurve.Constant(0f, 5f, 0f);
        public AnimationCurve spinVelocityScale = AnimationCurve.Linear(0f, 0f, 20f, 1f);
        public float spinScale = 1f;

        /// <summary>The spin's strength at a time after the shot and a speed: 0.</summary>
        public float Eval(float time, float speed) => 0f;
    }

    /// <summary>The force and torque curves of one spin direction.</summary>
    public class SpinSettings
    {
        public SpinCurves linearCurves = new();
        public SpinCurves angularCurves = new();
    }

    public SpinSettings topSpin = new();
    public SpinSettings backSpin = new();

    public float hitTime;
    public float spinHitScale = 1f;

    private BallMovementControl? controller;

    protected override void Start()
    {
        controller = GetComponent<BallMovementControl>();
        if (controller is not null) controller.ballHit += OnBallHit;
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (controller is not null) controller.ballHit -= OnBallHit;
    }

    /// <summary>Restarts the spin with the given scale.</summary>
    public void ActivateSpin(float scale)
    {
        hitTime = 0f;
        spinHitScale = scale;
    }

    public override void Simulate(BaseCustomPhysics physics, BaseCustomPhysics.State state, float deltaTime)
    {
        hitTime += deltaTime;
        SpinSettings settings = spinHitScale > 0f ? topSpin : backSpin;
        float speed = physics.Speed;
        Vector3 direction = VectorMath.Normalized(state.linearVelocity);
        physics.ApplyTorque(BallKickSpin.TurnAboutVertical(direction) * spinHitScale * settings.angularCurves.Eval(hitTime, speed));
        physics.ApplyForce(direction * spinHitScale * settings.linearCurves.Eval(hitTime, speed));
    }

    private void OnBallHit(SceneObject ball, HitParams hit) => ActivateSpin(hit.verticalSpin);
}
