using Golf.Platform;

namespace Golf;

/// <summary>
/// Sideways kicks on uneven ground: after every stretch of rolling set by the terrain's kick
/// frequency, a kick left or right by the sign of the ground noise at the ball. A predicted ball is
/// kicked only when its user state asks; the distance to the next kick is restored after a prediction.
/// </summary>
public class ApplyIrregular : Simulated
{
    /// <summary>Kick factor by the ball's speed.</summary>
    public AnimationCurve velocityImpactCurve = AnimationCurve.Constant(0f, 1f, 1f);

    public float roughnessScale = 1f;
    public float noiseFreqScale = 20f;
    public float kickFrequencyScale = 1f;

    /// <summary>Rolling distance left before the next kick.</summary>
    public float distanceToKick;

    public float originalDistanceToKick;

    private BallGroundDetector? groundDetector;
    private BallCustomPhysics? body;

    /// <summary>Removes itself from a ball without a ground detector or a body.</summary>
    protected override void Awake()
    {
        base.Awake();
        groundDetector = GetComponent<BallGroundDetector>();
        body = GetComponent<BallCustomPhysics>();
        distanceToKick = 0.1f;
        if (groundDetector is null || body is null) Destroy(this);
    }

    public override void Simulate(BaseCustomPhysics physics, BaseCustomPhysics.State state, float deltaTime)
    {
        if (groundDetector is null) return;
        if (state.isPredicting && state.userSettings is BallSimulationUserState { irregularEnabled: false }) return;
        if (!groundDetector.IsOnGround || groundDetector.Terrain is not { } terrain) return;
        TerrainParams.Irregular? irregular = terrain.terrainParams?.irregular;
        if (irregular is null) return;
        float g = roughnessScale * irregular.strength;
        if (g == 0f) return;
        float speed = physics.Speed;
        float c = velocityImpactCurve.Evaluate(speed);
        distanceToKick -= speed * deltaTime;
        if (distanceToKick >= 0f) return;
        float n = Noise.Simplex2D(state.location, noiseFreqScale * irregular.noiseFrequency).value;
        physics.ApplyImpulse(c * g * n * XZ.R90(VectorMath.Normalized(state.linearVelocity)));
        distanceToKick = 1f / (kickFrequencyScale * irregular.kickFrequency);
    }

    public override void OnBeginPrediction() => originalDistanceToKick = distanceToKick;

    public override void OnEndPrediction() => distanceToKick = originalDistanceToKick;
}
