using Golf.Platform;

namespace Golf;

/// <summary>
/// Extra damping on rough ground, reduced by the club's resistance to rough: a resistance of 1
/// cancels the rough's damping, 0 applies it fully. Acts the same live and in prediction.
/// </summary>
public class ApplyRoughResistance : Simulated
{
    /// <summary>Bit 0 logs the linear factor of each step on rough.</summary>
    public int debugLevel;

    private static readonly List<BallRoughResistance> resistances = [];
    private BallGroundDetector? groundDetector;

    protected override void Start() => groundDetector = GetComponent<BallGroundDetector>();

    public override void Simulate(BaseCustomPhysics physics, BaseCustomPhysics.State state, float deltaTime)
    {
        if (groundDetector is null || groundDetector.ClubType != EGearType.Rough) return;
        resistances.Clear();
        physics.SceneObject.GetComponents(resistances);
        float linearResistance = 0f, angularResistance = 0f;
        foreach (BallRoughResistance resistance in resistances)
        {
            linearResistance += resistance.linearResistance;
            angularResistance += resistance.angularResitance;
        }
        resistances.Clear();
        float rl = ScalarMath.Clamp01(linearResistance), ra = ScalarMath.Clamp01(angularResistance);

        TerrainParams? ground = groundDetector.TerrainParams;
        if (ground is null) return;
        float speed = physics.Speed;
        float l = ground.rough.linearDampingCurve.Evaluate(speed);
        float a = ground.rough.angularDampingCurve.Evaluate(speed);
        float kl = l + (1f - l) * rl;
        float ka = a + (1f - a) * ra;
        state.linearVelocity *= MathF.Pow(kl, deltaTime);
        state.angularVelocity *= MathF.Pow(ka, deltaTime);
        if ((debugLevel & 1) != 0) Log.Info("Rough " + kl);
    }
}
