using System.Numerics;
using Golf.Platform;

namespace Golf;

/// <summary>
/// The wind's force on the ball, scaled by its height above the ground below and by its speed, and
/// reduced by the ball's wind resistance. A predicted ball feels it only when its user state asks.
/// </summary>
public class ApplyWind : Simulated
{
    /// <summary>The longest drop to the ground that still feels wind.</summary>
    public const float MaxHeight = 20f;

    /// <summary>Force factor by height above the ground; the default gives no wind.</summary>
    public AnimationCurve heightScale = AnimationCurve.Constant(0f, 1f, 0f);

    /// <summary>Force factor by the ball's speed; the default gives no wind.</summary>
    public AnimationCurve velocityScale = AnimationCurve.Constant(0f, 1f, 0f);

    public float powerScale = 10f;

    /// <summary>Bit 0 logs the height and factor of each step.</summary>
    public int debugLevel;

    private readonly RaycastHit[] hits = new RaycastHit[4];
    private BallMovementControl? controller;

    protected override void Start() => controller = GetComponent<BallMovementControl>();

    public override void Simulate(BaseCustomPhysics physics, BaseCustomPhysics.State state, float deltaTime)
    {
        if (state.isPredicting && state.userSettings is BallSimulationUserState { windEnabled: false }) return;
        if (!FindGroundDistance(physics, state.location, out float distance)) return;
        float radius = physics is BallCustomPhysics ball ? ball.ScaledRadius : 0f;
        float h = MathF.Max(0f, distance - radius);
        float a = (heightScale.Evaluate(h) + velocityScale.Evaluate(physics.Speed)) * powerScale;
        float resistance = controller?.WindResistance(true) ?? 0f;
        Vector3 force = GameState.TotalWind * a * (1f - resistance);
        physics.ApplyForce(force);
        if ((debugLevel & 1) != 0)
        {
            Log.Info("Wind  " + h + " , " + a);
            DebugDraw.Line(state.location, state.location + force, new Color(0f, 1f, 1f, 1f), 0f);
        }
    }

    /// <summary>The nearest hit of a ray straight down, the ball's own collider left out.</summary>
    private bool FindGroundDistance(BaseCustomPhysics physics, Vector3 from, out float distance)
    {
        int count = Physics.RaycastAll(from, -Vector3.UnitY, hits, MaxHeight);
        for (int i = 0; i < count; i++)
        {
            if (ReferenceEquals(hits[i].Collider.SceneObject, physics.SceneObject)) continue;
            distance = hits[i].Distance;
            return true;
        }
        distance = 0f;
        return false;
    }
}
